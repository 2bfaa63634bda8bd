/*
 * Builds the rating popup on its own canvas and returns its RatingPopup component with the widgets
 * hidden. The component sits on the canvas object, while the dim layer below it is what gets
 * switched off, so the component stays active and can show the popup through its root field. The
 * request and the thank-you fill the same place on the card, and star and close clicks go to the
 * component.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;

namespace NineTrials.Game.SceneBuilders;

/// <summary>The rating popup's widgets: a card with a request, five star buttons and a thank-you, hidden until shown.</summary>
public static class RatingPopupView
{
    static readonly Color StarOff = new(0.8f, 0.8f, 0.86f);
    static readonly Color StarOn = new(1f, 0.78f, 0.18f);
    static readonly Color Ink = new(0.16f, 0.14f, 0.3f);

    public static RatingPopup Build()
    {
        // Above the level canvas, so it covers the in-level controls.
        var canvas = UiFactory.Canvas("RatingCanvas", 30).Rect;
        var popup = canvas.SceneObject.AddComponent<RatingPopup>();

        var dim = UiFactory.Image(canvas.Transform, "RatePopup", new Color(0f, 0f, 0f, 0.55f));
        dim.Rect.Stretch();
        popup.root = dim.SceneObject;

        var card = UiFactory.Image(dim.Transform, "Card", new Color(0.99f, 0.97f, 0.93f), cornerRadius: 48f);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(820f, 560f), Vector2.Zero);
        card.shadowOffset = new Vector2(0f, -12f);

        popup.imageRateMe = Message(card.Rect, "RateMe", "ENJOYING THE TRIALS?", "Tap a star to rate the game");
        popup.imageThank = Message(card.Rect, "Thanks", "THANK YOU!", "See you in the next trial");
        popup.imageThank.SceneObject.SetActive(false);

        // Both arrays share an index: star i has its lit overlay in one and its button in the
        // other.
        popup.stars = new SceneObject?[5];
        popup.starButtons = new Button?[5];
        for (var i = 0; i < 5; i++)
        {
            // A fresh variable each pass, because the handler captures it; capturing i would give
            // every star its final value, 5. The third star has i = 2, so it reports 3 and sits at
            // x = 0, with its neighbours 150 to either side.
            var id = i + 1;
            var button = UiKit.Button(card.Rect, "Star_" + id, "\u2605", new Color(0f, 0f, 0f, 0f),
                new Vector2(0.5f, 0f), new Vector2(140f, 140f), new Vector2((i - 2) * 150f, 90f), StarOff);
            // Fixed at 120 without best fit, the grey star matches the size of the lit one laid
            // over it.
            var label = UiKit.LabelOf(button);
            if (label != null) { label.fontSize = 120f; label.bestFit = false; }
            var lit = UiKit.Text(button.GetComponent<UiRect>()!, "Lit", "\u2605", 120f, StarOn);
            lit.Rect.Stretch();
            // The lit star covers the button, so it must let clicks through to it.
            lit.raycastTarget = false;
            lit.SceneObject.SetActive(false);
            popup.stars[i] = lit.SceneObject;
            popup.starButtons[i] = button;
            button.onClick += () => popup.OnClickStar(id);
        }
        // Esc does the same: the request closes unanswered, so the player never has to rate to go on.
        var notNow = UiKit.Button(card.Rect, "NotNow", "NOT NOW", NineTrials.Game.Content.Palette.Amber,
            new Vector2(0.5f, 0f), new Vector2(340f, 100f), new Vector2(0f, -90f), NineTrials.Game.Content.Palette.Ink);
        notNow.onClick += popup.OnClickClose;
        popup.closeButton = notNow;
        // Hiding the dim layer hides the card and everything on it; the thank-you keeps its own
        // inactive state when the layer is shown again.
        dim.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The clear image only groups the two texts, so one SetActive call switches a whole message.
    /// </summary>
    static Image Message(UiRect card, string name, string title, string line)
    {
        var box = UiFactory.Image(card.Transform, name, Color.Clear);
        box.raycastTarget = false;
        box.Rect.Place(new Vector2(0.5f, 1f), new Vector2(780f, 260f), new Vector2(0f, -30f));
        var t = UiKit.Text(box.Rect, "Title", title, 72f, Ink);
        t.Rect.Place(new Vector2(0.5f, 1f), new Vector2(760f, 110f), new Vector2(0f, -20f));
        t.bestFit = true;
        var l = UiKit.Text(box.Rect, "Line", line, 42f, new Color(0.4f, 0.38f, 0.5f));
        l.Rect.Place(new Vector2(0.5f, 1f), new Vector2(760f, 70f), new Vector2(0f, -140f));
        l.bold = false;
        l.bestFit = true;
        return box;
    }
}
