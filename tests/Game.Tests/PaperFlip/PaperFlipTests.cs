/*
 * Plays the paper flip in the headless game and checks the rules behind it. Timing, judging and
 * landing rules are called directly as plain functions, while the play tests launch level 5, call
 * Start and then tap twice: the first tap fixes the aim and brings up the power bar, the second
 * fixes the power and throws. TwoTaps and Tap carry that order, and a test that skips Start or the
 * first tap has no bar to stop. The view tests project the thrower and the tile in hand through
 * the aim camera to see that neither hides the aim's area.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Challenges.PaperFlip;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.PaperFlip;

/// <summary>The paper flip through the real scenes (its scripted players' results are checked in Autoplay/).</summary>
public sealed class PaperFlipTests
{
    const int Level = 5;

    /// <summary>
    /// Only launches; the caller still has to call Start before tapping and owns the fixture, so it
    /// must dispose it.
    /// </summary>
    static ChallengeFixture<FlapPaper> Launch(int round = 0)
    {
        var f = new ChallengeFixture<FlapPaper>();
        f.Launch(round, Level);
        return f;
    }

    /// <summary>
    /// The expected values lose 0.05 a round: round 5 gives 1 - 5 × 0.05 = 0.75, and round 14 gives
    /// 1 - 0.7 = 0.3, the floor where round 20 stays.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 1f)]
    [InlineData(1f, 14, 0.3f)]
    [InlineData(1f, 20, 0.3f)]
    [InlineData(1f, 5, 0.75f)]
    public void The_aim_speeds_up_with_the_round_down_to_a_floor(float baseDuration, int round, float expected)
        => Assert.Equal(expected, CrossHairPaper.DurationFor(baseDuration, round), 4);

    /// <summary>
    /// The expected values lose 0.03 a round: round 9 gives 1.8 - 0.27 = 1.53 and round 10 reaches
    /// the 1.5 floor, which still holds at round 30.
    /// </summary>
    [Theory]
    [InlineData(0, 1.8f)]
    [InlineData(9, 1.53f)]
    [InlineData(10, 1.5f)]
    [InlineData(30, 1.5f)]
    public void The_bar_sweeps_quicker_with_the_round_down_to_a_floor(int round, float expected)
        => Assert.Equal(expected, SlidePowerSelect.SweepFor(Level5Scene.PowerSweepTime, round), 4);

    /// <summary>
    /// The flag marks the rounds whose aim begins at PathStart; rounds 3 and 9 may begin elsewhere,
    /// so only their distance from the square is checked.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(9, false)]
    public void Every_round_starts_with_the_aim_outside_the_square(int round, bool onPath)
    {
        using var f = Launch(round);
        f.Start();
        f.Host.Frame();
        var aim = f.Level.crossHair!;
        Assert.Equal(CrossHairPaper.DurationFor(Level5Scene.DurationMove, round), aim.durationMove, 4);
        // One frame in: still well outside, so a tap the moment the aim shows misses.
        var p = aim.Transform.LocalPosition;
        // The larger of |X| and |Z| is the distance that matters for a square: being past the edge
        // on one axis is enough to be outside.
        Assert.False(aim.IsGreen);
        Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > CrossHairPaper.TargetHalfSize + 0.3f, $"aim at {p}");
        if (onPath) Assert.True(Vector3.Distance(CrossHairPaper.PathStart, p) < 0.1f);
    }

    /// <summary>Stops the aim at <paramref name="aimAt"/>, taps, stops the bar at <paramref name="power"/>, taps.</summary>
    static void TwoTaps(ChallengeFixture<FlapPaper> f, Vector3 aimAt, float power)
    {
        // The aim's tween has to be killed first, or it would carry the aim away from the position
        // set here. The frame before the tap lets the level run once with the aim in its new
        // place.
        var level = f.Level;
        var aim = level.crossHair!;
        f.World.Tweens.Kill(aim.Transform);
        aim.Transform.LocalPosition = aimAt;
        f.Host.Frame();
        Tap(f);
        var bar = level.sliderPower!;
        // An active bar proves the first tap was taken, so the second one below is the power tap.
        Assert.True(bar.SceneObject.ActiveSelf);
        // Stopping the bar before setting its slider keeps the sweep from overwriting the chosen
        // power in the frames the tap takes.
        bar.isStoped = true;
        bar.slider!.value = power;
        Tap(f);
    }

    /// <summary>
    /// The press is held for 0.02 s, a little over one frame at 60 frames a second, so three frames
    /// take in both the press and the release.
    /// </summary>
    static void Tap(ChallengeFixture<FlapPaper> f)
    {
        f.Play(new ScriptedInput().TapAt(f.Now, f.ScreenCentre, holdSeconds: 0.02));
        f.Host.RunFrames(3);
    }

    /// <summary>
    /// The expected number is canFlip, which counts the good taps. Both limits are inclusive: 0.6
    /// on both axes with exactly the maximum power gives 2, 0.61 on one axis loses the aim, and
    /// 0.001 outside the band loses the power.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.6f, "max", 2)]
    [InlineData(-0.6f, -0.6f, "min", 2)]
    [InlineData(0.61f, 0f, "max", 1)]
    [InlineData(0f, 0f, "above", 1)]
    [InlineData(0f, -0.6001f, "below", 0)]
    public void Edges_of_the_square_and_of_the_band_count_as_good(float x, float z, string at, int expected)
    {
        using var f = Launch();
        f.Start();
        var bar = f.Level.sliderPower!;
        var power = at switch
        {
            "max" => bar.maxValue,
            "min" => bar.minValue,
            "above" => bar.maxValue + 0.001f,
            _ => bar.minValue - 0.001f,
        };
        TwoTaps(f, new Vector3(x, 0f, z), power);
        Assert.Equal(expected, f.Level.canFlip);
        // The countdown stops after the second tap even when both taps were bad.
        Assert.False(f.Level.isCountTime);
    }

    /// <summary>
    /// Aim and power are judged apart and combined as flags, so a bad aim with power 0.1 is Wide
    /// and Short together. PowerMin and PowerMax themselves still count as good.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f, ThrowMiss.Short)]
    [InlineData(true, Level5Scene.PowerMin, ThrowMiss.None)]
    [InlineData(true, Level5Scene.PowerMax, ThrowMiss.None)]
    [InlineData(true, Level5Scene.PowerMax + 0.01f, ThrowMiss.Long)]
    [InlineData(false, 0.7f, ThrowMiss.Wide)]
    [InlineData(false, 0.1f, ThrowMiss.Wide | ThrowMiss.Short)]
    [InlineData(false, 1f, ThrowMiss.Wide | ThrowMiss.Long)]
    public void A_throw_is_judged_by_both_taps(bool aimGood, float power, ThrowMiss expected)
        => Assert.Equal(expected, ThrowLanding.Judge(aimGood, power, Level5Scene.PowerMin, Level5Scene.PowerMax));

    /// <summary>
    /// Unit vector along the ground, used as a measuring axis: a larger dot product with it means
    /// nearer the thrower, a negative one means past the tile. Its Y is 0, so heights drop out of
    /// these comparisons.
    /// </summary>
    static readonly Vector3 TowardThrower = Vector3.Normalize(new Vector3(-1f, 0f, -1.1f));

    /// <summary>
    /// Judges the throw first and hands that verdict to Offset, so the landing point always belongs
    /// to the same aim and power. The result is relative to the red tile.
    /// </summary>
    static Vector3 Land(float ax, float az, bool aimGood, float power)
    {
        var miss = ThrowLanding.Judge(aimGood, power, Level5Scene.PowerMin, Level5Scene.PowerMax);
        return ThrowLanding.Offset(new Vector3(ax, 0.13f, az), miss, power, Level5Scene.PowerMin, Level5Scene.PowerMax, TowardThrower);
    }

    /// <summary>
    /// The three aims all lie inside the square, so only the power decides where these throws come
    /// down: 0.72 is in the band, 0.5 and 0.1 are under it, 0.85 and 1 are over it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(-0.55f, 0.55f)]
    public void A_miss_comes_down_clear_of_the_red_tile_short_long_or_wide_by_what_the_player_did(float ax, float az)
    {
        // A good throw strikes the red tile's near edge, on it.
        var good = Land(ax, az, true, 0.72f);
        Assert.False(ThrowLanding.IsClear(good));
        Assert.True(MathF.Max(MathF.Abs(good.X), MathF.Abs(good.Z)) <= ThrowLanding.GoodReach + 1e-4f);
        // Only the centred aim is compared with SlamOffset, since an aim off centre may shift the
        // strike along this axis.
        if (ax == 0f) Assert.Equal(FlapPaper.SlamOffset, Vector3.Dot(good, TowardThrower), 3);

        // Too weak: clear, on the thrower's side; weaker still, shorter still.
        var weak = Land(ax, az, true, 0.5f);
        var weaker = Land(ax, az, true, 0.1f);
        Assert.True(ThrowLanding.IsClear(weak) && ThrowLanding.IsClear(weaker));
        var aim = new Vector3(ax, 0f, az);
        // Subtracting the aim leaves the shift caused by the power alone; otherwise an aim already
        // on the thrower's side could pass without any shortfall.
        Assert.True(Vector3.Dot(weak - aim, TowardThrower) > 0.5f, "short of where the aim was, on the thrower's side");
        Assert.True(Vector3.Dot(weaker, TowardThrower) > Vector3.Dot(weak, TowardThrower));

        // Too strong: clear, past the tile; stronger still, longer still.
        var strong = Land(ax, az, true, 0.85f);
        var stronger = Land(ax, az, true, 1f);
        Assert.True(ThrowLanding.IsClear(strong) && ThrowLanding.IsClear(stronger));
        Assert.True(Vector3.Dot(strong - aim, TowardThrower) < -0.5f, "past where the aim was");
        Assert.True(Vector3.Dot(stronger, TowardThrower) < Vector3.Dot(strong, TowardThrower));
    }

    /// <summary>
    /// Each aim is past 0.6 on at least one axis, and scaling it by 1.3 keeps its direction while
    /// moving it further off: 0.61 becomes 0.793. Power 0.72 is in the band, so the sideways miss
    /// is tested alone until the last case adds a weak throw.
    /// </summary>
    [Theory]
    [InlineData(0.61f, 0f)]
    [InlineData(0f, -0.7f)]
    [InlineData(-1.1f, 0.9f)]
    [InlineData(0.8f, 0.8f)]
    public void An_aim_off_target_comes_down_clear_on_the_side_it_was_and_further_out_the_further_off(float ax, float az)
    {
        var wide = Land(ax, az, false, 0.72f);
        Assert.True(ThrowLanding.IsClear(wide));
        Assert.True(Vector3.Dot(wide, new Vector3(ax, 0f, az)) > 0f, "on the side the aim was");
        var further = Land(ax * 1.3f, az * 1.3f, false, 0.72f);
        Assert.True(further.Length() > wide.Length());
        // Off target and too weak: still clear, and shorter than off target alone.
        var both = Land(ax, az, false, 0.2f);
        Assert.True(ThrowLanding.IsClear(both));
        Assert.True(Vector3.Dot(both, TowardThrower) > Vector3.Dot(wide, TowardThrower));
    }

    /// <summary>
    /// The wide rows break the square on one axis only, X at 0.75 or Z at 0.9. The last row also
    /// has power 1, so both the call-out and the loss reason must name two faults.
    /// </summary>
    [Theory]
    [InlineData("short", 0f, 0f, 0.3f, "TOO WEAK", "Too weak: fell short")]
    [InlineData("long", 0f, 0f, 0.97f, "TOO STRONG", "Too strong: went long")]
    [InlineData("wide", 0.75f, 0.2f, 0.72f, "OFF TARGET", "Off target: went wide")]
    [InlineData("wide and long", 0.1f, 0.9f, 1f, "OFF TARGET, TOO STRONG", "Off target, too strong")]
    public void A_missed_throw_lands_beside_the_red_tile_which_stays_as_it_lay_and_MISS_says_why(
        string what, float ax, float az, float power, string words, string reason)
    {
        using var f = Launch();
        f.Start();
        var level = f.Level;
        var red = level.paperRed!;
        var blue = level.paperBlueTmp!;
        // Taken before the throw, as the reference for both the red tile's rise and the blue
        // tile's resting place.
        var redAt = red.Transform.Position;
        TwoTaps(f, new Vector3(ax, 0f, az), power);
        Assert.NotEqual(ThrowMiss.None, level.Miss);

        var peak = redAt.Y;
        var sawMiss = false;
        var sawWords = "";
        // The call-out has gone by the time the game is over, so it has to be caught on the way:
        // each check of the condition also records the red tile's highest point and the words on
        // show.
        f.Host.RunUntil(() =>
        {
            peak = MathF.Max(peak, red.Transform.Position.Y);
            if (level.missCallout!.ActiveInHierarchy) { sawMiss = true; sawWords = level.missWords!.text; }
            return f.Game.gameState == GameState.GameOver;
        }, 60 * 10, "the verdict");

        Assert.True(sawMiss, $"{what}: MISS shows when the throw has landed");
        Assert.Equal(words, sawWords);
        Assert.False(level.missCallout!.ActiveSelf, "the verdict takes the call-out's place");
        Assert.Equal(reason, f.Game.lastLossReason);
        Assert.True(peak < redAt.Y + 0.01f, $"{what}: the red tile is not struck ({peak - redAt.Y:0.000} up)");
        Assert.True(Vector3.Dot(red.Transform.Up, Vector3.UnitY) > 0.99f, "the red tile lies as it lay");

        // The blue tile rests on the ground where the taps sent it, clear of the red one.
        var rest = blue.Transform.Position - redAt;
        Assert.True(blue.Transform.Position.Y < 0.2f, $"{what}: the blue tile is down ({blue.Transform.Position.Y:0.00})");
        Assert.True(ThrowLanding.IsClear(rest), $"{what}: the blue tile lies clear of the red one ({rest})");
        // Measured along the line from the red tile to the real thrower: positive is on the
        // thrower's side, negative is beyond the tile.
        var along = Vector3.Dot(rest, Vector3.Normalize(level.player!.Transform.Position - redAt));
        if (what == "short") Assert.True(along > 1f, $"short: between the thrower and the tile ({along:0.00})");
        // Matches both "long" and "wide and long", as an over-strong throw has to pass the tile
        // even when the aim was off as well.
        if (what.EndsWith("long")) Assert.True(along < -0.5f, $"long: past the tile ({along:0.00})");
        f.RunUntilScene("Lose", seconds: 10);
        // The default of 0 makes a missing key fail; after the loss the stored level is the one
        // just played.
        Assert.Equal(5, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
    }

    [Fact]
    public void A_good_throw_flips_the_tile_face_down_and_wins()
    {
        using var f = Launch();
        f.Start();
        var bar = f.Level.sliderPower!;
        // The middle of the band with a centred aim makes both taps good with room to spare.
        TwoTaps(f, Vector3.Zero, (bar.minValue + bar.maxValue) * 0.5f);
        var level = f.Level;
        var red = level.paperRed!;
        var blue = level.paperBlueTmp!;
        var up = Vector3.Zero;
        var lowest = float.MaxValue;
        // Loading the win scene can take the tiles away, so the last direction of the red tile is
        // kept while it is alive. The blue tile's height counts only once it has no parent, that
        // is, after it has left the hand.
        f.Host.RunUntil(() =>
        {
            if (red.Alive()) up = red.Transform.Up;
            if (blue.Alive() && blue.Transform.Parent == null) lowest = MathF.Min(lowest, blue.Transform.Position.Y);
            return f.World.Scenes.ActiveName == "Win";
        }, 60 * 15, "the win scene");
        Assert.True(lowest > 0f && lowest < 0.4f, $"the slammed tile comes to rest on the ground, not through it (lowest {lowest})");
        Assert.True(level.isWin);
        // A dot product under -0.99 puts the tile's up direction within about 8 degrees of
        // straight down.
        Assert.True(Vector3.Dot(up, Vector3.UnitY) < -0.99f, "the red tile lies face down");
        Assert.Equal(200, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
    }

    [Fact]
    public void Time_running_out_ignores_a_tap_in_the_same_frame()
    {
        using var f = Launch();
        f.Start();
        var level = f.Level;
        var aim = level.crossHair!;
        f.World.Tweens.Kill(aim.Transform);
        aim.Transform.LocalPosition = Vector3.Zero;
        // This first tap is good and leaves canFlip at 1, which is why the final check expects 1:
        // a power tap that got through could have changed it.
        Tap(f);
        var bar = level.sliderPower!;
        Assert.True(bar.SceneObject.ActiveSelf);

        // The clock runs out in the very frame the power tap lands.
        level.timeLeft = f.Host.FrameTime * 0.5f;
        // Half a frame is left on the clock, so the single frame run here both uses up the time
        // and receives the tap. The time-out has to win.
        f.Play(new ScriptedInput().TapAt(f.Now, f.ScreenCentre, holdSeconds: 0.02));
        f.Host.Frame();

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Equal(0f, level.timeLeft);
        Assert.True(bar.SceneObject.ActiveSelf, "the bar was not stopped");
        Assert.True(level.isCountTime, "the throw did not start");
        // The countdown flag is still set and only the aim tap has been counted, so the late tap
        // changed nothing in the throw.
        Assert.Equal(1, level.canFlip);
        f.RunUntilScene("Lose", seconds: 10);
    }

    [Theory]
    [InlineData(false)] // while aiming
    [InlineData(true)]  // with the power bar sweeping
    public void At_the_time_out_the_aim_goes_and_the_bar_stops_at_once(bool aimed)
    {
        using var f = Launch(round: 1);
        f.Start();
        var level = f.Level;
        var aim = level.crossHair!;
        var bar = level.sliderPower!;
        // The second case taps once first, so that the time runs out with the bar already moving;
        // in the first case the aim is still wandering.
        if (aimed)
        {
            f.World.Tweens.Kill(aim.Transform);
            aim.Transform.LocalPosition = Vector3.Zero;
            Tap(f);
        }
        level.timeLeft = f.Host.FrameTime * 0.5f;
        // Dropping the input script leaves the time-out as the only thing acting in this frame.
        f.Host.Input = null;
        f.Host.Frame();

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.False(aim.SceneObject.ActiveSelf, "the cross-hair is gone");
        Assert.False(aim.frame!.ActiveSelf, "the aim square is gone");
        // Both values are read right after the time-out and compared exactly 1.5 s later, so any
        // tween or sweep still running would show up.
        var at = aim.Transform.LocalPosition;
        var value = bar.Value;
        f.Host.RunSeconds(1.5);
        Assert.Equal(at, aim.Transform.LocalPosition);
        Assert.Equal(value, bar.Value);
    }

    [Fact]
    public void After_the_power_tap_the_clock_never_runs_out()
    {
        using var f = Launch();
        f.Start();
        var level = f.Level;
        var bar = level.sliderPower!;
        // TwoTaps runs 1 + 3 + 3 = 7 frames, about 0.12 s at 60 frames a second, so 0.2 s lasts
        // until the power tap. The 4 s that follow would use it up many times over if the clock
        // still ran.
        level.timeLeft = 0.2f;
        TwoTaps(f, Vector3.Zero, (bar.minValue + bar.maxValue) * 0.5f);
        var left = level.timeLeft;
        Assert.True(left > 0f);
        f.Host.RunSeconds(4);
        // Exact equality: the clock must stand still, not just stay above zero.
        Assert.Equal(left, level.timeLeft);
        f.RunUntilScene("Win", seconds: 10);
    }

    [Fact]
    public void The_bar_sweeps_up_and_back_down_at_its_pace()
    {
        using var f = Launch();
        f.Start();
        var level = f.Level;
        var aim = level.crossHair!;
        // No aim is set here, because a tap brings up the bar whether or not the aim is good.
        Tap(f);
        var bar = level.sliderPower!;
        var seen = new List<float>();
        // 120 frames are about 2 s, longer than the 1.8 s sweep of round 0, so the bar has to
        // reach the top and turn within them.
        for (var i = 0; i < 120; i++)
        {
            f.Host.Frame();
            seen.Add(bar.Value);
        }
        Assert.Equal(1f, seen.Max());
        Assert.True(seen.Last() < 1f, "turned back down");
        // The bar's speed is one full length per sweep: 1 / 1.8 is about 0.556 a second.
        Assert.Equal(1f / Level5Scene.PowerSweepTime, bar.amoutMove, 4);
        _ = aim;
    }
}

/// <summary>What the aim view shows: the red tile and everywhere the cross-hair wanders stay in clear view.</summary>
public sealed class PaperFlipViewTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    public void Neither_the_thrower_nor_the_tile_in_hand_covers_where_the_aim_wanders(int round)
    {
        using var f = new ChallengeFixture<FlapPaper>();
        // The size is fixed before launch and the same 1280 × 720 is passed to the projection, so
        // the pixel positions do not depend on a default screen.
        f.World.Screen.Width = 1280;
        f.World.Screen.Height = 720;
        f.Launch(round, 5);
        f.Start();
        var cam = CameraControl.Instance!;
        // Both conditions are needed: the camera must have stopped moving and must have ended in
        // the playing mode, or the points would be projected from another view.
        f.Host.RunUntil(() => !cam.isTransition && cam.currentCamMode == cam.playingMode, 600, "the aim view");
        var view = cam.mCamera!;
        Vector3 Screen(Vector3 w) => view.WorldToScreenPoint(w, 1280, 720);
        // Everywhere the reticle (0.45 across its middle) can reach as it wanders up to 1.4 out.
        const float reach = 1.4f + 0.45f;
        // The four ground corners of a square reaching 1.85 each way from the origin. In
        // perspective they form a slanted shape, and the upright box around it is somewhat larger,
        // which makes the check stricter.
        var corners = new[] { new Vector3(-reach, 0f, -reach), new Vector3(reach, 0f, -reach), new Vector3(-reach, 0f, reach), new Vector3(reach, 0f, reach) }
            .Select(Screen).ToArray();
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        var points = new List<(string, Vector3)>();
        // Collects the position of each active object below the thrower; an inactive one ends its
        // branch, as nothing under it is drawn.
        void Walk(Transform t)
        {
            if (!t.SceneObject.ActiveInHierarchy) return;
            points.Add((t.SceneObject.Name, t.Position));
            foreach (var c in t.Children) Walk(c);
        }
        Walk(f.Level.player!.Transform);
        var blue = f.Level.paperBlueTmp!.Transform;
        // The corners are given in the tile's own space, so TransformPoint takes in how it is
        // held.
        foreach (var (x, z) in new[] { (-0.6f, -0.6f), (0.6f, -0.6f), (-0.6f, 0.6f), (0.6f, 0.6f) })
            points.Add(("blue tile corner", blue.TransformPoint(new Vector3(x, 0f, z))));
        // Guards against an empty pass: four points are tile corners, so more than 10 means at
        // least seven came from the thrower's body.
        Assert.True(points.Count > 10, "the thrower's body was walked");
        foreach (var (name, p) in points)
        {
            var s = Screen(p);
            // A point behind the camera can still project into the box, so its depth must be
            // positive to count as covering.
            var inside = s.Z > 0f && s.X > minX && s.X < maxX && s.Y > minY && s.Y < maxY;
            Assert.False(inside, $"{name} at {s} covers the aim's reach ({minX:0}-{maxX:0}, {minY:0}-{maxY:0})");
        }
    }
}
