/*
 * Drives AdManager against the local ad network of a headless BootFixture world, where time passes
 * only as the host runs frames. StartAds builds the common starting state: it starts analytics,
 * adds the manager and requests the ads. A test then advances the host, calls one of the show
 * methods and compares the network's state, the recorded analytics events and the manager's own
 * fields. StartAds may replace the fixture in f, so other components are added to the world only
 * after it has returned. xUnit creates a new instance of the class for each test, so f is not
 * shared between them.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Boot;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because StartAds swaps in another world when a test needs its own settings.
    /// </summary>
    BootFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The settings are applied while BootFixture is being constructed, so adjust cannot act on the
    /// world that already exists; that one is disposed and a new one built. frame sets how finely
    /// RunSeconds divides time, and with it how exactly a test can measure a delay.
    /// </summary>
    AdManager StartAds(Action<GameSettings>? adjust = null, float frame = 0.05f)
    {
        if (adjust != null)
        {
            f.Dispose();
            f = new BootFixture(adjust);
        }
        f.Host.FrameTime = frame;
        // Analytics comes first because FireBaseManager drops events sent before it has started,
        // and later asserts count Show_Ads and Not_Show_Ads.
        f.Add<FireBaseManager>().InitFireBase();
        var ads = f.Add<AdManager>();
        ads.RequestAdsAtStartGame();
        return ads;
    }

    [Fact]
    public void Load_failures_retry_after_2_4_8_s_and_a_success_resets_the_delay()
    {
        // Delays are compared after rounding to one decimal. With 0.01 s frames a retry landing
        // one frame late still reads as 2.0, where a 0.1 s frame could turn it into 2.1.
        var ads = StartAds(s => s.localAds.loadFailureRate = 1f, frame: 0.01f);
        f.Host.RunFrames(1); // the service reports ready and the manager subscribes first
        var loaded = new List<double>();
        var failures = new List<(double, int)>();
        // The manager subscribed earlier, so its handler has already raised countLoadInter when
        // this one reads it; the first failure is therefore recorded with 1, not 0.
        f.Ads.InterstitialLoadFailed += (_, _) => failures.Add((f.World.Clock.ElapsedPrecise, ads.countLoadInter));
        f.Ads.InterstitialLoaded += _ => loaded.Add(f.World.Clock.ElapsedPrecise);

        f.Host.RunSeconds(0.2);
        var first = failures[0].Item1;
        // Retries fall 2 s and 6 s after the first failure, so this stretch ends with three
        // failures on record and the 8 s wait still running.
        f.Host.RunSeconds(2 + 4 + 0.1);
        f.Ads.Settings.loadFailureRate = 0f; // the fourth try, 8 s after the third failure, fills
        f.Host.RunSeconds(8.2);

        Assert.Equal(new[] { 1, 2, 3 }, failures.Select(x => x.Item2));
        Assert.Equal(2.0, failures[1].Item1 - first, 1);
        Assert.Equal(4.0, failures[2].Item1 - failures[1].Item1, 1);
        Assert.Single(loaded);
        Assert.Equal(8.0, loaded[0] - failures[2].Item1, 1);
        Assert.Equal(0, ads.countLoadInter);

        // Show and close it: the next load fails and waits 2 s again.
        f.Ads.Settings.loadFailureRate = 1f;
        // The fixture's ads last 0 s and close themselves, so this one call is enough to use up
        // the loaded ad and start the next load.
        ads.ShowInterstitial();
        f.Host.RunSeconds(0.2);
        Assert.Equal(1, ads.countLoadInter);
        // A failed load leaves a scheduled RequestInterstitial behind; the pending call is what
        // carries the retry.
        Assert.True(ads.IsInvoking(ads.RequestInterstitial));
        var again = f.World.Clock.ElapsedPrecise;
        f.Host.RunSeconds(2.1);
        Assert.Equal(2, ads.countLoadInter);
        Assert.Equal(2.0, failures[^1].Item1 - failures[^2].Item1, 1);
        // Shows that the 2 s gap was measured from the failure seen before the timestamp, which is
        // the one that followed the close, and not between two later retries.
        Assert.True(failures[^2].Item1 <= again);
    }

    /// <summary>
    /// The delay is 2 to the power of the failure count, with the exponent held at 6: 3 gives 8 s,
    /// while 6 and 40 both give 64 s. The count is already 1 when the first retry is scheduled, so
    /// in play the waits begin at 2 s, and the 1 s row belongs to a count of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 8)]
    [InlineData(6, 64)]
    [InlineData(40, 64)]
    public void Retry_delay_doubles_and_stops_at_64_s(int failures, float seconds)
        => Assert.Equal(seconds, AdManager.RetryDelay(failures));

    [Fact]
    public void Interstitials_keep_capTimeShow_apart_and_none_comes_early()
    {
        var ads = StartAds(s => s.capTimeShow = 30f, frame: 0.1f);
        ads.capTimeShow = 30f;
        var shown = new List<double>();
        // The event also fires with null when an ad goes away, so only openings are recorded.
        f.Ads.ShowingChanged += ad => { if (ad != null) shown.Add(f.World.Clock.ElapsedPrecise); };

        f.Host.RunSeconds(10);
        ads.ShowInterstitial();                    // 10 s after launch: skipped silently
        f.Host.RunSeconds(30);
        ads.ShowInterstitial();                    // 40 s: shown
        f.Host.RunSeconds(20);
        ads.ShowInterstitial();                    // 60 s, 20 s after the last one: skipped

        Assert.Single(shown);
        Assert.Equal(40.0, shown[0], 0);
        // Only a show that really happens moves lastTimeShow. It stays at 40 after the refused
        // call at 60 s, so refused calls do not push the next ad further away.
        Assert.Equal(40f, ads.lastTimeShow, 0);
        var show = Assert.Single(f.Events("Show_Ads"));
        Assert.Equal("Interstitial", show["Ads_Type"]);
        // A call refused because of the spacing leaves no event, unlike one that finds no ad
        // loaded, which is reported as Not_Show_Ads.
        Assert.Empty(f.Events("Not_Show_Ads"));
        var attribution = Assert.Single(f.Analytics.Records, r => r.Service == "attribution");
        Assert.Equal(("SHOW_IR_INTERSTITIAL_ADS", "USD"), (attribution.Name, attribution["af_currency"]));
    }

    [Fact]
    public void No_interstitial_shows_in_the_quiet_minutes_of_a_first_session()
    {
        var ads = StartAds(frame: 0.5f);
        ads.quietUntil = 300f;
        // quietUntil is compared with the time since launch: 299 s is still inside the 300 s, and
        // the 2 s added below reach 301 s.
        f.Host.RunSeconds(299);
        ads.ShowInterstitial();
        Assert.Null(f.Ads.Showing);
        f.Host.RunSeconds(2);
        ads.ShowInterstitial();
        // Read before another frame runs, because an ad of 0 s with autoClose does not stay up.
        Assert.NotNull(f.Ads.Showing);
    }

    [Fact]
    public void The_loading_screen_app_open_ad_holds_interstitials_back_for_capTimeShow()
    {
        var ads = StartAds(frame: 0.1f);
        ads.capTimeShow = 30f;
        // Puts the app-open ad at 35 s by hand. At 50 s only 15 of the 30 s have passed, at 70 s
        // there are 35. Without this value the first call would already be 50 s from launch and
        // would show.
        f.Add<AppOpenAdManager>().timeFirstShow = 35f;
        f.Host.RunSeconds(50);
        ads.ShowInterstitial();                    // 15 s after the app-open ad
        Assert.Null(f.Ads.Showing);
        f.Host.RunSeconds(20);
        ads.ShowInterstitial();
        Assert.NotNull(f.Ads.Showing);
    }

    [Fact]
    public void An_interstitial_that_is_not_ready_is_reported_once_as_not_shown()
    {
        var ads = StartAds(s => s.localAds.fillRate = 0f);
        f.Host.RunSeconds(0.5);
        ads.ShowInterstitial();
        var e = Assert.Single(f.Events("Not_Show_Ads"));
        Assert.Equal("Interstitial", e["Ads_Type"]);
        // isShowAds must stay false here, since a true value makes the app-open ad unavailable
        // until another ad loads.
        Assert.False(ads.isShowAds);
    }

    [Fact]
    public void A_rewarded_ad_with_nothing_ready_calls_neither_callback()
    {
        var ads = StartAds(s => s.localAds.fillRate = 0f);
        f.Host.RunSeconds(0.5);
        // Both callbacks raise the same counter, so zero rules out either. A caller cannot count
        // on onFail to learn that no ad was there; HasReward tells it beforehand.
        var calls = 0;
        Assert.False(ads.HasReward());
        ads.ShowRewardAd(TypeReward.Money, () => calls++, () => calls++);
        f.Host.RunSeconds(1);
        Assert.Equal(0, calls);
        var e = Assert.Single(f.Events("Not_Show_Ads"));
        Assert.Equal("Reward", e["Ads_Type"]);
        Assert.Empty(f.Events("Show_Ads"));
        Assert.Null(f.Ads.Showing);
    }

    [Fact]
    public void An_earned_reward_runs_onReward_then_onFail_and_the_next_ad_loads()
    {
        // Without autoClose the ad stays up after its 5 s, which separates the moment the reward
        // is earned from the moment the ad closes.
        var ads = StartAds(s => { s.localAds.adSeconds = 5f; s.localAds.autoClose = false; });
        f.Host.RunSeconds(0.5);
        Assert.True(ads.HasReward());
        var calls = new List<string>();
        ads.ShowRewardAd(TypeReward.Item, () => calls.Add("reward"), () => calls.Add("fail"));

        // These fields are set inside ShowRewardAd itself, before any frame runs; isWatched waits
        // for the reward.
        Assert.Equal((true, false, TypeReward.Item, true), (ads.goWatchReward, ads.isWatched, ads.typeReward, ads.isShowAds));
        Assert.False(ads.HasReward());
        f.Host.RunSeconds(4.9);
        Assert.Empty(calls);
        // Crosses the 5 s mark, from 4.9 to 5.1, while the ad is still open: the reward does not
        // wait for the close.
        f.Host.RunSeconds(0.2);
        Assert.Equal(new[] { "reward" }, calls);
        Assert.True(ads.isWatched);

        f.Ads.CloseActiveAd();
        f.Host.RunSeconds(0.2);
        // onFail runs on every close in these tests, after a reward too, so code passed as onFail
        // must not undo what onReward gave.
        Assert.Equal(new[] { "reward", "fail" }, calls);
        Assert.Equal(TypeReward.None, ads.typeReward);
        Assert.True(ads.HasReward());
        Assert.False(ads.isShowAds);
        Assert.Equal("Reward", Assert.Single(f.Events("Show_Ads"))["Ads_Type"]);
        Assert.Equal("SHOW_IR_REWARD_ADS", Assert.Single(f.Analytics.Records, r => r.Service == "attribution").Name);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_runs_only_onFail()
    {
        var ads = StartAds(s => { s.localAds.adSeconds = 5f; s.localAds.autoClose = false; });
        f.Host.RunSeconds(0.5);
        var calls = new List<string>();
        ads.ShowRewardAd(TypeReward.Money, () => calls.Add("reward"), () => calls.Add("fail"));
        f.Host.RunSeconds(2);
        f.Ads.CloseActiveAd();
        // Runs well past the 5 s the ad would have needed, so a reward arriving late would show up
        // in the list.
        f.Host.RunSeconds(6);
        Assert.Equal(new[] { "fail" }, calls);
        Assert.False(ads.isWatched);
        Assert.Null(f.Ads.Showing);
    }

    [Fact]
    public void A_new_rewarded_ad_replaces_both_stored_callbacks_even_with_no_onFail()
    {
        var ads = StartAds();
        f.Host.RunSeconds(0.5);
        var calls = new List<string>();
        ads.ShowRewardAd(TypeReward.Money, () => calls.Add("first"), () => calls.Add("first fail"));
        f.Host.RunSeconds(0.5);
        // Leaving out onFail has to clear the stored one. If the old callback stayed, closing this
        // ad would add "first fail" a second time.
        ads.ShowRewardAd(TypeReward.Money, () => calls.Add("second"));
        f.Host.RunSeconds(0.5);
        Assert.Equal(new[] { "first", "first fail", "second" }, calls);
    }

    [Fact]
    public void Callbacks_arrive_in_a_later_frame_than_the_show()
    {
        var ads = StartAds();
        f.Host.RunSeconds(0.5);
        var earned = false;
        ads.ShowRewardAd(TypeReward.Money, () => earned = true);
        Assert.False(earned);
        f.Host.RunFrames(1);
        // The reward may take up to two frames, so code after ShowRewardAd cannot assume it has
        // been given.
        f.Host.RunFrames(1);
        Assert.True(earned);
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_centre_once_loaded_and_showing_it_early_is_harmless()
    {
        var ads = StartAds(s => s.localAds.loadSeconds = 1f);
        var presenter = f.Add<LocalAdPresenter>();
        // Called while the banner still needs its 1 s to load. It appears later without a second
        // call.
        ads.ShowBanner();
        f.Host.RunFrames(2);
        Assert.False(presenter.BannerOnScreen);
        f.Host.RunSeconds(1.2);
        Assert.Equal(BannerPosition.BottomCenter, f.Ads.BannerPosition);
        Assert.True(f.Ads.BannerDrawn);
        Assert.True(presenter.BannerOnScreen);
        ads.HideBanner();
        f.Host.RunFrames(1);
        Assert.False(presenter.BannerOnScreen);
    }

    [Fact]
    public void A_house_ad_shows_its_countdown_and_its_close_button_closes_it()
    {
        var ads = StartAds(s => { s.localAds.adSeconds = 5f; s.localAds.autoClose = false; });
        var presenter = f.Add<LocalAdPresenter>();
        f.Host.RunSeconds(0.5);
        var calls = new List<string>();
        ads.ShowRewardAd(TypeReward.Money, () => calls.Add("reward"), () => calls.Add("fail"));
        // Of the 5 s about 3.95 remain, and the countdown rounds up to "4".
        f.Host.RunSeconds(1.05);
        Assert.True(presenter.AdOnScreen);
        Assert.Equal("4", presenter.CountdownText);
        Assert.False(string.IsNullOrEmpty(f.Ads.Showing!.Title));

        presenter.CloseButton!.Click();
        f.Host.RunFrames(2);
        Assert.False(presenter.AdOnScreen);
        Assert.Equal(new[] { "fail" }, calls);
    }

    [Fact]
    public void A_house_ad_takes_the_pointer_from_the_game_and_its_close_button_answers_a_tap()
    {
        var ads = StartAds(s => { s.localAds.adSeconds = 5f; s.localAds.autoClose = false; });
        var presenter = f.Add<LocalAdPresenter>();
        var gameCanvas = UiFactory.Canvas("Game", 0);
        var play = UiFactory.Panel(gameCanvas.Transform, "Play", Color.White).SceneObject.AddComponent<Button>();
        var gameTaps = 0;
        play.onClick += () => gameTaps++;
        f.Host.RunSeconds(0.5);
        ads.ShowInterstitial();
        f.Host.RunFrames(2);

        var close = presenter.CloseButton!.SceneObject.GetComponent<UiRect>()!;
        var corners = new Vector2[4];
        close.GetScreenCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle of the button.
        var centre = (corners[0] + corners[2]) / 2f;
        // Scripted taps use absolute world time, so they are offset from the present moment.
        var now = f.World.Clock.ElapsedPrecise;
        f.Host.Input = new ScriptedInput()
            .TapAt(now + 0.1, new Vector2(f.World.Screen.Width / 2f, f.World.Screen.Height / 2f))
            .TapAt(now + 0.4, centre);
        // Stops between the taps: the one at 0.1 s has landed in the middle of the screen, the one
        // at 0.4 s on the close button has not. The next 0.4 s bring it in.
        f.Host.RunSeconds(0.3);
        Assert.Equal(0, gameTaps);
        Assert.NotNull(f.Ads.Showing);
        f.Host.RunSeconds(0.4);
        Assert.Null(f.Ads.Showing);
        Assert.False(presenter.AdOnScreen);
    }

    [Fact]
    public void A_display_failure_of_an_interstitial_requests_the_next_one_at_once()
    {
        var ads = StartAds(s => s.localAds.displayFailureRate = 1f);
        f.Host.RunSeconds(0.5);
        var before = f.Ads.LoadRequests;
        ads.ShowInterstitial();
        f.Host.RunFrames(2);
        Assert.Null(f.Ads.Showing);
        // Exactly one new request within two frames, so a display failure skips the waiting time
        // that a load failure brings.
        Assert.Equal(before + 1, f.Ads.LoadRequests);
        // The game believed it shown: the app-open ad waits until the next load.
        Assert.Single(f.Events("Show_Ads"));
    }

    [Fact]
    public void Without_an_ad_network_the_game_plays_on()
    {
        // Removes the installed services before the manager is created, so it finds no ad network.
        GameServices.Reset();
        var ads = f.Add<AdManager>();
        using var log = Log.Capture();
        ads.RequestAdsAtStartGame();
        Assert.False(ads.HasReward());
        // The callback throws, so the test fails if a reward is handed out without an ad.
        ads.ShowRewardAd(TypeReward.Money, () => throw new InvalidOperationException());
        ads.ShowInterstitial();
        ads.ShowBanner();
        f.Host.RunFrames(3);
        Assert.True(log.Contains(LogLevel.Warning, "without ads"));
    }
}
