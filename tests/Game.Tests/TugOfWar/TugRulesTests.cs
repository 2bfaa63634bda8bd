/*
 * Drives the real tug scene frame by frame and checks outcomes, the bar, the red wash and input at
 * their exact edges. A test builds its own TugFixture, launches a round and usually calls Start,
 * which leaves the level running with the fixture's Taps in charge of the input. It then writes
 * straight into the live level (power, pull, team lists) and steps a few frames so that the
 * scene's own code reacts. Even rounds turn on the power and odd rounds on where the rope stands
 * and who is left, so the round given to Launch picks the rules under test.
 */
using NineTrials.Game.Challenges.TugOfWar;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.TugOfWar;

/// <summary>The round rules and the exact edges of winning and losing, in the real scene.</summary>
public sealed class TugRulesTests
{
    /// <summary>
    /// The pull grows by one a round from SpeedPull and stops at 20: round 4 gives 10 + 4 = 14,
    /// round 10 reaches 20 and round 15 stays there. The saw machine goes by odd and even alone, so
    /// rounds 9 and 15 have it on either side of that cap.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, false)]
    [InlineData(1, 11f, true)]
    [InlineData(4, 14f, false)]
    [InlineData(9, 19f, true)]
    [InlineData(10, 20f, false)]
    [InlineData(15, 20f, true)]
    public void The_round_sets_the_enemy_pull_the_saw_machine_and_the_bar(int round, float speedPull, bool odd)
    {
        using var f = new TugFixture();
        f.Launch(round);
        var level = f.Level;
        Assert.Equal(Level3Scene.SpeedPull, 10f);
        Assert.Equal(speedPull, level.speedPull);
        Assert.Equal(odd, level.sawMachine!.ActiveSelf);
        f.Start();
        // The bar shows in every round: the power in even rounds, where the rope stands in odd ones.
        Assert.True(level.sliderPull!.SceneObject.ActiveSelf);
        Assert.Equal(level.IsEvenRound ? 0.5f : level.Progress, level.sliderPull.value, 3);
    }

