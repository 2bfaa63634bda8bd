using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;

namespace NineTrials.Game.Core;

/// <summary>
/// The coin icon of the level GUI and result screens (drawn here, once, and shared read-only)
/// and the sounds those screens use from the content kit.
/// </summary>
public static class CoinArt
{
    static Sprite? coin;

    /// <summary>A gold coin with a darker rim, a raised inner ring and a highlight.</summary>
    public static Sprite Coin => coin ??= Sprite.Whole("Coin", DrawCoin(64));

    /// <summary>A coin landing on the balance.</summary>
    public static AudioClip CoinSound => Sounds.Coin;

    /// <summary>Buttons.</summary>
    public static AudioClip ClickSound => Sounds.Click;

    /// <summary>Tick and tock, one second a loop, for the countdown's last seconds.</summary>
    public static AudioClip TickSound => Sounds.Tick;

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
}
