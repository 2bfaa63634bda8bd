namespace NineTrials.Game.Services;

public enum BannerPosition { BottomCenter, TopCenter }

public enum AdOrientation { Portrait, Landscape }

/// <summary>
/// The ad services as the game sees them: a mediation service for interstitial, rewarded and banner
/// units, and an app-open service. Every event is raised on the main thread, in a frame after the
/// call that caused it.
/// </summary>
public interface IAdNetwork
{
    event Action? Initialized;
    bool IsInitialized { get; }
    void SetSdkKey(string sdkKey);
    void InitializeSdk();

    // unit id, then the reason where there is one
    event Action<string>? InterstitialLoaded;
    event Action<string, string>? InterstitialLoadFailed;
    event Action<string, string>? InterstitialDisplayFailed;
    event Action<string>? InterstitialHidden;
    void LoadInterstitial(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void ShowInterstitial(string adUnit);

    event Action<string>? RewardedLoaded;
    event Action<string, string>? RewardedLoadFailed;
    event Action<string, string>? RewardedDisplayFailed;
    event Action<string>? RewardedDisplayed;
    event Action<string>? RewardedClicked;
    event Action<string>? RewardedHidden;
    event Action<string>? RewardedReceived;
    void LoadRewardedAd(string adUnit);
    bool IsRewardedAdReady(string adUnit);
    void ShowRewardedAd(string adUnit);

    event Action<string>? BannerLoaded;
    void CreateBanner(string adUnit, BannerPosition position);
    void ShowBanner(string adUnit);
    void HideBanner(string adUnit);

    /// <summary>Requests one app-open ad; <paramref name="completed"/> gets the ad, or null and the reason.</summary>
    void LoadAppOpenAd(string adUnit, AdOrientation orientation, Action<IAppOpenAd?, string?> completed);
}

/// <summary>One loaded app-open advertisement.</summary>
public interface IAppOpenAd
{
    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToPresent;
    event Action? ImpressionRecorded;
    /// <summary>Currency code and value in micros.</summary>
    event Action<string, long>? Paid;
    void Show();
}
