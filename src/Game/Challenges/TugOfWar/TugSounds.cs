using NineTrials.Engine.Audio;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>The sounds only the rope uses, synthesised once.</summary>
public static class TugSounds
{
    static AudioClip? pull;
    static readonly object gate = new();

    /// <summary>Straining on the rope, looped: a creak of fibres under load and a low heave about once a second.</summary>
    public static AudioClip Pull
    {
        get { lock (gate) return pull ??= new AudioClip("RopePull", MakePull(), Sounds.SampleRate); }
    }

    static float[] MakePull()
    {
        const float seconds = 1.6f;
        var rate = Sounds.SampleRate;
        var n = (int)(seconds * rate);
        var s = new float[n];
        var seed = 0x2545F491u;
        float lp = 0f, phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            // Two heaves in the loop, each swelling and fading, so the loop closes without a click.
            var heave = MathF.Pow(MathF.Sin(MathF.PI * (t / seconds) * 2f), 2f);
            // A low voice-like groan that slides down a little within each heave.
            var f = 95f + 25f * heave;
            phase += f / rate;
            var groan = (MathF.Sin(2f * MathF.PI * phase) + 0.35f * MathF.Sin(4f * MathF.PI * phase)) * heave;
            // Creak: noise gated by a fast ratchet whose rate rises with the strain.
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            var noise = (seed & 0xFFFF) / 32768f - 1f;
            lp += 0.25f * (noise - lp);
            var ratchet = MathF.Max(0f, MathF.Sin(2f * MathF.PI * t * (18f + 22f * heave)));
            var creak = lp * MathF.Pow(ratchet, 6f) * (0.3f + 0.7f * heave);
            s[i] = 0.55f * groan + 0.9f * creak;
        }
        var peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f) for (var i = 0; i < n; i++) s[i] *= 0.8f / peak;
        return s;
    }
}
