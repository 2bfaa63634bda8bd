using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Core;

/// <summary>
/// The small pause button in a level's top-left corner. It opens the menu as the pointer goes down,
/// so the game never sees that press as a tap or a hold.
/// </summary>
public sealed class PauseButton : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData data)
    {
        var menu = PauseMenu.Instance;
        if (menu.Alive()) menu!.Open();
    }

    /// <summary>Top left, clear of the level name in the middle and the skin button on the right.</summary>
    public static PauseButton Build(UiRect canvas)
    {
        var img = UiFactory.Image(canvas.Transform, "PauseButton", new Color(0.1f, 0.1f, 0.16f, 0.6f), cornerRadius: 48f);
        img.Rect.Place(new Vector2(0f, 1f), new Vector2(96f, 96f), new Vector2(40f, -40f));
        for (var side = -1; side <= 1; side += 2)
        {
            var bar = UiFactory.Image(img.Transform, "Bar", Color.White, cornerRadius: 6f);
            bar.raycastTarget = false;
            bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(14f, 44f), new Vector2(side * 13f, 0f));
        }
        return img.SceneObject.AddComponent<PauseButton>();
    }
}
