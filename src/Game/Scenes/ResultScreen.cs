using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.SceneBuilders;

/// <summary>The layout the "Win" and "Lose" screens share, so the two stay in step.</summary>
internal static class ResultScreen
{
    /// <summary>
    /// A lighter band across the screen behind the title (the screen's colour is the stage camera's,
    /// see <see cref="Stage"/>). Flat: a big soft shape would cost more to draw than the rest of the screen.
    /// </summary>
    public static Image Backdrop(UiRect root, Color glowColor, float glowY)
    {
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

    /// <summary>
    /// The player's own figure (equipped skin and hat, the amber ring) on the left of the screen,
    /// clear of the texts and buttons in the middle: cheering after a win, fallen after a loss.
    /// One unshadowed figure, so the screen stays cheap to draw.
    /// </summary>
    public static Figure Stage(Color background, bool won)
    {
        var sun = new SceneObject(RenderSettings.SceneLightName);
        sun.Transform.Rotation = MathEx.Euler(40f, 150f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.85f;
        light.shadows = false;
        var settings = World.Current.RenderSettings;
        settings.AmbientMode = AmbientMode.Trilight;
        settings.AmbientSkyColor = new Color(0.5f, 0.52f, 0.7f);
        settings.AmbientColor = new Color(0.4f, 0.4f, 0.48f);
        settings.AmbientGroundColor = new Color(0.28f, 0.26f, 0.34f);

        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = ResultStage.CameraAt;
        cam.Transform.LookAt(ResultStage.LookAt);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = ResultStage.FieldOfView;
        camera.clear = CameraClear.SolidColor;
        camera.backgroundColor = background;

        var figure = Contestants.PlayerFigure("Player", graph: won ? Animations.Contestant : Animations.Climber);
        foreach (var r in figure.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.castShadows = false;
        figure.Root.AddComponent<ResultStage>().fallen = !won;
        if (won)
        {
            figure.Animator.SetFloat(Animations.Blend, 0f);
            figure.Animator.SetTrigger(Animations.Victory);
        }
        else figure.Animator.SetTrigger(Animations.Death);
        return figure;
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

/// <summary>
/// Keeps the result screen's figure at the same place on any window shape: a sixth of the way in
/// from the left edge, feet above the banner strip.
/// </summary>
public sealed class ResultStage : Component
{
    public static readonly Vector3 CameraAt = new(0f, 2.9f, 9f);
    public static readonly Vector3 LookAt = new(0f, 1.5f, 0f);
    public const float FieldOfView = 30f;

    /// <summary>Where across the screen the figure stands, 0 the left edge and 1 the right.</summary>
    public const float Across = 0.16f;

    /// <summary>Lying after a loss.</summary>
    public bool fallen;

    protected override void OnLateFrame()
    {
        if (Screen.Height <= 0) return;
        var aspect = Screen.Width / (float)Screen.Height;
        // Half the view's width at the figure's depth, from the camera's vertical angle and the window's shape.
        var depth = Vector3.Distance(CameraAt, LookAt);
        var halfWidth = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad) * depth * aspect;
        // The camera looks back along -Z, so the screen's left is +X.
        var x = (1f - 2f * Across) * halfWidth;
        // Turned a little towards the middle of the screen. A fallen one lands on its back a body length
        // behind where it stood, its head towards the edge, so it stands a little further in.
        Transform.Position = new Vector3(fallen ? x * 0.85f : x, 0f, fallen ? -0.5f : 0f);
        Transform.Rotation = MathEx.Euler(0f, fallen ? -145f : 25f, 0f);
    }
}
