using System.Numerics;

namespace NineTrials.Engine.UI;

/// <summary>
/// An on-screen stick that appears where the pointer goes down inside its area (this object's
/// rectangle, which needs a raycast graphic, e.g. a clear image) and follows the drag.
/// <see cref="Direction"/> has x to the right and y up, length at most 1, and is zero inside the
/// dead zone and whenever the pointer is up.
/// </summary>
public sealed class FloatingJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IDragFromPress
{
    /// <summary>The stick's base; its radius (half its width) is full deflection.</summary>
    public UiRect? background;
    /// <summary>The knob, moved inside the base.</summary>
    public UiRect? handle;
    /// <summary>How far the knob travels, as a multiple of the base's radius.</summary>
    public float handleRange = 1f;
    /// <summary>Deflections shorter than this (0..1) read as zero.</summary>
    public float deadZone;
    /// <summary>Hides the base while the pointer is up, as a floating stick does.</summary>
    public bool hideWhenReleased = true;

    [NotCopied] Vector2 input;
    [NotCopied] Vector2 centre;
    [NotCopied] bool held;

    /// <summary>This control's rectangle (added when missing).</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    public Vector2 Direction => input;
    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public bool IsHeld => held;

    protected override void OnEnabled()
    {
        if (hideWhenReleased && background.Alive() && !held) background.SceneObject.SetActive(false);
    }

    protected override void OnDisabled() => Release();

    public void OnPointerDown(PointerEventData data)
    {
        held = true;
        centre = data.position;
        if (background.Alive())
        {
            var area = GetComponent<UiRect>();
            var parent = background.Transform.Parent?.SceneObject.GetComponent<UiRect>() ?? area;
            if (parent != null && parent.ScreenToLocal(data.position, out var local))
            {
                // Pin the base to the press point in its parent's frame.
                var pr = parent.Rect;
                background.anchorMin = background.anchorMax = new Vector2(
                    pr.Width > 0 ? (0f - pr.X) / pr.Width : 0.5f,
                    pr.Height > 0 ? (0f - pr.Y) / pr.Height : 0.5f);
                background.anchoredPosition = local;
            }
            background.SceneObject.SetActive(true);
        }
        Follow(data.position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (held) Follow(data.position);
    }

    public void OnPointerUp(PointerEventData data) => Release();

    void Release()
    {
        held = false;
        input = Vector2.Zero;
        if (handle.Alive()) handle.anchoredPosition = Vector2.Zero;
        if (hideWhenReleased && background.Alive()) background.SceneObject.SetActive(false);
    }

    /// <summary>Screen pixels of full deflection: the base's on-screen radius, or a fallback of 80 reference pixels.</summary>
    float RadiusOnScreen()
    {
        if (background.Alive())
        {
            var r = background.ScreenRect;
            var radius = MathF.Min(r.Width, r.Height) * 0.5f;
            if (radius > 0) return radius;
        }
        return 80f * (GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);
    }

    void Follow(Vector2 screen)
    {
        var radius = RadiusOnScreen();
        var d = screen - centre;
        var v = new Vector2(d.X, -d.Y) / radius;
        var len = v.Length();
        if (len > 1f) v /= len;
        input = len < deadZone ? Vector2.Zero : v;
        if (handle.Alive() && background.Alive())
        {
            var bg = background.Rect;
            var radiusLocal = MathF.Min(bg.Width, bg.Height) * 0.5f;
            handle.anchoredPosition = v * radiusLocal * handleRange;
        }
    }
}
