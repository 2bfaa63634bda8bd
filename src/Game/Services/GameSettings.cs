using NineTrials.Engine;
using NineTrials.Engine.Storage;

namespace NineTrials.Game.Services;

/// <summary>
/// settings.json in the data folder. The shipped defaults are the embedded file
/// Content/Data/settings.json; a missing file is created from it.
/// </summary>
[Serializable]
public sealed class GameSettings
{
    /// <summary>Mediation service key (86 letters, digits, '-' and '_').</summary>
    public string mediationSdkKey = "";
    /// <summary>Ad network application key (8 hex digits); kept for the record, nothing reads it.</summary>
    public string adNetworkAppKey = "";
    /// <summary>Ad network application identifier; kept for the record, nothing reads it.</summary>
    public string adNetworkAppId = "";
    public string bannerAdUnit = "";
    public string interstitialAdUnit = "";
    public string rewardedAdUnit = "";
    public string appOpenAdUnit = "";
    /// <summary>Minimum seconds between interstitials, and after launch and the loading-screen app-open ad.</summary>
    public float capTimeShow;
    /// <summary>Seconds at the start of a player's first session with no interstitial at all.</summary>
    public float firstSessionQuietSeconds = 300f;
    /// <summary>Store page the rating popup opens.</summary>
    public string storeUrl = "";
    public LocalAdSettings localAds = new();

    public const string FileName = "settings.json";
    public const string DefaultsResource = "NineTrials.Content.settings.json";

    /// <summary>The shipped defaults; an empty record (and a log line) if the resource is unreadable.</summary>
    public static GameSettings Defaults()
    {
        var asset = TextAsset.FromResource(typeof(GameSettings).Assembly, DefaultsResource);
        if (asset == null) return new GameSettings().Normalised();
        if (JsonRecords.TryFromJson<GameSettings>(asset.Text, out var s, out var err)) return s.Normalised();
        Log.Error($"Shipped settings are damaged ({err}); ads run with empty identifiers.");
        return new GameSettings().Normalised();
    }

    /// <summary>
    /// Reads settings.json from <paramref name="folder"/>. Missing: written from the defaults, unless
    /// <paramref name="write"/> is false. Damaged: the defaults are used and the file is left alone
    /// for the player to mend.
    /// </summary>
    public static GameSettings LoadOrCreate(string folder, bool write = true)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            var d = Defaults();
            if (!write) return d;
            try
            {
                AtomicFile.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(d, PrettyOptions));
                Log.Info($"Wrote default settings to '{path}'.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Could not write default settings to '{path}': {e.Message}");
            }
            return d;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not read '{path}' ({e.Message}); using the default settings.");
            return Defaults();
        }
        if (!JsonRecords.TryFromJson<GameSettings>(text, out var s, out var error))
        {
            Log.Warn($"Settings file '{path}' is damaged ({error}); using the default settings.");
            return Defaults();
        }
        return s.Normalised();
    }

    static readonly System.Text.Json.JsonSerializerOptions PrettyOptions = new() { IncludeFields = true, WriteIndented = true };

    GameSettings Normalised()
    {
        mediationSdkKey ??= "";
        adNetworkAppKey ??= "";
        adNetworkAppId ??= "";
        bannerAdUnit ??= "";
        interstitialAdUnit ??= "";
        rewardedAdUnit ??= "";
        appOpenAdUnit ??= "";
        storeUrl ??= "";
        if (!float.IsFinite(capTimeShow) || capTimeShow < 0f) capTimeShow = 0f;
        if (!float.IsFinite(firstSessionQuietSeconds) || firstSessionQuietSeconds < 0f) firstSessionQuietSeconds = 0f;
        localAds ??= new LocalAdSettings();
        localAds.Normalise();
        return this;
    }
}

/// <summary>How the embedded local ad network behaves; tests and players can make it fail or finish at once.</summary>
[Serializable]
public sealed class LocalAdSettings
{
    /// <summary>Share of load requests that get an ad (0..1); the rest fail with "no fill".</summary>
    public float fillRate = 1f;
    /// <summary>Seconds a load takes.</summary>
    public float loadSeconds = 1.5f;
    /// <summary>Length of a full-screen ad; a rewarded ad pays only when watched this long.</summary>
    public float adSeconds = 5f;
    /// <summary>Share of loads that fail with a network error (0..1), drawn before the fill.</summary>
    public float loadFailureRate;
    /// <summary>Share of shows that fail to display (0..1).</summary>
    public float displayFailureRate;
    /// <summary>Close a full-screen ad by itself when its countdown ends (for unattended runs).</summary>
    public bool autoClose;
    /// <summary>Seed of the network's own draws, so runs repeat.</summary>
    public int seed = 7;

    internal void Normalise()
    {
        fillRate = Clamp01(fillRate, 1f);
        loadFailureRate = Clamp01(loadFailureRate, 0f);
        displayFailureRate = Clamp01(displayFailureRate, 0f);
        loadSeconds = float.IsFinite(loadSeconds) && loadSeconds >= 0f ? loadSeconds : 1.5f;
        adSeconds = float.IsFinite(adSeconds) && adSeconds >= 0f ? adSeconds : 5f;
    }

    static float Clamp01(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;

    /// <summary>Loads at once, always fills, ads end and close at once: for unattended runs.</summary>
    public static LocalAdSettings Instant() => new() { loadSeconds = 0f, adSeconds = 0f, autoClose = true };
}
