using System.Numerics;

namespace NineTrials.Engine;

/// <summary>
/// The one seedable random source. Integer draws give a..b−1; float draws give a..b with both ends.
/// </summary>
public sealed class GameRandom
{
    // xorshift128+: small, fast, and the same sequence on every platform for a seed.
    ulong s0, s1;

    public GameRandom(int seed) => Reseed(seed);

    internal void AddTo(StateDigest digest)
    {
        digest.Add(s0);
        digest.Add(s1);
    }

    public void Reseed(int seed)
    {
        var z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
    }

    static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        var r = z;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    ulong Next()
    {
        var x = s0;
        var y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>a..b−1; a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        var span = (ulong)((long)b - a);
        return (int)(a + (long)(Next() % span));
    }

    /// <summary>a..b, both ends included.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>0..1, both ends included.</summary>
    public float Value => (float)((Next() >> 40) / (double)((1UL << 24) - 1));

    public Vector2 InsideUnitCircle()
    {
        var angle = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere() => MathEx.NormalizeSafe(InsideUnitSphere()) is var v && v != Vector3.Zero ? v : Vector3.UnitY;
}

/// <summary>The current world's random source.</summary>
public static class Rng
{
    public static int Range(int a, int b) => World.Current.Random.Range(a, b);
    public static float Range(float a, float b) => World.Current.Random.Range(a, b);
    public static float Value => World.Current.Random.Value;
    public static Vector2 InsideUnitCircle() => World.Current.Random.InsideUnitCircle();
    public static Vector3 InsideUnitSphere() => World.Current.Random.InsideUnitSphere();
    public static void Seed(int seed) => World.Current.Random.Reseed(seed);
}
