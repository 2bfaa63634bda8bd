using System.Numerics;
using System.Runtime.InteropServices;
using NineTrials.Desktop.Audio;
using NineTrials.Desktop.Rendering;
using NineTrials.Desktop.Ui;
using NineTrials.Engine;
using Raylib_cs;

namespace NineTrials.Desktop;

/// <summary>
/// The native window and what lives with it: the GPU copies of the scene, the renderer, the font
/// and the sound device. One frame is <see cref="Step"/> (the world), <see cref="Draw"/> (scene,
/// UI, overlay), optionally a read-back, then <see cref="Present"/> (swap and sound).
/// Raylib allows one window per process, so there is one of these at a time.
/// </summary>
internal sealed unsafe class GameWindow : IDisposable
{
    public const string Title = "Nine Trials";

    /// <summary>A development build names its version in the title, so a screenshot says which build it came from.</summary>
    public static string WindowTitle => BuildInfo.IsDevelopment ? $"{Title} {BuildInfo.Version}" : Title;

    public World World { get; }
    public GpuResources Gpu { get; }
    public SceneRenderer Renderer { get; }
    public Fonts Fonts { get; }
    public AudioBackend Audio { get; }
    public UiRenderer Ui { get; }

    /// <summary>Frame statistics in the corner (F12).</summary>
    public bool ShowStats { get; set; }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    readonly char[] statsText = new char[160];
    double smoothedFrameMs;
    bool disposed;

    GameWindow(World world, GpuResources gpu, SceneRenderer renderer, Fonts fonts, AudioBackend audio)
    {
        World = world;
        Gpu = gpu;
        Renderer = renderer;
        Fonts = fonts;
        Audio = audio;
        Ui = new UiRenderer(fonts.Font);
        world.Scenes.Loaded += _ => sceneChanged = true;
    }

    // Set by a scene swap; the first frame drawn of the new scene then frees what only the old one used.
    bool sceneChanged;

    /// <summary>Opens the window; null (with a log line) when there is no display or no OpenGL 3.3.</summary>
    public static GameWindow? Open(World world, int width, int height, bool fullscreen = false, bool vsync = false, bool sound = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib's window library crashes the process when it cannot reach a display; ask first.
        if (!DisplayProbe.Available(out var why))
        {
            Log.Error($"Window: no display to open a window on ({why}).");
            return null;
        }
        PinGlLibraries();
        // Rasterising the glyphs takes as long as opening the window; do both at once.
        var fontWork = Task.Run(() => Fonts.Prepare());
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        // Four samples a pixel smooth the figures' and walls' edges. The request is a hint: a
        // driver without multisampling opens the window with one sample, as before. A software
        // rasteriser pays for every sample on the CPU (the bare clear and swap cost five times as
        // much with four), so there the edges stay as they are.
        Raylib.SetConfigFlags(SoftwareGlLikely() ? flags : flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Window: could not open a window (is a display available? OpenGL 3.3 is needed).");
            return null;
        }
        WindowIcon.Set();
        // Esc belongs to the game (back, close a popup), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        MouseButtonEvents.Install();
        Raylib.SetWindowMinSize(CommandLine.MinSize, CommandLine.MinSize);
        Gl.Load();
        Samples = Gl.GetInteger(Gl.Samples);
        Log.Info($"Window: {width}x{height}, OpenGL {Gl.GetString(Gl.Version)} on {Gl.GetString(Gl.Renderer)}, {Math.Max(Samples, 1)} sample(s) a pixel, anisotropic filtering up to {Gl.GetInteger(Gl.MaxTextureMaxAnisotropy)}x.");
        GpuResources? gpu = null;
        SceneRenderer? renderer = null;
        try
        {
            gpu = new GpuResources();
            renderer = new SceneRenderer(gpu);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Window: " + e.Message);
            renderer?.Dispose();
            gpu?.Dispose();
            Raylib.CloseWindow();
            return null;
        }
        var fonts = Fonts.Finish(fontWork.Result);
        var audio = sound ? AudioBackend.Open() : AudioBackend.Silent();
        var window = new GameWindow(world, gpu, renderer, fonts, audio);
        if (fullscreen) window.ToggleFullscreen();
        return window;
    }

    /// <summary>
    /// Whether OpenGL will be drawn by Mesa's software rasteriser: asked for outright, or a Linux
    /// machine with no GPU device to open. Known before the window exists, which is when
    /// multisampling has to be chosen.
    /// </summary>
    static bool SoftwareGlLikely()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (forced is { Length: > 0 } && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return true;
        return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
    }

    /// <summary>Samples a pixel of the window's framebuffer (0 or 1: no multisampling).</summary>
    public static int Samples { get; private set; }

    static bool glPinned;

