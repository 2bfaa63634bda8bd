/*
 * Checks the level's rules by launching it in the headless host and reading live objects after a
 * chosen number of frames. The usual path is to build a fixture, Launch a round, Start so that the
 * game is Running, then step frames until a condition holds and compare lamps, timers, mines or
 * camera with the constants of GreenLightRedLight and Level1Scene. Layout tests read the scene
 * straight after Launch, before play begins. Some tests place contestants by writing their
 * Transform and then let the level react.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.GreenLightRedLight;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Tests.GreenLightRedLightTests;

/// <summary>Round rules, phase timing, the lamp, time-out shots, mines and the keyboard, in the real scene.</summary>
public sealed class RulesTests
{
    /// <summary>
    /// The count is compared with the number of mines placed, so it relies on the search leaving
    /// out those still waiting in the pool.
    /// </summary>
    static int Active<T>(World world) where T : class
    {
        var list = new List<T>();
        world.FindObjectsOfType(list);
        return list.Count;
    }

    /// <summary>
    /// Placed saws remain in poolSaw, so the list's length says nothing about the round; being
    /// active in the hierarchy is what marks a saw as placed.
    /// </summary>
    static int ActiveSaws(GreenLightRedLight level) => level.poolSaw.Count(s => s.ActiveInHierarchy);

    /// <summary>
    /// Both green bounds drop 0.5 s a round until round 5 and then hold: round 3 is 1.5 s shorter,
    /// while rounds 5, 8, 9 and 11 are all 2.5 s shorter.
    /// </summary>
    [Theory]
    // round, mines placed, saws placed, green bounds after the round shift
    [InlineData(0, 0, 0, Level1Scene.TimeGreenMin, Level1Scene.TimeGreenMax)]
    [InlineData(1, 15, 0, Level1Scene.TimeGreenMin - 0.5f, Level1Scene.TimeGreenMax - 0.5f)]
    [InlineData(2, 0, Level1Scene.SawCount, Level1Scene.TimeGreenMin - 1f, Level1Scene.TimeGreenMax - 1f)]
    [InlineData(3, 25, 0, Level1Scene.TimeGreenMin - 1.5f, Level1Scene.TimeGreenMax - 1.5f)]
    [InlineData(5, 35, 0, Level1Scene.TimeGreenMin - 2.5f, Level1Scene.TimeGreenMax - 2.5f)]
    [InlineData(8, 0, Level1Scene.SawCount, Level1Scene.TimeGreenMin - 2.5f, Level1Scene.TimeGreenMax - 2.5f)]
    [InlineData(9, 50, 0, Level1Scene.TimeGreenMin - 2.5f, Level1Scene.TimeGreenMax - 2.5f)]
    [InlineData(11, 50, 0, Level1Scene.TimeGreenMin - 2.5f, Level1Scene.TimeGreenMax - 2.5f)]
    public void Each_round_sets_its_hazards_and_green_lengths(int round, int mines, int saws, float greenMin, float greenMax)
    {
        using var f = new Level1Fixture();
        f.Launch(round);
        var level = f.Level;

        Assert.Equal(mines, Active<Mine>(f.World));
        Assert.Equal(saws, ActiveSaws(level));
        Assert.Equal(greenMin, level.timeGreenMin, 4);
        Assert.Equal(greenMax, level.timeGreenMax, 4);
        // The first green's length is already drawn at launch, so it must fall inside the shifted
        // bounds and not the scene's plain ones.
        Assert.InRange(level.currentTime, greenMin, greenMax);
        Assert.Equal(Level1Scene.TimeRedMin, level.timeRedMin);
        Assert.Equal(Level1Scene.TimeRedMax, level.timeRedMax);
        // Exact equality holds because the countdown does not run before the start tap, even
        // though Launch has already run a frame in the level.
        Assert.Equal(Level1Scene.MaxTime, level.timeLeft);
        // The pool gives its mines away from the front; saws stay in theirs.
        Assert.Equal(Level1Scene.MinePoolSize - mines, level.poolMine.Count);
        Assert.Equal(Level1Scene.SawCount, level.poolSaw.Count);
        var placed = new List<Mine>();
        f.World.FindObjectsOfType(placed);
        foreach (var m in placed)
        {
            var p = m.Transform.LocalPosition;
            Assert.Equal(GreenLightRedLight.MineHeight, p.Y, 4);
            // The upper ends are exclusive, hence the minus one: X falls on whole numbers, so the
            // largest X allowed is HazardMaxX - 1.
            Assert.InRange(p.X, GreenLightRedLight.HazardMinX, GreenLightRedLight.HazardMaxX - 1);
            Assert.InRange(p.Z, GreenLightRedLight.HazardMinZ, GreenLightRedLight.HazardMaxZ - 1);
            Assert.Equal(MathF.Round(p.X), p.X);
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public void A_green_light_of_length_T_ends_at_T_whatever_the_frame_times(int seed)
    {
        using var f = new Level1Fixture(seed);
        f.Launch();
        f.Start();
        var level = f.Level;
        var jitter = new Random(seed);
        var greens = 0;
        var wasGreen = level.isGreenLight;
        // The start comes from the level and not from the frame where the test first sees green,
        // so the measured length carries no error from the test's own sampling at that end.
        var greenStart = (double)level.TimeStart;
        var length = level.currentTime;
        while (greens < 3)
        {
            // Frame times spread evenly from 5 ms to 40 ms: a draw of 0 gives 0.005 s, 0.5 gives
            // 0.0225 s, and draws near 1 approach 0.04 s.
            var dt = (float)(1.0 / 200 + jitter.NextDouble() * (1.0 / 25 - 1.0 / 200));
            f.Host.Frame(dt);
            var now = f.World.Clock.ElapsedPrecise;
            if (wasGreen && !level.isGreenLight)
            {
                var lasted = now - greenStart;
                // The light can change only on a frame, so a green may overrun by up to one frame
                // but may not end early. A 4 s green with a 0.03 s frame may last from 3.9999 s to
                // just under 4.0301 s.
                Assert.True(lasted >= length - 1e-4 && lasted < length + dt + 1e-4, $"green of {length:0.###} s ended after {lasted:0.###} s (frame {dt:0.###} s)");
                greens++;
            }
            if (!wasGreen && level.isGreenLight)
            {
                greenStart = level.TimeStart;
                length = level.currentTime;
                // The song is sped up or slowed to fit its green exactly: a green half as long as
                // the song needs pitch 2.
                Assert.Equal(GreenLightRedLight.SongLength / length, level.audioSource!.Pitch, 4);
            }
            // This has to come after both checks, which compare the new state with the previous
            // frame's; updating it earlier would hide every change of light.
            wasGreen = level.isGreenLight;
            // Bounds the loop in game time, so a light that stops changing fails the test instead
            // of hanging it.
            Assert.True(f.World.Clock.ElapsedPrecise < 120, "three green lights within two minutes");
        }
    }

    [Fact]
    public void The_lamp_blinks_twice_and_turns_red_ahead_of_the_doll()
    {
        using var f = new Level1Fixture();
        f.Launch();
        // The table samples only 0.03 song seconds either side of each lamp change. Frames of 2.5
        // ms keep the overshoot of each wait small enough not to land in the next lamp state.
        f.Host.FrameTime = 1f / 400f;
        f.Start();
        var level = f.Level;
        var t0 = level.TimeStart;
        // Real seconds per song second. For a green half as long as the song u is 0.5, so song
        // second 3.5 comes 1.75 s after t0.
        var u = level.currentTime / GreenLightRedLight.SongLength;
        var green = GreenLightRedLight.LampGreen;
        var red = GreenLightRedLight.LampRed;
        var off = GreenLightRedLight.LampOff;
        // Either side of each lamp change of one green light, in song seconds: 3.5, 3.8, 4.1, 4.4, 5.0.
        (double at, Color g, Color r)[] table =
        {
            (0.05, green, off), (3.47, green, off), (3.53, off, off), (3.77, off, off), (3.83, green, off), (4.07, green, off),
            (4.13, off, off), (4.37, off, off), (4.43, green, off), (4.97, green, off), (5.03, off, red), (5.95, off, red),
        };
        foreach (var (at, g, r) in table)
        {
            f.Host.RunUntil(() => f.World.Clock.ElapsedPrecise - t0 >= at * u, 20000, $"song second {at}");
            // The last rows show red already lit while isGreenLight is still true: the lamp warns,
            // and the light itself turns later.
            Assert.True(level.isGreenLight, $"still green at song second {at}");
            Assert.Equal(g, level.greenLight!.color);
            Assert.Equal(r, level.redLight!.color);
        }
        // The red lamp stays lit through the red light, until the next green starts its sequence.
        f.Host.RunUntil(() => !level.isGreenLight, 20000, "red light");
        Assert.Equal(red, level.redLight!.color);
        f.Host.RunUntil(() => level.isGreenLight, 20000, "next green");
        Assert.Equal(green, level.greenLight!.color);
        Assert.Equal(off, level.redLight!.color);
    }

    [Fact]
    public void A_green_lights_blinks_allocate_nothing()
    {
        using var f = new Level1Fixture();
        f.Launch();
        f.Start();
        var level = f.Level;
        // The countdown's texts are made once per run of the game; made here, they are not this check's.
        for (var s = 0; s <= (int)level.maxTime + 1; s++) TimeLabel.Format(s);
        // The conditions are built once, outside the measured stretch, because a capturing lambda
        // written at the call would allocate there and be counted.
        Func<bool> red = () => !level.isGreenLight, green = () => level.isGreenLight, blinked = () => !level.IsBlinking;
        // The human holds still and the crowd is sent off: only the light, the doll and the field run.
        // The fewest of three greens.
        foreach (var ai in level.listPlayers.OfType<PlayerAI>().ToList()) ai.SceneObject.SetActive(false);
        // Taking the minimum forgives one-off allocations but not steady ones: 480, 0, 0 bytes
        // gives 0 and passes, while 24, 24, 24 gives 24 and fails.
        var fewest = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            // Waiting for red first makes the next wait stop at the start of a fresh green;
            // waiting for green alone would return partway through one already running.
            f.Host.RunUntil(red, 20000, "a red light");
            f.Host.RunUntil(green, 20000, "the next green");
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.RunUntil(blinked, 20000, "the blinks");
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            // Red being lit shows that the measured stretch ran through to the end of the blink
            // sequence.
            Assert.Equal(GreenLightRedLight.LampRed, level.redLight!.color);
        }
        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(5, 7)]
    [InlineData(9, 8)]
    public void Every_green_blinks_then_lights_red_long_enough_to_react_before_the_doll_turns(int round, int seed)
    {
        using var f = new Level1Fixture(seed);
        f.Launch(round);
        f.Host.FrameTime = 1f / 200f;
        f.Start();
        var level = f.Level;
        for (var i = 0; i < 3; i++)
        {
            f.Host.RunUntil(() => level.isGreenLight, 20000, "a green light");
            var blinked = false;
            // Stays negative until red is first seen, which also lets the later check tell a lamp
            // that never lit from one that did.
            var redAt = -1.0;
            // The condition doubles as a probe: it records the lamps while the host steps, then
            // ends the wait at the doll's turn.
            f.Host.RunUntil(() =>
            {
                if (redAt < 0 && level.greenLight!.color.Equals(GreenLightRedLight.LampOff)) blinked = true;
                if (redAt < 0 && level.redLight!.color.Equals(GreenLightRedLight.LampRed)) redAt = f.Now;
                return !level.isGreenLight;
            }, 20000, "the doll's turn");
            Assert.True(blinked, $"green {i + 1} of round {round} blinked before red");
            Assert.True(redAt > 0, $"the red lamp lit before the turn of green {i + 1}");
            // Red may light up to one 5 ms frame late, which shortens the lead. With a minimum of
            // 0.5 s, a lead of 0.495 s would still pass.
            var lead = f.Now - redAt;
            // At most one frame late.
            Assert.True(lead >= GreenLightRedLight.RedWarningMin - 1.0 / 200 - 1e-4 && GreenLightRedLight.RedWarningMin >= 0.5f,
                $"round {round}, green {i + 1}: red lit {lead:0.00} s before the turn");
        }
    }

    [Fact]
    public void The_doll_turns_to_the_field_at_red_and_away_at_green()
    {
        using var f = new Level1Fixture();
        f.Launch();
        f.Start();
        var level = f.Level;
        var head = level.doll!.head!;
        // The face child undoes the head's −90 pitch, so this is where the face looks.
        Vector3 Face() => Vector3.Transform(Vector3.UnitZ, head.Rotation * Quaternion.Inverse(MathEx.Euler(-90f, 0f, 0f)));
        // For a unit vector, a Z part above 0.99 means within about 8 degrees of straight along
        // +z; below -0.99 means the same towards the field.
        Assert.True(Face().Z > 0.99f, "faces away while singing");
        for (var i = 0; i < 2; i++)
        {
            f.Host.RunUntil(() => !level.isGreenLight, 60 * 10, "red light");
            // Gives the head 0.6 s to come round, so the check does not demand that it faces the
            // field at the instant the light changes.
            f.Host.RunSeconds(0.6);
            Assert.True(Face().Z < -0.99f, $"watches the field at red light {i + 1}, face {Face()}");
            f.Host.RunUntil(() => level.isGreenLight, 60 * 10, "green light");
            f.Host.RunSeconds(0.6);
            Assert.True(Face().Z > 0.99f, $"turned away again at green light {i + 2}, face {Face()}");
        }
    }

    [Fact]
    public void Fire_all_spares_a_contestant_exactly_on_its_finish_line()
    {
        using var f = new Level1Fixture();
        f.Launch();
        f.Start();
        var level = f.Level;
        var ai = level.listPlayers.OfType<PlayerAI>().ToList();
        var onLine = ai[0];
        var short1 = ai[1];
        onLine.Transform.Position = new Vector3(2f, 0f, onLine.posGoal);
        short1.Transform.Position = new Vector3(-2f, 0f, short1.posGoal - 0.001f);

        // Called directly, with no frame run after the positions are set, so no contestant can
        // walk across the line first. One stands exactly on posGoal and counts as finished; the
        // other is 0.001 short and must be shot.
        level.FireAll();

        var bullets = new List<Bullet>();
        f.World.FindObjectsOfType(bullets);
        Assert.DoesNotContain(bullets, b => b.Target == onLine.Transform);
        Assert.Single(bullets, b => b.Target == short1.Transform);
        // The human is still near the start, so it must draw a bullet too, and exactly one.
        Assert.Single(bullets, b => b.Target == f.Human.Transform);
    }

    [Fact]
    public void A_mine_goes_off_once_and_its_spot_is_safe_afterwards()
    {
        using var f = new Level1Fixture();
        // Round 1 places 15 mines and no saws, so a mine is the only field hazard that can hurt
        // the contestants here.
        f.Launch(round: 1);
        f.Start();
        var level = f.Level;
        var mines = new List<Mine>();
        f.World.FindObjectsOfType(mines);
        // One with no other mine near, so only this one can be stepped on.
        var mine = mines.First(m => mines.All(o => o == m || Vector3.Distance(o.Transform.Position, m.Transform.Position) > 3f));
        var ai = level.listPlayers.OfType<PlayerAI>().ToList();
        var first = ai[0];
        var second = ai[1];

        // Only X and Z are taken from the mine; Y is set to 0 to keep the contestant's feet on the
        // ground.
        first.Transform.Position = mine.Transform.Position with { Y = 0f };
        f.Host.RunUntil(() => !first.SceneObject.ActiveSelf, 30, "the first contestant blown up");
        Assert.True(first.ragDoll!.ActiveSelf);
        Assert.DoesNotContain(first, level.listPlayers);
        Assert.True(mine.IsSpent);
        Assert.False(mine.mine!.ActiveSelf);
        Assert.True(mine.effectExplosion!.ActiveSelf);
        // The burst is over in about a second; only the flat scorch stays on the lawn.
        f.Host.RunSeconds(Blast.Seconds + 0.1);
        Assert.False(mine.effectExplosion.ActiveSelf, "the blast is gone");
        Assert.True(mine.scorch!.ActiveSelf);
        Assert.InRange(mine.scorch.Transform.Position.Y, 0f, 0.05f);

        second.Transform.Position = mine.Transform.Position with { Y = 0f };
        // Six frames are a tenth of a second: time for a live mine to react, yet too short to walk
        // off the spot, which the distance check below confirms.
        f.Host.RunFrames(6);
        Assert.True(second.SceneObject.ActiveSelf, "a spent mine hurts nobody");
        Assert.True(Vector3.Distance(second.Transform.Position, mine.Transform.Position) < 0.8f, "it did stand on the spot");
        Assert.Contains(second, level.listPlayers);
    }

    [Fact]
    public void Space_walks_and_the_arrow_keys_steer_the_human_contestant()
    {
        using var f = new Level1Fixture();
        bool walk = false, left = false;
        // The callback reads walk and left each time input is asked for, so changing these locals
        // mid-test acts as pressing and releasing the keys.
        f.Host.Input = new CallbackInput((w, raw) =>
        {
            raw.SetKey(Key.Space, walk);
            raw.SetKey(Key.Left, left);
            return raw;
        });
        f.Launch();
        var human = f.Human;

        // Space on the start screen is the start tap.
        walk = true;
        f.Host.RunFrames(2);
        // Space is let go before play begins, so the start position is taken from a standing
        // contestant.
        walk = false;
        f.Host.RunUntil(() => f.Game.gameState == GameState.Running, 300, "level start");
        var start = human.Transform.Position;

        walk = true;
        f.Host.RunSeconds(1);
        var straight = human.Transform.Position;
        // One second of walking should cover about WalkPace; the band leaves room for getting up
        // to speed. At a pace of 2 it would accept 1.6 to 2.2.
        Assert.InRange(straight.Z - start.Z, 0.8f * Level1Scene.WalkPace, 1.1f * Level1Scene.WalkPace);
        Assert.Equal(start.X, straight.X, 2);

        left = true;
        f.Host.RunSeconds(1);
        var steered = human.Transform.Position;
        Assert.True(steered.X < straight.X - 1f, $"Left steers to -x: {straight} -> {steered}");
        Assert.True(steered.Z > straight.Z + 1f);

        walk = false;
        left = false;
        f.Host.RunFrames(2);
        Assert.False(human.IsMove());
        // Guards the checks above: had red come on, walking could have got the contestant shot and
        // the distances would mean nothing.
        Assert.True(f.Level.isGreenLight, "all of this happened under the first green light");
        Assert.False(human.isDead);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void A_level_scene_outside_the_round_is_refused_by_name(int level)
    {
        using var f = new Level1Fixture();
        // Capture has to begin before the load, since the refusal shows only as a false result and
        // a logged error.
        using var cap = Log.Capture();
        var name = "Level_" + level;
        Assert.False(f.World.Scenes.Load(name));
        Assert.True(cap.Contains(LogLevel.Error, $"Scene '{name}' is not registered"));
    }

    /// <summary>How far <paramref name="p"/> lies from the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static float FromSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // The share of the way along the segment nearest to p, clamped so that a point beyond an
        // end measures to that end. On a segment from 0 to 4, a point at 6 gives 1.5, clamped to
        // 1, so the distance is 2. The ends must differ, or this divides zero by zero.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + t * ab);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void The_crowd_waits_behind_the_player_off_its_lane_and_out_of_the_cameras_line_to_it(int round)
    {
        using var f = new Level1Fixture();
        f.Launch(round);
        f.Start();
        var human = f.Human.Transform.Position;
        var camera = CameraControl.Instance!.Transform.Position;
        foreach (var p in f.Level.listPlayers)
        {
            // The rule covers only contestants still waiting; those already sent running may cross
            // the lane.
            if (p.isRunningGame) continue;
            var at = p.Transform.Position;
            Assert.True(at.Z < human.Z, $"{p.Name} at z {at.Z:0.0} waits behind the player");
            Assert.True(MathF.Abs(at.X) >= Level1Scene.CrowdLaneGap, $"{p.Name} at x {at.X:0.0} keeps off the player's lane");
            // Neither its head nor its feet come within a body's width of the line from the camera to the player's middle.
            foreach (var y in new[] { 0.2f, 1.6f })
                Assert.True(FromSegment(at + new Vector3(0f, y, 0f), camera, human + new Vector3(0f, 0.9f, 0f)) > 0.6f, $"{p.Name} stands in the camera's line");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(8f)]
    [InlineData(-15.5f)]
    [InlineData(15.5f)]
    public void Along_a_wall_the_camera_stays_over_the_field_and_turns_to_keep_the_player_framed(float x)
    {
        using var f = new Level1Fixture();
        f.Launch(0);
        f.Start();
        f.Host.Input = null;
        var human = f.Human.Transform;
        human.Position = new Vector3(x, 0f, Level1Scene.StartZ + 10f);
        f.Host.Frame();
        var cam = CameraControl.Instance!.Transform;
        Assert.InRange(cam.Position.X, -Level1Scene.CameraHalfWidth, Level1Scene.CameraHalfWidth);
        // The camera copies the player's sideways position up to its limit and then stops. With a
        // half width of 6, a player at 8 would leave it at 6.
        Assert.Equal(MathF.Min(MathF.Abs(x), Level1Scene.CameraHalfWidth), MathF.Abs(cam.Position.X), 3);
        // Sideways, the player is well inside even a 4:3 view (half its width is about 37 degrees).
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Rotation);
        var to = human.Position - cam.Position;
        // The horizontal angle in degrees between where the camera looks and where the player is,
        // both measured from +z. A player 3 to the side and 4 ahead lies about 37 degrees off that
        // axis.
        var off = MathF.Abs(MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z)) * 180f / MathF.PI;
        Assert.InRange(off, 0f, FieldFollow.KeepWithin + 0.5f);
        // The view leans towards the field: it never turns as far as the player, so the wall keeps to the edge.
        if (MathF.Abs(x) > Level1Scene.CameraHalfWidth) Assert.True(MathF.Abs(MathF.Atan2(forward.X, forward.Z)) < MathF.Abs(MathF.Atan2(to.X, to.Z)));
    }

    [Fact]
    public void A_contestant_between_the_camera_and_the_player_fades_until_it_is_out_of_the_way()
    {
        using var f = new Level1Fixture();
        f.Launch(0);
        f.Start();
        f.Host.Input = null;
        var view = f.Level.SceneObject.GetComponent<ClearView>()!;
        var ai = view.crowd[0];
        var body = ai.SceneObject.GetComponentInChildren<Engine.Rendering.Renderer>()!;
        // Kept before anything fades, so the test can later demand this very material back and not
        // a copy that looks the same.
        var own = body.sharedMaterial!;
        var camera = CameraControl.Instance!.Transform.Position;
        var player = f.Human.Transform.Position;
        // A stride in front of the camera's view of the player, where a body hides its legs.
        var between = Vector3.Lerp(new Vector3(camera.X, 0f, camera.Z), player, 0.85f);
        // Order matters: the blocking spot comes first, so the two clear spots, one to the side
        // and one beyond the player, also prove that the fade is undone.
        foreach (var (at, hidden) in new[] { (between, true), (between + new Vector3(3f, 0f, 0f), false), (player + new Vector3(0f, 0f, 2f), false) })
        {
            ai.Transform.Position = at;
            f.Host.Frame();
            Assert.Equal(hidden, view.IsFaded(0));
            Assert.Equal(hidden, body.sharedMaterial!.Transparent && !own.Transparent);
            if (!hidden) Assert.Same(own, body.sharedMaterial);
        }
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(9, 3)]
    [InlineData(9, 8)]
    public void A_third_of_the_mines_or_more_lie_in_the_players_corridor(int round, int seed)
    {
        using var f = new Level1Fixture(seed);
        f.Launch(round);
        var mines = new List<Mine>();
        f.World.FindObjectsOfType(mines);
        // The corridor includes its lower edge and excludes its upper one.
        var inCorridor = mines.Count(m => m.Transform.Position.X >= GreenLightRedLight.CorridorMinX && m.Transform.Position.X < GreenLightRedLight.CorridorMaxX);
        // Multiplying avoids the rounding of integer division. If CorridorEvery is 3, 15 mines
        // need 5 in the corridor, since 4 * 3 = 12 falls short.
        Assert.True(inCorridor * GreenLightRedLight.CorridorEvery >= mines.Count, $"{inCorridor} of {mines.Count} mines in the corridor");
    }
}
