using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>The paper-flip's own pictures and sound, drawn and synthesised once.</summary>
public static class PaperFlipArt
{
    public const int TilePixels = 128;
    public const int ReticlePixels = 128;
    const int SampleRate = 22050;

    static readonly object gate = new();
    static Texture2D? red, blue, redBack, blueBack, paving, reticleTexture, lockedTexture;
    static Sprite? reticle, locked;
    static AudioClip? slam;

    public static Texture2D RedTile { get { lock (gate) return red ??= FoldedTile("PaperRed", Palette.LampRed); } }
    public static Texture2D BlueTile { get { lock (gate) return blue ??= FoldedTile("PaperBlue", Palette.Cobalt); } }
    /// <summary>The tiles' undersides: what a flipped tile shows.</summary>
    public static Texture2D RedBack { get { lock (gate) return redBack ??= TileBack("PaperRedBack", Palette.LampRed); } }
    public static Texture2D BlueBack { get { lock (gate) return blueBack ??= TileBack("PaperBlueBack", Palette.Cobalt); } }
    public static Texture2D Paving { get { lock (gate) return paving ??= MakePaving(); } }

    /// <summary>The aim off target: an open ring with ticks.</summary>
    public static Sprite Reticle
    {
        get
        {
            lock (gate)
            {
                reticleTexture ??= MakeReticle(false);
                return reticle ??= new Sprite("Reticle", reticleTexture, 0, 0, ReticlePixels, ReticlePixels);
            }
        }
    }

    /// <summary>The aim on target: the ring closes on a solid disc, so "on" reads by shape as well as by colour.</summary>
    public static Sprite LockedReticle
    {
        get
        {
            lock (gate)
            {
                lockedTexture ??= MakeReticle(true);
                return locked ??= new Sprite("ReticleLocked", lockedTexture, 0, 0, ReticlePixels, ReticlePixels);
            }
        }
    }

