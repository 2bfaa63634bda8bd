using NineTrials.Engine;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Content;

/// <summary>
/// Body textures drawn in code. One 256×256 texture wraps a whole figure: horizontal bands hold the
/// chest, belly, hips, sleeves and trouser legs (u runs round each part, its front at u = 0.25).
/// Textures are named after the skin item; "Default" is the plain teal tracksuit.
/// </summary>
public static class Skins
{
    public const string Default = "Default";
    public const int Size = 256;

    /// <summary>The skin items this game draws, in catalogue order.</summary>
    public static readonly string[] Names =
    {
        Default, "Dravnik", "Noel", "Tiger", "Zebra", "Camo", "Galaxy", "Candy", "Gold", "Ninja", "Police", "Rainbow",
    };

    // Bands of the texture (v from the top) that each body part maps into.
    public static readonly (float, float) ChestBand = (0f, 0.25f);
    public static readonly (float, float) BellyBand = (0.25f, 0.375f);
    public static readonly (float, float) HipsBand = (0.375f, 0.5f);
    public static readonly (float, float) UpperArmBand = (0.5f, 0.625f);
    public static readonly (float, float) LowerArmBand = (0.625f, 0.75f);
    public static readonly (float, float) UpperLegBand = (0.75f, 0.875f);
    public static readonly (float, float) LowerLegBand = (0.875f, 1f);

    /// <summary>Drawn numbers read the right way round on the body (u grows towards the figure's right when seen from outside).</summary>
    internal const bool MirrorText = true;

    enum Pattern { Plain, Stripes, Camo, Stars, Candy, Shine, Dark, Rainbow, Zebra }

    readonly record struct Style(Color Base, Color Trim, Color Ink, Pattern Pattern, Color Accent);

    static Style StyleOf(string name) => name switch
    {
        Default => new(Palette.Teal, Palette.White, Palette.White, Pattern.Plain, Palette.TealDark),
        "Dravnik" => new(Color.FromHex("#231A24"), Color.FromHex("#C4142B"), Color.FromHex("#E8C46A"), Pattern.Dark, Color.FromHex("#5E0F1C")),
        "Noel" => new(Color.FromHex("#D32630"), Palette.White, Palette.White, Pattern.Plain, Color.FromHex("#2E8B3E")),
        "Tiger" => new(Color.FromHex("#F28C1E"), Color.FromHex("#1E1A18"), Palette.White, Pattern.Stripes, Color.FromHex("#1E1A18")),
        "Zebra" => new(Palette.White, Color.FromHex("#1E1E1E"), Color.FromHex("#E2324A"), Pattern.Zebra, Color.FromHex("#1E1E1E")),
        "Camo" => new(Color.FromHex("#6B7F3A"), Color.FromHex("#3E4A22"), Palette.White, Pattern.Camo, Color.FromHex("#A29160")),
        "Galaxy" => new(Color.FromHex("#1E2461"), Color.FromHex("#8E5BE8"), Palette.White, Pattern.Stars, Color.FromHex("#F5F0B0")),
        "Candy" => new(Color.FromHex("#FF9CC8"), Palette.White, Color.FromHex("#D62D7A"), Pattern.Candy, Palette.White),
        "Gold" => new(Palette.Gold, Color.FromHex("#FFF1A8"), Color.FromHex("#6B4A00"), Pattern.Shine, Color.FromHex("#C8901A")),
        "Ninja" => new(Color.FromHex("#26262E"), Color.FromHex("#55555F"), Color.FromHex("#E23A3A"), Pattern.Plain, Color.FromHex("#E23A3A")),
        "Police" => new(Color.FromHex("#1D3B82"), Color.FromHex("#F2C230"), Color.FromHex("#F2C230"), Pattern.Plain, Color.FromHex("#12275A")),
        "Rainbow" => new(Color.FromHex("#F04E4E"), Palette.White, Palette.White, Pattern.Rainbow, Color.FromHex("#4E8CF0")),
        _ => Hashed(name),
    };

    // A name we have no drawing for still gets a stable, distinct look rather than nothing.
    static Style Hashed(string name)
    {
        var h = 17u;
        foreach (var c in name) h = h * 31 + c;
        var hue = h % 360 / 360f;
        var baseC = Hsv(hue, 0.65f, 0.85f);
        return new(baseC, Palette.White, Palette.White, (Pattern)(h / 360 % 3), Hsv((hue + 0.5f) % 1f, 0.6f, 0.5f));
    }

    static readonly Dictionary<(string, int), Texture2D> cache = new();
    static Texture2D? guardSuit, dollDress, bossSuit;
    static readonly object gate = new();