    /// <summary>
    /// Keeps the OpenGL libraries loaded for the life of the process. Closing a window unloads
    /// them, and a later window (tests open several) could then call through addresses left over
    /// from the old copy; held open, every window sees the same code.
    /// </summary>
    static void PinGlLibraries()
    {
        if (glPinned || !OperatingSystem.IsLinux()) return;
        glPinned = true;
        foreach (var name in new[] { "libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0", "libEGL.so.1" })
            NativeLibrary.TryLoad(name, out _);
        foreach (var dir in new[] { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri" })
        {
            var driver = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(driver)) { NativeLibrary.TryLoad(driver, out _); break; }
        }
    }

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Handles the host's own keys: F11 and Alt+Enter for fullscreen, F12 for statistics.</summary>
    public void HandleHostKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) ShowStats = !ShowStats;
    }

    public int TargetFrameRate { get; private set; } = -1;

    /// <summary>The screen size the game lays out for instead of the window's: a replay's recorded one.</summary>
    public (int Width, int Height)? ScreenOverride { get; set; }

    /// <summary>One world frame of <paramref name="frameTime"/> seconds with the window's size.</summary>
    public void Step(float frameTime)
    {
        if (World.TargetFrameRate != TargetFrameRate)
        {
            TargetFrameRate = World.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, TargetFrameRate));
        }
        World.Screen.Width = ScreenOverride?.Width ?? Raylib.GetScreenWidth();
        World.Screen.Height = ScreenOverride?.Height ?? Raylib.GetScreenHeight();
        var dpi = Raylib.GetWindowScaleDPI();
        World.Screen.Dpi = 96f * MathF.Max(1f, dpi.X);
        World.Step(frameTime);
    }

    /// <summary>Begins the frame and draws the scene, the UI and the overlay; the frame stays open for a read-back.</summary>
    public void Draw(double frameMs)
    {
        Raylib.BeginDrawing();
        Renderer.Render(World, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Ui.Draw(World);
        if (ShowStats) DrawStats(frameMs);
    }

    /// <summary>Shows the frame and mirrors the world's sound.</summary>
    public void Present()
    {
        Raylib.EndDrawing();
        Audio.Update(World);
        if (sceneChanged)
        {
            sceneChanged = false;
            Gpu.ReleaseUnused();
            Ui.ReleaseUnused();
        }
    }

    void DrawStats(double frameMs)
    {
        smoothedFrameMs = smoothedFrameMs <= 0 ? frameMs : smoothedFrameMs * 0.95 + frameMs * 0.05;
        var s = Renderer.Stats;
        var fps = smoothedFrameMs > 0 ? 1000.0 / smoothedFrameMs : 0;
        if (!statsText.AsSpan().TryWrite($"{fps:0} fps  {smoothedFrameMs:0.00} ms  draws {s.DrawCalls}  tris {s.Triangles}  items {s.Visible}/{s.Items}  shadow {s.ShadowCasters}{(s.ShadowMapRedrawn ? "*" : "")}", out var n))
            n = 0;
        var text = statsText.AsSpan(0, n);
        const float size = 22f;
        var dim = Fonts.Measure(text, size);
        Raylib.DrawRectangle(8, 8, (int)dim.X + 16, (int)dim.Y + 10, new Raylib_cs.Color(0, 0, 0, 150));
        Fonts.Draw(text, new Vector2(16, 13), size, new Raylib_cs.Color(255, 255, 255, 255));
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG; false (and a log line) if that failed.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            var (w, h) = (img.Width, img.Height);
            Raylib.UnloadImage(img);
            if (!ok) { Log.Error($"Screenshot: could not write '{full}'."); return false; }
            Log.Info($"Screenshot: {w}x{h} written to '{full}' at {World.Clock.ElapsedPrecise:0.000} s of game time.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot: could not write '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The pixels drawn so far this frame, top row first, as RGBA bytes.</summary>
    public byte[] ReadPixels(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        return PngFile.TakeBytes(Raylib.LoadImageFromScreen(), out width, out height);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Audio.Dispose();
        Ui.Dispose();
        Fonts.Dispose();
        Renderer.Dispose();
        Gpu.Dispose();
        MouseButtonEvents.Forget();
        Raylib.CloseWindow();
    }
}

/// <summary>Whether a window can be opened at all, checked without raylib (which would crash).</summary>
internal static unsafe class DisplayProbe
{
    public static bool Available(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            why = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set; run on a desktop or under xvfb-run"
                : "only Wayland is available and this build draws through X11 (XWayland sets DISPLAY)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
        // A server that is still starting can turn a connection away for a moment; try a few times.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display != IntPtr.Zero)
            {
                ((delegate* unmanaged<IntPtr, int>)close)(display);
                return true;
            }
            Thread.Sleep(100 * (attempt + 1));
        }
        why = $"cannot connect to X display '{x11}'";
        return false;
    }
}

/// <summary>Reads PNG files back, for checks of what a run wrote.</summary>
internal static unsafe class PngFile
{
    /// <summary>RGBA bytes, top row first; null if the file cannot be read as an image.</summary>
    public static byte[]? Read(string path, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(path)) return null;
        var img = Raylib.LoadImage(path);
        if (img.Data == null) return null;
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return TakeBytes(img, out width, out height);
    }

    /// <summary>Copies an RGBA image out as bytes, top row first, and frees it.</summary>
    public static byte[] TakeBytes(Image img, out int width, out int height)
    {
        width = img.Width;
        height = img.Height;
        var bytes = new byte[width * height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(img);
        return bytes;
    }
}
