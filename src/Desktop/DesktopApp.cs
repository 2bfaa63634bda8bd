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
        var world = new World(o.Seed ?? Environment.TickCount);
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
            dataDir = DataFolder.Prepare(o.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The data folder '{o.DataDir ?? DataFolder.Default()}' cannot be used: {e.Message}");
            return ExitFailed;
        }

        var windowSettings = WindowSettings.Load(dataDir);
        var (width, height) = o.Windowed ?? (windowSettings.width, windowSettings.height);
        var fullscreen = o.Windowed == null && windowSettings.fullscreen;

        // The game's services own the data folder: prefs.json, settings.json and analytics.jsonl.
        GameServices.Install(world, dataDir);
        if (o.Round is int round) world.Prefs.SetInt(NineTrials.Game.Core.Constant.KEY_ROUND, round);
        var boot = world.Scenes.IsRegistered(GameSetup.FirstScene);
        if (!boot && o.Scene == null)
        {
            Log.Error($"The game's first scene '{GameSetup.FirstScene}' is not registered; start with --scene NAME ({string.Join(", ", world.Scenes.RegisteredNames)}).");
            return ExitFailed;
        }

        using var window = GameWindow.Open(world, width, height, fullscreen, o.VSync);
        if (window == null) return ExitFailed;

        int code;
        try
        {
            code = Loop(window, world, o, boot);
        }
        finally
        {
            GameServices.Reset();
        }

        if (!window.IsFullscreen)
        {
            windowSettings.width = Math.Clamp(Raylib_cs.Raylib.GetScreenWidth(), CommandLine.MinSize, CommandLine.MaxSize);
            windowSettings.height = Math.Clamp(Raylib_cs.Raylib.GetScreenHeight(), CommandLine.MinSize, CommandLine.MaxSize);
        }
        windowSettings.fullscreen = window.IsFullscreen;
        windowSettings.Save(dataDir);
        // Like closing any game: what the player set or earned is kept on the way out.
        world.Prefs.Save();
        return code;
    }

    static bool StartAutoplay(World world, Options o)
    {
        if (o.Autoplay == null) return true;
        if (!AutoplayRegistry.TryCreate(o.Autoplay, world, out var scripted) || scripted == null)
        {
            Log.Error($"--autoplay {o.Autoplay}: no scripted player is available for scene '{world.Scenes.ActiveName}'.");
            return false;
        }
        world.InputSource = scripted;
        Log.Info($"Autoplay: '{o.Autoplay}' plays each challenge as it comes.");
        return true;
    }

    static int Loop(GameWindow window, World world, Options o, bool boot)
    {
        IInputSource input = new RaylibInput();
        world.InputSource = input;
        // With --scene the game still boots first (its long-lived managers are made on the way);
        // the boot then goes to the asked-for scene instead of the saved level.
        if (boot)
        {
            if (o.Scene != null) GameSetup.AskForScene(world, o.Scene);
            world.Scenes.LoadImmediately(GameSetup.FirstScene);
        }
        else world.Scenes.LoadImmediately(o.Scene!);
        if (!StartAutoplay(world, o)) return ExitFailed;

        var screenshotPending = o.Screenshot != null;
        var screenshotFailed = false;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frameTime = 1f / Math.Max(1, world.TargetFrameRate);
        var frames = 0;
        while (!Raylib_cs.Raylib.WindowShouldClose())
        {
            window.HandleHostKeys();
            window.Step(frameTime);
            window.Draw(frameTime * 1000.0);
            if (screenshotPending && world.Clock.ElapsedPrecise + 1e-9 >= o.ScreenshotAt)
            {
                screenshotPending = false;
                screenshotFailed = !window.SaveScreenshot(o.Screenshot!);
            }
            window.Present();
            frames++;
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