    /// <summary>The skin texture of an item, with the player's number 456. Unknown names get a look of their own.</summary>
    public static Texture2D Get(string name) => Get(name, 456);

    /// <summary>The skin texture of an item with a contestant number (1–999) on chest and back.</summary>
    public static Texture2D Get(string name, int number)
    {
        name = string.IsNullOrEmpty(name) ? Default : name;
        number = Math.Clamp(number, 0, 999);
        lock (gate)
        {
            if (cache.TryGetValue((name, number), out var t)) return t;
            t = Draw(name, number);
            cache[(name, number)] = t;
            return t;
        }
    }

    /// <summary>Looks up a drawn skin by exact name; none for a name this game does not list.</summary>
    public static Texture2D? Find(string name) => Array.IndexOf(Names, name) >= 0 ? Get(name) : null;

    /// <summary>One texture per skin item (named as the item), "Default" first: the game manager's skin list.</summary>
    public static List<Texture2D> All()
    {
        var list = new List<Texture2D>();
        foreach (var n in Names) list.Add(Get(n));
        return list;
    }

    /// <summary>The guards' pink suit with belt and boots.</summary>
    public static Texture2D GuardSuit
    {
        get { lock (gate) return guardSuit ??= DrawGuard(); }
    }

    /// <summary>The boss's black suit with gold trim.</summary>
    public static Texture2D BossSuit
    {
        get { lock (gate) return bossSuit ??= DrawBoss(); }
    }

    /// <summary>The doll's yellow blouse and orange pinafore dress, bare legs and white socks.</summary>
    public static Texture2D DollDress
    {
        get { lock (gate) return dollDress ??= DrawDoll(); }
    }

    // ---- drawing ---------------------------------------------------------------------------

