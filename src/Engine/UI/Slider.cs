using System.Numerics;

namespace NineTrials.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill bar and
/// an optional handle. Pressing or dragging on it sets the value from the pointer when it is interactable;
/// code can always set <see cref="value"/>, which is clamped (and rounded with
/// <see cref="wholeNumbers"/>). <see cref="onValueChanged"/> runs only when the value really changes.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IDragFromPress
{
    float min, max = 1f, current;
    bool whole;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start of its parent up to the value.</summary>
    public UiRect? fillRect;
    /// <summary>Placed at the value along its parent.</summary>
    public UiRect? handleRect;

    public event Action<float>? onValueChanged;

    public float minValue { get => min; set { min = value; Set(current, true); } }
    public float maxValue { get => max; set { max = value; Set(current, true); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(current, true); } }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => MathF.Abs(max - min) < 1e-9f ? 0f : Math.Clamp((current - min) / (max - min), 0f, 1f);
        set => Set(min + (max - min) * value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = min;
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (whole) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        var changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged?.Invoke(v);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill's and handle's anchors to the value.</summary>
    public void UpdateVisuals()
    {
        var t = normalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (fillRect.Alive())
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            if (Reversed) SetAxis(ref amin, axis, 1f - t); else SetAxis(ref amax, axis, t);
            fillRect.anchorMin = amin;
            fillRect.anchorMax = amax;
        }
        if (handleRect.Alive())
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            var at = Reversed ? 1f - t : t;
            SetAxis(ref amin, axis, at);
            SetAxis(ref amax, axis, at);
            handleRect.anchorMin = amin;
            handleRect.anchorMax = amax;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>The rectangle the value runs along: the handle's parent, else the fill's parent, else the slider itself.</summary>
    UiRect Track
    {
        get
        {
            var area = handleRect.Alive() ? handleRect.Transform.Parent : fillRect.Alive() ? fillRect.Transform.Parent : null;
            return area?.SceneObject.GetComponent<UiRect>() ?? GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        }
    }

    void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        if (!track.ScreenToLocal(screen, out var p)) return;
        var r = track.Rect;
        var t = Horizontal
            ? (r.Width > 0 ? (p.X - r.X) / r.Width : 0f)
            : (r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        if (Reversed) t = 1f - t;
        normalizedValue = t;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) SetFromPointer(data.position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data.position);
    }
}
