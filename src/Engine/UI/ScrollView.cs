using System.Numerics;

namespace NineTrials.Engine.UI;

/// <summary>Clips the drawing and hit tests of everything below to this object's rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>
/// Places the active children of this rectangle in a grid of equal cells from the top-left
/// corner, row by row; with <see cref="fitHeight"/> it also sizes this rectangle's height to the
/// rows, as the content of a scrolling list needs.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 cellSize = new(200f, 200f);
    public Vector2 spacing = new(16f, 16f);
    public float paddingLeft = 16f, paddingRight = 16f, paddingTop = 16f, paddingBottom = 16f;
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int columns;
    public bool fitHeight = true;

    /// <summary>Positions the children now (the UI does it every frame).</summary>
    public void Arrange()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var width = rect.rectMax.X - rect.rectMin.X;
        var cols = columns > 0 ? columns : Math.Max(1, (int)((width - paddingLeft - paddingRight + spacing.X) / MathF.Max(1f, cellSize.X + spacing.X)));
        var t = Transform;
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            var r = child.GetComponent<UiRect>();
            if (r == null) continue;
            var col = n % cols;
            var row = n / cols;
            r.anchorMin = r.anchorMax = new Vector2(0f, 1f);
            r.pivot = new Vector2(0.5f, 0.5f);
            r.sizeDelta = cellSize;
            r.anchoredPosition = new Vector2(
                paddingLeft + col * (cellSize.X + spacing.X) + cellSize.X * 0.5f,
                -(paddingTop + row * (cellSize.Y + spacing.Y) + cellSize.Y * 0.5f));
            n++;
        }
        if (fitHeight && rect.anchorMin.Y == rect.anchorMax.Y)
        {
            var rows = (n + cols - 1) / cols;
            var h = paddingTop + paddingBottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
            if (rect.sizeDelta.Y != h) rect.sizeDelta = new Vector2(rect.sizeDelta.X, h);
        }
    }
}

/// <summary>
/// A scrolling view: this object's rectangle is the window, <see cref="content"/> the larger
/// sheet behind it. Dragging or the wheel moves the sheet, kept inside its bounds, and a fling
/// glides on and slows down. Pressing a button inside and then dragging scrolls instead of clicking.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UiRect? content;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity = 80f;
    public bool inertia = true;
    /// <summary>Fraction of fling speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    [NotCopied] Vector2 velocity;
    [NotCopied] bool dragging;

    /// <summary>This control's rectangle (added when missing).</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>How far the sheet can move: content size minus window size, never negative.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (!content.Alive()) return Vector2.Zero;
            var view = GetComponent<UiRect>()?.Size ?? Vector2.Zero;
            var size = content.Size;
            return Vector2.Max(Vector2.Zero, size - view);
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get
        {
            var range = ScrollRange.Y;
            return range <= 0 || !content.Alive() ? 0f : Math.Clamp(content.anchoredPosition.Y / range, 0f, 1f);
        }
        set
        {
            if (!content.Alive()) return;
            var p = content.anchoredPosition;
            content.anchoredPosition = new Vector2(p.X, Math.Clamp(value, 0f, 1f) * ScrollRange.Y);
        }
    }

    /// <summary>Moves the sheet by reference pixels (x right, y up as the finger moves) and keeps it in bounds.</summary>
    public void ScrollBy(Vector2 move)
    {
        if (!content.Alive()) return;
        var p = content.anchoredPosition;
        var range = ScrollRange;
        if (horizontal) p.X = Math.Clamp(p.X + move.X, -range.X, 0f);
        if (vertical) p.Y = Math.Clamp(p.Y + move.Y, 0f, range.Y);
        content.anchoredPosition = p;
    }

    float Scale => GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    public void OnBeginDrag(PointerEventData data)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        // Screen y grows downwards, the sheet's up.
        var move = new Vector2(data.delta.X, -data.delta.Y) / Scale;
        ScrollBy(move);
        var dt = SceneObject.World?.Clock.DeltaTime ?? 0f;
        if (dt > 0) velocity = Vector2.Lerp(velocity, move / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData data) => dragging = false;

    public void OnScroll(PointerEventData data, float amount)
    {
        velocity = Vector2.Zero;
        ScrollBy(new Vector2(0f, -amount * scrollSensitivity));
    }

    protected override void OnFrame()
    {
        if (velocity == Vector2.Zero) return;
        // Touching a gliding list stops it, so the tap lands on what the player sees.
        var input = SceneObject.World!.Input;
        if (input.PointerDown && Rect.ContainsScreenPoint(input.PointerPosition)) velocity = Vector2.Zero;
        if (dragging || !inertia || velocity == Vector2.Zero) return;
        var dt = Time.DeltaTime;
        ScrollBy(velocity * dt);
        velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
    }
}
