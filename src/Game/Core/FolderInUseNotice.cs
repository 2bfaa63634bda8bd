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
    public const string Message = "Another copy of the game is open on this save: nothing won or bought here is saved.";
    // Over the pause menu, so it is never hidden.
    const int SortingOrder = 960;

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
            var root = UiKit.Canvas("Folder In Use", SortingOrder);
            root.Transform.SetParent(Transform, false);
            var strip = UiKit.Panel(root, "Strip", Palette.Coral, 24f);
            strip.raycastTarget = false;
            strip.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1500f, 64f), new Vector2(0f, -44f));
            line = UiKit.Text(strip.Rect, "Text", Message, 36f, Palette.Ink);
            line.Rect.Stretch(24f, 0f, 24f, 0f);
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
