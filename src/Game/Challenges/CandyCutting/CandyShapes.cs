using System.Numerics;

namespace NineTrials.Game.Challenges.CandyCutting;

/// <summary>
/// The ten stamps, as closed outlines in candy units (the candy's rim is radius 1, +y points away
/// from the player). Ordered from gentle to fiddly: round 0 gets the drop, whose outline has no
/// inside corner, and the later ones bring tight curves, notches and thin parts.
/// </summary>
public static class CandyShapes
{
    public const int Count = 10;

    public static readonly string[] Names =
    {
        "Drop", "Heart", "Leaf", "Fish", "House", "Moon", "Bell", "Flower", "Crown", "Bolt",
    };

    /// <summary>The outline of stamp <paramref name="index"/> (0..9), counter-clockwise.</summary>
    public static Vector2[] Outline(int index) => Ccw(index switch
    {
        0 => Drop(),
        1 => Heart(),
        2 => Leaf(),
        3 => Fish(),
        4 => House(),
        5 => Moon(),
        6 => Bell(),
        7 => Flower(),
        8 => Crown(),
        9 => Bolt(),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "Stamps are numbered 0 to 9."),
    });

    const int Samples = 120;

    static Vector2[] Drop()
    {
        // A round belly with a soft point on top.
        var p = new Vector2[Samples];
        for (var i = 0; i < Samples; i++)
        {
            var t = i * MathF.Tau / Samples;
            var s = MathF.Sin(t * 0.5f);
            p[i] = new Vector2(0.65f * MathF.Sin(t) * s * s, 0.55f * MathF.Cos(t) - 0.05f);
        }
        return p;
    }

    static Vector2[] Heart()
    {
        var p = new Vector2[Samples];
        for (var i = 0; i < Samples; i++)
        {
            var t = i * MathF.Tau / Samples;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3f);
            var y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            p[i] = new Vector2(x, y + 2f) * 0.034f;
        }
        return p;
    }

    static Vector2[] Leaf()
    {
        // Two arcs meeting in points, tipped a little so it does not read as a plain lens.
        var p = new Vector2[Samples];
        var tilt = Matrix3x2.CreateRotation(0.45f);
        for (var i = 0; i < Samples; i++)
        {
            var t = i * MathF.Tau / Samples;
            var y = 0.62f * MathF.Cos(t);
            var w = 0.32f * MathF.Sin(t) * (1f + 0.25f * MathF.Cos(t));
            p[i] = Vector2.Transform(new Vector2(w, y), tilt);
        }
        return p;
    }

    static Vector2[] Fish()
    {
        // An egg-shaped body with its nose to the left, and a forked tail on the right.
        var list = new List<Vector2>();
        const int n = 90;
        const float join = 0.5f;
        for (var i = 0; i <= n; i++)
        {
            var a = join + i * (MathF.Tau - 2f * join) / n;
            list.Add(new Vector2(-0.1f + 0.4f * MathF.Cos(a), 0.29f * MathF.Sin(a)));
        }
        list.Add(new Vector2(0.56f, -0.3f));
        list.Add(new Vector2(0.44f, 0f));
        list.Add(new Vector2(0.56f, 0.3f));
        return list.ToArray();
    }

    static Vector2[] House() => new[]
    {
        new Vector2(-0.38f, -0.45f), new Vector2(0.38f, -0.45f), new Vector2(0.38f, 0.08f),
        new Vector2(0.52f, 0.08f), new Vector2(0f, 0.54f), new Vector2(-0.52f, 0.08f), new Vector2(-0.38f, 0.08f),
    };

    static Vector2[] Moon()
    {
        // A disc with a smaller disc bitten out of its right side.
        var list = new List<Vector2>();
        const float r = 0.56f, ri = 0.45f, shift = 0.3f, cx0 = -0.08f;
        var cx = (r * r - ri * ri + shift * shift) / (2f * shift);
        var cy = MathF.Sqrt(r * r - cx * cx);
        var a0 = MathF.Atan2(cy, cx);
        const int n = 80;
        for (var i = 0; i <= n; i++)
        {
            var a = a0 + i * (MathF.Tau - 2f * a0) / n;
            list.Add(new Vector2(cx0 + r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        // Back up the inner arc, from the lower tip round its left side to the upper tip.
        var b0 = MathF.Atan2(-cy, cx - shift);
        var b1 = MathF.Atan2(cy, cx - shift);
        var sweep = MathF.Tau - (b1 - b0);
        for (var i = 1; i < n; i++)
        {
            var a = b0 - i * sweep / n;
            list.Add(new Vector2(cx0 + shift + ri * MathF.Cos(a), ri * MathF.Sin(a)));
        }
        return list.ToArray();
    }

    static Vector2[] Bell()
    {
        var list = new List<Vector2>();
        const int n = 60;
        // Right flank from the rim up to the crown, then the left flank down: a flared bell.
        for (var i = 0; i <= n; i++)
        {
            var u = i / (float)n;
            var y = -0.36f + 0.8f * u;
            var w = 0.22f + 0.24f * MathF.Pow(1f - u, 2.2f) + 0.06f * MathF.Sin(u * MathF.PI);
            if (u > 0.8f) w *= MathF.Sqrt(MathF.Max(0f, 1f - (u - 0.8f) / 0.2f * 0.9f));
            list.Add(new Vector2(w, y));
        }
        for (var i = n; i >= 0; i--) list.Add(new Vector2(-list[i].X, list[i].Y));
        // The clapper, a half disc under the rim.
        for (var i = 1; i < 16; i++)
        {
            var a = MathF.PI + i * MathF.PI / 16f;
            list.Add(new Vector2(0.14f * MathF.Cos(a), -0.36f + 0.16f * MathF.Sin(a)));
        }
        return list.ToArray();
    }

    static Vector2[] Flower()
    {
        var p = new Vector2[Samples];
        for (var i = 0; i < Samples; i++)
        {
            var t = i * MathF.Tau / Samples + MathF.PI / 2f;
            var r = 0.42f + 0.14f * MathF.Cos(5f * (t - MathF.PI / 2f));
            p[i] = new Vector2(r * MathF.Cos(t), r * MathF.Sin(t));
        }
        return p;
    }

    static Vector2[] Crown() => new[]
    {
        new Vector2(-0.46f, -0.36f), new Vector2(0.46f, -0.36f), new Vector2(0.54f, 0.4f),
        new Vector2(0.24f, 0.06f), new Vector2(0f, 0.5f), new Vector2(-0.24f, 0.06f), new Vector2(-0.54f, 0.4f),
    };

    static Vector2[] Bolt() => new[]
    {
        new Vector2(0.1f, 0.6f), new Vector2(-0.4f, -0.04f), new Vector2(-0.06f, -0.04f),
        new Vector2(-0.22f, -0.6f), new Vector2(0.42f, 0.1f), new Vector2(0.08f, 0.1f),
        new Vector2(0.36f, 0.6f),
    };

    static Vector2[] Ccw(Vector2[] p)
    {
        var area = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0f) Array.Reverse(p);
        return p;
    }

    /// <summary>True when <paramref name="q"/> lies inside the convex polygon <paramref name="poly"/>, whichever way it winds.</summary>
    public static bool InsideConvex(ReadOnlySpan<Vector2> poly, Vector2 q)
    {
        var sign = 0;
        for (var k = 0; k < poly.Length; k++)
        {
            var a = poly[k];
            var e = poly[(k + 1) % poly.Length] - a;
            var cross = e.X * (q.Y - a.Y) - e.Y * (q.X - a.X);
            if (MathF.Abs(cross) < 1e-12f) continue;
            var side = cross > 0f ? 1 : -1;
            if (sign == 0) sign = side;
            else if (side != sign) return false;
        }
        return sign != 0;
    }

    /// <summary>Distance to the outline, negative inside (even-odd rule).</summary>
    public static float SignedDistance(Vector2[] outline, Vector2 q)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[j];
            var b = outline[i];
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            var d = Vector2.DistanceSquared(q, a + t * ab);
            if (d < best) best = d;
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < a.X + (q.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
        }
        var dist = MathF.Sqrt(best);
        return inside ? -dist : dist;
    }
}
