/*
 * Builds the game's sound effects in code. Each property hands Get a name and a maker; on a miss
 * Get runs the maker, scales its samples to a common peak, wraps them in an AudioClip and caches
 * it. Makers fill a float array sample by sample, shaping sines, noise and filtered noise with
 * envelopes, and may overshoot ±1 because scaling comes afterwards. Noise and Resonator carry
 * state from sample to sample, so each maker creates its own and the order of calls on them shapes
 * the result. The cache is the only state that changes between calls, and one lock guards it.
 */
using NineTrials.Engine.Audio;

namespace NineTrials.Game.Content;

/// <summary>
/// Every sound of the game, synthesised into PCM clips on first use (mono, 22 500 Hz, the same
/// samples on every run). At that rate the doll's song of 6.008 s is a whole 135 180 samples.
/// </summary>
public static class Sounds
{
    public const int SampleRate = 22500;

    /// <summary>Length of the doll's song at pitch 1; the red-light lamp timing is built on it.</summary>
    public const double SongLength = 6.008;

    /// <summary>
    /// Filled only by Get, under gate. Entries are never removed, so callers asking for the same
    /// name share one clip instance.
    /// </summary>
    static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>
    /// The name is the cache key as well as the clip's name, so it must be unique: with a repeated
    /// name the second maker would never run.
    /// </summary>
    public static AudioClip Song => Get("DollSong", MakeSong);
    public static AudioClip GunShot => Get("GunShot", MakeGunShot);
    public static AudioClip Whoosh => Get("Whoosh", MakeWhoosh);
    /// <summary>Two running steps; loops in step with the run cycle.</summary>
    public static AudioClip Footsteps => Get("Footsteps", MakeFootsteps);
    public static AudioClip Tick => Get("ClockTick", MakeTick);
    public static AudioClip Coin => Get("Coin", MakeCoin);
    public static AudioClip Click => Get("ButtonClick", MakeClick);
    public static AudioClip Explosion => Get("Explosion", MakeExplosion);
    /// <summary>A spinning saw blade; loops.</summary>
    public static AudioClip Saw => Get("Saw", MakeSaw);
    public static AudioClip GlassBreak => Get("GlassBreak", MakeGlass);
    /// <summary>The doll's head turning round.</summary>
    public static AudioClip DollTurn => Get("DollTurn", MakeDollTurn);
    public static AudioClip Jump => Get("Jump", MakeJump);
    /// <summary>A long falling scream.</summary>
    public static AudioClip FallScream => Get("FallScream", () => Cry(2.2f, 420f, 230f, 700f, 1300f, 0.35f, 11));

    /// <summary>Death cries; a ragdoll picks one at random.</summary>
    public static AudioClip[] DeathCries => new[]
    {
        Get("Cry_Low", () => Cry(0.9f, 150f, 85f, 750f, 1150f, 0.15f, 1)),
        Get("Cry_High", () => Cry(0.8f, 300f, 190f, 850f, 1250f, 0.2f, 2)),
        Get("Cry_Oof", () => Cry(0.35f, 180f, 120f, 450f, 900f, 0.05f, 3)),
        Get("Cry_Scream", () => Cry(1.1f, 380f, 280f, 320f, 2400f, 0.3f, 4)),
        Get("Cry_Groan", () => Cry(1.0f, 120f, 95f, 550f, 950f, 0.1f, 5)),
    };

