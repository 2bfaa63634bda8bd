using System.Diagnostics;
using NineTrials.Autoplay;
using NineTrials.Desktop.Debug;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Storage;
using NineTrials.Game;
using NineTrials.Game.Services;

namespace NineTrials.Desktop;

/// <summary>The desktop game from command line to exit code: window, world, main loop.</summary>
internal static class DesktopApp
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    public static int Run(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (parsed.Version)
        {
            Console.WriteLine($"{GameWindow.Title} {BuildInfo.Version}");
            return ExitOk;
        }
        if (parsed.Options == null)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        Log.AddSink(ConsoleSink);
        try
        {
            return Run(parsed.Options);
        }
        finally
        {
            Log.RemoveSink(ConsoleSink);
        }
    }

    static readonly Action<LogLevel, string> ConsoleSink = static (level, message) =>
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(message);
        else Console.Error.WriteLine((level == LogLevel.Error ? "error: " : "warning: ") + message);
    };

    static int Run(Options o)
    {
        ReplayFile? replay = null;
        if (o.Replay != null)
        {
            try
            {
                replay = ReplayFile.Load(o.Replay, BuildInfo.Version);
            }
            catch (ReplayException e)
            {
                Log.Error(e.Message);
                return ExitFailed;
            }
            if (replay.CutShort) Log.Warn($"The replay '{o.Replay}' ends inside its last second (the recording game was stopped); it plays up to there.");
            var h = replay.Header;
            o = o with { Seed = h.Seed, Scene = h.Scene.Length > 0 ? h.Scene : null, Round = h.Round >= 0 ? h.Round : null };
        }
        try
        {
            return Run(o, replay);
        }
        finally
        {
            if (replay != null) DropReplayFolder();
        }
    }

    static int Run(Options o, ReplayFile? replay)
    {
        // The loading screen's heavy content is drawn on a worker while the window opens.
        NineTrials.Game.Content.Warmup.Start();
        var seed = o.Seed ?? Environment.TickCount;
        // The game's date runs on from the start in host time, so a replay sees the same days.
        var startTime = replay?.Header.StartTime ?? DateTime.Now;
        var world = new World(seed);
        world.Digest.Enabled = o.Digest;
        GameSetup.Register(world);
        DebugScenes.Register(world);

        if (o.Scene != null && !world.Scenes.IsRegistered(o.Scene))
        {
            Console.Error.WriteLine($"error: there is no scene '{o.Scene}'. Scenes: {string.Join(", ", world.Scenes.RegisteredNames.Order(StringComparer.Ordinal))}");
            return ExitUsage;
        }

        string dataDir;
        try
        {
            dataDir = replay != null ? ReplayFolder(replay) : DataFolder.Prepare(o.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The data folder '{o.DataDir ?? DataFolder.Default()}' cannot be used: {e.Message}");
            return ExitFailed;
        }

        var windowSettings = WindowSettings.Load(dataDir);
        var (width, height) = o.Windowed ?? (windowSettings.width, windowSettings.height);
        var fullscreen = o.Windowed == null && windowSettings.fullscreen;

        var boot = world.Scenes.IsRegistered(GameSetup.FirstScene);
        if (!boot && o.Scene == null)
        {
            Log.Error($"The game's first scene '{GameSetup.FirstScene}' is not registered; start with --scene NAME ({string.Join(", ", world.Scenes.RegisteredNames)}).");
            return ExitFailed;
        }

        using var window = GameWindow.Open(world, width, height, fullscreen, o.VSync);
        if (window == null) return ExitFailed;

        int code;
        // The folder is written only by the copy that holds it (the services take it at install).
        var ownsFolder = false;
        try
        {
            code = Loop(window, world, o, boot, dataDir, new RunStart(seed, startTime, replay));
            ownsFolder = GameServices.Current is { ReadOnly: false };
            // Like closing any game: what the player set or earned is kept on the way out, while the folder is still held.
            if (ownsFolder) world.Prefs.Save();
        }
        finally
        {
            GameServices.Reset();
        }

        if (ownsFolder)
        {
            if (!window.IsFullscreen)
            {
                windowSettings.width = Math.Clamp(Raylib_cs.Raylib.GetScreenWidth(), CommandLine.MinSize, CommandLine.MaxSize);
                windowSettings.height = Math.Clamp(Raylib_cs.Raylib.GetScreenHeight(), CommandLine.MinSize, CommandLine.MaxSize);
            }
            windowSettings.fullscreen = window.IsFullscreen;
            windowSettings.Save(dataDir);
        }
        return code;
    }

    /// <summary>How this run began: what a recording keeps and a replay brings.</summary>
    sealed record RunStart(int Seed, DateTime Time, ReplayFile? Replay);

    static bool StartAutoplay(World world, Options o, ReplayRecorder? recorder)
    {
        if (o.Autoplay == null) return true;
        if (!AutoplayRegistry.TryCreate(o.Autoplay, world, out var scripted, o.Seed ?? 1) || scripted == null)
        {
            Log.Error($"--autoplay {o.Autoplay}: no scripted player is available for scene '{world.Scenes.ActiveName}'.");
            return false;
        }
        if (recorder != null) recorder.Inner = scripted;
        else world.InputSource = scripted;
        Log.Info($"Autoplay: '{o.Autoplay}' plays each challenge as it comes.");
        return true;
    }

    static void InstallServices(World world, Options o, string dataDir, RunStart start)
    {
        GameServices.Install(world, dataDir, new GameServicesOptions { Clock = () => start.Time + TimeSpan.FromSeconds(world.Clock.HostElapsed) });
        if (o.Round is int round) world.Prefs.SetInt(NineTrials.Game.Core.Constant.KEY_ROUND, round);
    }

    public const string StartupMark = "startup-mark";

    // The benchmark times these lines as they arrive; true once the level's first frame is shown.
    static bool ReportStartup(World world, int frames)
    {
        if (frames == 1) { Console.Out.WriteLine($"{StartupMark} first-frame"); Console.Out.Flush(); }
        if (!NineTrials.Game.Core.GameManager.TryParseLevelScene(world.Scenes.ActiveName, out _)) return false;
        Console.Out.WriteLine($"{StartupMark} level {world.Scenes.ActiveName}");
        Console.Out.Flush();
        return true;
    }

    /// <summary>Opens the asked page of the pause menu at the screenshot time, over a few frames so each part is laid out.</summary>
    static int OpenMenuForShot(World world, Options o, int step)
    {
        if (world.Clock.ElapsedPrecise + 1e-9 < o.ScreenshotAt) return 0;
        var menu = NineTrials.Game.Core.PauseMenu.Instance;
        if (!menu.Alive()) return step;
        switch (step)
        {
            case 0:
                menu.Open();
                if (o.Menu == "controls") menu.ShowControls();
                break;
            case 1:
                if (o.Menu == "practice") menu.Chooser?.mDropdown?.Show();
                break;
        }
        return step + 1;
    }

    static int Loop(GameWindow window, World world, Options o, bool boot, string dataDir, RunStart start)
    {
        // The game's services own the data folder: prefs.json, settings.json and analytics.jsonl.
        // The first scene only shows the loading screen, so they can wait until it is on screen.
        var servicesPending = boot;
        var input = new RaylibInput();
        var player = start.Replay?.Play();
        // Every run but a replay records itself; the file is opened once the folder is known to be ours.
        var recorder = player == null ? new ReplayRecorder(input) : null;
        world.InputSource = (IInputSource?)player ?? recorder;
        if (!boot) StartServices(world, o, dataDir, start, recorder);
        var host = new DesktopHost(window, input);
        NineTrials.Game.Core.HostWindow.Install(world, host);
        // With --scene the game still boots first (its long-lived managers are made on the way);
        // the boot then goes to the asked-for scene instead of the saved level.
        if (boot)
        {
            if (o.Scene != null) GameSetup.AskForScene(world, o.Scene);
            world.Scenes.LoadImmediately(GameSetup.FirstScene);
        }
        else world.Scenes.LoadImmediately(o.Scene!);
        if (!StartAutoplay(world, o, recorder)) return ExitFailed;
        try
        {
            return Frames(window, world, o, dataDir, start, host, player, recorder, servicesPending);
        }
        finally
        {
            recorder?.Stop();
        }
    }

    /// <summary>The saved files a run starts from: a replay carries them, so it starts from them too.</summary>
    static readonly string[] SavedFiles = { GameServices.PrefsFileName, GameSettings.FileName };

    static void StartServices(World world, Options o, string dataDir, RunStart start, ReplayRecorder? recorder)
    {
        var saved = recorder != null ? ReadSaved(dataDir) : null;
        InstallServices(world, o, dataDir, start);
        if (recorder == null) return;
        // A second copy on a folder in use writes nothing, its replay neither.
        var stream = GameServices.Current is { ReadOnly: false } && saved != null ? ReplayRecorder.OpenInFolder(dataDir) : null;
        if (stream == null)
        {
            recorder.Stop();
            return;
        }
        recorder.Attach(stream, new ReplayHeader { Seed = start.Seed, StartTime = start.Time, Scene = o.Scene ?? "", Round = o.Round ?? -1, Files = saved! });
    }

    /// <summary>The saved files as they are before the game reads them; null when one cannot be read or is too large to carry.</summary>
    static List<(string, byte[])>? ReadSaved(string dataDir)
    {
        var files = new List<(string, byte[])>();
        foreach (var name in SavedFiles)
        {
            var path = Path.Combine(dataDir, name);
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) continue;
                if (info.Length > ReplayFormat.MaxSavedBytes)
                {
                    Log.Warn($"This run is not recorded: '{name}' is too large to carry in a replay.");
                    return null;
                }
                files.Add((name, File.ReadAllBytes(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"This run is not recorded: '{name}' cannot be read for the replay ({e.Message}).");
                return null;
            }
        }
        return files;
    }

    /// <summary>A folder of its own for a replay, holding the saved files it started from: playing it back touches none of the player's.</summary>
    static string ReplayFolderPath => Path.Combine(Path.GetTempPath(), $"NineTrials-replay-{Environment.ProcessId}");

    static void DropReplayFolder()
    {
        try { Directory.Delete(ReplayFolderPath, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"The replay's own folder '{ReplayFolderPath}' stays: {e.Message}"); }
    }

    static string ReplayFolder(ReplayFile replay)
    {
        var dir = ReplayFolderPath;
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        foreach (var (name, bytes) in replay.Header.Files) File.WriteAllBytes(Path.Combine(dir, name), bytes);
        return dir;
    }

    static void PrintDigest(World world, Options o)
    {
        if (!o.Digest) return;
        Console.Out.WriteLine($"digest={world.Digest.Hex} frames={world.Clock.FrameCount}");
        Console.Out.Flush();
    }

    static int Frames(GameWindow window, World world, Options o, string dataDir, RunStart start, DesktopHost host, ReplayPlayer? player, ReplayRecorder? recorder, bool servicesPending)
    {
        var code = FrameLoop(window, world, o, dataDir, start, host, player, recorder, servicesPending);
        PrintDigest(world, o);
        return code;
    }

    static int FrameLoop(GameWindow window, World world, Options o, string dataDir, RunStart start, DesktopHost host, ReplayPlayer? player, ReplayRecorder? recorder, bool servicesPending)
    {

        var screenshotPending = o.Screenshot != null;
        var screenshotFailed = false;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frameTime = 1f / Math.Max(1, world.TargetFrameRate);
        var frames = 0;
        var menuShot = 0;
        while (!Raylib_cs.Raylib.WindowShouldClose() && !host.QuitAsked)
        {
            if (player != null)
            {
                if (!player.Next())
                {
                    Log.Info($"The replay ended after {frames} frames ({world.Clock.ElapsedPrecise:0.00} s of game time, scene '{world.Scenes.ActiveName}').");
                    return o.ExitOnScene != null ? ExitFailed : ExitOk;
                }
                var f = player.Frame;
                frameTime = f.FrameTime;
                host.AwayOverride = f.Away;
                window.ScreenOverride = (f.ScreenWidth, f.ScreenHeight);
            }
            window.HandleHostKeys();
            host.Follow(world);
            if (recorder != null) recorder.Away = host.Away;
            if (o.Menu != null && screenshotPending) menuShot = OpenMenuForShot(world, o, menuShot);
            window.Step(frameTime);
            window.Draw(frameTime * 1000.0);
            host.DrawCursor();
            if (screenshotPending && world.Clock.ElapsedPrecise + 1e-9 >= o.ScreenshotAt && (o.Menu == null || menuShot >= 3))
            {
                screenshotPending = false;
                screenshotFailed = !window.SaveScreenshot(o.Screenshot!);
            }
            window.Present();
            frames++;
            if (servicesPending)
            {
                servicesPending = false;
                StartServices(world, o, dataDir, start, recorder);
            }
            if (o.ReportStartup && ReportStartup(world, frames)) return ExitOk;
            // A screenshot run is done once its picture is written, unless it also waits for a scene.
            if (o.Screenshot != null && !screenshotPending && o.ExitOnScene == null)
                return screenshotFailed ? ExitFailed : ExitOk;

            var now = clock.Elapsed.TotalSeconds;
            frameTime = (float)Math.Max(0, now - last);
            last = now;

            if (o.ExitOnScene != null && world.Scenes.ActiveName == o.ExitOnScene)
            {
                Log.Info($"Scene '{o.ExitOnScene}' is active after {frames} frames ({world.Clock.ElapsedPrecise:0.00} s of game time).");
                if (screenshotPending) Log.Warn($"The screenshot at {o.ScreenshotAt} s was not taken before exiting.");
                return screenshotFailed ? ExitFailed : ExitOk;
            }
            if (o.Frames != null && frames >= o.Frames)
            {
                if (o.ExitOnScene != null)
                {
                    Log.Error($"Scene '{o.ExitOnScene}' was not reached in {frames} frames (scene '{world.Scenes.ActiveName}' is active).");
                    return ExitFailed;
                }
                if (screenshotPending)
                {
                    Log.Error($"The screenshot at {o.ScreenshotAt} s of game time was not taken in {frames} frames ({world.Clock.ElapsedPrecise:0.00} s ran).");
                    return ExitFailed;
                }
                return screenshotFailed ? ExitFailed : ExitOk;
            }
        }
        return screenshotFailed ? ExitFailed : ExitOk;
    }
}
