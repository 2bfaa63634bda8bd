using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using NineTrials.Game.SceneBuilders;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>
/// A strip at the top of every screen while another copy of the game holds the data folder, so
/// the player knows before playing that nothing won here is kept.
/// </summary>
public sealed class FolderInUseNotice : Component
{
    public const string Message = "Another copy of the game is open on this save: nothing here is saved.";
    // Over the pause menu and the house ads, so it is never hidden; it takes no clicks.
    const int SortingOrder = 1010;
    // Clear of the side lamp and under the top bar's buttons, in either screen shape.
    const float SideMargin = 250f, Top = 175f, Height = 96f;

    [NotCopied] Label? line;

    /// <summary>What the strip says ("" when the folder is this copy's).</summary>
    public string Text => line.Alive() ? line!.text : "";

    protected override void OnCreated()
    {
        var world = SceneObject.World!;
        if (world.Singletons.Get<GameServices>() is not { ReadOnly: true }) return;
        var prev = World.CurrentOrNull;
        world.MakeCurrent();
        try
        {
            var root = UiFactory.Canvas("Folder In Use", SortingOrder).Rect;
            root.Transform.SetParent(Transform, false);
            var strip = UiFactory.Image(root.Transform, "Strip", Palette.Coral, cornerRadius: 24f);
            strip.raycastTarget = false;
            var r = strip.Rect;
            r.anchorMin = new Vector2(0f, 1f);
            r.anchorMax = Vector2.One;
            r.pivot = new Vector2(0.5f, 1f);
            r.sizeDelta = new Vector2(-2f * SideMargin, Height);
            r.anchoredPosition = new Vector2(0f, -Top);
            line = UiKit.Text(strip.Rect, "Text", Message, 36f, Palette.Ink);
            line.Rect.Stretch(24f, 0f, 24f, 0f);
            line.wrap = true;
            line.bestFit = true;
            line.raycastTarget = false;
            line.shadowOffset = Vector2.Zero;
        }
        finally
        {
            prev?.MakeCurrent();
        }
    }
}