    /// <summary>A flat floor facing up whose texture repeats every <paramref name="tile"/> units.</summary>
    public static Mesh TiledFloor(float width, float depth, float tile)
    {
        float hx = width * 0.5f, hz = depth * 0.5f, u = width / tile, v = depth / tile;
        var m = new Mesh("TiledFloor")
        {
            Vertices = new[] { new System.Numerics.Vector3(-hx, 0f, -hz), new System.Numerics.Vector3(-hx, 0f, hz), new System.Numerics.Vector3(hx, 0f, hz), new System.Numerics.Vector3(hx, 0f, -hz) },
            Normals = new[] { System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitY },
            UVs = new[] { new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(0f, v), new System.Numerics.Vector2(u, v), new System.Numerics.Vector2(u, 0f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        return m;
    }

    public static AudioClip SlamSound { get { lock (gate) return slam ??= MakeSlam(); } }

    /// <summary>A square of folded paper: four triangular flaps meeting at the centre, each a shade apart,
    /// with pale creases along the diagonals and a darker rim.</summary>
    static Texture2D FoldedTile(string name, Color baseColor)
    {
        var t = new Texture2D(name, TilePixels, TilePixels);
        var n = TilePixels;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n - 0.5f, v = (y + 0.5f) / n - 0.5f;
                // Which flap: top, right, bottom, left, by the diagonals.
                var flap = MathF.Abs(u) > MathF.Abs(v) ? (u > 0 ? 1 : 3) : (v > 0 ? 0 : 2);
                var shade = flap switch { 0 => 1.08f, 1 => 0.96f, 2 => 0.86f, _ => 1.0f };
                var crease = MathF.Min(MathF.Abs(MathF.Abs(u) - MathF.Abs(v)), 1f);
                var rim = 0.5f - MathF.Max(MathF.Abs(u), MathF.Abs(v));
                var c = baseColor * shade;
                if (crease < 0.012f) c = Color.Lerp(c, Palette.Cream, 0.45f);
                if (rim < 0.03f) c *= 0.78f;
                Put(t, x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// A sheet's underside: plain paper with a rim of the sheet's colour inside its edge and a lattice of
    /// fine diagonal lines, so a flipped tile reads as the back of the same sheet, not a blank.
    /// </summary>
    static Texture2D TileBack(string name, Color sheet)
    {
        var n = TilePixels;
        var t = new Texture2D(name, n, n);
        var paper = Color.Lerp(Palette.Cream, sheet, 0.12f);
        var line = Color.Lerp(Palette.Cream, sheet, 0.55f);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n - 0.5f, v = (y + 0.5f) / n - 0.5f;
                var edge = 0.5f - MathF.Max(MathF.Abs(u), MathF.Abs(v));
                var c = paper;
                // Diagonals every eighth of the sheet, both ways.
                var d1 = MathF.Abs(((u + v) * 8f % 1f + 1f) % 1f - 0.5f);
                var d2 = MathF.Abs(((u - v) * 8f % 1f + 1f) % 1f - 0.5f);
                if (MathF.Min(d1, d2) > 0.46f) c = line;
                if (edge < 0.09f && edge > 0.05f) c = sheet;
                if (edge < 0.02f) c = sheet * 0.78f;
                Put(t, x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Warm flags with light joints, four to the texture, in the set's wood and cream.</summary>
    static Texture2D MakePaving()
    {
        const int n = 128;
        var t = new Texture2D("Paving", n, n);
        var rng = new GameRandom(5);
        var tones = new float[4];
        for (var i = 0; i < tones.Length; i++) tones[i] = rng.Range(0.9f, 1.05f);
        var flag = Color.Lerp(Palette.Wood, Palette.Cream, 0.15f) * 0.92f;
        var jointColour = Color.Lerp(Palette.Cream, Palette.Wood, 0.3f);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var cell = (x / 64) + 2 * (y / 64);
                var joint = x % 64 < 2 || y % 64 < 2;
                var grain = 0.97f + 0.03f * MathF.Sin(x * 0.7f + y * 0.31f);
                Put(t, x, y, joint ? jointColour : flag * (tones[cell] * grain));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Writes <paramref name="c"/>, clamped and opaque.</summary>
    static void Put(Texture2D t, int x, int y, Color c)
        => t.SetPixel(x, y, (Color32)(Palette.Cream with { r = Math.Clamp(c.r, 0f, 1f), g = Math.Clamp(c.g, 0f, 1f), b = Math.Clamp(c.b, 0f, 1f), a = 1f }));

    /// <summary>A pale ring with four ticks and a dot, tinted by the renderer; <paramref name="locked"/> fills the ring's inside.</summary>
    static Texture2D MakeReticle(bool locked)
    {
        var n = ReticlePixels;
        var t = new Texture2D(locked ? "ReticleLocked" : "Reticle", n, n);
        var c = (n - 1) * 0.5f;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                float dx = x - c, dy = y - c;
                var r = MathF.Sqrt(dx * dx + dy * dy) / c;
                var ring = MathF.Abs(r - 0.78f) < 0.09f;
                var tick = (MathF.Abs(dx) < 3.5f || MathF.Abs(dy) < 3.5f) && r > 0.45f && r < 1f;
                var dot = r < (locked ? 0.5f : 0.12f);
                var a = ring || tick || dot ? 1f : 0f;
                t.SetPixel(x, y, (Color32)Palette.Cream.WithAlpha(a));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A flat slap of paper on stone: a sharp noise burst with a low thump under it.</summary>
    static AudioClip MakeSlam()
    {
        var samples = new float[(int)(0.45f * SampleRate)];
        var rng = new GameRandom(11);
        for (var i = 0; i < samples.Length; i++)
        {
            var time = i / (float)SampleRate;
            var noise = rng.Range(-1f, 1f) * MathF.Exp(-time * 38f);
            var thump = MathF.Sin(2f * MathF.PI * 85f * time) * MathF.Exp(-time * 14f);
            samples[i] = 0.6f * noise + 0.55f * thump;
        }
        return new AudioClip("PaperSlam", samples, SampleRate);
    }
}