    static Texture2D Draw(string name, int number)
    {
        var s = StyleOf(name);
        var t = new Texture2D(name, Size, Size);
        var px = t.Pixels;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                px[y * Size + x] = PatternAt(s, x, y);
            }
        }
        // Piping down both sides of sleeves and trousers, cuffs at wrists and ankles.
        var trim = (Color32)s.Trim;
        foreach (var (v0, v1) in new[] { UpperArmBand, LowerArmBand, UpperLegBand, LowerLegBand })
        {
            var y0 = (int)(v0 * Size);
            var y1 = (int)(v1 * Size);
            for (var y = y0; y < y1; y++)
            {
                for (var dx = -4; dx <= 4; dx++)
                {
                    Put(t, Wrap(dx), y, trim);
                    Put(t, Wrap(Size / 2 + dx), y, trim);
                }
            }
        }
        Fill(t, 0, (int)(LowerArmBand.Item2 * Size) - 7, Size, 7, s.Trim);
        Fill(t, 0, Size - 7, Size, 7, s.Trim);
        // Collar and a zip line down the front; a waistband.
        Fill(t, 0, 0, Size, 9, s.Trim);
        Fill(t, Size / 4 - 1, 0, 3, (int)(BellyBand.Item2 * Size), Color.Lerp(s.Base, s.Trim, 0.5f));
        Fill(t, 0, (int)(HipsBand.Item1 * Size), Size, 6, s.Trim);
        // Shoulder stripes, as on the tracksuits of the show.
        for (var y = 9; y < 20; y++)
        {
            for (var dx = -5; dx <= 5; dx++)
            {
                Put(t, Wrap(dx), y, trim);
                Put(t, Wrap(Size / 2 + dx), y, trim);
            }
        }
        if (name == "Noel")
        {
            // A fur hem and cuffs for the Christmas suit.
            Fill(t, 0, (int)(HipsBand.Item1 * Size), Size, 16, Palette.White);
            Fill(t, 0, (int)(LowerArmBand.Item2 * Size) - 12, Size, 12, Palette.White);
        }
        // Number on the chest (small, white patch) and large on the back.
        // Small on the left breast, as on the show's tracksuits, and large across the back.
        // The torso's middle rows cover more height than its top and bottom, so digits are drawn flatter than square.
        DrawNumber(t, number, 44, 27, 2, 2, s.Ink);
        DrawNumber(t, number, Size * 3 / 4, 26, 3, 2, s.Ink);
        t.MarkChanged();
        return t;
    }

    static Color32 PatternAt(Style s, int x, int y)
    {
        var c = s.Base;
        var u = x / (float)Size;
        var v = y / (float)Size;
        switch (s.Pattern)
        {
            case Pattern.Stripes:
                {
                    var w = MathF.Sin(u * MathF.PI * 24f + MathF.Sin(v * 40f) * 1.4f);
                    if (w > 0.72f) c = s.Accent;
                    break;
                }
            case Pattern.Zebra:
                {
                    var w = MathF.Sin(v * 90f + MathF.Sin(u * MathF.PI * 8f) * 2.2f);
                    if (w > 0.35f) c = s.Accent;
                    break;
                }
            case Pattern.Camo:
                {
                    var n = Noise(x * 0.06f, y * 0.06f);
                    if (n > 0.62f) c = s.Trim;
                    else if (n < 0.35f) c = s.Accent;
                    break;
                }
            case Pattern.Stars:
                {
                    var h = Hash(x / 3, y / 3);
                    if (h % 97 == 0) c = s.Accent;
                    c = Color.Lerp(c, s.Trim, 0.35f * Noise(x * 0.03f, y * 0.03f));
                    break;
                }
            case Pattern.Candy:
                if (((x + y) / 12) % 2 == 0) c = s.Accent;
                break;
            case Pattern.Shine:
                c = Color.Lerp(s.Accent, s.Base, 0.5f + 0.5f * MathF.Sin(u * MathF.PI * 8f + v * 10f));
                break;
            case Pattern.Dark:
                // A cape-red lining glimpsed at the back.
                if (u > 0.6f && u < 0.9f && v < 0.5f) c = s.Accent;
                break;
            case Pattern.Rainbow:
                c = Hsv((v * 3f) % 1f, 0.7f, 0.95f);
                break;
        }
        return c;
    }

    static Texture2D DrawGuard()
    {
        var t = new Texture2D("GuardSuit", Size, Size);
        t.Fill(Palette.GuardPink);
        // Zip, a black belt, gloves' edge and boots.
        Fill(t, Size / 4 - 1, 8, 3, (int)(BellyBand.Item2 * Size) - 8, Palette.GuardPinkDark);
        Fill(t, 0, 0, Size, 8, Palette.GuardPinkDark);
        Fill(t, 0, (int)(HipsBand.Item1 * Size), Size, 12, Palette.Black);
        Fill(t, Size / 4 - 6, (int)(HipsBand.Item1 * Size) + 2, 12, 8, Palette.Gold);
        Fill(t, 0, (int)(LowerArmBand.Item2 * Size) - 8, Size, 8, Palette.Black);
        Fill(t, 0, (int)(LowerLegBand.Item1 * Size) + 16, Size, Size - (int)(LowerLegBand.Item1 * Size) - 16, Palette.Black);
        // Soft folds so the suit is not a flat colour.
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = t.GetPixel(x, y);
                var k = 0.93f + 0.07f * Noise(x * 0.05f, y * 0.12f);
                t.SetPixel(x, y, new Color32((byte)(p.r * k), (byte)(p.g * k), (byte)(p.b * k)));
            }
        }
        t.MarkChanged();
        return t;
    }

    static Texture2D DrawBoss()
    {
        var t = new Texture2D("BossSuit", Size, Size);
        t.Fill(Color.FromHex("#1C1C22"));
        Fill(t, 0, 0, Size, 10, Palette.Gold);
        Fill(t, Size / 4 - 2, 10, 4, (int)(BellyBand.Item2 * Size) - 10, Palette.Gold);
        Fill(t, 0, (int)(HipsBand.Item1 * Size), Size, 10, Palette.Gold);
        Fill(t, 0, (int)(LowerArmBand.Item2 * Size) - 8, Size, 8, Palette.Gold);
        foreach (var (v0, v1) in new[] { UpperArmBand, LowerArmBand, UpperLegBand, LowerLegBand })
        {
            Fill(t, Size / 2 - 3, (int)(v0 * Size), 6, (int)((v1 - v0) * Size), Color.FromHex("#8A6A1A"));
            Fill(t, Size - 3, (int)(v0 * Size), 6, (int)((v1 - v0) * Size), Color.FromHex("#8A6A1A"));
        }
        t.MarkChanged();
        return t;
    }

    static Texture2D DrawDoll()
    {
        var t = new Texture2D("DollDress", Size, Size);
        t.Fill(Palette.DollOrange);
        // Yellow blouse: chest except the bib at the front, and the puffed sleeves.
        var chest1 = (int)(ChestBand.Item2 * Size);
        for (var y = 0; y < chest1; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var front = MathF.Abs(x - Size / 4f) < 34f && y > 16;
                var back = MathF.Abs(x - Size * 3 / 4f) < 30f && y > 20;
                t.SetPixel(x, y, front || back ? Palette.DollOrange : Palette.DollYellow);
            }
        }
        // Straps over the shoulders.
        Fill(t, Size / 4 - 30, 0, 10, 20, Palette.DollOrange);
        Fill(t, Size / 4 + 20, 0, 10, 20, Palette.DollOrange);
        Fill(t, 0, (int)(UpperArmBand.Item1 * Size), Size, (int)((UpperArmBand.Item2 - UpperArmBand.Item1) * Size), Palette.DollYellow);
        Fill(t, 0, (int)(UpperArmBand.Item2 * Size) - 6, Size, 6, Palette.White);
        // Buttons on the bib.
        Fill(t, Size / 4 - 14, 36, 6, 6, Palette.DollYellow);
        Fill(t, Size / 4 + 8, 36, 6, 6, Palette.DollYellow);
        // Hem of the dress, then bare legs and white socks.
        Fill(t, 0, (int)(HipsBand.Item2 * Size) - 8, Size, 8, Color.FromHex("#D66A0F"));
        Fill(t, 0, (int)(UpperLegBand.Item1 * Size), Size, Size - (int)(UpperLegBand.Item1 * Size), Palette.DollSkin);
        Fill(t, 0, (int)(LowerLegBand.Item1 * Size) + 10, Size, Size - (int)(LowerLegBand.Item1 * Size) - 10, Palette.White);
        t.MarkChanged();
        return t;
    }

    // ---- helpers ---------------------------------------------------------------------------

    static readonly string[] Digits =
    {
        "01110100011001110101110011000101110", "00100011000010000100001000010001110", "01110100010000100010001000100011111",
        "11111000100010000010000011000101110", "00010001100101010010111110001000010", "11111100001111000001000011000101110",
        "00110010001000011110100011000101110", "11111000010001000100010000100001000", "01110100011000101110100011000101110",
        "01110100011000101111000010001001100",
    };

    /// <summary>Draws a number (always three digits) centred at texture column <paramref name="cx"/>, top row <paramref name="top"/>.</summary>
    static void DrawNumber(Texture2D t, int number, int cx, int top, int scale, int scaleY, Color ink)
    {
        var text = number.ToString("000");
        var w = text.Length * 6 * scale - scale;
        var c = (Color32)ink;
        for (var i = 0; i < text.Length; i++)
        {
            var bits = Digits[text[i] - '0'];
            for (var row = 0; row < 7; row++)
            {
                for (var col = 0; col < 5; col++)
                {
                    if (bits[row * 5 + col] != '1') continue;
                    for (var sy = 0; sy < scaleY; sy++)
                    {
                        for (var sx = 0; sx < scale; sx++)
                        {
                            var x = i * 6 * scale + col * scale + sx;
                            var px = MirrorText ? cx + w / 2 - 1 - x : cx - w / 2 + x;
                            Put(t, Wrap(px), top + row * scaleY + sy, c);
                        }
                    }
                }
            }
        }
    }

    internal static void Fill(Texture2D t, int x0, int y0, int w, int h, Color c)
    {
        var c32 = (Color32)c;
        for (var y = Math.Max(0, y0); y < Math.Min(t.Height, y0 + h); y++)
        {
            for (var x = x0; x < x0 + w; x++) Put(t, ((x % t.Width) + t.Width) % t.Width, y, c32);
        }
    }

    static void Put(Texture2D t, int x, int y, Color32 c)
    {
        if ((uint)x < (uint)t.Width && (uint)y < (uint)t.Height) t.SetPixel(x, y, c);
    }

    static int Wrap(int x) => ((x % Size) + Size) % Size;

    internal static Color Hsv(float h, float s, float v)
    {
        var i = (int)MathF.Floor(h * 6f);
        var f = h * 6f - i;
        var p = v * (1 - s);
        var q = v * (1 - f * s);
        var u = v * (1 - (1 - f) * s);
        return (i % 6) switch
        {
            0 => new Color(v, u, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, u),
            3 => new Color(p, q, v),
            4 => new Color(u, p, v),
            _ => new Color(v, p, q),
        };
    }

    static int Hash(int x, int y)
    {
        unchecked
        {
            var h = x * 374761393 + y * 668265263;
            h = (h ^ (h >> 13)) * 1274126177;
            return (h ^ (h >> 16)) & 0x7fffffff;
        }
    }

    // Smooth value noise in 0..1, for camouflage and cloth.
    internal static float Noise(float x, float y)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        float R(int a, int b) => Hash(a, b) % 1000 / 999f;
        var sx = fx * fx * (3 - 2 * fx);
        var sy = fy * fy * (3 - 2 * fy);
        var a0 = R(xi, yi) + (R(xi + 1, yi) - R(xi, yi)) * sx;
        var a1 = R(xi, yi + 1) + (R(xi + 1, yi + 1) - R(xi, yi + 1)) * sx;
        return a0 + (a1 - a0) * sy;
    }
}
