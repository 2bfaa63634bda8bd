using System.Globalization;
using NineTrials.Engine;
using NineTrials.Game.Core;

namespace NineTrials.Game.Services;

/// <summary>Analytics: level and advertisement events and the "DayPlay" user property.</summary>
public sealed class FireBaseManager : SingletonComponent<FireBaseManager>
{
    // The long-lived managers keep their entry, as a destroyed copy is still told apart by Alive().
    protected override bool ClearOnDestroy => false;

    public bool isFirebaseInitialized;
    public string topic = "Topic";
    public string EventLevelLose = "Level_Lose";
    public string EventLevelWin = "Level_Win";
    public string EventLoadAdFail = "Load_Ads_Fail";
    public string EventShowRewardFail = "Show_Reward_Ads_Fail";
    public string EventNotShowAds = "Not_Show_Ads";
    public string EventShowAd = "Show_Ads";
    public string EventClickAd = "Click_Ads";
    public string EventIAPClick = "IAP_Click";
    public string EventIAPBought = "IAP_Bought";
    public string NameParamLevel = "Level";
    public string NameParamADType = "Ads_Type";
    public string NameParamPackage = "Package";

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
            if (IsDestroyed) return;
            if (status != JsonLinesAnalytics.Available)
            {
                Log.Error($"Could not resolve all analytics dependencies: {status}. Playing on without analytics.");
                return;
            }
            analytics.SetAnalyticsCollectionEnabled(true);
            CountDayPlay(analytics);
        });
    }

    void CountDayPlay(IAnalyticsService analytics)
    {
        var prefs = SceneObject.World!.Prefs;
        var today = (GameServices.Current?.Now ?? default).Day;
        int count;
        if (!prefs.HasKey(Constant.KEY_DAY_PLAY))
        {
            count = 1;
            SetUserProperty(analytics, "1");
        }
        else
        {
            count = prefs.GetInt(Constant.KEY_DAY_PLAY);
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
