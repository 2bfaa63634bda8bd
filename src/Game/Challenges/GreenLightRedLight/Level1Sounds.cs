using NineTrials.Engine.Audio;

namespace NineTrials.Game.Challenges.GreenLightRedLight;

/// <summary>
/// The sounds of the red-light field, synthesised once: the doll's song (exactly
/// <see cref="GreenLightRedLight.SongLength"/> seconds, so the lamp timing fits it), her turn, a
/// shot, a blast, footsteps and a cry.
/// </summary>
public static class Level1Sounds
{
    /// <summary>6.008 s is a whole number of samples at this rate.</summary>
    public const int SongRate = 24000;
    const int Rate = 22050;

    static readonly Lazy<AudioClip> song = new(MakeSong);
    static readonly Lazy<AudioClip> turn = new(() => Sweep("DollTurn", 0.5, 320, 140, 0.35f));
    static readonly Lazy<AudioClip> shot = new(() => Noise("Shot", 0.35, 0.9f, 30.0, 1));
    static readonly Lazy<AudioClip> blast = new(() => Noise("Blast", 1.1, 1f, 5.0, 4));
    static readonly Lazy<AudioClip> steps = new(MakeSteps);
    static readonly Lazy<AudioClip> cry = new(() => Sweep("Cry", 0.6, 520, 260, 0.3f));

    public static AudioClip Song => song.Value;
    public static AudioClip Turn => turn.Value;
    public static AudioClip Shot => shot.Value;
    public static AudioClip Blast => blast.Value;
    public static AudioClip Steps => steps.Value;
    public static AudioClip Cry => cry.Value;

    // A sing-song schoolyard tune: ten syllables rising and falling, then a long last note that
    // stops dead, so the ear hears the turn coming.
    static AudioClip MakeSong()
    {
        var total = (int)Math.Round(GreenLightRedLight.SongLength * SongRate);
        var data = new float[total];
        // (semitones above A4, beats); the song fills 6.008 s at 0.5 s a beat after a short lead-in.
        (int Note, double Beats)[] tune =
        {
            (3, 1), (3, 1), (5, 0.5), (3, 0.5), (0, 1), (3, 1), (5, 0.5), (7, 0.5), (5, 1), (3, 1), (0, 3),
        };
        var beat = 0.5;
        var t0 = 0.004;
        foreach (var (note, beats) in tune)
        {
            var f = 440.0 * Math.Pow(2, note / 12.0);
            var len = beats * beat;
            var start = (int)(t0 * SongRate);
            var n = (int)(len * SongRate);
            for (var i = 0; i < n && start + i < total; i++)
            {
                var t = i / (double)SongRate;
                var env = Math.Min(1.0, t / 0.02) * Math.Min(1.0, (len - t) / 0.06) * (0.85 + 0.15 * Math.Cos(t * 30));
                var s = Math.Sin(2 * Math.PI * f * t) * 0.6 + Math.Sin(4 * Math.PI * f * t) * 0.18 + Math.Sin(6 * Math.PI * f * t) * 0.07;
                data[start + i] = (float)(s * env * 0.55);
            }
            t0 += len;
        }
        return new AudioClip("DollSong", data, SongRate);
    }

    static AudioClip Sweep(string name, double seconds, double from, double to, float volume)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var k = i / (double)n;
            phase += 2 * Math.PI * (from + (to - from) * k) / Rate;
            data[i] = (float)(Math.Sin(phase) * volume * Math.Min(1.0, i / 200.0) * (1 - k));
        }
        return new AudioClip(name, data, Rate);
    }

    static AudioClip Noise(string name, double seconds, float volume, double decay, int smooth)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        var rng = new Random(11);
        var last = 0f;
        for (var i = 0; i < n; i++)
        {
            var raw = (float)(rng.NextDouble() * 2 - 1);
            // A little low-pass for the heavier blast.
            last += (raw - last) / smooth;
            data[i] = last * volume * (float)Math.Exp(-decay * i / Rate);
        }
        return new AudioClip(name, data, Rate);
    }

    static AudioClip MakeSteps()
    {
        var n = (int)(0.56 * Rate);
        var data = new float[n];
        var rng = new Random(5);
        for (var step = 0; step < 2; step++)
        {
            var start = (int)(step * 0.28 * Rate);
            for (var i = 0; i < (int)(0.07 * Rate); i++)
                data[start + i] = (float)((rng.NextDouble() * 2 - 1) * 0.25 * Math.Exp(-60.0 * i / Rate));
        }
        return new AudioClip("Steps", data, Rate);
    }
}
