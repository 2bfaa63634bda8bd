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

    static ChallengeFixture<FlapPaper> Launch(int round = 0)
    {
        var f = new ChallengeFixture<FlapPaper>();
        f.Launch(round, Level);
        return f;
    }

    [Theory]
    [InlineData(1f, 0, 1f)]
    [InlineData(1f, 14, 0.3f)]
    [InlineData(1f, 20, 0.3f)]
    [InlineData(1f, 5, 0.75f)]
    public void The_aim_speeds_up_with_the_round_down_to_a_floor(float baseDuration, int round, float expected)
        => Assert.Equal(expected, CrossHairPaper.DurationFor(baseDuration, round), 4);

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Path_rounds_start_outside_the_square_and_random_rounds_do_not_jump_there(int round, bool onPath)
    {
        using var f = Launch(round);
        f.Start();
        f.Host.Frame();
        var aim = f.Level.crossHair!;
        Assert.Equal(Level5Scene.DurationMove - 0.05f * round, aim.durationMove, 4);
        if (onPath)
        {
            // One frame along the route from its start: still well outside, so an instant tap misses.
            Assert.True(Vector3.Distance(CrossHairPaper.PathStart, aim.Transform.LocalPosition) < 0.1f);
            Assert.False(aim.IsGreen);
        }
        else Assert.True(aim.Transform.LocalPosition.Length() < 0.2f, "a random hop starts from the centre");
    }

    /// <summary>Stops the aim at <paramref name="aimAt"/>, taps, stops the bar at <paramref name="power"/>, taps.</summary>
    static void TwoTaps(ChallengeFixture<FlapPaper> f, Vector3 aimAt, float power)
    {
        var level = f.Level;
        var aim = level.crossHair!;
        f.World.Tweens.Kill(aim.Transform);
        aim.Transform.LocalPosition = aimAt;
        f.Host.Frame();
        Tap(f);
        var bar = level.sliderPower!;
        Assert.True(bar.SceneObject.ActiveSelf);
        bar.isStoped = true;
        bar.slider!.value = power;
        Tap(f);
    }

    static void Tap(ChallengeFixture<FlapPaper> f)
    {
        f.Play(new ScriptedInput().TapAt(f.Now, f.ScreenCentre, holdSeconds: 0.02));
        f.Host.RunFrames(3);
    }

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
        Assert.False(f.Level.isCountTime);
    }

    [Fact]
    public void One_good_tap_of_two_slams_pops_the_tile_and_loses_it_unflipped()
    {
        using var f = Launch();
        f.Start();
        var bar = f.Level.sliderPower!;
        TwoTaps(f, Vector3.Zero, bar.minValue - 0.2f);
        Assert.Equal(1, f.Level.canFlip);

        var level = f.Level;
        var red = level.paperRed!;
        var startY = red.Transform.Position.Y;
        var peak = startY;
        var up = Vector3.Zero;
        f.Host.RunUntil(() =>
        {
            if (red.Alive()) { peak = MathF.Max(peak, red.Transform.Position.Y); up = red.Transform.Up; }
            return f.World.Scenes.ActiveName == "Lose";
        }, 60 * 15, "the lose scene");

        Assert.True(peak > startY + 0.05f, "the slam pops the red tile");
        Assert.False(level.isWin);
        Assert.True(Vector3.Dot(up, Vector3.UnitY) > 0.95f, "the tile lands the way it lay");
        Assert.Equal(5, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
    }

    [Fact]
    public void A_good_throw_flips_the_tile_face_down_and_wins()
    {
        using var f = Launch();
        f.Start();
        var bar = f.Level.sliderPower!;
        TwoTaps(f, Vector3.Zero, (bar.minValue + bar.maxValue) * 0.5f);
        var level = f.Level;
        var red = level.paperRed!;
        var blue = level.paperBlueTmp!;
        var up = Vector3.Zero;
        var lowest = float.MaxValue;
        f.Host.RunUntil(() =>
        {
            if (red.Alive()) up = red.Transform.Up;
            if (blue.Alive() && blue.Transform.Parent == null) lowest = MathF.Min(lowest, blue.Transform.Position.Y);
            return f.World.Scenes.ActiveName == "Win";
        }, 60 * 15, "the win scene");
        Assert.True(lowest > 0f && lowest < 0.4f, $"the slammed tile comes to rest on the ground, not through it (lowest {lowest})");
        Assert.True(level.isWin);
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
        Tap(f);
        var bar = level.sliderPower!;
        Assert.True(bar.SceneObject.ActiveSelf);

        // The clock runs out in the very frame the power tap lands.
        level.timeLeft = f.Host.FrameTime * 0.5f;
        f.Play(new ScriptedInput().TapAt(f.Now, f.ScreenCentre, holdSeconds: 0.02));
        f.Host.Frame();

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Equal(0f, level.timeLeft);
        Assert.True(bar.SceneObject.ActiveSelf, "the bar was not stopped");
        Assert.True(level.isCountTime, "the throw did not start");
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
        if (aimed)
        {
            f.World.Tweens.Kill(aim.Transform);
            aim.Transform.LocalPosition = Vector3.Zero;
            Tap(f);
        }
        level.timeLeft = f.Host.FrameTime * 0.5f;
        f.Host.Input = null;
        f.Host.Frame();

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.False(aim.SceneObject.ActiveSelf, "the cross-hair is gone");
        Assert.False(aim.frame!.ActiveSelf, "the aim square is gone");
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
        level.timeLeft = 0.2f;
        TwoTaps(f, Vector3.Zero, (bar.minValue + bar.maxValue) * 0.5f);
        var left = level.timeLeft;
        Assert.True(left > 0f);
        f.Host.RunSeconds(4);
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
        Tap(f);
        var bar = level.sliderPower!;
        var seen = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            f.Host.Frame();
            seen.Add(bar.Value);
        }
        Assert.Equal(1f, seen.Max());
        Assert.True(seen.Last() < 1f, "turned back down");
        Assert.Equal(1f / Level5Scene.PowerSweepTime, bar.amoutMove, 4);
        _ = aim;
    }
}
