/*
 * Checks steering, traps, rivals, the finish and the revive offer as they come out of running
 * frames. A test launches a LaneRunFixture at a round, starts the run where it needs one, then
 * sets positions, speeds or timers directly so that its case comes up quickly. Finger and Drag
 * feed pointer moves to the steering tests, while the key tests play a ScriptedInput timed from
 * f.Now. Waits for an event go through RunUntil with a limit, and Yaw turns headings into signed
 * degrees for the comparison.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.LaneRun;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.LaneRun;

/// <summary>The lane run's rules in the real scene: layouts by round, steering, rivals' lanes, the finish and the revive offer.</summary>
public sealed class RulesTests
{
    /// <summary>
    /// The layouts repeat every three rounds: round 4 plays layout 1 and round 6 is back at layout
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    public void Each_round_plays_its_layout_from_its_own_start(int round, int layout)
    {
        using var f = new LaneRunFixture();
        f.Launch(round);
        var level = f.Level;
        f.Host.RunFrames(10);
        Assert.Equal(layout, level.Layout);
        for (var k = 0; k < level.listRoad.Count; k++) Assert.Equal(k == layout, level.listRoad[k].ActiveSelf);
        // Every runner stands free, and the player on the layout's start point.
        Assert.True(level.groupPlayer!.Transform.ChildCount == 0, $"{level.groupPlayer.Transform.ChildCount} runners still in the group");
        Assert.Null(f.Player.Transform.Parent);
        Assert.True(Vector3.Distance(Level8Scene.PointStarts[layout], f.Player.Transform.Position) < 1e-4f, $"player at {f.Player.Transform.Position}");
        Assert.Equal(GameState.Start, f.Game.gameState);
    }

    /// <summary>The runner's yaw in degrees, −180 to 180.</summary>
    static float Yaw(Component c)
    {
        // The remainder keeps the sign of the angle, so both ends need folding: 350 becomes -10
        // and -350 becomes 10.
        var y = c.Transform.EulerAngles.Y % 360f;
        return y > 180f ? y - 360f : y < -180f ? y + 360f : y;
    }

    sealed class Finger
    {
        public bool Held;
        public float X = 500f;
        /// <summary>
        /// The callback reads Held and X each time it is asked, so a test steers by changing the
        /// fields and need not replace the host's input.
        /// </summary>
        public CallbackInput Input => new((_, r) => { r.PointerHeld = Held; r.PointerPosition = new Vector2(X, 500f); return r; });
    }

    /// <summary>A fresh drag that begins at <paramref name="from"/> and then takes one step to <paramref name="to"/>.</summary>
    static void Drag(LaneRunFixture f, Finger finger, float from, float to)
    {
        // The frame with the finger up ends any earlier drag. The press then lands 10 pixels to
        // the left and moves to the start point, a move that must not turn the runner: the first
        // steering case expects a yaw of 0 after it. Only the last step, from one point to the
        // other, is measured.
        finger.Held = false;
        f.Host.Frame();
        finger.Held = true;
        finger.X = from - 10f;
        f.Host.Frame();
        finger.X = from;
        f.Host.Frame();
        finger.X = to;
        f.Host.Frame();
    }

    /// <summary>A started run steered by a finger the test moves; the runner stands still, so no trap comes along.</summary>
    static (Finger, PlayerRun) UnderTheFinger(LaneRunFixture f)
    {
        f.Launch();
        f.Start();
        var finger = new Finger();
        // Set after Start, so the finger is the input in force from here on.
        f.Host.Input = finger.Input;
        f.Player.speed = 0f;
        return (finger, f.Player);
    }

    [Fact]
    public void Steering_reads_pixels_as_degrees_up_to_45_and_ignores_moves_inside_one_pixel()
    {
        using var f = new LaneRunFixture();
        var (finger, player) = UnderTheFinger(f);
        // The yaw is the raw distance in pixels, but only a step that crosses a whole pixel
        // counts. 509.5 to 509.9 stays in pixel 509 and gives 0; 509.9 to 510.1 crosses into 510
        // and gives the full 0.2.
        var cases = new (float from, float to, float yaw)[]
        {
            (509.5f, 509.9f, 0f),   // same whole pixel: nothing
            (509.5f, 609.5f, 45f),  // 100 px right: the cap
            (509.5f, 409.5f, -45f), // 100 px left
            (509.5f, 539.5f, 30f),
            (509.9f, 510.1f, 0.2f), // a hair, but across a pixel line
            (509.2f, 508.9f, -0.3f),
        };
        foreach (var (from, to, yaw) in cases)
        {
            // Both the pose and the runner's own angle go back to zero, so one case's turn cannot
            // leak into the next.
            player.Transform.EulerAngles = Vector3.Zero;
            player.angle = Vector3.Zero;
            Drag(f, finger, from, to);
            Assert.True(MathF.Abs(yaw - Yaw(player)) < 1e-3f, $"{from} -> {to}: yaw {Yaw(player)}, wanted {yaw}");
            Assert.Equal(yaw, player.angle.Y, 3);
        }
    }

    [Fact]
    public void The_runner_turns_back_half_a_second_after_the_last_step_unless_a_new_step_comes()
    {
        using var f = new LaneRunFixture();
        var (finger, player) = UnderTheFinger(f);

        Drag(f, finger, 509.5f, 609.5f);
        var steppedAt = f.Now;
        // Measured on the game clock from the last step. At 0.48 s the full 45 degrees must still
        // stand, and by 1.05 s the runner must be straight again.
        f.Host.RunUntil(() => f.Now - steppedAt >= 0.48, 60, "just short of half a second");
        Assert.Equal(45f, Yaw(player), 2);
        f.Host.RunUntil(() => f.Now - steppedAt >= 1.05, 60, "the turn back");
        Assert.Equal(0f, Yaw(player), 1);

        // A step in the middle of the turn back stops it there and then; the resting finger is the new reference.
        Drag(f, finger, 509.5f, 609.5f);
        steppedAt = f.Now;
        f.Host.RunUntil(() => f.Now - steppedAt >= 0.75, 60, "half way back");
        // Strictly between the two ends, which proves that the turn back is under way when the
        // next step interrupts it.
        Assert.InRange(Yaw(player), 1f, 44f);
        // From 609.5 to 629.5 is 20 pixels, hence 20 degrees. Measured from the drag's start at
        // 509.5 it would be 120 pixels and hit the cap of 45.
        finger.X += 20f;
        f.Host.Frame();
        Assert.Equal(20f, Yaw(player), 2);
        // Long enough for a turn back that had not stopped to show, yet too short for the new
        // step's own to begin.
        f.Host.RunFrames(12);
        Assert.Equal(20f, Yaw(player), 2);
    }

    [Theory]
    [InlineData(Key.Right, 45f)]
    [InlineData(Key.Left, -45f)]
    public void A_held_steer_key_turns_like_a_full_drag_and_letting_go_straightens_up(Key key, float yaw)
    {
        using var f = new LaneRunFixture();
        f.Launch();
        f.Start();
        var player = f.Player;
        player.speed = 0f;
        var t = f.Now;
        f.Play(new ScriptedInput().KeyDownAt(t, key).KeyUpAt(t + 1.0, key));
        // The key goes up at 1.0 s, so 0.95 is the last look at the held turn, and 2.1 leaves 1.1
        // s for straightening up.
        f.Host.RunUntil(() => f.Now >= t + 0.95, 120, "holding the key");
        Assert.Equal(yaw, Yaw(player), 2);
        f.Host.RunUntil(() => f.Now >= t + 2.1, 120, "after letting go");
        Assert.Equal(0f, Yaw(player), 1);
    }

    [Fact]
    public void A_short_key_tap_nudges_the_runner_and_a_longer_one_carries_it_further()
    {
        using var f = new LaneRunFixture();
        f.Launch();
        f.Start();
        var player = f.Player;
        // Launch without a round plays round 0, which uses layout 0.
        var start = Level8Scene.PointStarts[0];
        // Starting from zero, even the 40 ms tap has to move the runner by more than 0.05.
        var last = 0f;
        foreach (var ms in new[] { 40, 80, 120, 200, 600 })
        {
            // Each press starts from the same spot and heading, so the distances can be compared
            // with one another.
            player.Transform.Position = start;
            player.Transform.EulerAngles = Vector3.Zero;
            var t = f.Now;
            f.Play(new ScriptedInput().KeyDownAt(t, Key.Right).KeyUpAt(t + ms / 1000.0, Key.Right));
            f.Host.RunUntil(() => f.Now >= t + ms / 1000.0 + 0.4, 120, "the tap and the straightening");
            var moved = player.Transform.Position.X - start.X;
            Assert.True(MathF.Abs(Yaw(player)) < 0.5f, $"{ms} ms: still turned {Yaw(player)}° after letting go");
            Assert.True(moved > last + 0.05f, $"{ms} ms moved {moved:0.00}, no further than the shorter tap's {last:0.00}");
            // A tap stays inside its lane (lanes are 1.2 wide); only a held key reaches the rail.
            if (ms <= 120) Assert.True(moved < 0.6f, $"{ms} ms tap moved {moved:0.00}");
            // The presses run from short to long, so each is compared with the one just before it.
            last = moved;
        }
        // Held on, the runner stops short of the rail, its arms still over the deck.
        Assert.InRange(last, 1.2f, PlayerRun.LaneLimit + 0.01f);
        // The distance left over from the loop is that of the 600 ms press, the longest one.
        Assert.True(LaneRunProps.RoadHalfWidth - last >= 0.4f, $"runner {LaneRunProps.RoadHalfWidth - last:0.00} from the rail");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_runner_left_at_either_rail_meets_a_blade(int round)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // A new game for each side, because the run is over once the runner falls. Ad fill is
            // 0 so that a revive offer has no ad to rest on.
            using var f = new LaneRunFixture(ads: a => a.fillRate = 0f);
            f.Launch(round);
            f.Start();
            var player = f.Player;
            var p = player.Transform.Position;
            player.Transform.Position = new Vector3(side * PlayerRun.LaneLimit, p.Y, p.Z);
            // A fall and a finish both end the wait; the runner being switched off is what tells
            // them apart below.
            f.Host.RunUntil(() => !player.SceneObject.ActiveSelf || f.Game.gameState == GameState.GameOver, 60 * 40, "the run's end");
            Assert.False(player.SceneObject.ActiveSelf, $"round {round}: a runner held at the {(side < 0 ? "left" : "right")} rail got through");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_chase_view_sees_the_road_a_few_strides_ahead_over_the_runners_head(int round)
    {
        using var f = new LaneRunFixture();
        f.Launch(round);
        f.Start();
        f.Player.speed = 0f;
        // The runner stands still while the camera gets 30 frames to take its place behind it.
        f.Host.RunFrames(30);
        var cam = CameraControl.Instance!.Transform.Position;
        var runner = f.Player.Transform.Position;
        // The sight line from the lens to the deck four metres past the runner, where it passes the runner.
        var ahead = new Vector3(runner.X, PlayerRun.RoadHeight, runner.Z + 4f);
        // The share of the way from lens to deck point at which the line passes the runner. With
        // the lens 5 m behind and the point 4 m ahead it is 5/9, so a line that falls from 4.5 m
        // to 0 is 2 m up there.
        var u = (runner.Z - cam.Z) / (ahead.Z - cam.Z);
        var heightOverRunner = cam.Y + (ahead.Y - cam.Y) * u - runner.Y;
        Assert.True(heightOverRunner > NineTrials.Game.Actors.Contestants.Height + 0.2f, $"the sight line passes {heightOverRunner:0.00} over the runner's feet");
    }

    [Fact]
    public void A_rival_nearing_the_lens_is_not_drawn_and_shows_again_ahead()
    {
        using var f = new LaneRunFixture();
        f.Launch();
        f.Start();
        var rival = f.World.Find("Rival_1")!.GetComponent<PlayerRunAI>()!;
        rival.speed = 0f;
        var looks = rival.SceneObject.GetComponentsInChildren<NineTrials.Engine.Rendering.Renderer>();
        var cam = CameraControl.Instance!.Transform;
        // The distance is taken from the lens before the frame runs, and the player is still
        // running, so the gap may shift a little within it. The extra metre past CameraShyAhead
        // leaves room for that.
        void PutAhead(float dz)
        {
            var p = rival.Transform.Position;
            rival.Transform.Position = new Vector3(p.X, p.Y, cam.Position.Z + dz);
            f.Host.Frame();
        }
        PutAhead(1.5f);
        Assert.All(looks, r => Assert.False(r.Enabled, $"{r.SceneObject.Name} drawn just in front of the lens"));
        PutAhead(PlayerRunAI.CameraShyAhead + 1f);
        Assert.All(looks, r => Assert.True(r.Enabled, $"{r.SceneObject.Name} hidden well ahead"));
        // The rival dies while it is hidden. Its ragdoll must be drawn all the same, and at once,
        // as no frame runs before the check.
        PutAhead(1f);
        rival.Die();
        Assert.All(rival.ragDoll!.GetComponentsInChildren<NineTrials.Engine.Rendering.Renderer>(), r => Assert.True(r.Enabled));
    }

    [Theory]
    [InlineData(-1f, 15f)]
    [InlineData(1f, -15f)]
    [InlineData(-1.2f, 15f)]
    [InlineData(1.2f, -15f)]
    public void A_rival_at_the_edge_of_the_lanes_turns_inward(float x, float yaw)
    {
        using var f = new LaneRunFixture();
        f.Launch();
        f.Start();
        var rival = f.World.Find("Rival_1")!.GetComponent<PlayerRunAI>()!;
        var p = rival.Transform.Position;
        rival.Transform.Position = new Vector3(x, p.Y, p.Z);
        rival.Transform.EulerAngles = Vector3.Zero;
        rival.timeReturnForward = 0f;
        // Almost run out, so the rival decides on its lane within a frame or so. The wait below
        // sees the decision by the timer being filled again.
        rival.timeChangeLane = 1e-4f;
        f.Host.RunUntil(() => rival.timeChangeLane > 1f, 10, "the lane decision");
        // A positive yaw turns towards positive X, so a rival at -1 gets +15 and one at 1 gets
        // -15.
        Assert.Equal(yaw, Yaw(rival), 3);
        // Compared to one decimal only, since the timer may already have lost a frame's time.
        Assert.Equal(PlayerRunAI.LaneReturnSeconds, rival.timeReturnForward, 1);
    }

    [Fact]
    public void A_rival_on_the_line_before_the_start_still_makes_its_finishing_leap()
    {
        using var f = new LaneRunFixture();
        f.Launch();
        var rival = f.World.Find("Rival_2")!.GetComponent<PlayerRunAI>()!;
        f.Host.RunFrames(10);
        // Put on the line while the game is still in its Start state, so the leap cannot depend on
        // the run having begun.
        rival.Transform.Position = new Vector3(0.5f, PlayerRun.RoadHeight, Level8Scene.GoalZ);
        f.Host.RunFrames(3);
        Assert.Equal(GameState.Start, f.Game.gameState);
        Assert.True(rival.isGoal);
    }

    [Fact]
    public void Reaching_the_line_in_mid_leap_finishes_once_the_leap_has_landed()
    {
        using var f = new LaneRunFixture();
        f.Launch();
        f.Start();
        var player = f.Player;
        // Take-off 2 m before the line and a landing 3 m past it make a leap of 5 m, so the line
        // is crossed in the air.
        player.Transform.Position = new Vector3(0f, PlayerRun.RoadHeight, Level8Scene.GoalZ - 2f);
        player.Transform.EulerAngles = Vector3.Zero;
        player.Jump();
        f.Host.RunUntil(() => player.Transform.Position.Z >= Level8Scene.GoalZ, 60, "crossing the line in the air");
        Assert.True(player.isJumping);
        Assert.Equal(GameState.Running, f.Game.gameState);
        f.Host.RunUntil(() => !player.isJumping, 60, "the landing");
        Assert.Equal(Level8Scene.GoalZ + 3f, player.Transform.Position.Z, 2);
        // Landing and finishing are separate steps: the state is still Running here and has three
        // frames to change.
        Assert.Equal(GameState.Running, f.Game.gameState);
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, 3, "the finish after the landing");
        Assert.Equal(200, f.Game.currentMoney);
    }

    [Theory]
    [InlineData(0, "Spinner", 1.6f)]   // the bar comes round to a runner standing in its circle
    [InlineData(1, "Hammer", 1.2f)]    // the hammer swings down onto one standing under its pivot
    public void Moving_traps_hit_a_runner_that_stands_in_their_sweep(int round, string trapName, float x)
    {
        using var f = new LaneRunFixture(ads: a => a.fillRate = 0f);
        f.Launch(round);
        f.Start();
        var player = f.Player;
        var level = f.Level;
        // Traps are looked up by their TrapObject parts in the active layout, then traced up to
        // the named object that holds them. First throws if the layout has no trap of that name.
        var trap = level.listRoad[level.Layout].GetComponentsInChildren<NineTrials.Game.Actors.TrapObject>()
            .Select(t => Root(t.Transform)).First(t => t.Name == trapName);
        player.speed = 0f;
        // Only Z comes from the trap. X is the case's own, chosen to lie within the sweep and not
        // necessarily at the trap's centre.
        player.Transform.Position = new Vector3(x, PlayerRun.RoadHeight, trap.Position.Z);
        f.Host.RunUntil(() => !player.SceneObject.ActiveSelf, 60 * 5, "the trap coming round");
        // The ragdoll shows that the runner was struck down and not merely switched off.
        Assert.True(player.ragDoll!.ActiveSelf);
    }

    /// <summary>The trap's own object, just under its layout.</summary>
    static Transform Root(Transform t)
    {
        while (t.Parent != null && t.Parent.Parent != null) t = t.Parent;
        // The climb ends one level below the top. A part under "Spinner" under a layout gives
        // "Spinner", and a transform without a parent comes back as it is.
        return t;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_scene_without_time_left_never_offers_the_revive(float timeLeft)
    {
        using var f = new LaneRunFixture();
        f.Launch();
        f.Start();
        Assert.True(Services.AdManagerReady(), "a rewarded ad is ready, so only the time decides");
        // Set once the run is going and just before the hit, so the death is judged with this
        // value.
        f.Level.timeLeft = timeLeft;
        f.Player.TakeDamage();
        var diedAt = f.Now;
        var prompt = GUIManager.Instance!.revive!;
        // The check sits inside the polled condition, so a prompt that opened only briefly during
        // the wait would fail the test too.
        f.Host.RunUntil(() =>
        {
            Assert.False(prompt.SceneObject.ActiveSelf, "no revive prompt");
            return f.World.Scenes.ActiveName == "Lose";
        }, 60 * 8, "the lose scene");
        // The lose scene comes about five seconds after the death, even with no prompt to wait
        // for.
        Assert.InRange(f.Now - diedAt, 4.95, 5.1);
    }

    /// <summary>
    /// Inside this class the name Services means this helper, which is why the ad manager is
    /// reached by its full namespace. Without a manager the comparison with true gives false, so
    /// the test stops at its first assertion.
    /// </summary>
    static class Services
    {
        public static bool AdManagerReady() => NineTrials.Game.Services.AdManager.Instance?.HasReward() == true;
    }
}
