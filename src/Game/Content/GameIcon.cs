using System.Numerics;
using NineTrials.Engine;

namespace NineTrials.Game.Content;

/// <summary>
/// The game's icon: the player's own contestant (home kit, two dots and a smile) inside the amber
/// ring that marks the player, on a rounded indigo tile. Drawn from shapes at any size, so the
/// window, the Windows executable, the macOS bundle and the Linux desktop entry all show the same picture.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the window and the packages ask for.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };

    /// <summary>RGBA pixels of a <paramref name="size"/> × <paramref name="size"/> icon, top row first; transparent outside the tile.</summary>
    public static Color32[] Draw(int size)
    {
        if (size < 8 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), "icon sizes run from 8 to 4096 pixels");
        var skin = Palette.Skin(Figures.PlayerNumber);
        var hair = Palette.Hair(Figures.PlayerNumber);
        var kit = Palette.Kits[Palette.Kit(Figures.PlayerNumber)];
        var px = new Color32[size * size];
        // Distances are worked in icon units (0..1) and turned into pixels for a one-pixel soft edge.
        float scale = size;
        // Thin lines are kept at least a pixel and a half wide, so the 16-pixel icon still reads.
        var line = 0.75f / size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
            var c = Color.Clear;

            var tile = RoundedBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.47f, 0.47f), 0.2f);
            c = Over(c, Color.Lerp(Palette.IndigoLight, Palette.IndigoDeep, (p.Y - 0.03f) / 0.94f), Cover(tile, scale));

            // Inside the ring only: shoulders in the jersey, a trim band across the chest.
            var inside = Circle(p, new Vector2(0.5f, 0.5f), 0.33f);
            var shoulders = MathF.Max(Circle(p, new Vector2(0.5f, 1.03f), 0.37f), inside);
            c = Over(c, kit.Jersey, Cover(shoulders, scale));
            var band = MathF.Max(shoulders, MathF.Abs(p.Y - 0.785f) - 0.028f);
            c = Over(c, kit.Trim, Cover(band, scale));

            var head = Circle(p, new Vector2(0.5f, 0.46f), 0.19f);
            c = Over(c, skin, Cover(head, scale));
            var cap = MathF.Max(Circle(p, new Vector2(0.5f, 0.445f), 0.2f), p.Y - 0.37f);
            c = Over(c, hair, Cover(cap, scale));

            var eyes = MathF.Min(Circle(p, new Vector2(0.435f, 0.47f), MathF.Max(0.026f, line)), Circle(p, new Vector2(0.565f, 0.47f), MathF.Max(0.026f, line)));
            c = Over(c, Palette.Ink, Cover(eyes, scale));
            var smile = Arc(p, new Vector2(0.5f, 0.49f), 0.085f, 0.45f, MathF.PI - 0.45f, MathF.Max(0.013f, line * 0.7f));
            c = Over(c, Palette.Ink, Cover(smile, scale));

            var ring = MathF.Abs(Circle(p, new Vector2(0.5f, 0.5f), 0.365f)) - MathF.Max(0.038f, line);
            c = Over(c, Palette.Amber, Cover(ring, scale));

            px[y * size + x] = c;
        }
        return px;
    }

    static float Cover(float distance, float scale) => Math.Clamp(0.5f - distance * scale, 0f, 1f);

    static Color Over(Color under, Color top, float alpha)
    {
        if (alpha <= 0f) return under;
        var a = alpha * top.a;
        var outA = a + under.a * (1f - a);
        if (outA <= 0f) return Color.Clear;
        var k = under.a * (1f - a);
        return new Color((top.r * a + under.r * k) / outA, (top.g * a + under.g * k) / outA, (top.b * a + under.b * k) / outA, outA);
    }

    static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // An arc of the circle from angle a0 to a1 (y grows downwards, so positive angles are below the centre), round ends.
    static float Arc(Vector2 p, Vector2 centre, float radius, float a0, float a1, float halfWidth)
    {
        var d = p - centre;
        var angle = MathF.Atan2(d.Y, d.X);
        if (angle >= a0 && angle <= a1) return MathF.Abs(d.Length() - radius) - halfWidth;
        var e0 = centre + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        var e1 = centre + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfWidth;
    }
}
