/*
 * Runs the desktop game in real windows and judges it from outside and from inside. Some tests
 * call DesktopApp.Run with command-line arguments and check exit codes, log lines and the files
 * left in the data folder. The others open a GameWindow on a small scene and read back pixels,
 * renderer counters or allocated bytes. Those pixel tests share a pattern: step, draw, read the
 * pixels, present, then use the engine camera to find where a world point should appear and Sample
 * the colour there.
 */
using System.Diagnostics;
using NineTrials.Engine.Diagnostics;
using System.Numerics;
using NineTrials.Desktop;
using NineTrials.Desktop.Debug;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;

namespace NineTrials.Desktop.Tests;

/// <summary>Real windows: they run where a display exists (CI gives them Xvfb) and are skipped elsewhere.</summary>
public class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so settings and the claim on the data folder do
    /// not carry over from one test to another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "nt-desktop-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Skip.If ends the test by throwing, so this has to come before anything that opens a window.
    /// </summary>
    static void NeedDisplay() => Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (set DISPLAY or run under xvfb-run)");

    [SkippableFact]
    public void The_game_shows_a_scene_writes_a_screenshot_and_remembers_the_window_size()
    {
        NeedDisplay();
        // Only the data folder has been made, so the run itself has to create the shots folder.
        var shot = Path.Combine(dir, "shots", "first.png");
        var code = DesktopApp.Run(new[]
        {
            "--data-dir", dir, "--scene", DebugScenes.RenderTest, "--windowed", "640x360",
            "--screenshot", shot, "--at", "0.5", "--frames", "600",
        });
        Assert.Equal(0, code);
        var px = PngFile.Read(shot, out var w, out var h);
        Assert.NotNull(px);
        Assert.Equal((640, 360), (w, h));
        // A blank or barely drawn frame has few colours; the scene must give more than 200 among
        // its 230,400 pixels.
        Assert.True(DistinctColours(px!) > 200, "the screenshot is nearly one colour");

        // Next launch without a size opens the window as it was left.
        var again = Path.Combine(dir, "second.png");
        // With no --windowed argument, the size can only come from what the first run saved in the
        // same folder.
        Assert.Equal(0, DesktopApp.Run(new[] { "--data-dir", dir, "--scene", DebugScenes.RenderTest, "--screenshot", again, "--at", "0", "--frames", "50" }));
        PngFile.Read(again, out w, out h);
        Assert.Equal((640, 360), (w, h));
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
    }

    [SkippableFact]
    public void Exit_codes_follow_the_scene_and_frame_limits()
    {
        NeedDisplay();
        // Reaching the named scene gives 0; running out of frames first, as with the scene that is
        // never reached below, gives 1.
        Assert.Equal(0, DesktopApp.Run(new[] { "--data-dir", dir, "--scene", DebugScenes.RenderTest, "--windowed", "320x180", "--exit-on-scene", DebugScenes.RenderTest }));
        Assert.Equal(1, DesktopApp.Run(new[] { "--data-dir", dir, "--scene", DebugScenes.RenderTest, "--windowed", "320x180", "--exit-on-scene", "Nowhere", "--frames", "5" }));
        // A screenshot asked for later than the run lasts is a failure, not a silent success.
        Assert.Equal(1, DesktopApp.Run(new[] { "--data-dir", dir, "--scene", DebugScenes.RenderTest, "--windowed", "320x180", "--screenshot", Path.Combine(dir, "late.png"), "--at", "60", "--frames", "5" }));
        Assert.False(File.Exists(Path.Combine(dir, "late.png")));
    }

    [SkippableFact]
    public void The_scene_asked_for_stays_after_the_boot()
    {
        // Exit code 1 is the good result here: the frames ran out without Level_1 becoming the
        // active scene.
        NeedDisplay();
        // The boot would go to Level_1 after about 3.3 s of game time; 1500 frames run past that.
        Assert.Equal(1, DesktopApp.Run(new[] { "--data-dir", dir, "--scene", "Lose", "--windowed", "320x180", "--exit-on-scene", "Level_1", "--frames", "1500" }));
    }

    [SkippableFact]
    public void A_second_copy_on_a_folder_in_use_writes_nothing_and_a_killed_copy_blocks_no_later_start()
    {
        NeedDisplay();
        // Written when a run ends, which makes it the sign of whether that run held the folder.
        var windowFile = Path.Combine(dir, WindowSettings.FileName);
        // A separate process is needed because it is killed later; the executable is looked for
        // beside the test assembly.
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "NineTrials.Desktop.exe" : "NineTrials.Desktop"))
        {
            ArgumentList = { "--data-dir", dir, "--windowed", "320x180", "--frames", "1000000" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var other = Process.Start(psi)!;
        try
        {
            // Both pipes are drained, because a child whose output pipe fills up would block on
            // its next write.
            other.OutputDataReceived += (_, _) => { };
            other.ErrorDataReceived += (_, _) => { };
            other.BeginOutputReadLine();
            other.BeginErrorReadLine();
            // Its boot writes prefs.json once it holds the folder.
            var waited = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(dir, "prefs.json")) && !other.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            // The message is built even when the check passes, and ExitCode throws while the
            // process is running, hence the condition inside it.
            Assert.False(other.HasExited, $"the other copy exited with {(other.HasExited ? other.ExitCode : 0)}");

            using (var log = Log.Capture())
            {
                // The second copy still runs to its end and returns 0; being shut out of the
                // folder only earns a warning.
                Assert.Equal(0, DesktopApp.Run(new[] { "--data-dir", dir, "--windowed", "320x180", "--frames", "30" }));
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Another copy of the game is using the data folder"));
            }
            // The window file is written on the way out, by the copy that holds the folder only.
            Assert.False(File.Exists(windowFile));

            // Kill lets the process do no clean-up, so whatever marks the folder as in use has to
            // lapse with the process.
            other.Kill();
            // Kill does not wait, so without this the next run could start while the old process
            // still held the folder.
            other.WaitForExit();
        }
        finally
        {
            // If a check above failed, the copy would otherwise go on through its million frames.
            if (!other.HasExited) other.Kill();
        }

        using (var log = Log.Capture())
        {
            Assert.Equal(0, DesktopApp.Run(new[] { "--data-dir", dir, "--windowed", "320x180", "--frames", "30" }));
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Another copy"));
        }
        // This run held the folder, so it did write the window file on its way out.
        Assert.True(File.Exists(windowFile));
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error_before_any_window_opens()
    {
        var err = new StringWriter();
        // Console.Error is shared by the whole process, so it is put back even when the check
        // fails.
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // Code 2 marks a usage error, apart from the 1 of a run that missed its goal. No
            // display is needed, as the arguments are refused first.
            Assert.Equal(2, DesktopApp.Run(new[] { "--data-dir", dir, "--scene", "NoSuchScene" }));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("NoSuchScene", err.ToString());
        // The message also lists a scene that does exist, to help whoever mistyped.
        Assert.Contains(DebugScenes.RenderTest, err.ToString());
    }

    // Two boxes either side of the view axis and one floating over the ground under a sun straight above.
    static void Yard(World world)
    {
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>().fieldOfView = 60f;
        // The camera looks towards +Z, so +X is on the right of the picture.
        cam.Transform.Position = new Vector3(0, 3, -8);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var sun = new SceneObject(RenderSettings.SceneLightName);
        sun.AddComponent<Light>().shadowStrength = 1f;
        // A pitch of 90 degrees points the light straight down, so a shadow lies exactly beneath
        // its caster. The roof, 1.2 wide and centred at (0, -2), darkens the ground from x -0.6 to
        // 0.6 and z -2.6 to -1.4.
        sun.Transform.EulerAngles = new Vector3(90, 0, 0);
        world.RenderSettings.AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        Box(world, "Ground", Primitives.Plane(30f), new Color(0.8f, 0.8f, 0.8f), Vector3.Zero).castShadows = false;
        Box(world, "Red", Primitives.Box(1f), new Color(0.9f, 0.1f, 0.1f), new Vector3(2.5f, 0.5f, 0));
        Box(world, "Blue", Primitives.Box(1f), new Color(0.1f, 0.1f, 0.9f), new Vector3(-2.5f, 0.5f, 0));
        Box(world, "Roof", Primitives.Box(1.2f), Color.White, new Vector3(0, 2.2f, -2));
    }

    /// <summary>
    /// Returns the renderer so that a caller can change its shadow casting or replace its material.
    /// </summary>
    static MeshRenderer Box(World world, string name, Mesh mesh, Color color, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var mr = o.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = new Material(name, color);
        return mr;
    }

    [SkippableFact]
    public void The_scene_is_drawn_where_the_engine_camera_says_lit_and_shadowed_with_each_mesh_uploaded_once()
    {
        NeedDisplay();
        var world = new World(3);
        world.Scenes.Register("Yard", Yard);
        using var log = Log.Capture();
        using var window = GameWindow.Open(world, 640, 360);
        Assert.NotNull(window);
        world.Scenes.LoadImmediately("Yard");
        window!.Step(1f / 60f);
        window.Draw(16);
        // Pixels are read before Present, while the frame just drawn is still in the back buffer.
        var px = window.ReadPixels(out var w, out var h);
        window.Present();

        var cam = world.Find("Main Camera")!.GetComponent<Camera>()!;
        Vector2 At(Vector3 p) { var s = cam.WorldToScreenPoint(p, w, h); return new Vector2(s.X, s.Y); }
        // The middle of the box's top face, which the sun overhead lights fully.
        var red = Sample(px, w, At(new Vector3(2.5f, 1f, 0f)));
        var blue = Sample(px, w, At(new Vector3(-2.5f, 1f, 0f)));
        // A margin of 0.3 between the channels allows for shading while still telling red from
        // blue.
        Assert.True(red.X > red.Z + 0.3f && At(new Vector3(2.5f, 0.5f, 0)).X > w / 2f, $"red box should be right of centre, saw {red}");
        Assert.True(blue.Z > blue.X + 0.3f && At(new Vector3(-2.5f, 0.5f, 0)).X < w / 2f, $"blue box should be left of centre, saw {blue}");

        var shadowed = Luma(Sample(px, w, At(new Vector3(0, 0, -2))));
        // The line of sight to this point passes just under the roof: at the roof's near edge, z
        // -2.6, it is about 1.53 high and the underside is at 1.6. Moving the roof or the camera
        // could hide the ground here.
        var lit = Luma(Sample(px, w, At(new Vector3(0, 0, 3))));
        Assert.True(shadowed < lit * 0.7f, $"ground under the floating box ({shadowed:0.00}) should be darker than open ground ({lit:0.00})");

        // Later frames reuse what is on the GPU; a changed mesh goes up again, once.
        var uploads = window.Gpu.MeshUploads;
        for (var i = 0; i < 5; i++) Frame(window);
        Assert.Equal(uploads, window.Gpu.MeshUploads);
        world.Find("Red")!.GetComponent<MeshRenderer>()!.mesh!.MarkChanged();
        for (var i = 0; i < 3; i++) Frame(window);
        // Three frames but a single upload: the change must be marked as dealt with once it has
        // been sent.
        Assert.Equal(uploads + 1, window.Gpu.MeshUploads);

        // Sound was left on for this window, so a machine without a sound device must say so, and
        // only once.
        if (!window.Audio.Ready) Assert.Single(log.Lines, l => l.Message.Contains("runs silent"));
        // The font checks mean something only where this system font is installed.
        if (File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"))
        {
            Assert.False(window.Fonts.IsBuiltIn);
            Assert.True(window.Fonts.HasGlyph('×'));
        }
    }

    [SkippableFact]
    public void A_moving_shadow_follows_its_caster_over_the_still_map_and_leaves_no_trace_behind()
    {
        NeedDisplay();
        var world = new World(3);
        world.Scenes.Register("Yard", Yard);
        using var window = GameWindow.Open(world, 640, 360, sound: false);
        Assert.NotNull(window);
        window!.Renderer.ShadowRefreshRate = 0;
        world.Scenes.LoadImmediately("Yard");
        var cam = world.Find("Main Camera")!.GetComponent<Camera>()!;
        var roof = world.Find("Roof")!.Transform;
        for (var i = 0; i < 3; i++) Frame(window);

        // Gives the brightness of the ground at (x, 0, -2). Each call runs one whole frame, so a
        // roof moved just before it must already show its new shadow in that frame.
        float GroundAt(float x)
        {
            window.Step(1f / 60f);
            window.Draw(16);
            var px = window.ReadPixels(out var w, out var h);
            window.Present();
            var s = cam.WorldToScreenPoint(new Vector3(x, 0, -2), w, h);
            return Luma(Sample(px, w, new Vector2(s.X, s.Y)));
        }
        // The roof's shadow ends at x 0.6, so x 3.6 is well clear of it and serves as the measure
        // of unshadowed ground.
        var open = GroundAt(0.6f + 3f);

        // Glides from one side to the other: only the mover is redrawn, over a copy of the still map.
        var stillRedraws = 0;
        for (var i = 0; i <= 30; i++)
        {
            // Runs from x -1.5 to 1.5 in 31 positions, 0.1 apart.
            roof.Position = new Vector3(-1.5f + i * 0.1f, 2.2f, -2);
            Frame(window);
            if (window.Renderer.Stats.StillMapRedrawn) stillRedraws++;
        }
        // One redraw is allowed, for the roof leaving the still map when it first moves.
        Assert.True(stillRedraws <= 1, $"the still map was redrawn on {stillRedraws} frames while only the roof moved");
        // The roof now shades x 0.9 to 2.1 and at the start of the glide shaded -2.1 to -0.9, so
        // the two sample points never share a shadow.
        Assert.True(GroundAt(1.5f) < open * 0.7f, "the shadow should be under the roof where it is now");
        Assert.True(GroundAt(-1.5f) > open * 0.9f, "no shadow should stay where the roof started");

        // A jump while moving: the copy has to wipe where it was as well as where it is.
        roof.Position = new Vector3(-1.5f, 2.2f, -2);
        // The first frame after the jump, so an old shadow left for even one frame fails here.
        Assert.True(GroundAt(1.5f) > open * 0.9f, "the old shadow should go with the roof's jump");
        Assert.True(GroundAt(-1.5f) < open * 0.7f, "the shadow should be under the roof after its jump");

        // Held still it joins the still map; moved again, the still map lets go of it.
        for (var i = 0; i < 40; i++) Frame(window);
        // Forty frames without moving must be enough for the roof to stop counting as a moving
        // caster.
        Assert.Equal(0, window.Renderer.Stats.MovingCasters);
        Assert.True(GroundAt(-1.5f) < open * 0.7f, "the settled roof should still cast its shadow");
        roof.Position = new Vector3(1.5f, 2.2f, -2);
        // Now the shadow to remove is in the still map itself, so copying that map unchanged would
        // bring it back.
        Assert.True(GroundAt(-1.5f) > open * 0.9f, "the still map should let go of the roof when it moves on");
        Assert.True(GroundAt(1.5f) < open * 0.7f, "the shadow should follow the roof out of the still map");
    }

    [SkippableFact]
    public void A_glow_reaches_the_screen_in_its_own_colour_and_emission_still_lights_a_lit_surface()
    {
        NeedDisplay();
        var world = new World(3);
        var emitted = new Color(0.2f, 0.4f, 0.6f);
        world.Scenes.Register("Lamps", _ =>
        {
            var cam = new SceneObject("Main Camera");
            cam.AddComponent<Camera>().fieldOfView = 60f;
            cam.Transform.Position = new Vector3(0, 0, -6);
            cam.Transform.LookAt(Vector3.Zero);
            // No light and no ambient: a lit surface shows nothing but what it gives off.
            new SceneObject(RenderSettings.SceneLightName).AddComponent<Light>().intensity = 0f;
            world.RenderSettings.AmbientColor = Color.Black;
            Box(world, "Amber", Primitives.Box(1.5f), Color.White, new Vector3(1.5f, 0, 0)).sharedMaterial = NineTrials.Game.Content.Materials.Glow("TestAmber", NineTrials.Game.Content.Palette.Amber);
            // The base colour is black, so anything seen on this box comes from its emission.
            Box(world, "Ember", Primitives.Box(1.5f), Color.Black, new Vector3(-1.5f, 0, 0)).sharedMaterial!.Emission = emitted;
            // Unlit with an emission of its own colour, as some lamps are made: still the colour, not twice it.
            Box(world, "Lamp", Primitives.Box(1.5f), Color.White, new Vector3(0, 1.6f, 0)).sharedMaterial = new Material("Lamp", NineTrials.Game.Content.Palette.Amber) { Unlit = true, Emission = NineTrials.Game.Content.Palette.Amber };
        });
        using var window = GameWindow.Open(world, 320, 180, sound: false);
        Assert.NotNull(window);
        world.Scenes.LoadImmediately("Lamps");
        window!.Step(1f / 60f);
        window.Draw(16);
        var px = window.ReadPixels(out var w, out var h);
        window.Present();

        var cam = world.Find("Main Camera")!.GetComponent<Camera>()!;
        Vector3 At(Vector3 p) { var s = cam.WorldToScreenPoint(p, w, h); return Sample(px, w, new Vector2(s.X, s.Y)); }
        var amber = NineTrials.Game.Content.Palette.Amber;
        // The boxes are 1.5 wide, so z -0.75 is the middle of the face turned to the camera.
        var glow = At(new Vector3(1.5f, 0, -0.75f));
        // The distance is taken over all three channels together; 0.02 is about 5 steps of 255, so
        // a colour scaled or tinted on its way to the screen would fail.
        Assert.True(Vector3.Distance(glow, new Vector3(amber.r, amber.g, amber.b)) < 0.02f, $"amber glow should be #FFB020 on screen, saw {glow * 255f}");
        var lamp = At(new Vector3(0, 1.6f, -0.75f));
        Assert.True(Vector3.Distance(lamp, new Vector3(amber.r, amber.g, amber.b)) < 0.02f, $"an unlit lamp should be #FFB020 on screen, saw {lamp * 255f}");
        var ember = At(new Vector3(-1.5f, 0, -0.75f));
        Assert.True(Vector3.Distance(ember, new Vector3(emitted.r, emitted.g, emitted.b)) < 0.02f, $"a lit surface should show its emission, saw {ember * 255f}");
    }

    [SkippableFact]
    public void Drawing_a_busy_scene_allocates_nothing_per_frame()
    {
        NeedDisplay();
        var world = new World(5);
        DebugScenes.Register(world);
        using var window = GameWindow.Open(world, 320, 180, sound: false);
        Assert.NotNull(window);
        world.Scenes.LoadImmediately(DebugScenes.RenderTest);
        // Lets work done only on first use, such as mesh uploads, happen before anything is
        // measured.
        for (var i = 0; i < 60; i++) Frame(window!);
        // Only Draw and Present run inside the measured action, so what Step allocates is not
        // counted.
        var bytes = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                window!.Draw(3);
                window.Present();
            }
        });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// One full game frame at a fixed 1/60 s, so tests that count frames do not depend on the
    /// machine's speed.
    /// </summary>
    static void Frame(GameWindow window)
    {
        window.Step(1f / 60f);
        window.Draw(16);
        window.Present();
    }

    /// <summary>
    /// Averages the 5 by 5 block of pixels around a point into a colour from 0 to 1, which evens
    /// out edges and texture. Pixels outside the image are left out of the average; if none is
    /// inside, the result is black.
    /// </summary>
    static Vector3 Sample(byte[] px, int w, Vector2 at)
    {
        var sum = Vector3.Zero;
        var n = 0;
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var x = (int)at.X + dx;
                var y = (int)at.Y + dy;
                // The last test catches rows below the image without needing its height: at 640 by
                // 360 the array holds 921,600 bytes, and row 360 would begin exactly there.
                if (x < 0 || y < 0 || x >= w || y * w * 4 >= px.Length) continue;
                // Four bytes a pixel, with rows running from the top; the fourth byte is not read.
                var i = (y * w + x) * 4;
                sum += new Vector3(px[i], px[i + 1], px[i + 2]) / 255f;
                n++;
            }
        return n > 0 ? sum / n : Vector3.Zero;
    }

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own value and white gives 1.
    /// </summary>
    static float Luma(Vector3 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;

    static int DistinctColours(byte[] px)
    {
        var set = new HashSet<int>();
        // Packs red, green and blue into one number, so (1, 2, 3) becomes 66051; pixels that
        // differ only in the fourth byte count as one colour.
        for (var i = 0; i < px.Length; i += 4) set.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        return set.Count;
    }
}
