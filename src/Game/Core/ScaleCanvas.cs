using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>Makes a canvas follow the screen's height on screens wider than its design, or its width on taller ones.</summary>
public sealed class ScaleCanvas : Component
{
    /// <summary>The design's aspect ratio, width and height.</summary>
    public Vector2 baseAspectRatio = new(16f, 9f);
    public CanvasScaler? canvasScaler;

    protected override void OnCreated()
    {
        canvasScaler ??= GetComponent<CanvasScaler>();
        var screen = SceneObject.World!.Screen;
        var match = MatchFor(baseAspectRatio, screen.Width, screen.Height);
        if (match.HasValue && canvasScaler.Alive()) canvasScaler.matchWidthOrHeight = match.Value;
    }

    /// <summary>The width-or-height match a screen of w × h pixels needs, or null to keep the canvas's own.</summary>
    public static float? MatchFor(Vector2 design, int w, int h)
    {
        var (x, y) = (design.X, design.Y);
        if (x > y)
        {
            float longSide = Math.Max(w, h), shortSide = Math.Min(w, h);
            return y * longSide > x * shortSide ? 1f : null;
        }
        if (x < y)
        {
            float a = Math.Min(w, h), b = Math.Max(w, h);
            return y * a < x * b ? 0f : null;
        }
        return null;
    }
}
