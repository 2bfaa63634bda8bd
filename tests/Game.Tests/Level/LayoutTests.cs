using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Level;

/// <summary>The result screens and the level canvas stay on screen and readable at common window sizes.</summary>
public class LayoutTests
{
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
            level.canvas.Revive!.SceneObject.SetActive(true);
        }
        else f.Load(scene);
        // Let the opening scale animations settle.
        f.Host.RunSeconds(0.6);

        var buttons = new List<Button>();
        SceneObject.FindObjectsOfType(buttons);
        var placed = buttons.Where(b => b.IsActiveAndEnabled && b.Name != "PlayButton").ToList();
        Assert.NotEmpty(placed);
        foreach (var b in placed)
        {
            var r = b.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{b.Name} at {r} leaves the {width}x{height} screen");
        }
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var a = placed[i].GetComponent<UiRect>()!.ScreenRect;
                var c = placed[j].GetComponent<UiRect>()!.ScreenRect;
                var overlap = a.X < c.X + c.Width && c.X < a.X + a.Width && a.Y < c.Y + c.Height && c.Y < a.Y + a.Height;
                Assert.False(overlap, $"{placed[i].Name} and {placed[j].Name} overlap");
            }

        var labels = new List<Label>();
        SceneObject.FindObjectsOfType(labels);
        foreach (var l in labels.Where(l => l.IsActiveAndEnabled && !string.IsNullOrEmpty(l.text)))
        {
            var need = l.TextSize;
            var box = l.Rect.Size;
            Assert.True(need.X <= box.X + 1f && need.Y <= box.Y + 1f, $"'{l.text}' ({l.Name}) needs {need} in a box of {box}");
        }
    }
}
