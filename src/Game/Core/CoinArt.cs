using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Core;

/// <summary>
/// The coin icon and the few short sounds of the level GUI and result screens, drawn and
/// synthesised here so the screens never depend on a content file being present.
/// Made once and shared: they are read-only after creation.
/// </summary>
public static class CoinArt
{
    static Sprite? coin;
    static AudioClip? coinClip, clickClip, tickClip;

    /// <summary>A gold coin with a darker rim, a raised inner ring and a highlight.</summary>
    public static Sprite Coin => coin ??= Sprite.Whole("Coin", DrawCoin(64));

    /// <summary>A bright two-note chime for a coin landing on the balance.</summary>
    public static AudioClip CoinSound => coinClip ??= Chime("Coin", new[] { 1318.5f, 1975.5f }, 0.22f);

    /// <summary>A short soft click for buttons.</summary>
    public static AudioClip ClickSound => clickClip ??= Click("Click", 0.05f, 900f);

    /// <summary>One second holding a single tick, looped by the countdown.</summary>
    public static AudioClip TickSound => tickClip ??= Tick("Tick");

    static Texture2D DrawCoin(int size)
    {
        var t = new Texture2D("Coin", size, size);
        var c = (size - 1) / 2f;
        var r = size / 2f - 1f;
        var rim = new Color32(196, 124, 18, 255);
        var face = new Color32(255, 196, 40, 255);
        var inner = new Color32(246, 170, 28, 255);
        var shine = new Color32(255, 236, 150, 255);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r + 0.5f) { t.SetPixel(x, y, new Color32(0, 0, 0, 0)); continue; }
                var col = d > r * 0.84f ? rim : d > r * 0.66f ? face : d > r * 0.58f ? inner : face;
                // Highlight towards the top left, as if lit from there.
                if (d < r * 0.84f && (dx + dy) < -r * 0.55f) col = Blend(col, shine, 0.55f);
                // Anti-aliased edge.
                var edge = Math.Clamp(r + 0.5f - d, 0f, 1f);
                col.a = (byte)(col.a * edge);
                t.SetPixel(x, y, col);
            }
        }
        t.MarkChanged();
        return t;
    }

    static Color32 Blend(Color32 a, Color32 b, float k) => new(
        (byte)(a.r + (b.r - a.r) * k), (byte)(a.g + (b.g - a.g) * k), (byte)(a.b + (b.b - a.b) * k), a.a);

    const int Rate = 22050;

    static AudioClip Chime(string name, float[] notes, float seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var part = n / notes.Length;
        for (var k = 0; k < notes.Length; k++)
        {
            for (var i = 0; i < n - k * part; i++)
            {
                var t = i / (float)Rate;
                var env = MathF.Exp(-t * 18f) * MathF.Min(1f, i / 40f);
                s[k * part + i] += 0.35f * env * MathF.Sin(MathF.Tau * notes[k] * t);
            }
        }
        return new AudioClip(name, s, Rate);
    }

    static AudioClip Click(string name, float seconds, float freq)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            s[i] = 0.4f * MathF.Exp(-t * 90f) * MathF.Sin(MathF.Tau * freq * t);
        }
        return new AudioClip(name, s, Rate);
    }

    static AudioClip Tick(string name)
    {
        var s = new float[Rate];
        for (var i = 0; i < 600; i++)
        {
            var t = i / (float)Rate;
            s[i] = 0.5f * MathF.Exp(-t * 160f) * MathF.Sin(MathF.Tau * 2200f * t);
        }
        return new AudioClip(name, s, Rate);
    }
}
