using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;

namespace NineTrials.Desktop.Tests;

/// <summary>What keeps frames cheap: far stand-ins, tiny things left out, UI shapes in one call, outlined labels drawn once.</summary>
public class DrawCostTests
{
    static void NeedDisplay() => Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (set DISPLAY or run under xvfb-run)");

    static readonly Mesh Close = Primitives.Sphere(0.5f, 32, 24, "Close");
    static readonly Mesh Far = Primitives.Sphere(0.5f, 6, 4, "Far");
    static readonly Mesh Speck = Primitives.Sphere(0.01f, 6, 4, "Speck");

    static void Stage(World world)
    {
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>().fieldOfView = 60f;
        cam.Transform.Position = new Vector3(0, 0, -3);
        var sun = new SceneObject(RenderSettings.SceneLightName);
        sun.AddComponent<Light>().shadows = false;
        sun.Transform.EulerAngles = new Vector3(60, 0, 0);
        Close.Lod = Far;
        Put("Ball", Close, Vector3.Zero);
        Put("Speck", Speck, new Vector3(0.3f, 0, 60f));

        var canvas = UiFactory.Canvas("Canvas");
        for (var i = 0; i < 100; i++)
        {
            var dot = UiFactory.Image(canvas.Transform, "Dot", new Color(0.2f, 0.8f, 0.6f), null, 12f, new Vector2(24f, 24f));
            dot.Rect.Place(new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(20f + i % 20 * 30f, 20f + i / 20 * 30f));
        }
        var title = UiFactory.Label(canvas.Transform, "Title", "HELLO", 160f, new Color(1f, 0.7f, 0.1f));
        title.Rect.Place(new Vector2(0.5f, 0.75f), new Vector2(1200f, 220f), Vector2.Zero);
        title.outlineWidth = 6f;
        title.outlineColor = new Color(0.1f, 0.1f, 0.3f);
    }

    static void Put(string name, Mesh mesh, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var mr = o.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = new Material(name, Color.White);
    }

    [SkippableFact]
    public void Far_things_draw_their_stand_ins_tiny_ones_nothing_and_the_ui_batches()
    {
        NeedDisplay();
        var world = new World(11);
        world.Scenes.Register("Stage", Stage);
        using var window = GameWindow.Open(world, 640, 360, sound: false);
        Assert.NotNull(window);
        world.Scenes.LoadImmediately("Stage");
        void Frame() { window!.Step(1f / 60f); window.Draw(16); window.Present(); }
        Frame();

        // Close up: the detailed ball; the speck 60 m off covers under a pixel and is left out.
        var s = window!.Renderer.Stats;
        Assert.Equal(Close.Triangles.Length / 3, s.MainTriangles);
        Assert.Equal((0, 1), (s.LodItems, s.TinyItems));

        // A hundred rounded dots and an outlined title: a handful of calls, not one per shape.
        Assert.InRange(window.Ui.DrawCalls, 1, 6);
        var redraws = window.Ui.LabelRedraws;
        Assert.True(redraws >= 1);
        Frame();
        Assert.Equal(redraws, window.Ui.LabelRedraws);
        // The title still shows in its own colour, drawn from its cached picture.
        window.Step(1f / 60f);
        window.Draw(16);
        var px = window.ReadPixels(out var w, out var h);
        window.Present();
        var amber = 0;
        for (var y = 0; y < h / 2; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                if (px[i] > 200 && px[i + 1] > 130 && px[i + 1] < 210 && px[i + 2] < 80) amber++;
            }
        Assert.True(amber > 500, $"{amber} title pixels");

        // Far off, the same ball is drawn with its stand-in.
        world.Find("Ball")!.Transform.Position = new Vector3(0, 0, 80f);
        Frame();
        s = window.Renderer.Stats;
        Assert.Equal(Far.Triangles.Length / 3, s.MainTriangles);
        Assert.Equal(1, s.LodItems);
    }

    /// <summary>A 640×360 window on a scene made by <paramref name="build"/>.</summary>
    static GameWindow Open(Action<World> build)
    {
        var world = new World(11);
        world.Scenes.Register("Stage", build);
        var window = GameWindow.Open(world, 640, 360, sound: false);
        Assert.NotNull(window);
        world.Scenes.LoadImmediately("Stage");
        return window!;
    }

    /// <summary>One frame's pixels, top row first, RGBA.</summary>
    static byte[] DrawnFrame(GameWindow window, out int w, out int h)
    {
        window.Step(1f / 60f);
        window.Draw(16);
        var px = window.ReadPixels(out w, out h);
        window.Present();
        return px;
    }

