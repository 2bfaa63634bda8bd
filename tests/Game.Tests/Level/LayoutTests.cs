/*
 * Loads real scenes at several window sizes and compares what they draw as rectangles in screen
 * pixels, with y growing downwards. The size is set before the scene loads, and the scene then
 * runs for a moment so that animations settle before anything is measured. One test checks buttons
 * and labels against the screen and each other, one projects the player's meshes to find the
 * figure's outline, and one presses the floating joystick on top of the contestant.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Level;

/// <summary>The result screens and the level canvas stay on screen and readable at common window sizes.</summary>
public class LayoutTests
{
    /// <summary>
    /// Three scenes at four sizes make twelve cases, from 4:3 (1024x768) to ultrawide (2560x1080).
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var s in new[] { "Win", "Lose", "Level" })
        {
            d.Add(s, 1920, 1080);
            d.Add(s, 1280, 720);
            d.Add(s, 1024, 768);
            d.Add(s, 2560, 1080);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Buttons_fit_the_screen_without_overlapping_and_labels_fit_their_boxes(string scene, int width, int height)
    {
        using var f = new LevelFixture();
        f.World.Screen.Width = width;
        f.World.Screen.Height = height;
        if (scene == "Level")
        {
            var level = f.LoadLevel();
            // Switched on by hand so that its buttons and labels count; the checks below skip
            // whatever is inactive.
            level.canvas.Revive!.SceneObject.SetActive(true);
        }
        else f.Load(scene);
        // Let the opening scale animations settle.
        f.Host.RunSeconds(0.6);

        var buttons = new List<Button>();
        SceneObject.FindObjectsOfType(buttons);
        var placed = buttons.Where(b => b.IsActiveAndEnabled && b.Name != "PlayButton").ToList();
        // Without this, a scene with no active button would pass the loops below unchecked.
        Assert.NotEmpty(placed);
        foreach (var b in placed)
        {
            var r = b.GetComponent<UiRect>()!.ScreenRect;
            // The edges are inclusive: a button ending exactly at the screen's width still fits.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{b.Name} at {r} leaves the {width}x{height} screen");
        }
        // Starting j after i compares each pair once and never a button with itself.
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var a = placed[i].GetComponent<UiRect>()!.ScreenRect;
                var c = placed[j].GetComponent<UiRect>()!.ScreenRect;
                // Strict comparisons let buttons touch: one ending at x 300 and another starting
                // there do not overlap.
                var overlap = a.X < c.X + c.Width && c.X < a.X + a.Width && a.Y < c.Y + c.Height && c.Y < a.Y + a.Height;
                Assert.False(overlap, $"{placed[i].Name} and {placed[j].Name} overlap");
            }

        var labels = new List<Label>();
        SceneObject.FindObjectsOfType(labels);
        foreach (var l in labels.Where(l => l.IsActiveAndEnabled && !string.IsNullOrEmpty(l.text)))
        {
            var need = l.TextSize;
            var box = l.Rect.Size;
            // Text and box are both in the label's own units, before screen scaling. One unit of
            // slack is allowed, so a box 200 wide accepts text 201 wide.
            Assert.True(need.X <= box.X + 1f && need.Y <= box.Y + 1f, $"'{l.text}' ({l.Name}) needs {need} in a box of {box}");
        }
    }

    [Theory]
    [InlineData("Win", 1280, 720)]
    [InlineData("Win", 800, 600)]
    [InlineData("Win", 2560, 1080)]
    [InlineData("Lose", 1280, 720)]
    [InlineData("Lose", 800, 600)]
    [InlineData("Lose", 2560, 1080)]
    public void The_players_figure_shows_on_the_result_screen_clear_of_every_text_and_button(string scene, int width, int height)
    {
        using var f = new LevelFixture();
        f.World.Screen.Width = width;
        f.World.Screen.Height = height;
        f.Load(scene);
        // Past the cheer's first beat and the fall.
        f.Host.RunSeconds(1.6);

        var player = SceneObject.Find("Player")!;
        Assert.NotNull(player.Transform.Find("PlayerRing"));
        var camera = Camera.Main!;
        // Inverted limits let the first vertex set all four. If no mesh were measured, the bounds
        // check would still pass, but the height check after it would fail.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in player.GetComponentsInChildren<MeshRenderer>())
        {
            // The ring must exist, as checked above, but it is not part of the figure's outline.
            if (!r.IsActiveAndEnabled || r.SceneObject.Name == "PlayerRing") continue;
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.mesh!.Vertices)
            {
                // Takes each vertex to world space and then to pixels, so the limits follow the
                // posed figure as the camera sees it.
                var p = camera.WorldToScreenPoint(Vector3.Transform(v, m), width, height);
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
        }
        Assert.True(x0 >= 0 && y0 >= 0 && x1 <= width && y1 <= height, $"the figure at ({x0:0},{y0:0})-({x1:0},{y1:0}) leaves the {width}x{height} screen");
        // At 720 pixels high the figure must span at least 108, which rules out one that fits only
        // by being tiny.
        Assert.True(y1 - y0 >= height * 0.15f, $"the figure is only {y1 - y0:0} px tall");

        var covers = new List<(string Name, RectF Rect)>();
        var labels = new List<Label>();
        SceneObject.FindObjectsOfType(labels);
        foreach (var l in labels.Where(l => l.IsActiveAndEnabled && !string.IsNullOrEmpty(l.text)))
        {
            // The text itself, centred in its box.
            var box = l.Rect.ScreenRect;
            // Turns text size into pixels by the box's own scale. A box 400 units wide drawn 300
            // pixels wide gives 0.75, so text of 200 units takes 150 pixels and starts 75 in. The
            // Max keeps a zero-width box from dividing by zero.
            var need = l.TextSize * (box.Width / MathF.Max(l.Rect.Size.X, 1f));
            covers.Add((l.text, new RectF(box.X + (box.Width - need.X) / 2f, box.Y + (box.Height - need.Y) / 2f, need.X, need.Y)));
        }
        var buttons = new List<Button>();
        SceneObject.FindObjectsOfType(buttons);
        // Buttons count with their whole rectangle, not just their caption.
        covers.AddRange(buttons.Where(b => b.IsActiveAndEnabled).Select(b => (b.Name, b.GetComponent<UiRect>()!.ScreenRect)));
        foreach (var (name, c) in covers)
        {
            var overlap = x0 < c.X + c.Width && c.X < x1 && y0 < c.Y + c.Height && c.Y < y1;
            Assert.False(overlap, $"'{name}' at {c} is over the figure at ({x0:0},{y0:0})-({x1:0},{y1:0})");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_floating_joystick_pressed_on_the_contestant_is_drawn_clear_of_it(int width, int height)
    {
        using var f = new NineTrials.Game.Tests.Comforts.ComfortsFixture();
        f.World.Screen.Width = width;
        f.World.Screen.Height = height;
        f.Launch();
        f.Start();
        f.Host.RunSeconds(0.5);
        var player = f.Human;
        var stick = player.joystick!;
        var camera = Camera.Main!;
        var feet = camera.WorldToScreenPoint(player.Transform.Position, width, height);
        // Takes the contestant as 1.8 units tall, measured up from its position at the feet.
        var head = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 1.8f, 0f), width, height);
        // Pressed right on the contestant's chest.
        var chest = new Vector2(feet.X, (feet.Y + head.Y) * 0.5f);
        // Both positions are equal, so this is a press with no drag in it yet.
        stick.OnPointerDown(new PointerEventData { position = chest, pressPosition = chest });
        f.Host.RunFrames(3);

        Assert.True(stick.background!.SceneObject.ActiveInHierarchy);
        var r = stick.background.ScreenRect;
        // Half the width is 0.3 of the height on screen, so a figure 200 pixels tall is taken as
        // 120 wide.
        var half = (feet.Y - head.Y) * 0.3f;
        // The head has the smaller y, so the figure runs from head.Y down to feet.Y.
        var over = r.X < feet.X + half && feet.X - half < r.XMax && r.Y < feet.Y && head.Y < r.YMax;
        Assert.False(over, $"the joystick at {r} covers the contestant ({feet.X - half:0},{head.Y:0})-({feet.X + half:0},{feet.Y:0})");
        Assert.True(r.Y >= 0 && r.YMax <= height, $"the joystick at {r} leaves the screen");
        // It still steers from where the finger went down.
        stick.OnDrag(new PointerEventData { position = chest + new Vector2(60f, 0f), pressPosition = chest });
        Assert.True(stick.Horizontal > 0.2f);
    }
}
