using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.SceneBuilders;

/// <summary>The layout the "Win" and "Lose" screens share, so the two stay in step.</summary>
internal static class ResultScreen
{
    /// <summary>
    /// A full-screen colour with a lighter band across it behind the title; returns the band.
    /// Both are flat: a big soft shape would cost more to draw than the rest of the screen.
    /// </summary>
    public static Image Backdrop(UiRect root, Color background, Color glowColor, float glowY)
    {
        var bg = UiFactory.Image(root.Transform, "Background", background);
        bg.Rect.Stretch();
        bg.raycastTarget = false;
        var glow = UiFactory.Image(root.Transform, "Glow", glowColor);
        glow.Rect.anchorMin = new Vector2(0f, 0.5f);
        glow.Rect.anchorMax = new Vector2(1f, 0.5f);
        glow.Rect.sizeDelta = new Vector2(0f, 180f);
        glow.Rect.anchoredPosition = new Vector2(0f, 270f + glowY);
        glow.raycastTarget = false;
        return glow;
    }

    /// <summary>The coin balance at the top centre: a dark pill with the coin on the left.</summary>
    public static (Label Label, SceneObject Coin) BalancePill(UiRect root)
    {
        // The kit's dark panel: a see-through black pill let white digits fade over a bright sky.
        var pill = UiFactory.Image(root.Transform, "Balance", UiPalette.PanelDark, cornerRadius: 50f);
        pill.Rect.Place(new Vector2(0.5f, 1f), new Vector2(360f, 100f), new Vector2(0f, -36f));
        pill.raycastTarget = false;
        var coin = UiKit.Icon(pill.Rect, "BalanceCoin", CoinArt.Coin, new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), new Vector2(-125f, 0f));
        var label = UiKit.Text(pill.Rect, "CurrentMoney", "0", 60f, Palette.Cream);
        label.Rect.Place(new Vector2(1f, 0.5f), new Vector2(250f, 90f), new Vector2(-20f, 0f));
        label.alignment = TextAnchor.MiddleCenter;
        label.bestFit = true;
        return (label, coin.SceneObject);
    }

    /// <summary>The outlined verdict near the top, popping from <paramref name="startScale"/> to full size.</summary>
    public static Label Title(UiRect root, string text, float size, Color color, Color outline, Vector2 box, float y, float startScale, float popSeconds)
    {
        var title = UiKit.Text(root, "Title", text, size, color);
        title.Rect.Place(new Vector2(0.5f, 1f), box, new Vector2(0f, y));
        title.outlineWidth = 5f;
        title.bestFit = true;
        title.outlineColor = outline;
        title.Transform.LocalScale = new Vector3(startScale, startScale, 1f);
        title.Transform.TweenScale(Vector3.One, popSeconds).SetEase(Ease.OutBack);
        return title;
    }

    /// <summary>The buttons for keys and the pad, top to bottom, with <paramref name="focused"/> the default.</summary>
    public static FocusGroup Focus(UiRect root, int focused, params Button[] buttons)
    {
        var group = root.SceneObject.AddComponent<FocusGroup>();
        group.buttons.AddRange(buttons);
        group.focused = focused;
        group.ringColor = Palette.Cream;
        return group;
    }

    /// <summary>Banner space: the ad network draws its banner over the bottom strip.</summary>
    public static Image BannerSpace(UiRect root)
    {
        var bannerSpace = UiFactory.Image(root.Transform, "BannerSpace", new Color(0f, 0f, 0f, 0.22f));
        bannerSpace.Rect.anchorMin = new Vector2(0f, 0f);
        bannerSpace.Rect.anchorMax = new Vector2(1f, 0f);
        bannerSpace.Rect.pivot = new Vector2(0.5f, 0f);
        bannerSpace.Rect.sizeDelta = new Vector2(0f, 120f);
        bannerSpace.raycastTarget = false;
        return bannerSpace;
    }
}
