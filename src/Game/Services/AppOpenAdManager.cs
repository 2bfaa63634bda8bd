using NineTrials.Engine;
using NineTrials.Game.Core;

namespace NineTrials.Game.Services;

/// <summary>
/// The app-open advertisement: over the loading screen from the second launch on, and when the
/// app comes back to the foreground.
/// </summary>
public sealed class AppOpenAdManager : SingletonComponent<AppOpenAdManager>
{
    // The long-lived managers keep their entry, as a destroyed copy is still told apart by Alive().
    protected override bool ClearOnDestroy => false;

    /// <summary>The app-open ad unit, from settings.json.</summary>
    public static string AD_UNIT_ID => GameServices.Settings.appOpenAdUnit;

    /// <summary>Loaded ads older than this are not shown.</summary>
    static readonly TimeSpan MaxAdAge = TimeSpan.FromHours(4);

    public IAppOpenAd? ad;
    public bool isShowingAd;
    /// <summary>Game time when the ad over the loading screen was shown; 0 until then.</summary>
    public float timeFirstShow;
    /// <summary>UTC time when <see cref="ad"/> was loaded.</summary>
    public DateTime loadTime;

    [NotCopied] bool loading;

    static DateTime UtcNow => (GameServices.Current?.Now ?? default).ToUniversalTime();

    public bool IsAdAvailable
    {
        get
        {
            var ads = AdManager.Instance;
            var showingOther = ads.Alive() && ads.isShowAds;
            return ad != null && !showingOther && UtcNow - loadTime < MaxAdAge;
        }
    }


    protected override void OnStart() => LoadAd();

    public void LoadAd()
    {
        if (IsAdAvailable || loading) return;
        var network = GameServices.Current?.AdNetwork;
        if (network == null) return;
        loading = true;
        network.LoadAppOpenAd(AD_UNIT_ID, AdOrientation.Portrait, OnLoaded);
    }

    void OnLoaded(IAppOpenAd? loaded, string? error)
    {
        loading = false;
        if (IsDestroyed) return;
        if (loaded == null)
        {
            Log.Info($"Failed to load the ad. (reason: {error})");
            return;
        }
        ad = loaded;
        loadTime = UtcNow;
        if (!SplashScreen.Instance.Alive()) return;
        var prefs = SceneObject.World!.Prefs;
        if (prefs.HasKey(Constant.KEY_NEW_PLAY))
        {
            timeFirstShow = Time.Elapsed;
            ShowAdIfAvailable();
        }
        else
        {
            prefs.SetInt(Constant.KEY_NEW_PLAY, 1);
            prefs.Save();
        }
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd) return;
        var shown = ad!;
        shown.Opened += () =>
        {
            Log.Info("Displayed app open ad");
            isShowingAd = true;
        };
        shown.Closed += () =>
        {
            Log.Info("Closed app open ad");
            if (ad == shown) ad = null;
            isShowingAd = false;
            LoadAd();
        };
        shown.FailedToPresent += reason =>
        {
            Log.Info($"Failed to present the ad (reason: {reason})");
            if (ad == shown) ad = null;
            LoadAd();
        };
        shown.ImpressionRecorded += () => Log.Info("Recorded ad impression");
        shown.Paid += (currency, value) => Log.Info($"Received paid event. (currency: {currency}, value: {value})");
        shown.Show();
    }
}
