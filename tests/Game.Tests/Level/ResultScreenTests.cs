/*
 * Drives the Win and Lose screens through their buttons, keys and pad, and checks the money, the
 * level reached, the ads asked for and the scene that follows. Win tests mostly go through
 * WinAndOpen, which plays and wins the test level, while Lose tests load their scene directly. The
 * win is paid before its screen opens, so the balance label starts from the old amount and counts
 * up only after a choice. IconWatch follows the flying coins frame by frame, and the ad network's
 * state and the logged events tell interstitials from rewarded ads.
 */
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Level;

public class ResultScreenTests
{
    /// <summary>
    /// One frame in seconds, the unit for the timing tolerances below.
    /// </summary>
    const double Step = LevelFixture.FrameTime;

    /// <summary>Wins the test level and waits for the win screen.</summary>
    static WinScene WinAndOpen(LevelFixture f)
    {
        // Money, pay and level must be set on f.Game before this helper is called, because the win
        // inside it pays and moves the level on.
        var level = f.StartLevel();
        level.WinLevel(1f);
        f.Host.RunUntilScene("Win", 200);
        // One more frame lets the new scene's components run before a test reads its labels.
        f.Host.Frame();
        return SceneObject.FindObjectOfType<WinScene>()!;
    }

    /// <summary>Every coin icon of the win screen that has been switched on so far, with the time it happened.</summary>
    sealed class IconWatch
    {
        readonly Transform layer;
        /// <summary>
        /// Coins switch off again once they land, so counting the active ones at the end would miss
        /// some. Keeping the first time each was seen gives both the total and the spacing.
        /// </summary>
        public readonly Dictionary<SceneObject, double> firstActive = new();
        public IconWatch(Transform layer) => this.layer = layer;

        /// <summary>
        /// Sees only what is active at the moment of the call, so it has to run after each frame,
        /// and once straight after a click to catch a coin that appears before the next frame.
        /// </summary>
        public void Poll(double now)
        {
            foreach (var c in layer.Children)
                if (c.SceneObject.ActiveSelf && !firstActive.ContainsKey(c.SceneObject)) firstActive[c.SceneObject] = now;
        }

        public void Run(LevelFixture f, double seconds)
        {
            // The small margin absorbs rounding in the summed frame times. A run of 0.1 s is six
            // frames of 1/60 s, and a sum that fell just short of the end would otherwise add a
            // seventh.
            var end = f.Now + seconds;
            while (f.Now < end - 1e-6)
            {
                f.Host.Frame();
                Poll(f.Now);
            }
        }
    }

    [Fact]
    public void First_win_counts_up_flies_two_coins_asks_an_interstitial_and_goes_on()
    {
        using var f = new LevelFixture();
        var screen = WinAndOpen(f);
        // The game has already paid 200 and moved to level 2, while the label still shows the
        // balance before the win. The offer is five times the pay: 5 x 200 = 1000.
        Assert.Equal(200, f.Game.currentMoney);
        Assert.Equal(2, f.Game.currentLevel);
        Assert.Equal("0", f.LabelOf("CurrentMoney").text);
        Assert.Equal("+200", f.LabelOf("Money").text);
        Assert.Equal("+1000", f.LabelOf("Reward").text);
        Assert.True(f.Ads.BannerVisible);

        var watch = new IconWatch(SceneObject.Find("Coins")!.Transform);
        var clicked = f.Now;
        f.ButtonOf("ContinueButton").Click();
        // The first coin appears within the click itself, so it is polled before any frame runs
        // and its time must equal the click's.
        watch.Poll(f.Now);
        watch.Run(f, 0.1);
        // After 0.1 s the count is under way, and by 0.25 s it has reached the full 200.
        Assert.NotEqual("0", f.LabelOf("CurrentMoney").text);
        watch.Run(f, 0.15);
        Assert.Equal("200", f.LabelOf("CurrentMoney").text);

        Assert.Equal(2, watch.firstActive.Count);
        var times = watch.firstActive.Values.OrderBy(t => t).ToArray();
        Assert.Equal(clicked, times[0], 3);
        // The second coin follows 0.05 s, or three frames, after the first, give or take one and a
        // half frames.
        Assert.InRange(times[1] - times[0], 0.05 - 1.5 * Step, 0.05 + 1.5 * Step);

        // The interstitial is asked once the last coin is out, and the next level follows 1 s later.
        Assert.Equal(LocalAdNetwork.Format.Interstitial, f.Ads.Showing?.Format);
        Assert.Single(f.Events("Show_Ads"), e => e["Ads_Type"] == "Interstitial");
        // Makes 0.95 s since the click, shortly before the scene changes.
        watch.Run(f, 0.7);
        Assert.Equal("Win", f.World.Scenes.ActiveName);
        // The first coin has landed on the balance's coin and gone.
        var first = watch.firstActive.OrderBy(p => p.Value).First().Key;
        Assert.False(first.ActiveSelf);
        var landedAt = first.GetComponent<NineTrials.Engine.UI.UiRect>()!.ScreenPosition;
        var balanceAt = f.Find<NineTrials.Engine.UI.UiRect>("BalanceCoin").ScreenPosition;
        Assert.True(System.Numerics.Vector2.Distance(landedAt, balanceAt) < 2f, $"coin landed at {landedAt}, balance coin at {balanceAt}");
        f.Host.RunUntilScene("Level_2", 30);
        // The expected 1.1 s matches two coin steps of 0.05 s plus the 1 s wait. The test never
        // closes the interstitial, so the next level does not depend on that.
        Assert.InRange(f.Now - clicked, 1.1 - 2 * Step, 1.1 + 3 * Step);
        Assert.Equal(200, f.Game.currentMoney);
    }

