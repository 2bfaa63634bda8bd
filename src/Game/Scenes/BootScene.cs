using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.SceneBuilders;

/// <summary>The app's first scene: a title and a loading bar while "Splash" loads.</summary>
public static class BootScene
{
    // Portrait design, as the game is laid out for phones held upright.
    internal static readonly Vector2 Reference = new(1080f, 1920f);
    internal static readonly Color Backdrop = Palette.Indigo;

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
        // The title large in amber on indigo, nine mint beads under it: one per trial.
        var title = UiFactory.Label(canvas.Transform, "Title", "NINE\nTRIALS", 190f, Palette.Amber);
        title.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000f, 480f), Vector2.Zero);
        title.shadowOffset = new Vector2(0f, -10f);
        title.shadowColor = Palette.IndigoDeep;
        for (var i = 0; i < 9; i++)
        {
            var bead = UiFactory.Image(canvas.Transform, "Bead", i == 4 ? Palette.Amber : Palette.Mint, null, 22f, new Vector2(44f, 44f));
            bead.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(44f, 44f), new Vector2((i - 4) * 76f, -300f));
        }
        var sub = UiFactory.Label(canvas.Transform, "Subtitle", "nine challenges, round after round", 52f, Palette.Cream);
        sub.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(1000f, 80f), new Vector2(0f, -390f));
        slider = UiFactory.Slider(canvas.Transform, "Loading Bar", new Vector2(760f, 44f), Palette.Amber, handle: false);
        slider.interactable = false;
        if (slider.targetGraphic is Image track) track.color = Palette.IndigoDeep;
        slider.Rect.Place(new Vector2(0.5f, 0.18f), new Vector2(760f, 44f), Vector2.Zero);
        slider.value = 0f;
        return canvas;
    }
}
