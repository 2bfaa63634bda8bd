/*
 * Simulates an ad network inside the game: each load draws its outcome from a seeded random
 * generator, and nearly all results go back as events posted on the MainThreadQueue. A loaded
 * interstitial or rewarded unit waits in a ready set until its Show method takes it out, while an
 * app-open load hands the caller an ad object whose Show comes back here. All three formats then
 * meet in Begin, which fills Showing, the one slot for a full-screen ad, and starts the countdown.
 * CountdownEnded pays a rewarded ad, and Close empties the slot and posts the hidden or closed
 * event. Nothing posted is delivered until the queue is bound to a world.
 */
using NineTrials.Engine;

namespace NineTrials.Game.Services;

/// <summary>
/// The embedded ad network: house ads for Nine Trials' own challenges. Loads finish after
/// <see cref="LocalAdSettings.loadSeconds"/> of game time and may fail as the settings say; a shown
/// ad runs a countdown of <see cref="LocalAdSettings.adSeconds"/> and closes with its close button
/// (<see cref="CloseActiveAd"/>). A rewarded ad pays only when its countdown ran out.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public enum Format { Interstitial, Rewarded, AppOpen }

    /// <summary>The full-screen ad on screen now.</summary>
    public sealed class ActiveAd
    {
        public Format Format { get; internal set; }
        public string AdUnit { get; internal set; } = "";
        /// <summary>Which of our challenges the house ad shows.</summary>
        public string Title { get; internal set; } = "";
        /// <summary>
        /// Host-clock seconds; the countdown ends at StartedAt + Length.
        /// </summary>
        public double StartedAt { get; internal set; }
        /// <summary>
        /// Copied from the settings when the ad begins, so a later change of adSeconds leaves the
        /// ad on screen alone.
        /// </summary>
        public double Length { get; internal set; }
        /// <summary>
        /// Set only when the countdown runs out with this ad still on screen; an ad closed early
        /// stays false.
        /// </summary>
        public bool Completed { get; internal set; }
        /// <summary>
        /// Set for the AppOpen format only and null for the other two, which is why code that has
        /// checked the format may dereference it.
        /// </summary>
        internal LocalAppOpenAd? appOpen;
    }

    static readonly string[] houseAds = NineTrials.Game.Core.ChallengeTitles.All;

    readonly MainThreadQueue queue;
    readonly Random random;
    /// <summary>
    /// Unit ids. A unit is in at most one of its format's two sets: a request puts it in loading, a
    /// filled load moves it to ready, and showing it takes it out. So one ad per unit is held at a
    /// time.
    /// </summary>
    readonly HashSet<string> readyInterstitials = new(StringComparer.Ordinal), readyRewarded = new(StringComparer.Ordinal);
    readonly HashSet<string> loadingInterstitials = new(StringComparer.Ordinal), loadingRewarded = new(StringComparer.Ordinal);
    int houseAdIndex;

    public LocalAdSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    public string SdkKey { get; private set; } = "";
    /// <summary>
    /// Set only in Begin and emptied only in Close. While it is filled, every further full-screen
    /// show is refused.
    /// </summary>
    public ActiveAd? Showing { get; private set; }
    /// <summary>The banner's unit, once created.</summary>
    public string? BannerUnit { get; private set; }
    public BannerPosition BannerPosition { get; private set; }
    public bool BannerLoaded { get; private set; }
    public bool BannerVisible { get; private set; }
    /// <summary>The banner is on screen: loaded and asked for.</summary>
    public bool BannerDrawn => BannerLoaded && BannerVisible;
    /// <summary>
    /// Counts outcomes drawn for all formats, including the banner's own retries; a repeated load
    /// that is ignored does not count.
    /// </summary>
    public int LoadRequests { get; private set; }

    public event Action? Initialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string, string>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string, string>? RewardedDisplayFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedHidden;
    public event Action<string>? RewardedReceived;
    /// <summary>
    /// The interface event shares its name with the bool property BannerLoaded, so it is
    /// implemented explicitly and can be subscribed to only through an IAdNetwork reference.
    /// </summary>
    event Action<string>? bannerLoaded;
    event Action<string>? IAdNetwork.BannerLoaded { add => bannerLoaded += value; remove => bannerLoaded -= value; }

    /// <summary>A full-screen ad began or ended; the house-ad view listens.</summary>
    public event Action<ActiveAd?>? ShowingChanged;

    public LocalAdNetwork(LocalAdSettings settings, MainThreadQueue queue)
    {
        // Kept by reference, so changed rates and times apply from the next load or show; the seed
        // is read only here.
        Settings = settings;
        this.queue = queue;
        random = new Random(settings.seed);
    }

    // Host time: an ad shown over the pause menu still counts down.
    double Now => World.CurrentOrNull?.Clock.HostElapsed ?? 0;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public void InitializeSdk()
    {
        if (IsInitialized) return;
        // Posted rather than raised at once, so a caller that subscribes just after this call in
        // the same frame still hears it.
        queue.Post(() =>
        {
            // Set before the event, so a handler that asks IsInitialized sees true.
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    /// <summary>Null when the load fills, else the reason it failed.</summary>
    string? DrawLoad()
    {
        // With loadFailureRate 0.1 and fillRate 0.8, a load ends in a network error 10% of the
        // time, in no fill 18% (0.9 × 0.2), and fills 72%. NextDouble stays below 1, so a fill
        // rate of 1 always passes the second test and a failure rate of 0 never trips the first. A
        // network error uses one draw, other outcomes two, so adding a draw shifts all later
        // results of a seeded run.
        LoadRequests++;
        if (random.NextDouble() < Settings.loadFailureRate) return "network error";
        if (random.NextDouble() >= Settings.fillRate) return "no fill";
        return null;
    }

    // ---- interstitial ------------------------------------------------------------------

    public void LoadInterstitial(string adUnit)
    {
        // A unit that is ready or still loading is left alone: no draw and no event. HashSet.Add
        // returns false when the load is already under way.
        if (readyInterstitials.Contains(adUnit) || !loadingInterstitials.Add(adUnit)) return;
        // Drawn at the request, not on arrival, so results depend on the order of requests and not
        // on frame timing.
        var failure = DrawLoad();
        queue.Post(() =>
        {
            // Taken off before any event, so a failure handler can ask for the same unit again
            // straight away.
            loadingInterstitials.Remove(adUnit);
            if (failure != null) InterstitialLoadFailed?.Invoke(adUnit, failure);
            else
            {
                // Marked ready before the event, so a handler may show the ad from inside it.
                readyInterstitials.Add(adUnit);
                InterstitialLoaded?.Invoke(adUnit);
            }
        }, Settings.loadSeconds);
    }

    public bool IsInterstitialReady(string adUnit) => readyInterstitials.Contains(adUnit);

    public void ShowInterstitial(string adUnit)
    {
        // Remove both tests for the ad and spends it. It is gone even if the display fails below,
        // and the unit must be loaded again.
        if (!readyInterstitials.Remove(adUnit))
        {
            queue.Post(() => InterstitialDisplayFailed?.Invoke(adUnit, "no ad is loaded"));
            return;
        }
        // An ad already on screen decides the matter without using up a random draw.
        if (Showing != null || random.NextDouble() < Settings.displayFailureRate)
        {
            // Worked out now because Showing may have changed by the time the posted callback
            // runs.
            var why = Showing != null ? "another ad is on screen" : "display failed";
            queue.Post(() => InterstitialDisplayFailed?.Invoke(adUnit, why));
            return;
        }
        Begin(Format.Interstitial, adUnit, null);
    }

    // ---- rewarded ----------------------------------------------------------------------

    public void LoadRewardedAd(string adUnit)
    {
        // The same rules as for interstitials, kept in separate sets, so the two formats do not
        // block each other.
        if (readyRewarded.Contains(adUnit) || !loadingRewarded.Add(adUnit)) return;
        var failure = DrawLoad();
        queue.Post(() =>
        {
            loadingRewarded.Remove(adUnit);
            if (failure != null) RewardedLoadFailed?.Invoke(adUnit, failure);
            else
            {
                readyRewarded.Add(adUnit);
                RewardedLoaded?.Invoke(adUnit);
            }
        }, Settings.loadSeconds);
    }

    public bool IsRewardedAdReady(string adUnit) => readyRewarded.Contains(adUnit);

    public void ShowRewardedAd(string adUnit)
    {
        // As with interstitials, a loaded ad is spent here whether or not it gets on screen.
        if (!readyRewarded.Remove(adUnit))
        {
            queue.Post(() => RewardedDisplayFailed?.Invoke(adUnit, "no ad is loaded"));
            return;
        }
        if (Showing != null || random.NextDouble() < Settings.displayFailureRate)
        {
            var why = Showing != null ? "another ad is on screen" : "display failed";
            queue.Post(() => RewardedDisplayFailed?.Invoke(adUnit, why));
            return;
        }
        Begin(Format.Rewarded, adUnit, null);
    }

    /// <summary>The player tapped the ad (counted as a click; it stays up).</summary>
    public void ClickActiveAd()
    {
        var ad = Showing;
        // Only rewarded ads have a click event; taps on other formats are dropped. The ad is
        // captured, so the click is still reported if the ad closes first.
        if (ad?.Format == Format.Rewarded) queue.Post(() => RewardedClicked?.Invoke(ad.AdUnit));
    }

    // ---- banner ------------------------------------------------------------------------

    public void CreateBanner(string adUnit, BannerPosition position)
    {
        // One banner for the life of the network: later calls are ignored, even with another unit
        // or position.
        if (BannerUnit != null) return;
        BannerUnit = adUnit;
        BannerPosition = position;
        LoadBanner();
    }

    void LoadBanner()
    {
        // A failed load raises no event and tries again after at least 5 seconds, which keeps a
        // load time of 0 from retrying every frame. With loadSeconds 1.5, the next result comes
        // about 6.5 seconds after a failure.
        var failure = DrawLoad();
        queue.Post(() =>
        {
            if (failure != null)
            {
                // Banners refresh themselves, as mediation banners do.
                queue.Post(LoadBanner, Math.Max(5.0, Settings.loadSeconds));
                return;
            }
            BannerLoaded = true;
            bannerLoaded?.Invoke(BannerUnit!);
        }, Settings.loadSeconds);
    }

    // Asked for before it exists, the banner appears once created and loaded.
    public void ShowBanner(string adUnit)
    {
        if (BannerUnit == null || adUnit == BannerUnit) BannerVisible = true;
    }

    public void HideBanner(string adUnit)
    {
        // Before the banner exists this takes back an earlier ShowBanner. Loading goes on while
        // hidden, so a loaded banner returns as soon as it is asked for.
        if (BannerUnit == null || adUnit == BannerUnit) BannerVisible = false;
    }

    // ---- app open ----------------------------------------------------------------------

    public void LoadAppOpenAd(string adUnit, AdOrientation orientation, Action<IAppOpenAd?, string?> completed)
    {
        // No ready or loading sets here: each request draws for itself and delivers its own ad
        // object.
        var failure = DrawLoad();
        queue.Post(() =>
        {
            if (failure != null) completed(null, failure);
            else completed(new LocalAppOpenAd(this, adUnit), null);
        }, Settings.loadSeconds);
    }

    internal void ShowAppOpen(LocalAppOpenAd ad)
    {
        // An ad refused because another is on screen is not marked used, so it can be shown later.
        if (ad.used || Showing != null)
        {
            var why = ad.used ? "the ad was shown already" : "another ad is on screen";
            queue.Post(() => ad.RaiseFailed(why));
            return;
        }
        ad.used = true;
        Begin(Format.AppOpen, ad.AdUnit, ad);
    }

    // ---- the full-screen ad on screen --------------------------------------------------

    void Begin(Format format, string adUnit, LocalAppOpenAd? appOpen)
    {
        // Titles take turns through the list, starting again at the first after the last.
        var ad = new ActiveAd
        {
            Format = format,
            AdUnit = adUnit,
            Title = houseAds[houseAdIndex++ % houseAds.Length],
            StartedAt = Now,
            Length = Settings.adSeconds,
            appOpen = appOpen,
        };
        // Filled before the event, because listeners read SecondsLeft while handling it.
        Showing = ad;
        ShowingChanged?.Invoke(ad);
        // Posted before the countdown, so with a length of 0 the display events still come before
        // the reward: the queue runs equal due times in posting order.
        queue.Post(() =>
        {
            switch (format)
            {
                case Format.Rewarded: RewardedDisplayed?.Invoke(adUnit); break;
                case Format.AppOpen:
                    appOpen!.RaiseOpened();
                    appOpen.RaiseImpression();
                    appOpen.RaisePaid("USD", 0);
                    break;
            }
        });
        queue.Post(() => CountdownEnded(ad), ad.Length);
    }

    void CountdownEnded(ActiveAd ad)
    {
        // The posted countdown is not cancelled when an ad closes early. This check makes it do
        // nothing then, even if another ad has taken the slot, and so an early close pays no
        // reward.
        if (Showing != ad) return;
        ad.Completed = true;
        // Raised directly, as this already runs from the queue, and before Close, so the reward
        // comes ahead of RewardedHidden.
        if (ad.Format == Format.Rewarded) RewardedReceived?.Invoke(ad.AdUnit);
        if (Settings.autoClose) Close(ad);
    }

    /// <summary>Seconds left on the countdown of the ad on screen (0 when none).</summary>
    public float SecondsLeft => Showing == null ? 0f : (float)Math.Max(0, Showing.StartedAt + Showing.Length - Now);

    /// <summary>The close button: the ad goes at once; a rewarded ad closed before its end pays nothing.</summary>
    public void CloseActiveAd()
    {
        if (Showing != null) Close(Showing);
    }

    void Close(ActiveAd ad)
    {
        // The ad may be gone already, for example closed by a reward handler just before
        // autoClose; the check keeps the hidden event from being posted twice.
        if (Showing != ad) return;
        // Emptied before the event, so listeners see a free slot. The view goes at once, while the
        // game hears of the close in a later frame.
        Showing = null;
        ShowingChanged?.Invoke(null);
        queue.Post(() =>
        {
            switch (ad.Format)
            {
                case Format.Interstitial: InterstitialHidden?.Invoke(ad.AdUnit); break;
                case Format.Rewarded: RewardedHidden?.Invoke(ad.AdUnit); break;
                case Format.AppOpen: ad.appOpen!.RaiseClosed(); break;
            }
        });
    }
}

/// <summary>An app-open ad of the local network; shows once.</summary>
public sealed class LocalAppOpenAd : IAppOpenAd
{
    readonly LocalAdNetwork network;
    /// <summary>
    /// Set by the network once the ad really begins; a second Show then fails with a reason.
    /// </summary>
    internal bool used;

    public string AdUnit { get; }

    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToPresent;
    public event Action? ImpressionRecorded;
    public event Action<string, long>? Paid;

    internal LocalAppOpenAd(LocalAdNetwork network, string adUnit)
    {
        this.network = network;
        AdUnit = adUnit;
    }

    public void Show() => network.ShowAppOpen(this);

    /// <summary>
    /// An event can be raised only inside the class that declares it, so the network goes through
    /// these methods.
    /// </summary>
    internal void RaiseOpened() => Opened?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();
    internal void RaiseFailed(string why) => FailedToPresent?.Invoke(why);
    internal void RaiseImpression() => ImpressionRecorded?.Invoke();
    internal void RaisePaid(string currency, long micros) => Paid?.Invoke(currency, micros);
}