    // A result screen's backdrop: an opaque colour, a translucent band across it, and a second band over half of that.
    static void Backdrop(World world)
    {
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Image(canvas.Transform, "Background", new Color(0.1f, 0.2f, 0.5f)).Rect.Stretch();
        Band(canvas, "Glow", new Color(1f, 1f, 1f, 0.5f), 1f);
        Band(canvas, "Shade", new Color(0f, 0f, 0f, 0.5f), 0.5f);
    }

    static void Band(Canvas canvas, string name, Color color, float right)
    {
        var band = UiFactory.Image(canvas.Transform, name, color);
        band.Rect.anchorMin = new Vector2(0f, 0.5f);
        band.Rect.anchorMax = new Vector2(right, 0.5f);
        band.Rect.sizeDelta = new Vector2(0f, 200f);
        band.Rect.anchoredPosition = Vector2.Zero;
    }

    [SkippableFact]
    public void A_band_straight_over_the_backdrop_is_cleared_in_its_blended_colour_and_one_over_it_is_blended()
    {
        NeedDisplay();
        using var window = Open(Backdrop);
        var px = DrawnFrame(window, out var w, out var h);
        Vector3 At(float x, float y) { var i = ((int)(y * h) * w + (int)(x * w)) * 4; return new Vector3(px[i], px[i + 1], px[i + 2]) / 255f; }
        var back = new Vector3(0.1f, 0.2f, 0.5f);
        var glow = Vector3.Lerp(back, Vector3.One, 0.5f);
        void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 0.02f, $"expected {want}, saw {got}");
        Near(back, At(0.5f, 0.05f));
        Near(glow, At(0.75f, 0.5f));
        Near(Vector3.Lerp(glow, Vector3.Zero, 0.5f), At(0.25f, 0.5f));
        // Only the band over the glow needed a blended draw.
        Assert.Equal(1, window.Ui.DrawCalls);
    }

    // Three panels each with a caption beside it, then a red square, a caption on it and a green square on both.
    static void SideBySide(World world)
    {
        var canvas = UiFactory.Canvas("Canvas");
        canvas.GetComponent<CanvasScaler>()!.scaleMode = ScaleMode.ConstantPixelSize;
        for (var i = 0; i < 3; i++)
        {
            var panel = UiFactory.Image(canvas.Transform, "Panel" + i, new Color(0.3f, 0.3f, 0.8f), null, 8f, new Vector2(60f, 40f));
            panel.Rect.Place(Vector2.Zero, new Vector2(60f, 40f), new Vector2(10f + i * 210f, 300f));
            var caption = UiFactory.Label(canvas.Transform, "Caption" + i, "OK", 24f, Color.White);
            caption.Rect.Place(Vector2.Zero, new Vector2(40f, 40f), new Vector2(110f + i * 210f, 300f));
        }
        Square(canvas, "Red", new Color(1f, 0f, 0f), 100f);
        var over = UiFactory.Label(canvas.Transform, "Over", "MMMM", 60f, Color.White);
        over.Rect.Place(Vector2.Zero, new Vector2(200f, 100f), new Vector2(50f, 60f));
        Square(canvas, "Green", new Color(0f, 1f, 0f), 80f);
    }

    static void Square(Canvas canvas, string name, Color color, float size)
    {
        var sq = UiFactory.Image(canvas.Transform, name, color, null, 0f, new Vector2(size, size));
        sq.Rect.Place(Vector2.Zero, new Vector2(size, size), new Vector2(100f, 70f));
    }

    [SkippableFact]
    public void Widgets_side_by_side_draw_together_whatever_their_kind_and_overlapping_ones_keep_their_order()
    {
        NeedDisplay();
        using var window = Open(SideBySide);
        var px = DrawnFrame(window, out var w, out var h);
        // Panels and the red square in one call, all captions in one, green last: drawn in the list's order it is nine.
        Assert.Equal(3, window.Ui.DrawCalls);
        // The green square (screen 100..180 across, 360-150..360-70 down) hides the caption under it.
        int green = 0, other = 0;
        for (var y = h - 148; y < h - 72; y++)
            for (var x = 102; x < 178; x++)
            {
                var i = (y * w + x) * 4;
                if (px[i] < 30 && px[i + 1] > 225 && px[i + 2] < 30) green++;
                else other++;
            }
        Assert.Equal(0, other);
        Assert.True(green > 5000);
    }
}
