using System.Numerics;

namespace NineTrials.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public RectF Intersect(RectF o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(XMax, o.XMax);
        var y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// A rectangle on a canvas, placed relative to its parent rectangle (or the whole canvas).
/// Units are reference pixels of the canvas (see <see cref="CanvasScaler"/>), y points up and
/// anchors run 0..1 from the parent's bottom-left corner, as in the common UI toolkits.
/// The anchored position is the transform's local position (x, y), so position tweens move widgets;
/// the local scale scales about the pivot and a rotation about z turns the rectangle.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Parent fractions where the rectangle's corners are anchored; equal values pin a point.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle (0..1 of its size) that sits at the anchored position, and about which it scales.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size added to the anchors' span; with pinned anchors, the size itself.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    // Layout results, refreshed by the UI before hit tests and drawing, and on demand.
    [NotCopied] internal Matrix3x2 localToScreen = Matrix3x2.Identity;
    [NotCopied] internal Vector2 rectMin, rectMax;
    [NotCopied] internal bool isCanvasRoot;

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels (the transform's local x and y).</summary>
    public Vector2 anchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Stretches to fill the parent, with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Pins the rectangle to one parent point (anchor = pivot), with a size and an offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset)
    {
        anchorMin = anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        anchoredPosition = offset;
    }

    /// <summary>The rectangle in its own frame, relative to the pivot, in reference pixels.</summary>
    public RectF Rect { get { Refresh(); return RectF.FromMinMax(rectMin, rectMax); } }

    /// <summary>Current size in reference pixels.</summary>
    public Vector2 Size { get { Refresh(); return rectMax - rectMin; } }

    /// <summary>The smallest screen-pixel box (origin top left) around the rectangle.</summary>
    public RectF ScreenRect
    {
        get
        {
            Refresh();
            Span<Vector2> c = stackalloc Vector2[4];
            CornersOnScreen(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Screen position of the pivot.</summary>
    public Vector2 ScreenPosition { get { Refresh(); return Vector2.Transform(Vector2.Zero, localToScreen); } }

    /// <summary>Screen corners: bottom-left, bottom-right, top-right, top-left (of the rectangle, as it is turned).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Refresh();
        CornersOnScreen(corners);
    }

    internal void CornersOnScreen(Span<Vector2> c)
    {
        c[0] = Vector2.Transform(rectMin, localToScreen);
        c[1] = Vector2.Transform(new Vector2(rectMax.X, rectMin.Y), localToScreen);
        c[2] = Vector2.Transform(rectMax, localToScreen);
        c[3] = Vector2.Transform(new Vector2(rectMin.X, rectMax.Y), localToScreen);
    }

    /// <summary>A point of this rectangle's frame (reference pixels from the pivot, y up) on the screen.</summary>
    public Vector2 LocalToScreen(Vector2 local) { Refresh(); return Vector2.Transform(local, localToScreen); }

    /// <summary>A screen point in this rectangle's frame; false if the rectangle is squashed to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Refresh();
        return ScreenToLocalCached(screen, out local);
    }

    internal bool ScreenToLocalCached(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(localToScreen, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) { Refresh(); return ContainsCached(screen); }

    internal bool ContainsCached(Vector2 screen)
        => ScreenToLocalCached(screen, out var p) && p.X >= rectMin.X && p.X <= rectMax.X && p.Y >= rectMin.Y && p.Y <= rectMax.Y;

    /// <summary>Screen pixels per reference pixel of this rectangle's canvas.</summary>
    public float CanvasScale => GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    /// <summary>Recomputes this rectangle and its parents now, for code that reads layout right after changing it.</summary>
    public void Refresh()
    {
        if (heldPass != 0 && laidPass == heldPass) return;
        var parent = ParentRect(this, out var canvas);
        if (parent != null) parent.Refresh();
        ComputeFrom(parent, canvas);
    }

    internal static UiRect? ParentRect(UiRect r, out Canvas? rootCanvas)
    {
        rootCanvas = null;
        // Every canvas is its own screen overlay, even one placed under another.
        var own = r.GetComponent<Canvas>();
        if (own != null) { rootCanvas = own; return null; }
        for (var t = r.Transform.Parent; t != null; t = t.Parent)
        {
            var rect = t.SceneObject.GetComponent<UiRect>();
            if (rect != null) return rect;
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null) { rootCanvas = c; return null; }
        }
        return null;
    }

    // Drawing reads every rectangle several times right after a layout, and nothing can move one
    // meanwhile: while a layout is held, a rectangle that layout computed skips the walk up its
    // parents. Per thread, so worlds laid out on other threads keep their own.
    [ThreadStatic] static int layoutPass, heldPass;
    [NotCopied] int laidPass;

    internal static int BeginLayoutPass() => layoutPass = layoutPass == int.MaxValue ? 1 : layoutPass + 1;
    internal static void HoldLayout(int pass) => heldPass = pass;

    internal void ComputeFrom(UiRect? parent, Canvas? canvas)
    {
        laidPass = layoutPass;
        Vector2 pMin, pMax;
        Matrix3x2 parentToScreen;
        if (parent == null)
        {
            // The canvas itself: the whole screen in reference pixels, origin bottom-left.
            var w = SceneObject.World?.Screen.Width ?? 1280;
            var h = SceneObject.World?.Screen.Height ?? 720;
            var s = canvas?.ScaleFactor ?? 1f;
            if (s <= 0) s = 1f;
            var screenFrame = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0, h);
            if (GetComponent<Canvas>() != null)
            {
                isCanvasRoot = true;
                rectMin = Vector2.Zero;
                rectMax = new Vector2(w / s, h / s);
                localToScreen = screenFrame;
                return;
            }
            pMin = Vector2.Zero;
            pMax = new Vector2(w / s, h / s);
            parentToScreen = screenFrame;
        }
        else
        {
            pMin = parent.rectMin;
            pMax = parent.rectMax;
            parentToScreen = parent.localToScreen;
        }
        isCanvasRoot = false;
        var pSize = pMax - pMin;
        var refMin = pMin + anchorMin * pSize;
        var refMax = pMin + anchorMax * pSize;
        var size = (anchorMax - anchorMin) * pSize + sizeDelta;
        var pivotPos = refMin + (refMax - refMin) * pivot + anchoredPosition;
        rectMin = -pivot * size;
        rectMax = (Vector2.One - pivot) * size;

        var tr = Transform;
        var scale = tr.LocalScale;
        var q = tr.LocalRotation;
        // Turn about z only: the angle of the rotated x axis in the plane.
        var xAxis = Vector3.Transform(Vector3.UnitX, q);
        var angle = MathF.Atan2(xAxis.Y, xAxis.X);
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (MathF.Abs(angle) > 1e-6f) local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(pivotPos);
        localToScreen = local * parentToScreen;
    }

    /// <summary>Local to screen pixels as of the last layout (for drawing; no layout is run).</summary>
    public Matrix3x2 LocalToScreenMatrix => localToScreen;

    /// <summary>Rotation of the rectangle on screen in degrees, clockwise as seen (for drawing).</summary>
    public float ScreenAngleDegrees
    {
        get
        {
            var x = Vector2.TransformNormal(Vector2.UnitX, localToScreen);
            return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
        }
    }
}
