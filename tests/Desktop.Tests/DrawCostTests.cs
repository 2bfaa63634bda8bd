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
}
