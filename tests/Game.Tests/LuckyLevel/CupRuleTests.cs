using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Challenges.LuckyLevel;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.LuckyLevel;

/// <summary>The cup shuffle's rules in the real scene (odd rounds).</summary>
public sealed class CupRuleTests
{
    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(1, 0.3f)]
    [InlineData(3, 0.5f)]
    [InlineData(10, 1.2f)]
    public void The_shuffle_starts_faster_with_the_round(int round, float speed)
        => Assert.Equal(speed, CupChangeMan.StartSpeed(round), 4);

    [Fact]
    public void The_scene_starts_at_the_rounds_speed_and_speeds_up_from_the_start()
    {
        using var f = new LuckyFixture<CupChangeMan>();
        f.Launch(11);
        f.Host.Frame(); // the game the round picked starts in the frame after the scene's first
        Assert.Equal(1.3f, f.Level.speedSwapCup, 4);
        f.Start();
        var started = f.Level.speedSwapCup;
        f.Host.RunSeconds(1);
        Assert.InRange(f.Level.speedSwapCup - started, 0.095f, 0.105f);
    }

    [Fact]
    public void Taps_before_the_shuffle_ends_do_nothing_the_coin_rides_in_its_cup_and_only_the_first_pick_counts()
    {
        using var f = new LuckyFixture<CupChangeMan>();
        f.Launch(1);
        var level = f.Level;
        f.Start();
        var coinCup = level.CupAt(level.indexCup)!;
        var moved = 0f;
        var starts = level.cups.Select(c => c.Transform.Position).ToArray();

        // Set-up and shuffle: click every cup and press every key, again and again, until just before it ends.
        var shuffleEnds = f.Now + CupChangeMan.SetupSeconds + level.timeShuffle;
        while (f.Now < shuffleEnds - 0.3)
        {
            foreach (var c in level.cups) f.Click(f.ScreenOf(c.Transform.TransformPoint(new Vector3(0f, 0.45f, 0f))));
            f.Press(Key.Digit1);
            f.Press(Key.Digit2);
            f.Press(Key.Digit3);
            Assert.False(level.isSelected);
            // Once hidden, the coin rides inside its cup.
            if (!level.coin!.ActiveSelf) Assert.Same(coinCup.Transform, level.coin.Transform.Parent);
            for (var i = 0; i < starts.Length; i++) moved = MathF.Max(moved, Vector3.Distance(starts[i], level.cups[i].Transform.Position));
        }
        f.Host.RunUntil(() => level.ShuffleDone, 60, "the end of the shuffle");
        Assert.False(level.coin!.ActiveSelf);
        Assert.True(moved > 0.2f, $"the cups hardly moved ({moved} m)");
        Assert.Equal(GameState.Running, f.Game.gameState);

        // Settled in a row on the three spots, whatever point of the pattern the shuffle stopped at.
        f.Host.RunSeconds(0.4);
        var xs = level.SortedByX().Select(c => c.Transform.LocalPosition.X).ToArray();
        Assert.Equal(LuckyClips.Slots.Select(s => s.X), xs, (a, b) => MathF.Abs(a - b) < 1e-3f);

        // A wrong cup by key, then the right one by click in the next frame: the first pick stands.
        var order = level.SortedByX();
        var wrong = Array.FindIndex(order, c => c != coinCup);
        f.Press(Key.Digit1 + wrong);
        f.Click(f.ScreenOf(coinCup.Transform.TransformPoint(new Vector3(0f, 0.45f, 0f))));
        Assert.True(level.isSelected);
        Assert.False(level.isCorrect);
        Assert.True(f.Game.gameState == GameState.Running);
        // Then the coin's own cup rises over the coin, so the player sees where it was.
        f.Host.RunSeconds(CupChangeMan.RightCupDelay + CupChangeMan.PickLiftTime + 0.1);
        AssertCoinShownUnder(level, coinCup);
        f.RunUntilScene("Lose", 6);
        Assert.Single(f.Events("Level_Lose"));
    }

    static void AssertCoinShownUnder(CupChangeMan level, Cup cup)
    {
        Assert.Equal(CupChangeMan.PickY, cup.Transform.LocalPosition.Y, 2);
        var coin = level.coin!;
        Assert.True(coin.ActiveInHierarchy);
        var d = coin.Transform.Position - cup.Transform.Position;
        Assert.True(MathF.Abs(d.X) < 0.05f && MathF.Abs(d.Z) < 0.05f, $"the coin lies {d} from its cup");
    }

    /// <summary>Round 1's cups, started and shuffled, waiting for a pick.</summary>
    static LuckyFixture<CupChangeMan> Shuffled()
    {
        var f = new LuckyFixture<CupChangeMan>();
        f.Launch(1);
        f.Start();
        f.Host.RunUntil(() => f.Level.ShuffleDone, 60 * 12, "the shuffle");
        return f;
    }

    [Fact]
    public void At_the_time_out_the_coins_cup_rises_over_the_coin()
    {
        using var f = Shuffled();
        var level = f.Level;
        var coinCup = level.CupAt(level.indexCup)!;
        level.timeLeft = 0.05f;
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, 60, "the time-out");
        f.Host.RunSeconds(CupChangeMan.PickLiftTime + 0.1);
        AssertCoinShownUnder(level, coinCup);
        Assert.Equal(Outcome.Lose, level.Runner.Result);
    }

    [Fact]
    public void The_reveal_comes_two_seconds_after_a_right_pick()
    {
        using var f = Shuffled();
        var level = f.Level;
        var coinCup = level.CupAt(level.indexCup)!;
        var slot = Array.IndexOf(level.SortedByX(), coinCup);
        f.Press(Key.Digit1 + slot);
        var picked = f.Now;
        Assert.True(level.isCorrect);
        // The coin lies on the felt, out from under the rising cup.
        Assert.True(level.coin!.ActiveSelf);
        Assert.Null(level.coin.Transform.Parent);
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, 60 * 3, "the reveal");
        Assert.InRange(f.Now - picked, 1.9, 2.1);
        Assert.Single(f.Events("Level_Win"));
    }

    [Fact]
    public void The_hardest_shuffle_keeps_to_the_speed_cap_and_no_cup_ever_hides_behind_another()
    {
        using var f = new LuckyFixture<CupChangeMan>();
        f.Launch(9);
        var level = f.Level;
        f.Start();
        var cups = level.cups.Select(c => c.Transform).ToArray();
        Vector2 Centre(Transform c) => f.ScreenOf(c.TransformPoint(new Vector3(0f, 0.45f, 0f)));
        var width = Vector2.Distance(f.ScreenOf(cups[0].TransformPoint(new Vector3(-0.33f, 0.45f, 0f))), f.ScreenOf(cups[0].TransformPoint(new Vector3(0.33f, 0.45f, 0f))));
        var closest = float.MaxValue;
        var fastest = 0f;
        while (!level.ShuffleDone)
        {
            f.Host.Frame();
            fastest = MathF.Max(fastest, level.speedSwapCup);
            // As the player sees them: two cups' middles closer than half a cup means one mostly covers the other.
            for (var i = 0; i < cups.Length; i++)
            for (var j = i + 1; j < cups.Length; j++)
                closest = MathF.Min(closest, Vector2.Distance(Centre(cups[i]), Centre(cups[j])));
        }
        Assert.Equal(CupChangeMan.MaxSpeed, fastest, 3);
        Assert.True(closest > 0.5f * width, $"two cups came within {closest:F0} px of each other on screen (a cup is {width:F0} px wide)");
    }

    [Fact]
    public void How_to_pick_shows_only_while_a_pick_is_possible_and_the_question_goes_with_the_answer()
    {
        using var f = new LuckyFixture<CupChangeMan>();
        f.Launch(1);
        var level = f.Level;
        f.Start();
        var hint = f.World.Find("CupExtras")!.GetComponent<CupPickHint>()!;
        var prompt = hint.prompt!;
        var title = level.title!;
        var badges = hint.badges.Select(b => b.SceneObject).ToArray();
        f.Host.RunUntil(() =>
        {
            if (level.ShuffleDone) return true;
            Assert.False(prompt.ActiveInHierarchy, "the pick's prompt showed during the shuffle");
            Assert.DoesNotContain(badges, b => b.ActiveSelf);
            return false;
        }, 60 * 12, "the shuffle");
        f.Host.RunFrames(2);
        Assert.True(prompt.ActiveInHierarchy);
        // Each key's badge stands in front of its cup, left to right as the keys go.
        var xs = badges.Select(b => b.GetComponent<UiRect>()!.anchoredPosition.X).ToArray();
        Assert.True(xs[0] < xs[1] && xs[1] < xs[2], string.Join(", ", xs));
        Assert.Equal(Challenges.LuckyLevel.LuckyLevel.TitleCups, title.text);

        f.Press(Key.Digit2);
        Assert.True(level.isSelected);
        Assert.False(prompt.ActiveInHierarchy);
        Assert.DoesNotContain(badges, b => b.ActiveSelf);
        Assert.Equal("", title.text);
    }
}