    /// <summary>
    /// The lock is held during synthesis, so a clip is made once, but a thread wanting another clip
    /// waits meanwhile. If make throws, nothing is cached and the next call tries again.
    /// </summary>
    static AudioClip Get(string name, Func<float[]> make)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var c)) return c;
            var s = make();
            Normalize(s, 0.85f);
            c = new AudioClip(name, s, SampleRate);
            cache[name] = c;
            return c;
        }
    }

    // ---- the song ------------------------------------------------------------------------

    // A sing-song chant a child would hum: (MIDI note, seconds). The last note takes what is left of 6.008 s.
    static readonly (int Note, float Seconds)[] Tune =
    {
        (67, 0.4f), (67, 0.2f), (69, 0.4f), (67, 0.4f), (64, 0.6f),
        (62, 0.2f), (64, 0.2f), (67, 0.4f), (64, 0.4f), (62, 0.6f),
        (60, 0.3f), (62, 0.3f), (64, 0.4f), (67, 0.4f), (69, 0.3f), (67, 0f),
    };

    static float[] MakeSong()
    {
        var total = (int)Math.Round(SongLength * SampleRate);
        var s = new float[total];
        var start = 0;
        for (var i = 0; i < Tune.Length; i++)
        {
            var (note, secs) = Tune[i];
            // The other notes add up to 5.5 s, or 123 750 samples, which leaves the last one 11
            // 430 samples (0.508 s). Taking the remainder keeps the song at its exact length
            // whatever the rounding; a longer tune eats into this note.
            var len = i == Tune.Length - 1 ? total - start : (int)Math.Round(secs * SampleRate);
            // Equal temperament around MIDI note 69 = 440 Hz: note 67 gives about 392 Hz, note 60
            // about 261.6 Hz.
            var f = 440f * MathF.Pow(2f, (note - 69) / 12f);
            var last = i == Tune.Length - 1;
            for (var k = 0; k < len && start + k < total; k++)
            {
                var t = k / (float)SampleRate;
                var d = len / (float)SampleRate;
                // A soft sung voice with a little vibrato, and a music-box bell an octave up.
                var vib = 1f + 0.006f * MathF.Sin(2f * MathF.PI * 5.5f * t) * MathF.Min(1f, t / 0.15f);
                var ph = 2f * MathF.PI * f * vib * t;
                var voice = MathF.Sin(ph) + 0.45f * MathF.Sin(2 * ph) + 0.2f * MathF.Sin(3 * ph) + 0.08f * MathF.Sin(4 * ph);
                // Rises over 30 ms and falls over the last 50 ms, so the voice starts and ends
                // each note near zero without a click. The last note instead holds until 20 % of
                // its length and then fades over the remaining 0.41 s.
                var env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (d - t) / (last ? d * 0.8f : 0.05f));
                var bell = MathF.Sin(2f * MathF.PI * f * 2f * t) * MathF.Exp(-t * 6f) + 0.3f * MathF.Sin(2f * MathF.PI * f * 5.04f * t) * MathF.Exp(-t * 12f);
                s[start + k] += 0.55f * voice * MathF.Max(0f, env) + 0.35f * bell;
            }
            start += len;
        }
        // A gentle pulse on every beat keeps the chant moving.
        for (var b = 0; b < 15; b++)
        {
            var at = (int)(b * 0.4f * SampleRate);
            for (var k = 0; k < 1500 && at + k < total; k++)
            {
                var t = k / (float)SampleRate;
                s[at + k] += 0.25f * MathF.Sin(2f * MathF.PI * 98f * t) * MathF.Exp(-t * 30f);
            }
        }
        return s;
    }

    // ---- effects ---------------------------------------------------------------------------

    static float[] MakeGunShot()
    {
        var s = Buffer(0.7f);
        var rng = new Noise(7);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var n = rng.Next();
            // One-pole low-pass: lp moves 35 % of the way to each new noise value, so a steady
            // input of 1 gives 0.35, then 0.58. A smaller factor sounds duller.
            lp += (n - lp) * 0.35f;
            var crack = n * MathF.Exp(-t * 55f);
            var body = lp * MathF.Exp(-t * 9f);
            // The pitch heard is the slope of the phase (90 − 40t)·t, which is 90 − 80t: it drops
            // from 90 Hz to 34 Hz at 0.7 s, twice as fast as the bracket suggests.
            var thump = MathF.Sin(2f * MathF.PI * (90f - 40f * t) * t) * MathF.Exp(-t * 14f);
            s[i] = 0.9f * crack + 0.8f * body + 0.9f * thump;
        }
        return s;
    }

    static float[] MakeWhoosh()
    {
        var s = Buffer(0.45f);
        var rng = new Noise(11);
        var bp = new Resonator();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var u = t / 0.45f;
            // Retuned for every sample, sweeping the centre from 600 Hz up to 3200 Hz and back.
            // The divisor of u must equal the buffer length, or sweep and fade no longer end with
            // the clip.
            bp.Tune(600f + 2600f * MathF.Sin(MathF.PI * u), 2.5f);
            s[i] = bp.Process(rng.Next()) * MathF.Sin(MathF.PI * u);
        }
        return s;
    }

    static float[] MakeFootsteps()
    {
        // Two footfalls per run cycle (0.62 s at the reference speed).
        var s = Buffer(0.62f);
        var rng = new Noise(13);
        // The second step starts at exactly half the buffer, so the steps stay evenly spaced when
        // the clip loops.
        foreach (var at in new[] { 0.0f, 0.31f })
        {
            var lp = 0f;
            var start = (int)(at * SampleRate);
            for (var k = 0; k < 0.12f * SampleRate && start + k < s.Length; k++)
            {
                var t = k / (float)SampleRate;
                lp += (rng.Next() - lp) * 0.12f;
                s[start + k] += (lp * 2.5f + 0.6f * MathF.Sin(2f * MathF.PI * 70f * t)) * MathF.Exp(-t * 40f);
            }
        }
        return s;
    }

    static float[] MakeTick()
    {
        // Tick and tock, one second per loop.
        var s = Buffer(1f);
        foreach (var (at, f) in new[] { (0f, 2400f), (0.5f, 1800f) })
        {
            var start = (int)(at * SampleRate);
            // 900 samples are 40 ms, by which time the decay is down to e^-10. There is no bounds
            // check: each start plus 900 must fit in the buffer.
            for (var k = 0; k < 900; k++)
            {
                var t = k / (float)SampleRate;
                s[start + k] += (MathF.Sin(2f * MathF.PI * f * t) + 0.5f * MathF.Sin(2f * MathF.PI * f * 2.7f * t)) * MathF.Exp(-t * 250f);
            }
        }
        return s;
    }

    static float[] MakeCoin()
    {
        var s = Buffer(0.45f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = t < 0.07f ? 987.8f : 1318.5f;
            // Time since the current note began, so the second note is struck at full level after
            // the first has faded to about 76 %.
            var t0 = t < 0.07f ? t : t - 0.07f;
            s[i] = (Square(f * t) * 0.5f + MathF.Sin(2f * MathF.PI * f * t)) * MathF.Exp(-t0 * (t < 0.07f ? 4f : 9f));
        }
        return s;
    }

    static float[] MakeClick()
    {
        var s = Buffer(0.05f);
        var rng = new Noise(17);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            s[i] = (0.6f * MathF.Sin(2f * MathF.PI * 1500f * t) + 0.4f * rng.Next()) * MathF.Exp(-t * 160f);
        }
        return s;
    }

    static float[] MakeExplosion()
    {
        var s = Buffer(1.8f);
        var rng = new Noise(19);
        float lp1 = 0, lp2 = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var n = rng.Next();
            lp1 += (n - lp1) * 0.08f;
            // A second low-pass in series leaves only the deep part of the noise. That is very
            // quiet, hence the gain of 3 below.
            lp2 += (lp1 - lp2) * 0.08f;
            // The pitch is 55 − 30t, from 55 Hz down to 1 Hz at 1.8 s; in a clip longer than about
            // 1.83 s it would pass zero and rise again.
            var rumble = MathF.Sin(2f * MathF.PI * (55f - 15f * t) * t) * MathF.Exp(-t * 2.5f);
            s[i] = 3f * lp2 * MathF.Exp(-t * 2.2f) + 0.6f * n * MathF.Exp(-t * 30f) + 0.8f * rumble;
        }
        return s;
    }

    static float[] MakeSaw()
    {
        var s = Buffer(1f);
        var rng = new Noise(23);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            // 440 Hz whine that wobbles twice a second (whole periods, so the loop is seamless), plus grinding.
            var f = 440f + 20f * MathF.Sin(2f * MathF.PI * 2f * t);
            // Sawtooth in −1..1 from the distance to the nearest whole cycle: 3.75 cycles gives
            // −0.25, so −0.5. At 1 s the phase is a whole 440 cycles, which lets it join up with
            // the start.
            var saw = 2f * (f * t - MathF.Floor(f * t + 0.5f));
            s[i] = 0.5f * saw + 0.25f * rng.Next() * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 8f * t));
        }
        return s;
    }

    static float[] MakeGlass()
    {
        var s = Buffer(1.3f);
        var rng = new Noise(29);
        // Shards: many high partials starting a little apart, and a crunch at the start.
        for (var p = 0; p < 26; p++)
        {
            // The draws below come from one sequence, so adding, removing or reordering one
            // changes every later shard and the crunch. Pitches lie between 2200 and 7400 Hz,
            // under the 11 250 Hz limit of this sample rate.
            var f = 2200f + 5200f * rng.Unit();
            // Multiplying two draws crowds the starts towards zero: at most 0.25 s, on average
            // about 0.06 s.
            var at = (int)(0.25f * rng.Unit() * rng.Unit() * SampleRate);
            var decay = 6f + 18f * rng.Unit();
            var amp = 0.25f + 0.35f * rng.Unit();
            for (var k = 0; at + k < s.Length; k++)
            {
                var t = k / (float)SampleRate;
                var e = MathF.Exp(-t * decay);
                // Stops once the shard is inaudible, after 0.29 s at the fastest decay and 1.15 s
                // at the slowest. A late, slow shard reaches the end of the buffer first.
                if (e < 1e-3f) break;
                s[at + k] += amp * MathF.Sin(2f * MathF.PI * f * t) * e;
            }
        }
        for (var i = 0; i < 0.15f * SampleRate; i++)
        {
            var t = i / (float)SampleRate;
            s[i] += rng.Next() * MathF.Exp(-t * 25f) * 1.2f;
        }
        return s;
    }

    static float[] MakeDollTurn()
    {
        // A slow mechanical whirr with a creak, as the head swings round.
        var s = Buffer(0.6f);
        var rng = new Noise(31);
        var bp = new Resonator();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var u = t / 0.6f;
            bp.Tune(300f + 500f * u, 6f);
            // On for about a quarter of each cycle, 30 times a second, which chops the noise into
            // ratchet clicks.
            var gear = MathF.Sin(2f * MathF.PI * 30f * t) > 0.7f ? 1f : 0f;
            s[i] = (0.8f * bp.Process(rng.Next()) + 0.3f * gear * rng.Next()) * MathF.Sin(MathF.PI * u);
        }
        return s;
    }

    static float[] MakeJump()
    {
        var s = Buffer(0.3f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            // Since f also multiplies t in the phase, the pitch heard climbs as 300 + 6000t and
            // ends near 2100 Hz, not 1200.
            var f = 300f + 900f * t / 0.3f;
            s[i] = Square(f * t) * 0.4f * MathF.Exp(-t * 6f);
        }
        return s;
    }

    // A voice: a glottal buzz gliding from one pitch to another through two vowel resonances.
    static float[] Cry(float seconds, float f0, float f1, float formant1, float formant2, float shake, int seed)
    {
        var s = Buffer(seconds);
        var rng = new Noise(seed);
        var r1 = new Resonator();
        var r2 = new Resonator();
        r1.Tune(formant1, 5f);
        r2.Tune(formant2, 7f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var u = t / seconds;
            // Squaring u makes the glide start slowly: a cry from 420 to 230 Hz is still at 372.5
            // Hz halfway. shake adds a 7 Hz wobble, 10.5 Hz deep at 0.35.
            var f = f0 + (f1 - f0) * u * u + shake * 30f * MathF.Sin(2f * MathF.PI * 7f * t);
            // Summing the phase step by step keeps the wave continuous while f changes. Wrapping
            // it to 0..1 keeps the buzz in range and float precision steady.
            phase += f / SampleRate;
            phase -= MathF.Floor(phase);
            var buzz = 2f * phase - 1f + 0.15f * rng.Next();
            // u stays below 1 because i stops before the end of the buffer. A negative base would
            // make Pow return NaN, which Normalize would then spread over the whole clip.
            var env = MathF.Min(1f, t / 0.04f) * MathF.Pow(1f - u, 1.2f);
            s[i] = (r1.Process(buzz) + 0.6f * r2.Process(buzz)) * env;
        }
        return s;
    }

    // ---- helpers ---------------------------------------------------------------------------

    static float[] Buffer(float seconds) => new float[(int)Math.Round(seconds * SampleRate)];

    /// <summary>
    /// Takes cycles, not radians: 2.25 gives 1, 2.75 gives −1.
    /// </summary>
    static float Square(float cycles) => cycles - MathF.Floor(cycles) < 0.5f ? 1f : -1f;

    /// <summary>
    /// Scales in place, up or down: a loudest sample of 2 gives a factor of 0.425 for a peak of
    /// 0.85. Empty or nearly silent input is left as it is, which avoids dividing by zero.
    /// </summary>
    static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Deterministic white noise in −1..1.</summary>
    sealed class Noise
    {
        uint state;
        /// <summary>
        /// The multiplication wraps and spreads small seeds apart. Adding 1 keeps seed 0 from
        /// giving state 0, where the shifts below would stay stuck.
        /// </summary>
        public Noise(int seed) => state = (uint)seed * 2654435761u + 1u;

        public float Unit()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The low 24 bits fit a float exactly, so the result runs from 0 to 1 with both ends
            // possible.
            return (state & 0xFFFFFF) / (float)0xFFFFFF;
        }

        public float Next() => Unit() * 2f - 1f;
    }

    /// <summary>A two-pole band-pass filter.</summary>
    sealed class Resonator
    {
        /// <summary>
        /// a1, a2 and b0 are coefficients set by Tune; the rest are the last two outputs and
        /// inputs. All start at zero, so Process returns silence until Tune has been called.
        /// </summary>
        float a1, a2, b0, y1, y2, x1, x2;

        /// <summary>
        /// Changes the coefficients but not the history, so it can be called between samples
        /// without restarting the sound. freq must lie between 0 and half the sample rate, and q
        /// above 0; a higher q gives a narrower band, roughly freq / q wide.
        /// </summary>
        public void Tune(float freq, float q)
        {
            var w = 2f * MathF.PI * freq / SampleRate;
            var alpha = MathF.Sin(w) / (2f * q);
            var a0 = 1f + alpha;
            b0 = alpha / a0;
            a1 = -2f * MathF.Cos(w) / a0;
            a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            var y = b0 * x - b0 * x2 - a1 * y1 - a2 * y2;
            // The older value must be moved before the newer one overwrites it, here and for the
            // outputs.
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            return y;
        }
    }
}
