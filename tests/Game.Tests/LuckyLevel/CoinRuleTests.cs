/*
 * Plays the coin toss in its real scene and checks its odds, landing, input and end. Most tests
 * launch round 0 through a LuckyFixture, call Start, make a call by click or key, then step frames
 * until the coin lands or the Win or Lose scene opens. The odds test instead calls SetFaceCoin
 * directly, with no toss played, and one test makes its call without Start to cover the start
 * screen. The call is held in isSelectUp and the face in isUp; the two being equal is what wins.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Challenges.LuckyLevel;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.LuckyLevel;

/// <summary>The coin toss's rules in the real scene (even rounds).</summary>
public sealed class CoinRuleTests
{
    static readonly Quaternion Up = Quaternion.Identity;
    static readonly Quaternion Down = Engine.MathEx.Euler(180f, 0f, 0f);

    /// <summary>
    /// A draw comes true when it is no greater than the rate, so the count is rate + 1: draws 0 to
    /// 50 give 51 at rate 50, and rate -1 gives none. Running through each draw makes the count
    /// exact, free of chance.
    /// </summary>
    [Theory]
    [InlineData(50, 51)]
    [InlineData(98, 99)]
    [InlineData(-1, 0)]
    public void The_call_comes_true_by_rate_whichever_side_is_called(int rate, int expected)
    {
        using var f = new LuckyFixture<TossCoinMan>();
        f.Launch(0);
        var level = f.Level;
        level.rate = rate;
        foreach (var side in new[] { true, false })
        {
            level.isSelectUp = side;
            var right = 0;
            for (var draw = 0; draw < TossCoinMan.DrawCount; draw++)
            {
                level.SetFaceCoin(draw);
                if (level.isUp == side) right++;
                var q = level.coin!.Transform.LocalRotation;
                // A quaternion and its negative are the same rotation, so a dot product near 1 or
                // near -1 passes.
                Assert.True(Quaternion.Dot(q, level.isUp ? Up : Down) is > 0.99999f or < -0.99999f);
            }
            Assert.Equal(expected, right);
        }
        // A fixed seed's draws agree: at rate 50 about half of many tosses come true.
        level.random = new GameRandom(12345);
        // With heads called, isUp alone marks a call that came true, so the loop can count it
        // directly.
        level.isSelectUp = true;
        level.rate = 50;
        var hits = 0;
        for (var i = 0; i < 9900; i++)
        {
            level.SetFaceCoin();
            if (level.isUp) hits++;
        }
        // The band is centred on 5100, slightly over half of 9900, because rate 50 lets 51 draws
        // come true, not 50.
        Assert.InRange(hits, 4900, 5300);
    }

    [Fact]
    public void The_coin_lands_flat_on_its_marker_and_a_call_stops_the_clock()
    {
        using var f = new LuckyFixture<TossCoinMan>();
        f.Launch(0);
        var level = f.Level;
        f.Start();
        // Less time than the toss takes: the call must still decide.
        level.timeLeft = 0.3f;
        f.Click(f.ScreenOf(level.sideButtons[1]!));
        Assert.True(level.isSelected);
        // Read after the call, so the exact comparison further down proves that no time ran off
        // during the toss or after the landing.
        var left = level.timeLeft;
        Assert.True(left > 0f);
        var coin = level.coin!.Transform;
        var before = coin.Position;
        f.Host.RunUntil(() =>
        {
            // Returning before the update leaves the position from the last frame in which the
            // coin had not landed.
            if (level.Landed) return true;
            before = coin.Position;
            return false;
        }, 60 * 3, "the landing");
        // It comes down onto the marker rather than jumping there: a frame before, it is one frame's fall (about 0.1 m) away.
        Assert.True(Vector3.Distance(before, level.pointCoin!.Position) < 0.2f, $"the coin was {Vector3.Distance(before, level.pointCoin.Position)} m off the marker a frame before landing");
        Assert.Same(level.pointCoin, coin.Parent);
        Assert.Equal(Vector3.Zero, coin.LocalPosition);
        // Without a rigid body, physics can't move the coin off its marker any more.
        Assert.Null(level.coin.GetComponent<RigidBody>());
        f.Host.RunSeconds(0.5);
        Assert.Equal(level.isUp ? Up : Down, coin.LocalRotation);
        Assert.Equal(left, level.timeLeft);
        f.RunUntilScene(level.isUp == level.isSelectUp ? "Win" : "Lose", 6);
        Assert.Equal(1, f.Events("Level_Win").Count + f.Events("Level_Lose").Count);
    }

    [Fact]
    public void Keys_press_the_buttons_and_two_quick_calls_toss_once_with_the_last()
    {
        using var f = new LuckyFixture<TossCoinMan>();
        f.Launch(0);
        var level = f.Level;
        f.Start();

        f.Press(Key.H);
        Assert.True(level.isSelected);
        Assert.True(level.isSelectUp);
        // The second call must come while the choice can still change, before the toss begins.
        f.Host.RunSeconds(0.2);
        f.Press(Key.Right);
        Assert.False(level.isSelectUp);

        var tosses = 0;
        var was = level.mAnimator!.CurrentStateName;
        f.Host.RunUntil(() =>
        {
            var now = level.mAnimator.CurrentStateName;
            // Counts entries into the state, not frames spent in it, so one long toss adds one.
            if (now == "Toss" && was != "Toss") tosses++;
            was = now;
            return f.World.Scenes.ActiveName is "Win" or "Lose";
        }, 60 * 10, "the result scene");
        Assert.Equal(1, tosses);
        Assert.False(level.isSelectUp);
    }

    /// <summary>
    /// A button of -1 goes with a key; the index is used only when the key is null.
    /// </summary>
    [Theory]
    [InlineData(0, null, true)]     // a click on HEADS
    [InlineData(1, null, false)]    // a click on TAILS
    [InlineData(-1, Key.T, false)]  // the TAILS key
    [InlineData(-1, Key.Left, true)]
    public void The_first_call_on_the_start_screen_starts_the_level_and_counts(int button, Key? key, bool up)
    {
        using var f = new LuckyFixture<TossCoinMan>();
        f.Launch(0);
        var level = f.Level;
        Assert.True(f.Find<Engine.UI.Button>("ButtonHeads").IsActiveAndEnabled);
        if (key is { } k) f.Press(k);
        else f.Click(f.ScreenOf(level.sideButtons[button]!));
        f.Host.RunUntil(() => level.Tossed, 60 * 5, "the toss");
        Assert.True(level.isSelected);
        Assert.Equal(up, level.isSelectUp);
        f.Host.RunUntil(() => f.World.Scenes.ActiveName is "Win" or "Lose", 60 * 10, "the result scene");
        Assert.Equal(level.isUp == up ? "Win" : "Lose", f.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(98, true)]  // the call comes true: the face called
    [InlineData(-1, true)]  // never true: the other face, and the coin stays to be seen
    [InlineData(-1, false)]
    public void The_call_clears_the_title_the_landing_names_the_face_and_the_coin_stays_in_view(int rate, bool callUp)
    {
        using var f = new LuckyFixture<TossCoinMan>();
        f.Launch(0);
        var level = f.Level;
        f.Start();
        var title = level.title!;
        Assert.Equal(Challenges.LuckyLevel.LuckyLevel.TitleCoin, title.text);
        level.rate = rate;
        f.Press(callUp ? Key.H : Key.T);
        Assert.Equal("", title.text);
        f.Host.RunUntil(() => level.Landed, 60 * 3, "the landing");
        Assert.Equal(level.isUp ? TossCoinMan.HeadsName : TossCoinMan.TailsName, title.text);
        // Rate 98 covers the draws up to 98 and rate -1 covers none, so the face is certain
        // without fixing the seed.
        Assert.Equal(rate >= 0 ? callUp : !callUp, level.isUp);
        f.Host.RunUntil(() => level.HasEnded, 60 * 5, "the outcome");
        var frames = 0;
        f.Host.RunUntil(() =>
        {
            // Checked first, since the assertions below hold only while the level's own scene is
            // still on.
            if (f.World.Scenes.ActiveName is "Win" or "Lose") return true;
            frames++;
            Assert.True(level.coin!.ActiveInHierarchy, $"the coin went {frames} frames after the outcome");
            // A win names the face in the title; a loss pulls back to the host, so the verdict names it.
            var face = level.isUp ? TossCoinMan.HeadsName : TossCoinMan.TailsName;
            if (level.HasWon) Assert.Equal(face, title.text);
            else
            {
                Assert.Equal("", title.text);
                Assert.Equal(TossCoinMan.WrongCall(level.isUp), level.Runner.LossReason);
            }
            return false;
        }, 60 * 6, "the result scene");
        // Also guards against the result scene opening at once, which would leave the checks above
        // hardly run.
        Assert.True(frames > 30, $"{frames} frames");
    }
}
