using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>
/// How to pick, shown only while a pick is possible: once the cups stand in their row a line says
/// how, and each cup shows its key on the felt in front of it; both go with the pick.
/// </summary>
public sealed class CupPickHint : Component
{
    /// <summary>Where a key badge sits, in a cup's own space: on the felt in front of its rim.</summary>
    public static readonly Vector3 BadgeAt = new(0f, 0f, -0.75f);

    public CupChangeMan? level;
    public SceneObject? prompt;
    /// <summary>The keys' badges, left to right as the cups stand.</summary>
    public UiRect[] badges = Array.Empty<UiRect>();

    [NotCopied] Canvas? canvas;

    public bool Showing => level.Alive() && level.ShuffleDone && !level.isSelected && !level.HasEnded;

    protected override void OnStart() => canvas = SceneObject.GetComponentInParent<Canvas>();

    protected override void OnLateFrame()
    {
        var show = Showing;
        if (prompt.Alive() && prompt.ActiveSelf != show) prompt.SetActive(show);
        var order = show ? level!.SortedByX() : null;
        for (var i = 0; i < badges.Length; i++)
        {
            var badge = badges[i];
            if (!badge.Alive()) continue;
            var on = order != null && i < order.Length && Place(badge, order[i]);
            if (badge.SceneObject.ActiveSelf != on) badge.SceneObject.SetActive(on);
        }
    }

    bool Place(UiRect badge, Cup? cup)
    {
        var cam = Camera.Main;
        var screen = SceneObject.World?.Screen;
        if (!cup.Alive() || cam == null || screen == null || canvas == null || canvas.ScaleFactor <= 0f) return false;
        var p = cam.WorldToScreenPoint(cup.Transform.TransformPoint(BadgeAt), screen.Width, screen.Height);
        if (p.Z <= 0f) return false;
        var k = canvas.ScaleFactor;
        badge.anchoredPosition = new Vector2((p.X - screen.Width * 0.5f) / k, (screen.Height * 0.5f - p.Y) / k);
        return true;
    }
}
