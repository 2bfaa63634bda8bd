/*
 * Reports level results, ad outcomes and a count of play days to the analytics service held by the
 * current GameServices. InitFireBase comes first: its check enables collection, and until then
 * JsonLinesAnalytics drops the events sent by the tracking methods. Those methods look the service
 * up on each call and do nothing when none is installed. The day count lives in the world's
 * preferences, so it carries over between runs when these are stored on disk.
 */
using System.Globalization;
using NineTrials.Engine;
using NineTrials.Game.Core;

namespace NineTrials.Game.Services;

/// <summary>Analytics: level and advertisement events and the "DayPlay" user property.</summary>
public sealed class FireBaseManager : SingletonComponent<FireBaseManager>
{
    // The long-lived managers keep their entry, as a destroyed copy is still told apart by Alive().
    protected override bool ClearOnDestroy => false;

    public const string EventLevelLose = "Level_Lose";
    public const string EventLevelWin = "Level_Win";
    public const string EventLoadAdFail = "Load_Ads_Fail";
    public const string EventShowRewardFail = "Show_Reward_Ads_Fail";
    public const string EventNotShowAds = "Not_Show_Ads";
    public const string EventShowAd = "Show_Ads";
    public const string EventClickAd = "Click_Ads";
    public const string EventIAPClick = "IAP_Click";
    public const string EventIAPBought = "IAP_Bought";
    public const string NameParamLevel = "Level";
    public const string NameParamADType = "Ads_Type";
    public const string NameParamPackage = "Package";

    static IAnalyticsService? Analytics => GameServices.Current?.Analytics;


    /// <summary>Starts analytics; the day of play is counted once the service reports ready.</summary>
    public void InitFireBase()
    {
        var analytics = Analytics;
        if (analytics == null)
        {
            Log.Error("Analytics not started: no analytics service is configured.");
            return;
        }
        analytics.CheckAndFixDependencies(status =>
        {
            // JsonLinesAnalytics posts this callback to the main-thread queue, so the component
            // may be destroyed before it runs.
            if (IsDestroyed) return;
            if (status != JsonLinesAnalytics.Available)
            {
                Log.Error($"Could not resolve all analytics dependencies: {status}. Playing on without analytics.");
                return;
            }
            // Must precede CountDayPlay, because JsonLinesAnalytics discards a user property while
            // collection is disabled.
            analytics.SetAnalyticsCollectionEnabled(true);
            CountDayPlay(analytics);
        });
    }

    void CountDayPlay(IAnalyticsService analytics)
    {
        var prefs = SceneObject.World!.Prefs;
        var today = (GameServices.Current?.Now ?? default).Day;
        // A first launch counts 1; the property is set once below, not also here.
        var count = 1;
        if (prefs.HasKey(Constant.KEY_DAY_PLAY))
        {
            // A stored zero or negative count is raised to 1 first.
            count = Math.Max(1, prefs.GetInt(Constant.KEY_DAY_PLAY, 1));
            // Day is 1 to 31, so a missing last day, read as 0, always differs and adds one. With
            // count 3 and last day 14, a start on the 15th gives 4, and another start that day
            // leaves 4. At int.MaxValue the count stays put instead of overflowing.
            if (today != prefs.GetInt(Constant.KEY_LAST_PLAYED, 0) && count < int.MaxValue) count++;
        }
        prefs.SetInt(Constant.KEY_DAY_PLAY, count);
        prefs.SetInt(Constant.KEY_LAST_PLAYED, today);
        prefs.Save();
        SetUserProperty(analytics, count.ToString(CultureInfo.InvariantCulture));
    }

    static void SetUserProperty(IAnalyticsService analytics, string value)
    {
        try
        {
            // The same constant is the preference key of the count, so changing it also loses the
            // stored count.
            analytics.SetUserProperty(Constant.KEY_DAY_PLAY, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Info($"User property not set: {e.Message}");
        }
    }

    public void TrackingLevelWin(string level) => Analytics?.LogEvent(EventLevelWin, NameParamLevel, level);

    public void TrackingLevelLose(string level) => Analytics?.LogEvent(EventLevelLose, NameParamLevel, level);

    public void TrackingAdsShow(TypeAds type) => Analytics?.LogEvent(EventShowAd, NameParamADType, type.ToString());

    public void TrackingAdsNotShow(TypeAds type) => Analytics?.LogEvent(EventNotShowAds, NameParamADType, type.ToString());
}
