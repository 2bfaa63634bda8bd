using NineTrials.Engine;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Content;

/// <summary>
/// Body textures drawn in code. One 256×256 texture wraps a whole figure: horizontal bands hold the
/// chest, belly, hips, sleeves and legs (u runs round each part, its front at u = 0.25). Textures are
/// named after the skin item; "Default" is the sports kit, in the crowd's colours by number.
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

    enum Pattern { Plain, Sash, Dots, Stripes, Zebra, Camo, Stars, Candy, Shine, Zigzag, HiVis, Rainbow }

    /// <summary>A kit: jersey, shorts, trim (collar, cuffs, chest band, side stripes) and a pattern in its accent.</summary>
    readonly record struct Style(Color Jersey, Color Shorts, Color Trim, Pattern Pattern, Color Accent);

    static Style StyleOf(string name, int kit) => name switch
    {
        Default => new(Palette.Kits[kit].Jersey, Palette.Kits[kit].Shorts, Palette.Kits[kit].Trim, Pattern.Plain, Palette.Kits[kit].Trim),
        "Dravnik" => new(Color.FromHex("#3B1F4A"), Color.FromHex("#231430"), Color.FromHex("#C9CED6"), Pattern.Sash, Color.FromHex("#C9CED6")),
        "Noel" => new(Color.FromHex("#2F8F4E"), Color.FromHex("#E5483B"), Palette.Cream, Pattern.Dots, Palette.Cream),
        "Tiger" => new(Color.FromHex("#FF9A1F"), Color.FromHex("#3A2418"), Palette.Cream, Pattern.Stripes, Color.FromHex("#3A2418")),
        "Zebra" => new(Palette.Cream, Palette.Ink, Palette.Ink, Pattern.Zebra, Palette.Ink),
        "Camo" => new(Color.FromHex("#C9B27C"), Color.FromHex("#6F6A3A"), Color.FromHex("#4A3B28"), Pattern.Camo, Color.FromHex("#7D7A45")),
        "Galaxy" => new(Palette.Indigo, Palette.IndigoDeep, Color.FromHex("#B49BFF"), Pattern.Stars, Palette.Cream),
        "Candy" => new(Palette.Mint, Palette.Cream, Palette.Coral, Pattern.Candy, Palette.Cream),
        "Gold" => new(Color.FromHex("#E8B23A"), Color.FromHex("#9C6A10"), Color.FromHex("#FFF0B0"), Pattern.Shine, Color.FromHex("#B8801A")),
        "Ninja" => new(Color.FromHex("#2B2D36"), Color.FromHex("#1B1C22"), Palette.Mint, Pattern.Zigzag, Palette.Mint),
        "Police" => new(Color.FromHex("#1E3A8A"), Color.FromHex("#16295F"), Palette.Amber, Pattern.HiVis, Palette.Amber),
        "Rainbow" => new(Palette.Cream, Palette.Indigo, Palette.Indigo, Pattern.Rainbow, Palette.Cream),
        _ => Hashed(name),
    };

    // A name we have no drawing for still gets a stable, distinct look rather than nothing.
    static Style Hashed(string name)
    {
        var h = 17u;
        foreach (var c in name) h = h * 31 + c;
        var hue = h % 360 / 360f;
        return new(Hsv(hue, 0.65f, 0.9f), Hsv(hue, 0.6f, 0.35f), Palette.Cream, (Pattern)(h / 360 % 3), Palette.Cream);
    }

    static readonly Dictionary<(string, int), Texture2D> cache = new();
    static Texture2D? guardSuit, dollDress, bossSuit;
    static readonly object gate = new();

    /// <summary>The skin texture of an item as the player wears it (the home kit for "Default").</summary>
    public static Texture2D Get(string name) => Get(name, Figures.PlayerNumber);

    /// <summary>
    /// The skin texture of an item for contestant <paramref name="number"/>: "Default" picks the
    /// crowd kit of that number (<see cref="Palette.Kit"/>); every other skin is the same for all.
    /// </summary>
    public static Texture2D Get(string name, int number)
    {
        name = string.IsNullOrEmpty(name) ? Default : name;
        var kit = name == Default ? Palette.Kit(number) : 0;
        lock (gate)
        {
            if (cache.TryGetValue((name, kit), out var t)) return t;
            t = Draw(name, kit);
            cache[(name, kit)] = t;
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

    /// <summary>The wardens' long slate coat: amber buttons, belt and rank band, dark trousers and boots.</summary>
    public static Texture2D GuardSuit
    {
        get { lock (gate) return guardSuit ??= DrawGuard(); }
    }

    /// <summary>The boss's ink coat with amber trim and coral bands.</summary>
    public static Texture2D BossSuit
    {
        get { lock (gate) return bossSuit ??= DrawBoss(); }
    }

    /// <summary>The singing owl's painted plumage: cobalt back with cream feather tips, cream breast, barred wings, wooden legs.</summary>
    public static Texture2D DollDress
    {
        get { lock (gate) return dollDress ??= DrawDoll(); }
    }

    // ---- drawing ---------------------------------------------------------------------------

    static int Row(float v) => (int)(v * Size);

    static bool InBand(int y, (float, float) band) => y >= Row(band.Item1) && y < Row(band.Item2);

    static Texture2D Draw(string name, int kit)
    {
        var s = StyleOf(name, kit);
        var t = new Texture2D(name, Size, Size);
        var px = t.Pixels;
        var shortsFrom = Row(HipsBand.Item1);
        var shortsTo = Row(UpperLegBand.Item2);
        var socksFrom = Row(LowerLegBand.Item1);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // The bands between the hips and the thighs are the sleeves: jersey, not shorts.
                var shorts = InBand(y, HipsBand) || InBand(y, UpperLegBand);
                Color c;
                if (y >= socksFrom) c = Palette.Cream;
                else c = PatternAt(s, shorts ? s.Shorts : s.Jersey, x, y, shorts);
                px[y * Size + x] = c;
            }
        }
        // Collar with a small V at the front.
        Fill(t, 0, 0, Size, 6, s.Trim);
        for (var d = 0; d < 14; d++)
        {
            Fill(t, Size / 4 - 14 + d, 6 + d, 3, 2, s.Trim);
            Fill(t, Size / 4 + 12 - d, 6 + d, 3, 2, s.Trim);
        }
        // A bold band across the chest, all the way round: the kit's mark from any side.
        if (s.Pattern is Pattern.Plain or Pattern.HiVis or Pattern.Dots) Fill(t, 0, 34, Size, s.Pattern == Pattern.HiVis ? 14 : 9, s.Trim);
        // Hem of the jersey, waistband, sleeve cuffs.
        Fill(t, 0, Row(BellyBand.Item2) - 5, Size, 5, s.Trim);
        Fill(t, 0, shortsFrom, Size, 6, s.Trim);
        Fill(t, 0, Row(UpperArmBand.Item2) - 8, Size, 8, s.Trim);
        if (s.Pattern == Pattern.HiVis) Fill(t, 0, Row(LowerArmBand.Item1) + 8, Size, 8, s.Trim);
        Fill(t, 0, Row(LowerArmBand.Item2) - 6, Size, 6, s.Trim);
        // Shorts: a stripe down each side and a hem at the knee.
        var legFrom = Row(UpperLegBand.Item1);
        foreach (var side in new[] { 0, Size / 2 }) Fill(t, side - 4, legFrom, 8, shortsTo - legFrom, s.Trim);
        Fill(t, 0, shortsTo - 6, Size, 6, s.Trim);
        // Socks: one bold ring in the jersey colour below a clean cream turn-down, wide enough to read
        // as a ring from across the field instead of blurring into the shorts.
        Fill(t, 0, socksFrom + 10, Size, 7, s.Jersey);
        t.MarkChanged();
        return t;
    }

    static Color PatternAt(Style s, Color c, int x, int y, bool shorts)
    {
        var u = x / (float)Size;
        var v = y / (float)Size;
        switch (s.Pattern)
        {
            case Pattern.Sash:
                {
                    // One diagonal sash over the front of the chest, shoulder to hip.
                    if (y < Row(BellyBand.Item2) && !shorts && MathF.Abs((x - 40) - y * 0.55f) < 9f) c = s.Accent;
                    break;
                }
            case Pattern.Dots:
                if (!shorts && (Hash(x / 9, y / 9) % 5 == 0) && Dist(x % 9, y % 9, 4, 4) < 2.2f) c = s.Accent;
                break;
            case Pattern.Stripes:
                {
                    var w = MathF.Sin(u * MathF.PI * 22f + MathF.Sin(v * 36f) * 1.3f);
                    if (w > 0.7f) c = s.Accent;
                    break;
                }
            case Pattern.Zebra:
                {
                    var w = MathF.Sin(v * 80f + MathF.Sin(u * MathF.PI * 6f) * 2.4f);
                    if (w > 0.4f && !shorts) c = s.Accent;
                    break;
                }
            case Pattern.Camo:
                {
                    var n = Noise(x * 0.05f, y * 0.07f);
                    if (n > 0.64f) c = s.Accent;
                    else if (n < 0.32f) c = s.Trim;
                    break;
                }
            case Pattern.Stars:
                {
                    c = Color.Lerp(c, s.Trim, 0.4f * Noise(x * 0.025f, y * 0.04f));
                    if (Hash(x / 3, y / 3) % 83 == 0) c = s.Accent;
                    break;
                }
            case Pattern.Candy:
                if (!shorts && ((x + y) / 10) % 3 == 0) c = s.Accent;
                break;
            case Pattern.Shine:
                c = Color.Lerp(s.Accent, c, 0.55f + 0.45f * MathF.Sin(u * MathF.PI * 6f + v * 9f));
                break;
            case Pattern.Zigzag:
                {
                    if (!shorts && y < Row(BellyBand.Item2))
                    {
                        var zig = 36f + MathF.Abs((x % 24) - 12f);
                        if (MathF.Abs(y - zig) < 2.5f) c = s.Accent;
                    }
                    break;
                }
            case Pattern.Rainbow:
                if (!shorts)
                {
                    var bands = new[] { Palette.Coral, Palette.Amber, Color.FromHex("#A8D83A"), Palette.Mint, Color.FromHex("#3FA7F5"), Color.FromHex("#8D6BF0") };
                    c = bands[(y / 11) % bands.Length];
                }
                break;
        }
        return c;
    }

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    static void Dot(Texture2D t, int cx, int cy, float r, Color c)
    {
        var c32 = (Color32)c;
        for (var y = (int)(cy - r - 1); y <= cy + r + 1; y++)
            for (var x = (int)(cx - r - 1); x <= cx + r + 1; x++)
                if (Dist(x, y, cx, cy) <= r) Put(t, Wrap(x), y, c32);
    }

    static void Cloth(Texture2D t, float amount)
    {
        // Soft folds so a plain coat is not a flat colour.
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = t.GetPixel(x, y);
                var k = 1f - amount + amount * Noise(x * 0.05f, y * 0.12f);
                t.SetPixel(x, y, new Color32((byte)(p.r * k), (byte)(p.g * k), (byte)(p.b * k)));
            }
        }
    }

    static Texture2D DrawGuard()
    {
        var t = new Texture2D("GuardSuit", Size, Size);
        t.Fill(Palette.Slate);
        Fill(t, 0, 0, Size, 8, Palette.SlateDark);
        // Coat front edge and two rows of amber buttons.
        Fill(t, Size / 4 - 1, 8, 3, Row(HipsBand.Item2) - 8, Palette.SlateDark);
        foreach (var y in new[] { 18, 34, 50, 74, 88 })
        {
            Dot(t, Size / 4 - 9, y, 3.2f, Palette.Amber);
            Dot(t, Size / 4 + 9, y, 3.2f, Palette.Amber);
        }
        // Belt with its buckle; a rank band round each upper sleeve; dark cuffs.
        Fill(t, 0, Row(HipsBand.Item1), Size, 10, Palette.Ink);
        Fill(t, Size / 4 - 7, Row(HipsBand.Item1) + 1, 14, 8, Palette.Amber);
        Fill(t, 0, Row(UpperArmBand.Item1) + 4, Size, 6, Palette.Amber);
        Fill(t, 0, Row(LowerArmBand.Item2) - 8, Size, 8, Palette.SlateDark);
        // Trousers under the coat, then boots.
        Fill(t, 0, Row(UpperLegBand.Item1), Size, Size - Row(UpperLegBand.Item1), Palette.SlateDark);
        Fill(t, 0, Row(LowerLegBand.Item1) + 8, Size, Size - Row(LowerLegBand.Item1) - 8, Palette.Ink);
        Cloth(t, 0.08f);
        t.MarkChanged();
        return t;
    }

    static Texture2D DrawBoss()
    {
        var t = new Texture2D("BossSuit", Size, Size);
        t.Fill(Palette.Ink);
        Fill(t, 0, 0, Size, 10, Palette.Amber);
        Fill(t, Size / 4 - 2, 10, 4, Row(BellyBand.Item2) - 10, Palette.Amber);
        Fill(t, 0, 40, Size, 8, Palette.Coral);
        Fill(t, 0, Row(HipsBand.Item1), Size, 10, Palette.Amber);
        Fill(t, 0, Row(UpperArmBand.Item1) + 4, Size, 8, Palette.Coral);
        Fill(t, 0, Row(LowerArmBand.Item2) - 8, Size, 8, Palette.Amber);
        Cloth(t, 0.06f);
        t.MarkChanged();
        return t;
    }

    static Texture2D DrawDoll()
    {
        var t = new Texture2D("DollDress", Size, Size);
        t.Fill(Palette.Cobalt);
        // The owl's plumage, painted: a cream breast down the front (u 0.25) with brown chevrons,
        // rows of cream feather tips over the cobalt back, barred wings, wooden legs.
        var body = Row(HipsBand.Item2);
        for (var y = 0; y < body; y++)
        {
            var k = y / (float)body;
            var half = (int)(Size * (0.09f + 0.08f * MathF.Sin(MathF.PI * Math.Clamp(k * 1.1f, 0f, 1f))));
            Fill(t, Size / 4 - half, y, 2 * half, 1, Palette.Cream);
        }
        for (var y = 14; y < body - 8; y += 14)
            for (var x = Size / 4 - 30; x <= Size / 4 + 30; x += 15)
            {
                Fill(t, x - 4, y, 3, 2, Palette.WoodDark);
                Fill(t, x - 1, y + 2, 3, 2, Palette.WoodDark);
                Fill(t, x + 2, y, 3, 2, Palette.WoodDark);
            }
        for (var y = 10; y < body; y += 14)
            for (var x = Size / 2 + (y / 14) % 2 * 9; x < Size; x += 18) Dot(t, x, y, 4f, Palette.Cream);
        // Wings: wood brown with cream bars, brass at the tips.
        var wing = Row(UpperArmBand.Item1);
        Fill(t, 0, wing, Size, Row(LowerArmBand.Item2) - wing, Palette.WoodDark);
        for (var y = wing + 8; y < Row(LowerArmBand.Item2) - 6; y += 12) Fill(t, 0, y, Size, 4, Palette.Cream);
        Fill(t, 0, Row(LowerArmBand.Item2) - 6, Size, 6, Palette.Brass);
        // Feathered legs in bare wood with darker flecks.
        Fill(t, 0, Row(UpperLegBand.Item1), Size, Size - Row(UpperLegBand.Item1), Palette.Wood);
        for (var y = Row(LowerLegBand.Item1) + 6; y < Size - 4; y += 9)
            for (var x = (y / 9) % 2 * 8; x < Size; x += 16) Dot(t, x, y, 2.5f, Palette.WoodDark);
        Cloth(t, 0.05f);
        t.MarkChanged();
        return t;
    }

    // ---- helpers ---------------------------------------------------------------------------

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
