using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;

namespace NineTrials.Game.SceneBuilders;

/// <summary>The app's first scene: a title and a loading bar while "Splash" loads.</summary>
public static class BootScene
{
    // Portrait design, as the game is laid out for phones held upright.
    internal static readonly Vector2 Reference = new(1080f, 1920f);
    internal static readonly Color Backdrop = Color.FromHex("#F25C8A");

    [SceneBuilder(GameSetup.FirstScene)]
    static void Build(World world)
    {
        var canvas = LoadingCanvas("Boot Canvas", out var slider);
        canvas.SceneObject.AddComponent<Splash_1>().slider = slider;
    }

    /// <summary>The look both loading screens share: backdrop, title and bar.</summary>
    internal static Canvas LoadingCanvas(string name, out Slider slider)
    {
        var canvas = UiFactory.Canvas(name, 0, Reference, 0.5f);
        canvas.SceneObject.AddComponent<ScaleCanvas>().baseAspectRatio = new Vector2(9f, 16f);
        UiFactory.Panel(canvas.Transform, "Backdrop", Backdrop, 0f);
        var title = UiFactory.Label(canvas.Transform, "Title", "NINE TRIALS", 140f, UiPalette.TextLight);
        title.Rect.Place(new Vector2(0.5f, 0.6f), new Vector2(1000f, 240f), Vector2.Zero);
        title.shadowOffset = new Vector2(0f, -8f);
        var sub = UiFactory.Label(canvas.Transform, "Subtitle", "nine challenges, one survivor", 48f, UiPalette.TextLight);
        sub.Rect.Place(new Vector2(0.5f, 0.6f), new Vector2(1000f, 80f), new Vector2(0f, -170f));
        slider = UiFactory.Slider(canvas.Transform, "Loading Bar", new Vector2(760f, 44f), UiPalette.Warning, handle: false);
        slider.interactable = false;
        slider.Rect.Place(new Vector2(0.5f, 0.18f), new Vector2(760f, 44f), Vector2.Zero);
        slider.value = 0f;
        return canvas;
    }
}
