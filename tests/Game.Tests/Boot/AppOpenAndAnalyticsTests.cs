/*
 * Checks when the app-open ad appears and what analytics records, both in a BootFixture world
 * whose saved preferences and date (f.Today) a test can set. The ad tests go through Launch and
 * then run half a second, enough for the ad to load; the saved NewPlay key, the loading screen and
 * AdManager's isShowAds decide whether it shows. The analytics tests add only FireBaseManager,
 * call InitFireBase and run two frames before events get through. A test that needs other settings
 * or a data folder disposes f and replaces it before adding components.
 */
using System.Text.Json;
using NineTrials.Engine;
using NineTrials.Engine.Storage;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Boot;

public sealed class AppOpenAndAnalyticsTests : IDisposable
{
    /// <summary>
    /// The ad stays open until a test closes it, so its state can be examined at leisure.
    /// </summary>
    BootFixture f = new(s => { s.localAds.adSeconds = 5f; s.localAds.autoClose = false; });

    public void Dispose() => f.Dispose();

    /// <summary>
    /// With splash false no loading screen exists when the ad loads, as after a slow load.
    /// RequestAdsAtStartGame is not called, so the manager's other ad formats stay out of these
    /// tests.
    /// </summary>
    AppOpenAdManager Launch(bool splash = true)
    {
        f.Host.FrameTime = 0.05f;
        if (splash) f.Add<SplashScreen>();
        f.Add<AdManager>();
        return f.Add<AppOpenAdManager>();
    }

    [Fact]
    public void The_first_launch_writes_NewPlay_and_shows_no_app_open_ad()
    {
        var app = Launch();
        f.Host.RunSeconds(0.5);
        Assert.Equal(1, f.Prefs.GetInt(Constant.KEY_NEW_PLAY));
        // The key must also be saved, not just set; otherwise a game killed early would count as
        // new again next time.
        Assert.True(((MemoryPreferenceStore)f.Prefs).SaveCount > 0);
        Assert.Null(f.Ads.Showing);
        Assert.NotNull(app.ad);
        // Zero means that no app-open ad has been shown, even though one is loaded. AdManager
        // spaces interstitials from this time, so it may be set only by a real show.
        Assert.Equal(0f, app.timeFirstShow);
    }

    [Fact]
    public void A_later_launch_shows_the_app_open_ad_over_the_loading_screen()
    {
        // A saved NewPlay is what makes this a later launch.
        f.Prefs.SetInt(Constant.KEY_NEW_PLAY, 1);
        var app = Launch();
        using var log = Log.Capture();
        f.Host.RunSeconds(0.5);

        Assert.Equal(LocalAdNetwork.Format.AppOpen, f.Ads.Showing?.Format);
        Assert.True(app.isShowingAd);
        // The lower bound rules out the initial 0, so the time must have been written by the show.
        Assert.InRange(app.timeFirstShow, 0.01f, 0.2f);
        Assert.True(log.Contains(LogLevel.Info, "Displayed app open ad"));

        // The first level replaces the loading screen while the ad is up.
        SceneObject.Destroy(SplashScreen.Instance!.SceneObject);
        f.Host.RunFrames(1);
        f.Ads.CloseActiveAd();
        f.Host.RunSeconds(0.3);
        Assert.False(app.isShowingAd);
        Assert.Null(f.Ads.Showing);
        Assert.True(log.Contains(LogLevel.Info, "Closed app open ad"));
        // The next one is loaded at once, ready for the return to the foreground.
        Assert.NotNull(app.ad);
        Assert.True(app.IsAdAvailable);
    }

    [Fact]
    public void An_ad_that_loads_after_the_loading_screen_is_kept_for_the_foreground()
    {
        f.Prefs.SetInt(Constant.KEY_NEW_PLAY, 1);
        var app = Launch(splash: false);
        f.Host.RunSeconds(0.5);
        Assert.Null(f.Ads.Showing);
        Assert.True(app.IsAdAvailable);

        // Going to the background shows nothing; the ad comes with the return, when the argument
        // is false.
        AdManager.Instance!.OnApplicationPause(true);
        Assert.Null(f.Ads.Showing);
        AdManager.Instance.OnApplicationPause(false);
        Assert.Equal(LocalAdNetwork.Format.AppOpen, f.Ads.Showing?.Format);
    }

    /// <summary>
    /// Each row breaks one condition and leaves the other intact. The limit is 4 hours, so 4.01
    /// hours is 36 s too late.
    /// </summary>
    [Theory]
    [InlineData(true, 0.0)]    // a full-screen ad was shown and nothing has loaded since
    [InlineData(false, 4.01)]  // loaded more than 4 hours ago
    public void The_app_open_ad_is_not_available(bool otherAdShown, double hoursLater)
    {
        var app = Launch(splash: false);
        f.Host.RunSeconds(0.5);
        Assert.True(app.IsAdAvailable);
        AdManager.Instance!.isShowAds = otherAdShown;
        // Moves the date but not the world clock, so the age of an ad is judged by the date.
        f.Today = f.Today.AddHours(hoursLater);
        Assert.False(app.IsAdAvailable);
        AdManager.Instance.OnApplicationPause(false);
        Assert.Null(f.Ads.Showing);
    }

    [Fact]
    public void A_failed_app_open_load_is_logged_and_not_retried()
    {
        // The world made by the field initialiser has ads that fill, so it gives way to one where
        // no request is filled.
        f.Dispose();
        f = new BootFixture(s => s.localAds.fillRate = 0f);
        using var log = Log.Capture();
        var app = Launch();
        f.Host.RunSeconds(0.5);
        var requests = f.Ads.LoadRequests;
        f.Host.RunSeconds(30);
        Assert.True(log.Contains(LogLevel.Info, "Failed to load the ad. (reason: no fill)"));
        Assert.Null(app.ad);
        // LoadRequests is the network's overall count, so it would rise with any retry in the 30
        // s, unlike the interstitial, which tries again after a failure.
        Assert.Equal(requests, f.Ads.LoadRequests);
    }