    /// <summary>
    /// The rows fit one icon per 100 paid, capped at 10 for a plain continue and 20 for the
    /// multiplied reward. A pay of 200 gives 2, or 10 when multiplied to 1000; 1400 would give 14
    /// but stops at 10, and multiplied to 7000 it stops at 20.
    /// </summary>
    [Theory]
    [InlineData(200, false, 2)]
    [InlineData(200, true, 10)]
    [InlineData(400, true, 20)]
    [InlineData(1400, false, 10)]
    [InlineData(1400, true, 20)]
    public void Coin_icons_are_capped(int pay, bool multiplied, int icons)
    {
        using var f = new LevelFixture(adSeconds: 1f);
        f.Game.currentMoneyPerLevel = pay;
        WinAndOpen(f);
        var watch = new IconWatch(SceneObject.Find("Coins")!.Transform);
        if (multiplied)
        {
            f.ButtonOf("RewardButton").Click();
            // The reward comes when the ad has been watched to its end, not on the click, so the
            // first poll waits for completion.
            f.Host.RunUntil(() => f.Ads.Showing?.Completed == true, 200, "reward");
            watch.Poll(f.Now);
            // Closing the ad leaves nothing showing, which lets the check below find an
            // interstitial if one was wrongly asked for.
            f.Ads.CloseActiveAd();
        }
        else
        {
            f.ButtonOf("ContinueButton").Click();
            watch.Poll(f.Now);
        }
        // At 0.05 s apart the twentieth coin is out after 0.95 s, so 1.2 s covers the longest row.
        watch.Run(f, 1.2);
        Assert.Equal(icons, watch.firstActive.Count);
        // Only the plain continue asks for an interstitial.
        Assert.Equal(multiplied ? null : LocalAdNetwork.Format.Interstitial, f.Ads.Showing?.Format);
        f.Host.RunUntil(() => f.World.Scenes.ActiveName == "Level_2", 60, "next level");
    }

    [Fact]
    public void A_pay_near_the_int_limit_shows_and_pays_at_the_limit_instead_of_wrapping()
    {
        using var f = new LevelFixture(adSeconds: 1f);
        f.Game.currentMoney = 500;
        // Half the limit is 1073741823. Added to 500 it still fits an int, but five times that is
        // 5368709115, so the offer must stop at 2147483647.
        const int pay = int.MaxValue / 2;
        f.Game.currentMoneyPerLevel = pay;
        WinAndOpen(f);
        Assert.Equal(500 + pay, f.Game.currentMoney);
        Assert.Equal("500", f.LabelOf("CurrentMoney").text);
        Assert.Equal("+" + int.MaxValue, f.LabelOf("Reward").text);
        Assert.Equal("+" + pay, f.LabelOf("Money").text);

        f.ButtonOf("RewardButton").Click();
        f.Host.RunUntil(() => f.Prefs.GetInt(Constant.KEY_MONEY) == int.MaxValue, 200, "reward");
        // Lets the label's count-up run on, to show that the balance stays at the limit.
        f.Host.RunSeconds(0.5);
        Assert.Equal(int.MaxValue, f.Game.currentMoney);
    }