    [Fact]
    public void The_bar_has_a_centre_line_under_the_knot()
    {
        using var f = new TugFixture();
        f.Launch(1);
        f.Start();
        var track = f.Level.sliderPull!.SceneObject.Transform.Find("Track")!;
        var line = track.Find("CentreLine")!.SceneObject.GetComponent<NineTrials.Engine.UI.UiRect>()!.ScreenRect;
        var bar = track.SceneObject.GetComponent<NineTrials.Engine.UI.UiRect>()!.ScreenRect;
        // Compares centres rather than edges, so the check holds whatever the width of the line.
        Assert.Equal(bar.X + bar.Width * 0.5f, line.X + line.Width * 0.5f, 1);
        // Drawn before the knot's area, so the knot passes over it.
        Assert.True(track.Find("CentreLine")!.GetSiblingIndex() < track.Find("Handle Area")!.GetSiblingIndex());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(9, true)]
    [InlineData(9, false)]
    public void Odd_round_the_bar_shows_where_the_rope_stands_and_reaches_its_end_as_the_last_puller_falls(int round, bool win)
    {
        using var f = new TugFixture();
        f.Launch(round);
        f.Start();
        var level = f.Level;
        var bar = level.sliderPull!;
        // The teams start level: the knot on the centre line.
        Assert.InRange(bar.value, 0.49f, 0.51f);
        Assert.Equal(level.Progress, bar.value, 4);

        // Tapping fast (or not at all) moves the knot steadily towards our end (or theirs) until one team is in.
        var last = bar.value;
        // Keeps the value from before the deciding frame; last has already moved on to the final
        // value when the loop ends.
        var before = last;
        var frames = 0;
        var steady = true;
        // The frame cap turns a tug that never ends into a failed GameOver check below instead of
        // a hang. The counter is raised before the body runs, so the first tap falls on the sixth
        // frame and then on every sixth after it.
        while (f.Game.gameState != GameState.GameOver && frames++ < 60 * 60)
        {
            before = bar.value;
            if (win && frames % 6 == 0) f.TapFrame(); else f.Host.Frame();
            // A winning side still slips a little between taps, so up to 0.02 backwards in a frame
            // is allowed. With no taps nothing pushes the knot back, and only rounding noise is
            // let through.
            if (win ? bar.value < last - 0.02f : bar.value > last + 1e-4f) steady = false;
            last = bar.value;
        }
        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.True(steady, "the knot moved against the side that was winning");
        // The end values are exact, with no tolerance: the bar must rest on its very end once the
        // last puller is down.
        Assert.Equal(win ? 1f : 0f, bar.value);
        // The frame before the end the knot was already by its end: the bar's ends are where the last puller falls.
        Assert.True(win ? before > 0.95f : before < 0.05f, $"the knot stood at {before:0.000} the frame before");
        Assert.Equal(win ? 1 : 0, f.Events("Level_Win").Count());
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.15f, true)]
    public void Odd_round_the_red_wash_shows_while_the_knot_is_in_our_last_fifth(float progress, bool shown)
    {
        using var f = new TugFixture();
        f.Launch(1);
        f.Start();
        var level = f.Level;
        // Turns a bar position back into a team offset, the reverse of Progress: 0 is
        // oddLoseShift, 1 is oddWinShift, and 0.15 lies 15 % of the way from the first to the
        // second.
        var red = level.GetComponent<PowerWarning>()!.wash!;
        // Where the teams stand for that progress, the power holding them there.
        var shift = level.oddLoseShift + progress * (level.oddWinShift - level.oddLoseShift);
        var team = level.playerGroup!.Transform;
        team.Position = new System.Numerics.Vector3(team.Position.X, team.Position.Y, PullRope.PlayerRestZ + shift);
        // Power and position must agree, or the team would glide away from where it was just put.
        // Power sets the offset as (power / max - 0.5) * TravelForFullBar, which is solved for
        // power here. One frame's drain is added on top because the next frame takes it off again.
        // The small drift of the second frame does not matter, as 0.5 and 0.15 both lie well away
        // from the one-fifth edge.
        level.currentPower = (0.5f + shift / PullRope.TravelForFullBar) * level.maxPower + level.speedPull * f.Host.FrameTime;
        f.Host.RunFrames(2);
        Assert.Equal(shown, red.ActiveSelf);
    }

    [Fact]
    public void The_team_words_sit_clear_of_the_bar_and_its_knot()
    {
        using var f = new TugFixture();
        f.Launch(0);
        f.Start();
        var holder = f.Level.sliderPull!.SceneObject;
        // Finds a direct child of the bar's holder by name and gives its rectangle on screen; a
        // renamed child fails here, before any distance is compared.
        NineTrials.Engine.UI.RectF Of(string name) => holder.Transform.Find(name)!.SceneObject.GetComponent<NineTrials.Engine.UI.UiRect>()!.ScreenRect;
        var track = Of("Track");
        var knot = f.Level.sliderPull.handleRect!.ScreenRect;
        var them = Of("Them");
        var us = Of("Us");
        // The knot reaches past the track by half its width at either end.
        Assert.True(them.X + them.Width <= track.X - knot.Width * 0.5f, $"THEM {them} against the bar {track}");
        Assert.True(us.X >= track.X + track.Width + knot.Width * 0.5f, $"YOU {us} against the bar {track}");
    }

    /// <summary>
    /// Starts one tap short of the maximum so that a single tap lands on it exactly, which pins the
    /// edge as reached rather than passed. The win shows in the same frame as the tap, and the
    /// power must still equal maxPower when that frame is over.
    /// </summary>
    [Fact]
    public void Even_round_a_tap_to_exactly_max_power_wins_at_once()
    {
        using var f = new TugFixture();
        f.Launch(0);
        f.Start();
        var level = f.Level;
        level.currentPower = level.maxPower - level.powerPerTap;
        f.TapFrame();

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Equal(level.maxPower, level.currentPower);
        Assert.Equal(1f, level.sliderPull!.value);
        // The level counter moves on from 3, this challenge's own number, to 4; after a loss it
        // stays at 3.
        Assert.Equal(4, f.Game.currentLevel);
        Assert.Equal(200, f.Game.currentMoney);
    }

    /// <summary>
    /// The power is set to the same product that the frame subtracts, so the result is exactly 0
    /// with no rounding left over. That pins the losing edge: zero itself loses, not only a value
    /// below it.
    /// </summary>
    [Fact]
    public void Even_round_power_drained_to_exactly_zero_loses_that_frame()
    {
        using var f = new TugFixture();
        f.Launch(2);
        f.Start();
        var level = f.Level;
        // One frame's drain, computed as the level computes it.
        level.currentPower = level.speedPull * f.Host.FrameTime;
        f.Host.Frame();

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Equal(0f, level.currentPower);
        Assert.Equal(0f, level.sliderPull!.value);
        Assert.Single(f.Events("Level_Lose"));
        Assert.Equal(3, f.Game.currentLevel);
    }

    /// <summary>
    /// Being over the maximum is not enough to win; it takes a tap. Round 0 drains 10 a second, so
    /// one frame removes far less than the extra 5 and the power is still above maxPower when the
    /// round is found running.
    /// </summary>
    [Fact]
    public void Even_round_without_taps_the_power_only_drains()
    {
        using var f = new TugFixture();
        f.Launch(0);
        f.Start();
        var level = f.Level;
        level.currentPower = level.maxPower + 5f;
        f.Host.Frame();
        Assert.Equal(GameState.Running, f.Game.gameState);
        Assert.True(level.currentPower < level.maxPower + 5f);
    }

    /// <summary>
    /// The wash keeps its state at the edges, so each edge is tried from both states. At 15 it
    /// comes on and at 25 it goes off, while at exactly 20, at 0 and below 0 it stays as it was.
    /// </summary>
    [Theory]
    [InlineData(false, 15f, true)]
    [InlineData(true, 25f, false)]
    [InlineData(true, 20f, true)]
    [InlineData(false, 20f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, -1f, true)]
    [InlineData(false, -1f, false)]
    public void The_red_wash_follows_the_power_and_holds_at_the_edges(bool shownBefore, float power, bool shownAfter)
    {
        using var f = new TugFixture();
        f.Launch(0);
        // On the start screen nothing drains, so the power stays where the test puts it.
        var red = f.Level.GetComponent<PowerWarning>()!.wash!;
        Assert.Equal("RedScreen", red.Name);
        // The earlier state has to be set by hand, since the rows at the edges differ only in what
        // was shown before.
        red.SetActive(shownBefore);
        f.Level.currentPower = power;
        f.Host.RunFrames(2);
        Assert.Equal(shownAfter, red.ActiveSelf);
    }

    /// <summary>
    /// The two sides are not treated alike. An empty enemy team wins only when a tap comes, so one
    /// idle frame must leave the round running, whereas an empty team of ours loses on the next
    /// frame without any input.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Even_round_an_empty_side_settles_it(bool enemiesGone)
    {
        using var f = new TugFixture();
        f.Launch(0);
        f.Start();
        var level = f.Level;
        if (enemiesGone)
        {
            // No enemy left: the first tap wins, however low the bar.
            level.listEnemies.Clear();
            f.Host.Frame();
            Assert.Equal(GameState.Running, f.Game.gameState);
            f.TapFrame();
            // A level counter of 4 tells this apart from a loss, which would also end in GameOver.
            Assert.Equal(4, f.Game.currentLevel);
        }
        else
        {
            level.mListPlayers.Clear();
            f.Host.Frame();
            Assert.Single(f.Events("Level_Lose"));
        }
        Assert.Equal(GameState.GameOver, f.Game.gameState);
    }

    /// <summary>
    /// With both lists empty at once the order of the checks decides, and the loss has to come
    /// first: one lose event, no win event and no money.
    /// </summary>
    [Fact]
    public void Odd_round_both_teams_wiped_out_in_one_frame_is_a_loss()
    {
        using var f = new TugFixture();
        f.Launch(1);
        f.Start();
        var level = f.Level;
        // Walks the group's listPlayer, which keeps the fallen, and not listEnemies or
        // mListPlayers: TakeDamage takes members out of those, and a list must not shrink while it
        // is being looped over.
        foreach (var m in level.enemyGroup!.listPlayer) m.TakeDamage();
        foreach (var m in level.playerGroup!.listPlayer) m.TakeDamage();
        Assert.Empty(level.listEnemies);
        Assert.Empty(level.mListPlayers);
        f.Host.Frame();

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Single(f.Events("Level_Lose"));
        Assert.Empty(f.Events("Level_Win"));
        Assert.Equal(0, f.Game.currentMoney);
        f.Host.RunUntilScene("Lose", 60 * 6);
    }

    /// <summary>
    /// Runs on for three seconds after the loss to show that the outcome is final: the event count
    /// stays at one, the enemy team stays at five, and each of ours has its figure hidden and its
    /// ragdoll shown.
    /// </summary>
    [Fact]
    public void Odd_round_losers_dragged_in_after_the_outcome_still_fall_and_the_loss_stands()
    {
        using var f = new TugFixture();
        f.Launch(3);
        f.Start();
        var level = f.Level;
        // Nobody taps: the enemy drags our team in one by one until none is left.
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, 60 * 30, "the loss");
        Assert.Empty(level.mListPlayers);
        Assert.Equal(5, level.listEnemies.Count);

        // Their team was never in danger and stays; ours is all ragdolls now, none dies twice.
        f.Host.RunSeconds(3);
        Assert.All(level.playerGroup!.listPlayer, m => Assert.True(m.isDead && m.ragDoll!.ActiveSelf && !m.SceneObject.ActiveSelf));
        Assert.Equal(5, level.listEnemies.Count);
        Assert.Single(f.Events("Level_Lose"));
        Assert.Empty(f.Events("Level_Win"));
        f.Host.RunUntilScene("Lose", 60 * 3);
    }

    /// <summary>
    /// Does without Start, because the press that leaves the start screen must itself be Space. The
    /// Taps source is therefore put in place by hand first.
    /// </summary>
    [Fact]
    public void Space_starts_the_level_and_pulls_like_a_tap()
    {
        using var f = new TugFixture();
        f.Launch(0);
        f.Host.Input = f.Taps;
        f.TapFrame(space: true);
        f.Host.RunUntil(() => f.Game.gameState == GameState.Running, 300, "the start by Space");
        var level = f.Level;
        // Without the drain, the gain in that frame is exactly one powerPerTap and can be compared
        // without a tolerance.
        level.speedPull = 0f;
        var before = level.currentPower;
        f.TapFrame(space: true);
        Assert.Equal(before + level.powerPerTap, level.currentPower);
    }

    /// <summary>
    /// Uses timed input because Taps can press at most once every second frame. The presses go down
    /// at 2, 6 and 10 ms and the last is released at 12 ms, so the frame must last longer than that
    /// for all three to fall inside it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Three_taps_inside_one_frame_are_three_taps(bool space)
    {
        using var f = new TugFixture();
        f.Launch(0);
        f.Start();
        var level = f.Level;
        level.speedPull = 0f;
        var start = level.currentPower;
        var taps = new NineTrials.Engine.Input.ScriptedInput();
        for (var i = 0; i < 3; i++)
        {
            // Two milliseconds down, two up: all three between this frame and the next.
            var at = f.Now + 0.002 + i * 0.004;
            if (space) taps.KeyDownAt(at, NineTrials.Engine.Input.Key.Space).KeyUpAt(at + 0.002, NineTrials.Engine.Input.Key.Space);
            else taps.TapAt(at, f.ScreenCentre, holdSeconds: 0.002);
        }
        f.Play(taps);
        // The spare frames would also reveal a tap that was counted twice or carried over.
        f.Host.RunFrames(8);
        Assert.Equal(start + 3 * level.powerPerTap, level.currentPower, 3);
    }

    /// <summary>
    /// Mirroring must come from the pose and not from a negative scale, which would reverse the
    /// winding of the triangles and show the figure's inside. Counting from 0, the pullers at 1, 3
    /// and so on are mirrored.
    /// </summary>
    [Fact]
    public void Every_second_puller_is_mirrored_by_its_pose_and_no_figure_is_turned_inside_out()
    {
        using var f = new TugFixture();
        f.Launch(0);
        f.Start();
        var level = f.Level;
        foreach (var team in new[] { level.playerGroup!, level.enemyGroup! })
        {
            for (var i = 0; i < team.listPlayer.Count; i++)
            {
                var m = team.listPlayer[i];
                Assert.Equal(i % 2 == 1, m.IsMirrored);
                var s = m.Transform.LossyScale;
                Assert.True(s.X > 0f && s.Y > 0f && s.Z > 0f, $"{m.Name} has scale {s}");
            }
        }
    }

    /// <summary>
    /// The gap to the target shrinks to 0.8 of itself per sixtieth of a second, whatever the frame
    /// length. Over 0.1 s that leaves 0.8^6, about 0.262: six steps of 0.8 at 60 frames a second,
    /// or three of 0.64 at 30.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Taps_and_the_teams_glide_do_not_depend_on_the_frame_rate(float frameTime)
    {
        using var f = new TugFixture(frameTime: frameTime);
        f.Launch(0);
        f.Start();
        var level = f.Level;
        level.speedPull = 0f;
        var start = level.currentPower;
        for (var i = 0; i < 5; i++)
        {
            f.TapFrame();
            // An idle frame has to follow each tap, since the source needs a released frame before
            // it can press again.
            f.Host.Frame();
        }
        Assert.Equal(start + 5 * level.powerPerTap, level.currentPower, 3);

        // A tenth of a second later the teams have covered the same share of the way at any rate.
        var target = PullRope.PlayerRestZ + (level.currentPower / level.maxPower - 0.5f) * PullRope.TravelForFullBar;
        var t0 = f.World.Clock.ElapsedPrecise;
        var gapBefore = target - level.playerGroup!.Transform.Position.Z;
        f.Host.RunUntil(() => f.World.Clock.ElapsedPrecise - t0 >= 0.1 - 1e-6, 100, "0.1 s");
        var gapAfter = target - level.playerGroup.Transform.Position.Z;
        // Uses the time that really passed, as 0.1 s is not a whole number of frames at 144 a
        // second: 15 frames take about 0.104 s, which leaves about 0.248 of the gap.
        var elapsed = f.World.Clock.ElapsedPrecise - t0;
        Assert.Equal(Math.Pow(0.8, elapsed * 60.0), gapAfter / gapBefore, 3);
    }
}