    // ---- analytics ---------------------------------------------------------------------

    [Theory]
    // saved DayPlay (-1 = absent), LastPlayed, today's day of the month, expected count
    [InlineData(-1, 0, 23, 1)]
    [InlineData(3, 23, 23, 3)]
    [InlineData(3, 22, 23, 4)]
    [InlineData(3, 31, 1, 4)]
    public void DayPlay_counts_distinct_days_of_the_month(int saved, int lastPlayed, int today, int expected)
    {
        // A saved value of -1 leaves both keys absent, as on a first start, and the count begins
        // at 1. Otherwise the count rises when the stored day differs from today's: 23 and 23 keep
        // 3, 22 and 23 give 4. The test is for difference, not order, so going from the 31st to
        // the 1st counts as well.
        if (saved >= 0) f.Prefs.SetInt(Constant.KEY_DAY_PLAY, saved);
        if (saved >= 0) f.Prefs.SetInt(Constant.KEY_LAST_PLAYED, lastPlayed);
        f.Today = new DateTime(2027, 1, today, 9, 0, 0, DateTimeKind.Local);
        f.Add<FireBaseManager>().InitFireBase();
        f.Host.RunFrames(2);

        Assert.Equal(expected, f.Prefs.GetInt(Constant.KEY_DAY_PLAY));
        Assert.Equal(today, f.Prefs.GetInt(Constant.KEY_LAST_PLAYED));
        var property = f.Analytics.Records.Where(r => r.Kind == "user_property" && r.Name == "DayPlay").Select(r => r["value"]);
        // Comparing the whole sequence also proves that the property is sent once per start.
        Assert.Equal(new[] { expected.ToString() }, property);
    }

    [Fact]
    public void Events_are_sent_only_once_analytics_has_started()
    {
        var fb = f.Add<FireBaseManager>();
        fb.TrackingLevelWin("0_1");
        fb.InitFireBase();
        // Still lost, although InitFireBase has returned: the start completes in a later frame,
        // which is why two frames run before the next event.
        fb.TrackingLevelWin("0_2");
        f.Host.RunFrames(2);
        fb.TrackingLevelWin("0_3");
        fb.TrackingLevelLose("2_9");
        fb.TrackingAdsShow(TypeAds.Reward);
        fb.TrackingAdsNotShow(TypeAds.Interstitial);

        // Single() also requires one parameter per event and throws on none or several.
        var events = f.Analytics.Records.Where(r => r.Kind == "event")
            .Select(r => $"{r.Name} {r.Parameters.Single().Key}={r.Parameters.Single().Value}");
        Assert.Equal(new[] { "Level_Win Level=0_3", "Level_Lose Level=2_9", "Show_Ads Ads_Type=Reward", "Not_Show_Ads Ads_Type=Interstitial" }, events);
    }

    [Fact]
    public void Analytics_lines_carry_time_version_service_name_and_parameters()
    {
        using var dir = new TempFolder();
        f.Dispose();
        f = new BootFixture(dataFolder: dir.Path, usePrefsFile: false);
        // Given in UTC so that the expected timestamp is the same in any time zone.
        f.Today = new DateTime(2026, 12, 23, 12, 30, 0, DateTimeKind.Utc);
        var fb = f.Add<FireBaseManager>();
        fb.InitFireBase();
        f.Host.RunFrames(2);
        fb.TrackingLevelWin("1_4");
        // Sent straight to the attribution service, yet it ends up in the same log file, told
        // apart by its service field.
        GameServices.Current!.Attribution.SendEvent("SHOW_IR_REWARD_ADS", new[] { new KeyValuePair<string, string>("af_currency", "USD") });

        var lines = File.ReadAllLines(dir.File(JsonLinesAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // DayPlay once, the win, the attribution event.
        Assert.Equal(3, lines.Count);
        var win = lines.Single(l => l.GetProperty("name").GetString() == "Level_Win");
        Assert.Equal("2026-12-23T12:30:00.000Z", win.GetProperty("time").GetString());
        Assert.Equal("analytics", win.GetProperty("service").GetString());
        Assert.Equal("1_4", win.GetProperty("params").GetProperty("Level").GetString());
        var attribution = lines.Single(l => l.GetProperty("service").GetString() == "attribution");
        Assert.Equal("USD", attribution.GetProperty("params").GetProperty("af_currency").GetString());
        // A line read from a player's report names the build that wrote it.
        Assert.All(lines, l => Assert.Equal(BuildInfo.Version, l.GetProperty("version").GetString()));
    }

    [Fact]
    public void When_the_analytics_log_cannot_be_written_the_game_logs_why_and_plays_on()
    {
        using var dir = new TempFolder();
        // A folder under the log's name makes opening the file for writing fail.
        Directory.CreateDirectory(dir.File(JsonLinesAnalytics.FileName)); // a folder where the file should be
        f.Dispose();
        f = new BootFixture(dataFolder: dir.Path, usePrefsFile: false);
        using var log = Log.Capture();
        var fb = f.Add<FireBaseManager>();
        fb.InitFireBase();
        f.Host.RunFrames(2);
        fb.TrackingLevelWin("0_1");

        Assert.True(log.Contains(LogLevel.Error, "without analytics"));
        Assert.Empty(f.Analytics.Records);
        // The day is counted only after analytics has started, so a failed start leaves the saved
        // count untouched.
        Assert.False(f.Prefs.HasKey(Constant.KEY_DAY_PLAY));
    }
}