    [Fact]
    public void The_multiplied_reward_pays_five_times_saves_at_once_and_asks_no_interstitial()
    {
        using var f = new LevelFixture(adSeconds: 1f);
        f.Game.currentMoney = 500;
        f.Game.currentMoneyPerLevel = 600;
        var screen = WinAndOpen(f);
        // The plain pay is already in: 500 + 600 = 1100. The reward brings the total to 500 + 3000
        // = 3500, so it adds 2400 and does not come on top of the first 600.
        Assert.Equal(1100, f.Game.currentMoney);
        Assert.Equal("500", f.LabelOf("CurrentMoney").text);
        Assert.Equal("+3000", f.LabelOf("Reward").text);
        Assert.Equal("+600", f.LabelOf("Money").text);

        f.ButtonOf("RewardButton").Click();
        // Clicking only opens the ad. The choice counts as taken once the ad has paid.
        Assert.False(screen.isClicked);
        f.Host.RunUntil(() => screen.isClicked, 200, "reward");
        Assert.Equal(500 + 5 * 600, f.Game.currentMoney);
        Assert.Equal(500 + 5 * 600, f.Prefs.GetInt(Constant.KEY_MONEY));

        // The choice is taken: continue does nothing more.
        f.ButtonOf("ContinueButton").Click();
        f.Ads.CloseActiveAd();
        f.Host.RunSeconds(0.3);
        Assert.Equal("3500", f.LabelOf("CurrentMoney").text);
        f.Host.RunUntilScene("Level_2", 200);
        Assert.Equal(3500, f.Game.currentMoney);
        // Both events are checked because a request is logged under one or the other, depending on
        // whether an ad was ready.
        Assert.DoesNotContain(f.Events("Show_Ads"), e => e["Ads_Type"] == "Interstitial");
        Assert.DoesNotContain(f.Events("Not_Show_Ads"), e => e["Ads_Type"] == "Interstitial");
    }

    [Fact]
    public void Without_a_ready_ad_the_offer_does_nothing_and_continue_still_works()
    {
        using var f = new LevelFixture(adsFill: false);
        var screen = WinAndOpen(f);
        f.ButtonOf("RewardButton").Click();
        f.Host.RunSeconds(0.5);
        // A failed offer must leave isClicked false, otherwise the continue button below would be
        // ignored.
        Assert.False(screen.isClicked);
        Assert.Equal(200, f.Game.currentMoney);
        Assert.Single(f.Events("Not_Show_Ads"), e => e["Ads_Type"] == "Reward");
        f.ButtonOf("ContinueButton").Click();
        f.Host.RunUntilScene("Level_2", 200);
        // No interstitial was ready either: asked, not shown.
        Assert.Single(f.Events("Not_Show_Ads"), e => e["Ads_Type"] == "Interstitial");
    }

    [Fact]
    public void Skip_at_level_nine_goes_to_level_one_of_the_next_round_without_pay()
    {
        using var f = new LevelFixture(adSeconds: 1f);
        // The fixture starts in round 0, so skipping level 9 must wrap to level 1 of round 1.
        f.Game.currentLevel = 9;
        f.Game.currentMoney = 800;
        f.Load("Lose");
        Assert.True(f.Ads.BannerVisible);
        Assert.Equal("800", f.LabelOf("CurrentMoney").text);

        f.ButtonOf("SkipButton").Click();
        // The skip is granted by a rewarded ad, and the test doesn't close that ad before the next
        // level loads.
        f.Host.RunUntil(() => f.World.Scenes.ActiveName == "Level_1", 200, "skip");
        Assert.Equal(1, f.Game.currentLevel);
        Assert.Equal(1, f.Game.currentRound);
        Assert.Equal(1, f.Prefs.GetInt(Constant.KEY_LEVEL));
        Assert.Equal(1, f.Prefs.GetInt("Round"));
        Assert.Equal(800, f.Game.currentMoney);
    }

