using NineTrials.Engine.Audio;

namespace NineTrials.Game.Challenges.CandyCutting;

/// <summary>Short dry cracks of snapping sugar, made once and shared.</summary>
public static class CandySounds
{
    const int Rate = 22050;
    static AudioClip[]? cracks;
    static readonly object gate = new();

    /// <summary>Three cracks of different brightness; fragments take turns with them.</summary>
    public static AudioClip[] Cracks
    {
        get
        {
            lock (gate)
            {
                return cracks ??= new[] { Crack("Crack_Snap", 3, 2600f, 0.07f), Crack("Crack_Tick", 5, 3900f, 0.05f), Crack("Crack_Crunch", 7, 1800f, 0.09f) };
            }
        }
    }

    /// <summary>The shape itself breaking: a longer, lower snap than any fragment's.</summary>
    public static AudioClip Break
    {
        get
        {
            lock (gate)
            {
                return broken ??= Crack("Crack_Break", 11, 900f, 0.28f);
            }
        }
    }

    static AudioClip? broken;

    static AudioClip Crack(string name, int seed, float tone, float seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        var state = (uint)seed * 2654435761u + 7u;
        float Noise()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFF) / 32768f - 1f;
        }
        // A click of noise, then a couple of tiny aftershocks, over a quick ring.
        var prev = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-t * 90f) + 0.35f * MathF.Exp(-MathF.Max(0f, t - 0.018f) * 140f) * (t > 0.018f ? 1f : 0f);
            var n = Noise();
            var high = n - prev;
            prev = n;
            var ring = MathF.Sin(MathF.Tau * tone * t) * MathF.Exp(-t * 60f) * 0.4f;
            s[i] = (0.8f * high + ring) * env;
        }
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f) for (var i = 0; i < s.Length; i++) s[i] *= 0.8f / max;
        return new AudioClip(name, s, Rate);
    }
}
