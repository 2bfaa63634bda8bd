using System.Numerics;

namespace NineTrials.Engine.UI;

/// <summary>
/// The shapes of filled images, in the unit square (0..1, y up) of the image, so drawing and
/// tests agree on what part shows.
/// </summary>
public static class FillGeometry
{
    /// <summary>Points a radial fill needs at most.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The part of a 360° clock-hand sweep as a triangle fan: the centre first, then points on the
    /// square's edge from the start of the sweep to its end. Returns the number of points (0 when
    /// nothing shows).
    /// </summary>
    public static int Radial360(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        var start = StartAngle(origin);
        var dir = clockwise ? -1f : 1f;
        var sweep = amount * 360f;
        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = OnEdge(start);
        // The start lies mid-edge, so corners come every 90° from 45° on.
        for (var corner = 45f; corner < sweep; corner += 90f) points[n++] = OnEdge(start + dir * corner);
        points[n++] = OnEdge(start + dir * sweep);
        return n;
    }

    /// <summary>Start angle (degrees, counter-clockwise from the right, y up) of a radial fill from <paramref name="origin"/>.</summary>
    public static float StartAngle(int origin) => origin switch
    {
        FillOrigin.RadialRight => 0f,
        FillOrigin.RadialTop => 90f,
        FillOrigin.RadialLeft => 180f,
        _ => 270f,
    };

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the unit square.</summary>
    public static Vector2 OnEdge(float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }

    /// <summary>The shown part of a bar fill, as a fraction box (min and max corners) of the unit square.</summary>
    public static RectF Bar(FillMethod method, int origin, float amount)
    {
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        return method switch
        {
            FillMethod.Horizontal => origin == FillOrigin.Right ? new RectF(1f - amount, 0f, amount, 1f) : new RectF(0f, 0f, amount, 1f),
            FillMethod.Vertical => origin == FillOrigin.Top ? new RectF(0f, 1f - amount, 1f, amount) : new RectF(0f, 0f, 1f, amount),
            _ => new RectF(0f, 0f, 1f, 1f),
        };
    }

    /// <summary>Area of a triangle fan (for checks).</summary>
    public static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }
}