    [Fact]
    public void Retry_from_the_lose_screen_asks_an_interstitial_and_replays_the_same_level()
    {
        using var f = new LevelFixture();
        f.Game.currentLevel = 5;
        f.Load("Lose");
        f.ButtonOf("RetryButton").Click();
        // Two frames are enough because a retry has no coins or count-up to wait for.
        f.Host.RunFrames(2);
        Assert.Equal("Level_5", f.World.Scenes.ActiveName);
        Assert.Single(f.Events("Show_Ads"), e => e["Ads_Type"] == "Interstitial");
        // Replaying changes no progress, so the level must not be saved.
        Assert.False(f.Prefs.HasKey(Constant.KEY_LEVEL));
        Assert.Equal(5, f.Game.currentLevel);
    }

    [Fact]
    public void Skip_without_a_ready_ad_stays_on_the_lose_screen()
    {
        using var f = new LevelFixture(adsFill: false);
        f.Game.currentLevel = 3;
        f.Load("Lose");
        f.ButtonOf("SkipButton").Click();
        f.Host.RunSeconds(2);
        Assert.Equal("Lose", f.World.Scenes.ActiveName);
        Assert.Equal(3, f.Game.currentLevel);
    }

    /// <summary>One frame with the key or pad button down, one with it up.</summary>
    static void PressOnce(LevelFixture f, Key key = Key.None, PadButton pad = PadButton.None)
    {
        // The counter starts at zero on each call, so the first frame reports the button down and
        // later ones report it up. Without the release, a second PressOnce would look like a held
        // key and not a new press.
        var frame = 0;
        f.Host.Input = new CallbackInput((_, r) =>
        {
            var down = frame++ == 0;
            if (key != Key.None) r.SetKey(key, down);
            if (pad != PadButton.None) r.SetPad(pad, down);
            return r;
        });
        f.Host.RunFrames(2);
    }

    /// <summary>
    /// The ring is parented to the widget that has focus, so its parent names the selected button.
    /// </summary>
    static SceneObject? Ringed(FocusGroup g) => g.ring!.Transform.Parent?.SceneObject;

    [Theory]
    [InlineData("Win", Key.Space, PadButton.None)]
    [InlineData("Win", Key.Enter, PadButton.None)]
    [InlineData("Win", Key.None, PadButton.A)]
    [InlineData("Lose", Key.Space, PadButton.None)]
    [InlineData("Lose", Key.Enter, PadButton.None)]
    [InlineData("Lose", Key.None, PadButton.A)]
    public void Space_Enter_or_A_press_the_default_button_at_once(string scene, Key key, PadButton pad)
    {
        using var f = new LevelFixture();
        // A level other than the default makes a retry recognisable by its scene, Level_5.
        f.Game.currentLevel = 5;
        f.Load(scene);
        var group = SceneObject.FindObjectOfType<FocusGroup>()!;
        var main = scene == "Win" ? "ContinueButton" : "RetryButton";
        Assert.Equal(main, Ringed(group)!.Name);
        Assert.True(group.ring!.SceneObject.ActiveInHierarchy);

        PressOnce(f, key, pad);
        // The win screen still has coins to fly after two frames, so its choice is read from
        // isClicked, whereas the retry has already changed the scene.
        if (scene == "Win") Assert.True(SceneObject.FindObjectOfType<WinScene>()!.isClicked);
        else Assert.Equal("Level_5", f.World.Scenes.ActiveName);
        // Neither plays an ad the player did not choose.
        Assert.DoesNotContain(f.Events("Show_Ads"), e => e["Ads_Type"] == "Rewarded");
    }

    [Theory]
    [InlineData("Win", Key.Up, "RewardButton")]
    [InlineData("Lose", Key.Down, "SkipButton")]
    public void The_arrows_move_the_ring_to_the_other_button_and_Enter_presses_that_one(string scene, Key arrow, string other)
    {
        using var f = new LevelFixture();
        f.Game.currentLevel = 5;
        f.Load(scene);
        var group = SceneObject.FindObjectOfType<FocusGroup>()!;
        PressOnce(f, arrow);
        Assert.Equal(other, Ringed(group)!.Name);
        // At the end of the list a further step stays put.
        PressOnce(f, arrow);
        Assert.Equal(other, Ringed(group)!.Name);

        PressOnce(f, Key.Enter);
        f.Host.RunFrames(2);
        // Both other buttons play a rewarded ad.
        Assert.Equal(LocalAdNetwork.Format.Rewarded, f.Ads.Showing?.Format);
        // The ad has only just opened and pays nothing until it is watched, so the screen must not
        // have moved on.
        Assert.Equal(scene, f.World.Scenes.ActiveName);
    }
}
