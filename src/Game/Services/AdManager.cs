using NineTrials.Engine;

using NineTrials.Game.Core;

namespace NineTrials.Game.Services;

/// <summary>
/// Rewarded, interstitial and banner advertisements through the mediation service.
/// Failures are absorbed: callers only learn whether a rewarded ad is ready.
/// </summary>
public sealed class AdManager : SingletonComponent<AdManager>
{
    // The long-lived managers keep their entry, as a destroyed copy is still told apart by Alive().
    protected override bool ClearOnDestroy => false;

    public bool isWatched;
    public bool goWatchReward;
    public TypeReward typeReward;
    public int countLoadInter;
    public int countLoadReward;
    public bool isShowAds;
    /// <summary>Game time of the last interstitial.</summary>
    public float lastTimeShow;
    /// <summary>Minimum seconds between interstitials; the Splash scene sets it from settings.json.</summary>
    public float capTimeShow;
    /// <summary>Game time before which no interstitial shows (a new player's first minutes); the Splash scene sets it.</summary>
    public float quietUntil;
    public Action? callBackReward;
    public Action? callBackRewardFail;

    [NotCopied] IAdNetwork? network;
    [NotCopied] bool subscribed;

    /// <summary>The longest wait between load retries, as a power of two.</summary>
    const int MaxRetryExponent = 6;

    IAdNetwork? Network => network ??= GameServices.Current?.AdNetwork;


    /// <summary>Starts the mediation service; the ad units are set up when it reports ready.</summary>
    public void RequestAdsAtStartGame()
    {
        var n = Network;
        if (n == null)
        {
            Log.Warn("No ad network is configured; the game runs without ads.");
            return;
        }
        n.Initialized += OnSdkInitialized;
        n.SetSdkKey(GameServices.Settings.mediationSdkKey);
        n.InitializeSdk();
    }

    void OnSdkInitialized()
    {
        var n = Network!;
        n.Initialized -= OnSdkInitialized;
        if (!subscribed)
        {
            subscribed = true;
            InitializeInterstitialAds(n);
            InitializeRewardedAds(n);
            InitializeBannerAds(n);
        }
    }

    // ---- interstitial ------------------------------------------------------------------

    void InitializeInterstitialAds(IAdNetwork n)
    {
        n.InterstitialLoaded += OnInterstitialLoaded;
        n.InterstitialLoadFailed += OnInterstitialLoadFailed;
        n.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        n.InterstitialHidden += OnInterstitialHidden;
        RequestInterstitial();
    }

    /// <summary>Loads the interstitial unit; also the target of the delayed retry.</summary>
    public void RequestInterstitial() => Network?.LoadInterstitial(GameServices.Settings.interstitialAdUnit);

    void OnInterstitialLoaded(string unit)
    {
        Log.Info("Interstitial loaded.");
        countLoadInter = 0;
        isShowAds = false;
    }

    void OnInterstitialLoadFailed(string unit, string reason)
    {
        countLoadInter = Saturate(countLoadInter);
        isShowAds = false;
        Invoke(RequestInterstitial, RetryDelay(countLoadInter));
    }

    void OnInterstitialDisplayFailed(string unit, string reason)
    {
        Cover(false);
        RequestInterstitial();
    }

    void OnInterstitialHidden(string unit)
    {
        Cover(false);
        RequestInterstitial();
    }

    // A full-screen ad over a level hides the play, so the level holds still under it: no clock
    // runs out and nothing moves that the player cannot see. Between levels nothing is at stake.
    void Cover(bool covered)
    {
        var world = SceneObject.World ?? World.CurrentOrNull;
        if (world == null) return;
        if (covered && !Core.LevelManager.Instance.Alive()) return;
        world.Covered = covered;
    }

    /// <summary>A full-screen ad is on screen (the game holds still under it).</summary>
    public bool IsCovering => (SceneObject.World ?? World.CurrentOrNull)?.Covered ?? false;

    /// <summary>2, 4, 8, 16, 32, then 64 s for every further failure.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(MaxRetryExponent, failures));

    static int Saturate(int count) => count == int.MaxValue ? count : count + 1;

    /// <summary>Shows an interstitial if the time gate allows and one is ready; never waits for it.</summary>
    public void ShowInterstitial()
    {
        var now = Time.Elapsed;
        if (now < quietUntil || now - lastTimeShow < capTimeShow) return;
        var appOpen = AppOpenAdManager.Instance;
        var firstShow = appOpen.Alive() ? appOpen.timeFirstShow : 0f;
        if (now - firstShow < capTimeShow) return;
        var n = Network;
        var unit = GameServices.Settings.interstitialAdUnit;
        if (n != null && n.IsInterstitialReady(unit))
        {
            Cover(true);
            n.ShowInterstitial(unit);
            GameServices.Current?.Attribution.SendEvent("SHOW_IR_INTERSTITIAL_ADS", UsdValues);
            FireBaseManager.Instance?.TrackingAdsShow(TypeAds.Interstitial);
            isShowAds = true;
            lastTimeShow = now;
        }
        else
        {
            FireBaseManager.Instance?.TrackingAdsNotShow(TypeAds.Interstitial);
        }
    }

