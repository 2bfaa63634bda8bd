using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>The paper-flip's own pictures and sound, drawn and synthesised once.</summary>
public static class PaperFlipArt
{
    public const int TilePixels = 128;
    public const int ReticlePixels = 128;
    const int SampleRate = 22050;

    static readonly object gate = new();
    static Texture2D? red, blue, paving, reticleTexture;
    static Sprite? reticle;
    static AudioClip? slam;

    public static Texture2D RedTile { get { lock (gate) return red ??= FoldedTile("PaperRed", new Color(0.88f, 0.26f, 0.24f)); } }
    public static Texture2D BlueTile { get { lock (gate) return blue ??= FoldedTile("PaperBlue", new Color(0.2f, 0.42f, 0.86f)); } }
    public static Texture2D Paving { get { lock (gate) return paving ??= MakePaving(); } }

    public static Sprite Reticle
    {
        get
        {
            lock (gate)
            {
                reticleTexture ??= MakeReticle();
                return reticle ??= new Sprite("Reticle", reticleTexture, 0, 0, ReticlePixels, ReticlePixels);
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
                if (crease < 0.012f) c = Color.Lerp(c, Color.White, 0.45f);
                if (rim < 0.03f) c *= 0.78f;
                t.SetPixel(x, y, (Color32)new Color(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), 1f));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Warm sandstone flags with light joints, four to the texture.</summary>
    static Texture2D MakePaving()
    {
        const int n = 128;
        var t = new Texture2D("Paving", n, n);
        var rng = new GameRandom(5);
        var tones = new float[4];
        for (var i = 0; i < tones.Length; i++) tones[i] = rng.Range(0.9f, 1.05f);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var cell = (x / 64) + 2 * (y / 64);
                var joint = x % 64 < 2 || y % 64 < 2;
                var grain = 0.97f + 0.03f * MathF.Sin(x * 0.7f + y * 0.31f);
                var c = joint ? new Color(0.86f, 0.82f, 0.74f) : new Color(0.78f, 0.68f, 0.55f) * (tones[cell] * grain);
                t.SetPixel(x, y, (Color32)new Color(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), 1f));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A white ring with four ticks and a dot, tinted green or red by the renderer.</summary>
    static Texture2D MakeReticle()
    {
        var n = ReticlePixels;
        var t = new Texture2D("Reticle", n, n);
        var c = (n - 1) * 0.5f;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                float dx = x - c, dy = y - c;
                var r = MathF.Sqrt(dx * dx + dy * dy) / c;
                var ring = MathF.Abs(r - 0.78f) < 0.09f;
                var tick = (MathF.Abs(dx) < 3.5f || MathF.Abs(dy) < 3.5f) && r > 0.45f && r < 1f;
                var dot = r < 0.12f;
                var a = ring || tick || dot ? 1f : 0f;
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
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
