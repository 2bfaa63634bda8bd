using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Storage;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests;

/// <summary>
/// A headless host with the game's services installed. Managers and services live in the host's
/// world, so fixtures on different threads never meet.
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
        Host = new HeadlessHost(seed, prefs ?? new MemoryPreferenceStore()) { FrameTime = frameTime };
    }

    protected void InstallServices(Action<GameSettings> adjust, string? dataFolder = null, bool usePrefsFile = true, IUrlOpener? urlOpener = null)
    {
        Services = GameServices.Install(World, dataFolder, new GameServicesOptions
        {
            Clock = () => Today,
            AdjustSettings = adjust,
            UsePrefsFile = usePrefsFile,
            UrlOpener = urlOpener,
        });
    }

    public List<AnalyticsRecord> Events(string name) => Analytics.Records.Where(r => r.Name == name).ToList();

    /// <summary>Uninstalls the services; the singletons go with the world.</summary>
    public void Dispose()
    {
        World.MakeCurrent();
        GameServices.Reset();
    }
}
