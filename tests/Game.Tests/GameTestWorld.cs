using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Storage;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.GreenLightRedLight;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Tests;

/// <summary>
/// A headless host with the game's services installed. The game keeps its managers in statics,
/// so every fixture starts and ends by forgetting them, or one test would see another's objects.
/// </summary>
public abstract class GameTestWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameServices Services { get; private set; } = null!;
    public LocalAdNetwork Ads => (LocalAdNetwork)Services.AdNetwork;
    public JsonLinesAnalytics Analytics => Services.AnalyticsLog!;
    public IPreferenceStore Prefs => World.Prefs;
    /// <summary>The local date the services see.</summary>
    public DateTime Today { get; set; } = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    protected GameTestWorld(int seed, IPreferenceStore? prefs = null, float frameTime = 1f / 60f)
    {
        Reset();
        Host = new HeadlessHost(seed, prefs ?? new MemoryPreferenceStore()) { FrameTime = frameTime };
    }

    protected void InstallServices(Action<GameSettings> adjust, string? dataFolder = null, bool usePrefsFile = true)
    {
        Services = GameServices.Install(World, dataFolder, new GameServicesOptions
        {
            Clock = () => Today,
            AdjustSettings = adjust,
            UsePrefsFile = usePrefsFile,
        });
    }

    public List<AnalyticsRecord> Events(string name) => Analytics.Records.Where(r => r.Name == name).ToList();

    public static void ForgetSingletons()
    {
        GameManager.Instance = null;
        ItemDataManager.Instance = null;
        ItemShopManager.Instance = null;
        AdManager.Instance = null;
        AppOpenAdManager.Instance = null;
        FireBaseManager.Instance = null;
        SplashScreen.Instance = null;
        LevelManager.Instance = null;
        GreenLightRedLight.mInstance = null;
        NineTrials.Game.Challenges.GlassBridge.GlassRoad.mInstance = null;
        GUIManager.Instance = null;
        CameraControl.Instance = null;
    }

    /// <summary>Uninstalls the services and forgets every singleton.</summary>
    public static void Reset()
    {
        GameServices.Reset();
        ForgetSingletons();
    }

    public void Dispose() => Reset();
}