    static readonly KeyValuePair<string, string>[] UsdValues = { new("af_currency", "USD") };

    // ---- rewarded ----------------------------------------------------------------------

    void InitializeRewardedAds(IAdNetwork n)
    {
        n.RewardedLoaded += OnRewardedAdLoaded;
        n.RewardedLoadFailed += OnRewardedAdLoadFailed;
        n.RewardedDisplayFailed += OnRewardedAdDisplayFailed;
        n.RewardedDisplayed += OnRewardedAdDisplayed;
        n.RewardedClicked += OnRewardedAdClicked;
        n.RewardedHidden += OnRewardedAdHidden;
        n.RewardedReceived += OnRewardedAdReceivedReward;
        RequestRewardVideo();
    }

    /// <summary>Loads the rewarded unit; also the target of the delayed retry.</summary>
    public void RequestRewardVideo() => Network?.LoadRewardedAd(GameServices.Settings.rewardedAdUnit);

    void OnRewardedAdLoaded(string unit)
    {
        countLoadReward = 0;
        isShowAds = false;
    }

    void OnRewardedAdLoadFailed(string unit, string reason)
    {
        countLoadReward = Saturate(countLoadReward);
        isShowAds = false;
        Invoke(RequestRewardVideo, RetryDelay(countLoadReward));
    }

    void OnRewardedAdDisplayFailed(string unit, string reason) => Cover(false);
    void OnRewardedAdDisplayed(string unit) { }
    void OnRewardedAdClicked(string unit) { }

    void OnRewardedAdReceivedReward(string unit)
    {
        isWatched = true;
        callBackReward?.Invoke();
    }

    void OnRewardedAdHidden(string unit)
    {
        Cover(false);
        callBackRewardFail?.Invoke();
        typeReward = TypeReward.None;
        RequestRewardVideo();
    }

    /// <summary>A rewarded advertisement is loaded and can be shown now.</summary>
    public bool HasReward()
    {
        var n = Network;
        return n != null && n.IsRewardedAdReady(GameServices.Settings.rewardedAdUnit);
    }

    /// <summary>
    /// Shows a rewarded ad if one is ready: <paramref name="onReward"/> runs once it is earned,
    /// <paramref name="onFail"/> whenever it closes. With none ready neither runs.
    /// </summary>
    public void ShowRewardAd(TypeReward type, Action? onReward, Action? onFail = null)
    {
        if (!HasReward())
        {
            FireBaseManager.Instance?.TrackingAdsNotShow(TypeAds.Reward);
            return;
        }
        isWatched = false;
        goWatchReward = true;
        typeReward = type;
        Cover(true);
        Network!.ShowRewardedAd(GameServices.Settings.rewardedAdUnit);
        GameServices.Current?.Attribution.SendEvent("SHOW_IR_REWARD_ADS", UsdValues);
        callBackReward = onReward;
        callBackRewardFail = onFail;
        FireBaseManager.Instance?.TrackingAdsShow(TypeAds.Reward);
        isShowAds = true;
    }

    // ---- banner ------------------------------------------------------------------------

    void InitializeBannerAds(IAdNetwork n)
    {
        n.BannerLoaded += OnBannerAdLoaded;
        n.CreateBanner(GameServices.Settings.bannerAdUnit, BannerPosition.BottomCenter);
    }

    void OnBannerAdLoaded(string unit) { }

    /// <summary>Shows the banner at the bottom centre; harmless before it has loaded.</summary>
    public void ShowBanner() => Network?.ShowBanner(GameServices.Settings.bannerAdUnit);

    public void HideBanner() => Network?.HideBanner(GameServices.Settings.bannerAdUnit);

    /// <summary>The host's pause notification: coming back to the foreground may show an app-open ad.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) AppOpenAdManager.Instance?.ShowAdIfAvailable();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var n = network;
        if (n == null) return;
        n.Initialized -= OnSdkInitialized;
        if (!subscribed) return;
        n.InterstitialLoaded -= OnInterstitialLoaded;
        n.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        n.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        n.InterstitialHidden -= OnInterstitialHidden;
        n.RewardedLoaded -= OnRewardedAdLoaded;
        n.RewardedLoadFailed -= OnRewardedAdLoadFailed;
        n.RewardedDisplayFailed -= OnRewardedAdDisplayFailed;
        n.RewardedDisplayed -= OnRewardedAdDisplayed;
        n.RewardedClicked -= OnRewardedAdClicked;
        n.RewardedHidden -= OnRewardedAdHidden;
        n.RewardedReceived -= OnRewardedAdReceivedReward;
        n.BannerLoaded -= OnBannerAdLoaded;
    }
}
