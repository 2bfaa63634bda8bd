using NineTrials.Engine;
using NineTrials.Engine.Storage;

namespace NineTrials.Game.Services;

/// <summary>What a host may change before boot.</summary>
public sealed class GameServicesOptions
{
    /// <summary>Local date and time, for counting days of play; the host's wall clock when null.</summary>
    public Func<DateTime>? Clock;
    /// <summary>Adjusts the settings after they are read (tests make the ad network fail or finish at once).</summary>
    public Action<GameSettings>? AdjustSettings;
    /// <summary>Replaces the embedded local ad network.</summary>
    public Func<MainThreadQueue, GameSettings, IAdNetwork>? AdNetwork;
    /// <summary>With a data folder: keep the player's preferences in prefs.json there (else the world's store stays).</summary>
    public bool UsePrefsFile = true;
    /// <summary>Replaces the system's opener of web addresses (tests record what would be opened).</summary>
    public IUrlOpener? UrlOpener;
}

/// <summary>
/// The outside world of one run: data folder, settings, ad network, analytics and the date.
/// A host calls <see cref="Install"/> once before loading the first scene.
/// </summary>
public sealed class GameServices
{
    public const string PrefsFileName = "prefs.json";

    static readonly Lazy<GameSettings> fallbackSettings = new(GameSettings.Defaults);

    /// <summary>The services of the current world.</summary>
    public static GameServices? Current
    {
        get => World.CurrentOrNull?.Singletons.Get<GameServices>();
        private set => World.Current.Singletons.Set(value);
    }

    /// <summary>The settings of the current run (the shipped defaults before any install).</summary>
    public static GameSettings Settings => Current?.settings ?? fallbackSettings.Value;

    readonly GameSettings settings;
    readonly Func<DateTime> clock;
    FolderLock? folderLock;

    public World World { get; }
    public string? DataFolder { get; }
    /// <summary>Another copy of the game had the data folder at install: this run reads its files and writes none.</summary>
    public bool ReadOnly { get; }
    public GameSettings GameSettings => settings;
    public MainThreadQueue Queue { get; }
    public IAdNetwork AdNetwork { get; }
    public IAnalyticsService Analytics { get; }
    public IAttributionService Attribution { get; }
    /// <summary>The analytics log when the default one is used.</summary>
    public JsonLinesAnalytics? AnalyticsLog { get; }
    /// <summary>Opens web addresses such as the store page.</summary>
    public IUrlOpener UrlOpener { get; }

    /// <summary>The local date and time now (injected, so tests choose the day).</summary>
    public DateTime Now => clock();

    GameServices(World world, string? folder, FolderLock? folderLock, bool readOnly, GameSettings settings, Func<DateTime> clock, Func<MainThreadQueue, GameSettings, IAdNetwork>? adFactory, IUrlOpener? urlOpener)
    {
        UrlOpener = urlOpener ?? new SystemUrlOpener();
        World = world;
        DataFolder = folder;
        this.folderLock = folderLock;
        ReadOnly = readOnly;
        this.settings = settings;
        this.clock = clock;
        Queue = new MainThreadQueue();
        Queue.Bind(world);
        AdNetwork = adFactory != null ? adFactory(Queue, settings) : new LocalAdNetwork(settings.localAds, Queue);
        var log = new JsonLinesAnalytics(folder == null || readOnly ? null : Path.Combine(folder, JsonLinesAnalytics.FileName), Queue, () => clock().ToUniversalTime());
        AnalyticsLog = log;
        Analytics = log;
        Attribution = log;
    }

    /// <summary>
    /// Sets up the services for <paramref name="world"/>: reads (or creates) settings.json in
    /// <paramref name="dataFolder"/>, opens prefs.json there as the preference store, and makes the
    /// analytics log and the local ad network. Without a data folder everything stays in memory.
    /// The services hold the folder until <see cref="Reset"/>; while another copy of the game holds
    /// it, this run reads the saved files but keeps everything it would write in memory.
    /// </summary>
    public static GameServices Install(World world, string? dataFolder, GameServicesOptions? options = null)
    {
        options ??= new GameServicesOptions();
        string? folder = null;
        if (dataFolder != null)
        {
            try
            {
                folder = NineTrials.Engine.Storage.DataFolder.Prepare(dataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                NineTrials.Engine.Log.Error($"Data folder '{dataFolder}' cannot be used ({e.Message}); nothing will be saved this run.");
            }
        }
        // A second install on the same world takes over the folder instead of finding it held by itself.
        world.Singletons.Get<GameServices>()?.ReleaseFolder();
        FolderLock? folderLock = null;
        var readOnly = false;
        if (folder != null)
        {
            folderLock = FolderLock.TryAcquire(folder, out readOnly);
            if (readOnly) NineTrials.Engine.Log.Warn($"Another copy of the game is using the data folder '{folder}'. This copy plays but saves nothing: progress, settings and analytics stay as the other copy writes them.");
        }
        var settings = folder != null ? GameSettings.LoadOrCreate(folder, write: !readOnly) : GameSettings.Defaults();
        options.AdjustSettings?.Invoke(settings);
        if (folder != null && options.UsePrefsFile) world.Prefs = new FilePreferenceStore(Path.Combine(folder, PrefsFileName), readOnly);
        var services = new GameServices(world, folder, folderLock, readOnly, settings, options.Clock ?? (() => DateTime.Now), options.AdNetwork, options.UrlOpener);
        world.Singletons.Get<GameServices>()?.Queue.Unbind();
        world.Singletons.Set(services);
        return services;
    }

    /// <summary>Forgets the current run's services (tests call this between runs).</summary>
    public static void Reset()
    {
        Current?.ReleaseFolder();
        Current?.Queue.Unbind();
        Current = null;
    }

    void ReleaseFolder()
    {
        folderLock?.Dispose();
        folderLock = null;
    }
}
