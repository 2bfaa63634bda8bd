using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using NineTrials.Desktop;
using NineTrials.Desktop.Debug;
using NineTrials.Desktop.Rendering;
using NineTrials.Desktop.Ui;
using NineTrials.Engine;
using NineTrials.Game;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;

namespace NineTrials.Bench;

/// <summary>
/// Frame rate of a scene in a real 1280×720 window: our renderer (lighting, soft shadows, fog,
/// instancing, the UI) against the same meshes drawn with plain Raylib calls (DrawMesh per
/// renderer with the default material, no shadows, no UI) and against an empty frame (clear and
/// swap) in the same run. The three alternate in one-second slices so all see the same machine;
/// the world is stepped the same way in each.
/// </summary>
public static class RenderBench
{
    /// <summary>Frames drawn after the measured run with a GPU wait after each pass, to say where the frame goes.</summary>
    const int TimedFrames = 90;

    /// <summary>Seconds of each kind of frame per scene under --all, where every scene shares one run.</summary>
    const double AllSeconds = 4;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--cycle")
        {
            var cycles = args.Length > 1 && int.TryParse(args[1], out var c) && c > 1 ? c : 200;
            return RenderCycleBench.Run(cycles, HeadlessGame.IntOption(args, "--frames", 5));
        }
        var all = args.Length > 0 && args[0] == "--all";
        if (args.Length == 0 || (!all && args[0].StartsWith("--", StringComparison.Ordinal)))
        {
            Console.Error.WriteLine("usage: bench render SCENE|--all [--seconds N] [--windowed WxH] [--no-shadows] [--no-ui] [--shot DIR] | render --cycle N [--frames F]");
            return 2;
        }
        double seconds = all ? AllSeconds : 10;
        int width = 1280, height = 720;
        var shadows = true;
        var noUi = false;
        string? shots = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0) { seconds = s; i++; }
            else if (args[i] == "--windowed" && i + 1 < args.Length && CommandLine.TryParseSize(args[i + 1], out width, out height)) i++;
            else if (args[i] == "--no-shadows") shadows = false;
            else if (args[i] == "--no-ui") noUi = true;
            else if (args[i] == "--shot" && i + 1 < args.Length) shots = args[++i];
            else
            {
                Console.Error.WriteLine($"bench render: unknown or malformed option '{args[i]}'");
                return 2;
            }
        }

        var world = new World(1);
        GameSetup.Register(world);
        DebugScenes.Register(world);
        var scenes = all ? world.Scenes.RegisteredNames.Order(StringComparer.Ordinal).ToList() : new List<string> { args[0] };
        foreach (var scene in scenes)
        {
            if (world.Scenes.IsRegistered(scene)) continue;
            Console.Error.WriteLine($"bench render: no scene '{scene}'. Scenes: {string.Join(", ", world.Scenes.RegisteredNames)}");
            return 2;
        }
        using var window = GameWindow.Open(world, width, height, sound: false);
        if (window == null)
        {
            Console.Error.WriteLine("bench render: no window (needs a display; try xvfb-run).");
            return 1;
        }
        if (world.Scenes.IsRegistered(GameSetup.FirstScene))
        {
            world.Scenes.LoadImmediately(GameSetup.FirstScene);
            window.Step(1f / 300f);
        }
        // Pacing off: the benchmark wants every frame the machine can make.
        Uncapped(window);
        window.Renderer.ShadowsEnabled = shadows;
        if (shots != null) return Shoot(window, scenes, shots);
        var bare = new BareDrawer(window.Renderer) { NoUi = noUi };

        var worst = (Ratio: double.MaxValue, Scene: "");
        foreach (var scene in scenes)
        {
            var r = Measure(window, bare, scene, seconds, table: !all);
            if (r == null)
            {
                Console.WriteLine($"render {scene} skipped: it moves on to '{world.Scenes.ActiveName}' by itself");
                continue;
            }
            var m = r.Value;
            Console.WriteLine(FormattableString.Invariant(
                $"render {scene} fps={m.Fps:0.0} bare_fps={m.BareFps:0.0} ratio={m.Ratio:0.00} main_tris={m.MainTriangles} draw_calls={m.DrawCalls} shadow_ms={m.ShadowMs:0.00} main_ms={m.MainMs:0.00} ui_ms={m.UiMs:0.00} bare_ms={m.BareMs:0.00} empty_fps={m.EmptyFps:0.0}"));
            if (m.Ratio < worst.Ratio) worst = (m.Ratio, scene);
        }
        if (all) Console.WriteLine(FormattableString.Invariant($"render all min_ratio={worst.Ratio:0.00} scene={worst.Scene}"));
        return 0;
    }

    readonly record struct Result(double Fps, double BareFps, double EmptyFps, int MainTriangles, int DrawCalls, double ShadowMs, double MainMs, double UiMs, double BareMs)
    {
        public double Ratio => BareFps > 0 ? Fps / BareFps : 0;
    }

    /// <summary>One scene: the alternating run, then the timed frames; null when the scene leaves by itself.</summary>
    static Result? Measure(GameWindow window, BareDrawer bare, string scene, double seconds, bool table)
    {
        var world = window.World;
        world.Scenes.LoadImmediately(scene);
        const float dt = 1f / 300f;
        for (var i = 0; i < 120; i++) { Frame(window, bare, Mode.Ours, dt); Frame(window, bare, Mode.Plain, dt); Frame(window, bare, Mode.Empty, dt); }
        if (world.Scenes.ActiveName != scene) return null;

        // Sized up front so the lists never grow inside the measured loop.
        var ours = new List<double>(1 << 20);
        var plain = new List<double>(1 << 20);
        var empty = new List<double>(1 << 20);
        var sw = new Stopwatch();
        var total = Stopwatch.StartNew();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        RenderStats stats = default, shadowStats = default;
        int uiDraws = 0, uiTriangles = 0, shadowRedraws = 0, stillRedraws = 0, moving = 0;
        var redrawsBefore = window.Ui.LabelRedraws;
        while (total.Elapsed.TotalSeconds < seconds * 3)
        {
            var mode = (Mode)(((int)total.Elapsed.TotalSeconds) % 3);
            sw.Restart();
            Frame(window, bare, mode, dt);
            var ms = sw.Elapsed.TotalMilliseconds;
            (mode switch { Mode.Ours => ours, Mode.Plain => plain, _ => empty }).Add(ms);
            if (mode == Mode.Ours)
            {
                stats = window.Renderer.Stats;
                // The shadow map is reused on most frames; show what a redraw costs.
                if (stats.ShadowMapRedrawn) { shadowStats = stats; shadowRedraws++; }
                if (stats.StillMapRedrawn) stillRedraws++;
                moving = Math.Max(moving, stats.MovingCasters);
                uiDraws = window.Ui.DrawCalls;
                uiTriangles = window.Ui.Triangles;
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        var shadowMs = new List<double>(TimedFrames);
        var mainMs = new List<double>(TimedFrames);
        var uiMs = new List<double>(TimedFrames);
        var bareMs = new List<double>(TimedFrames);
        window.Renderer.TimePasses = true;
        for (var i = 0; i < TimedFrames; i++)
        {
            var ui = TimedFrame(window);
            uiMs.Add(ui);
            shadowMs.Add(window.Renderer.Stats.ShadowMs);
            mainMs.Add(window.Renderer.Stats.MainMs);
            // The plain draw timed the same way, frame about with ours, as the scale for both.
            Uncapped(window);
            window.Step(dt);
            Raylib.BeginDrawing();
            Gl.Finish();
            var bareStart = Stopwatch.GetTimestamp();
            bare.Draw(world);
            Rlgl.DrawRenderBatchActive();
            Gl.Finish();
            bareMs.Add(Stopwatch.GetElapsedTime(bareStart).TotalMilliseconds);
            Raylib.EndDrawing();
        }
        // The UI again without each kind of widget in turn: what leaving a kind out saves is its price.
        var kinds = new StringBuilder();
        var without = new List<double>(TimedFrames);
        foreach (var kind in Enum.GetValues<UiRenderer.WidgetKind>())
        {
            window.Ui.SkipKind = kind;
            without.Clear();
            for (var i = 0; i < TimedFrames / 3; i++) without.Add(TimedFrame(window));
            window.Ui.SkipKind = null;
            var count = window.Ui.WidgetCount[(int)kind];
            if (count > 0) kinds.Append(FormattableString.Invariant($"{kind} {Report.Percentile(uiMs, 50) - Report.Percentile(without, 50):0.00} ({count})  "));
        }
        window.Renderer.TimePasses = false;

        double Fps(List<double> t) => t.Count == 0 ? 0 : 1000.0 / t.Average();
        var result = new Result(Fps(ours), Fps(plain), Fps(empty), stats.MainTriangles,
            // Draw calls of the whole frame: main pass, the shadow pass as it last redrew, and the UI.
            stats.MainDrawCalls + shadowStats.ShadowDrawCalls + uiDraws,
            Report.Percentile(shadowMs, 50), Report.Percentile(mainMs, 50), Report.Percentile(uiMs, 50), Report.Percentile(bareMs, 50));
        if (!table) return result;
        Report.Table(
            ("scene", scene),
            ("window", $"{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}"),
            ("renderer", Gl.GetString(Gl.Renderer)),
            ("items / visible / shadow casters", $"{stats.Items} / {stats.Visible} / {stats.ShadowCasters}"),
            ("far stand-ins / left out (< 1 px)", $"{stats.LodItems} / {stats.TinyItems}"),
            ("main pass draw calls / triangles", $"{stats.MainDrawCalls} / {stats.MainTriangles}"),
            ("shadow pass draw calls / triangles", $"{shadowStats.ShadowDrawCalls} / {shadowStats.ShadowTriangles}"),
            ("shadow map drawn to / still casters' map redrawn", $"{shadowRedraws} / {stillRedraws} of {ours.Count} frames"),
            ("moving shadow casters (most)", moving.ToString()),
            ("UI pass draw calls / triangles", $"{uiDraws} / {uiTriangles}"),
            ("outlined labels redrawn", (window.Ui.LabelRedraws - redrawsBefore).ToString()),
            ("draw calls (plain)", bare.DrawCalls.ToString()),
            ("frames ours / plain / empty", $"{ours.Count} / {plain.Count} / {empty.Count}"),
            ("ours ms p50 / p90 / p99 / max", Percentiles(ours)),
            ("plain ms p50 / p90 / p99 / max", Percentiles(plain)),
            ("empty ms p50 / p90 / p99 / max", Percentiles(empty)),
            ($"ms p50 with a GPU wait ({TimedFrames} frames): shadow / main / UI / plain", FormattableString.Invariant($"{result.ShadowMs:0.00} / {result.MainMs:0.00} / {result.UiMs:0.00} / {result.BareMs:0.00}")),
            ("UI ms saved without each kind (count)", kinds.ToString()),
            ("managed bytes per frame", (allocated / (double)Math.Max(1, ours.Count + plain.Count)).ToString("0.#", CultureInfo.InvariantCulture)));
        return result;
    }

    /// <summary>A frame with a GPU wait after each pass; returns the UI's milliseconds (the renderer keeps its own).</summary>
    static double TimedFrame(GameWindow window)
    {
        Uncapped(window);
        window.Step(1f / 300f);
        Raylib.BeginDrawing();
        window.Renderer.Render(window.World, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var uiStart = Stopwatch.GetTimestamp();
        window.Ui.Draw(window.World);
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
        var ms = Stopwatch.GetElapsedTime(uiStart).TotalMilliseconds;
        window.Present();
        return ms;
    }

    /// <summary>
    /// Each scene after the same 150 frames of a sixtieth of a second, as a PNG in <paramref name="dir"/>:
    /// the same picture from one build to the next, to compare looks.
    /// </summary>
    static int Shoot(GameWindow window, List<string> scenes, string dir)
    {
        const int Frames = 150;
        foreach (var scene in scenes)
        {
            window.World.Scenes.LoadImmediately(scene);
            for (var i = 0; i < Frames; i++)
            {
                window.Step(1f / 60f);
                window.Draw(1000.0 / 60.0);
                if (i == Frames - 1) window.SaveScreenshot(Path.Combine(dir, scene + ".png"));
                window.Present();
            }
        }
        return 0;
    }

    /// <summary>
    /// The game sets its own frame cap as it boots; left on, fast frames of every kind wait for it and
    /// their ratio reads as even. Set before every step, as the window takes the world's cap there.
    /// </summary>
    static void Uncapped(GameWindow window) => window.World.TargetFrameRate = 0;

    static string Percentiles(List<double> t)
        => FormattableString.Invariant($"{Report.Percentile(t, 50):0.000} / {Report.Percentile(t, 90):0.000} / {Report.Percentile(t, 99):0.000} / {(t.Count > 0 ? t.Max() : 0):0.000}");

    enum Mode { Ours, Plain, Empty }

    static void Frame(GameWindow window, BareDrawer bare, Mode mode, float dt)
    {
        Uncapped(window);
        window.Step(dt);
        if (mode == Mode.Plain)
        {
            Raylib.BeginDrawing();
            bare.Draw(window.World);
            Raylib.EndDrawing();
        }
        else if (mode == Mode.Empty)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 22, 28, 255));
            Raylib.EndDrawing();
        }
        else if (bare.NoUi)
        {
            // The price of the UI: our scene alone.
            Raylib.BeginDrawing();
            window.Renderer.Render(window.World, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            window.Present();
        }
        else
        {
            window.Draw(dt * 1000.0);
            window.Present();
        }
    }

    /// <summary>What a straightforward Raylib program does: BeginMode3D, one DrawMesh per thing, EndMode3D.</summary>
    sealed class BareDrawer
    {
        readonly SceneRenderer renderer;
        Material material;
        public int DrawCalls;
        /// <summary>Our frames leave the UI out (--no-ui).</summary>
        public bool NoUi;

        public BareDrawer(SceneRenderer renderer)
        {
            this.renderer = renderer;
            material = Raylib.LoadMaterialDefault();
        }

        public unsafe void Draw(World world)
        {
            var cam = renderer.GatherOnly(world);
            Raylib.ClearBackground(new Color(140, 190, 240, 255));
            if (cam == null) return;
            var pos = cam.Transform.Position;
            var fwd = cam.Transform.Forward;
            var camera = new Camera3D(pos, pos + fwd, cam.Transform.Up, cam.fieldOfView, CameraProjection.Perspective);
            Raylib.BeginMode3D(camera);
            DrawCalls = 0;
            var n = renderer.GatheredCount;
            for (var i = 0; i < n; i++)
            {
                renderer.GetGathered(i, out var mesh, out var texture, out var m, out var c);
                material.Maps[0].Color = new Color((byte)(Math.Clamp(c.X, 0, 1) * 255), (byte)(Math.Clamp(c.Y, 0, 1) * 255), (byte)(Math.Clamp(c.Z, 0, 1) * 255), (byte)(Math.Clamp(c.W, 0, 1) * 255));
                material.Maps[0].Texture.Id = texture;
                var t = Matrix4x4.Transpose(m);
                foreach (var part in mesh.Parts)
                {
                    Raylib.DrawMesh(part, material, t);
                    DrawCalls++;
                }
            }
            Raylib.EndMode3D();
        }
    }
}
