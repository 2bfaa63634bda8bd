using System.Numerics;

namespace NineTrials.Engine.Rendering;

/// <summary>Which small mesh each particle is drawn with.</summary>
public enum ParticleShape
{
    /// <summary>A flat square, seen from both sides: confetti, sparks.</summary>
    Quad,
    /// <summary>A sliver of a triangle, seen from both sides: glass.</summary>
    Shard,
    /// <summary>A little box: debris, smoke puffs of a blast.</summary>
    Cube,
}

/// <summary>One particle's starting state; where it is later follows from its age alone.</summary>
public struct Particle
{
    public Vector3 origin;
    public Vector3 velocity;
    public Vector3 spinAxis;
    public float spinSpeed;
    public float startAngle;
    public double born;
    public float lifetime;
    public float size;
    public float phase;
    public Color color;
}

/// <summary>
/// Confetti, blasts and shards as plain data. Particles are born at exact game times (a burst at
/// <see cref="Play"/>, then <see cref="rate"/> per second) and move by closed formulas of their
/// age, so what is seen at a given game time does not depend on the frame rate. The effect has
/// its own random source and never draws from the game's.
/// </summary>
public sealed class ParticleSystem : Component
{
    // Emission
    /// <summary>Particles born at once when the effect plays.</summary>
    public int burst = 60;
    /// <summary>Particles per second after the burst, for <see cref="duration"/> seconds (or for ever with <see cref="loop"/>).</summary>
    public float rate;
    public float duration = 1f;
    public bool loop;
    /// <summary>Start when the object becomes active, as a confetti object switched on at a win does.</summary>
    public bool playOnEnable = true;
    public int maxParticles = 400;

    // Start values
    /// <summary>Size of the box, in the object's local space, that particles start in.</summary>
    public Vector3 spawnBox = Vector3.Zero;
    /// <summary>Middle of the cone of start directions, in the object's local space.</summary>
    public Vector3 direction = Vector3.UnitY;
    /// <summary>Half-angle of that cone, degrees.</summary>
    public float spreadAngle = 35f;
    public float speedMin = 3f, speedMax = 6f;
    public float lifetimeMin = 2f, lifetimeMax = 3.5f;
    public float sizeMin = 0.06f, sizeMax = 0.12f;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSize = 1f;
    /// <summary>Degrees per second about a random axis.</summary>
    public float spinMin = 90f, spinMax = 600f;
    /// <summary>Each particle takes one of these.</summary>
    public Color[] colors = { Color.White };
    /// <summary>Fade out over the last third of life.</summary>
    public bool fade = true;

    // Motion
    /// <summary>Multiple of the earth's pull.</summary>
    public float gravity = 1f;
    /// <summary>Share of velocity lost per second (air resistance); confetti floats with a high value.</summary>
    public float drag = 0.6f;
    /// <summary>Side-to-side sway in metres, for paper that flutters down.</summary>
    public float flutter;
    /// <summary>Particles stop at this world height instead of falling through the floor.</summary>
    public bool useFloor;
    public float floorY;

    // Look
    public ParticleShape shape = ParticleShape.Quad;
    /// <summary>Colour multiplier and switches (unlit, emission); null draws lit particles.</summary>
    public Material? material;
    public bool castShadows;
    /// <summary>Seed of the effect's random source; 0 takes one from the object's name.</summary>
    public int seed;

    public const float Gravity = 9.81f;

    [NotCopied] Particle[]? particles;
    [NotCopied] int count;
    [NotCopied] double emitStart;
    [NotCopied] int emittedByRate;
    [NotCopied] bool emitting;
    [NotCopied] uint rng;
    [NotCopied] int plays;

    public int ParticleCount => count;
    public bool IsEmitting => emitting;
    public bool IsAlive => emitting || count > 0;

    /// <summary>Live particles, oldest first is not promised.</summary>
    public ReadOnlySpan<Particle> Particles => particles == null ? ReadOnlySpan<Particle>.Empty : particles.AsSpan(0, count);

    double Now => SceneObject.World?.Clock.ElapsedPrecise ?? 0;

    // The store is made with the scene, so an effect switched on in play (a pane breaking) makes nothing.
    internal override void PrepareWhileOff() => Reserve();

    protected override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        emitting = false;
        count = 0;
    }

    protected override void OnFrame() => Simulate(Now);

    /// <summary>Starts the effect afresh: the burst now, then the rate.</summary>
    public void Play()
    {
        Reserve();
        plays++;
        rng = MakeSeed();
        emitStart = Now;
        emittedByRate = 0;
        emitting = rate > 0f && (loop || duration > 0f);
        Emit(burst);
    }

    /// <summary>Stops making new particles; those alive finish their lives.</summary>
    public void Stop() => emitting = false;

    public void Clear()
    {
        count = 0;
        emitting = false;
    }

    /// <summary>Adds <paramref name="n"/> particles born now (as many as fit).</summary>
    public void Emit(int n) => EmitAt(n, Now);

    /// <summary>Births due by <paramref name="now"/> and deaths; the engine calls it every frame.</summary>
    public void Simulate(double now)
    {
        if (emitting)
        {
            var end = loop ? now : Math.Min(now, emitStart + duration);
            var due = (int)Math.Floor((end - emitStart) * rate + 1e-9);
            for (; emittedByRate < due; emittedByRate++)
                EmitAt(1, emitStart + (emittedByRate + 1) / (double)rate);
            if (!loop && now >= emitStart + duration) emitting = false;
        }
        if (particles == null) return;
        for (var i = count - 1; i >= 0; i--)
        {
            if (now - particles[i].born >= particles[i].lifetime) particles[i] = particles[--count];
        }
    }

    /// <summary>
    /// Where particle <paramref name="index"/> is at game time <paramref name="now"/>: world position,
    /// rotation, edge length and colour. False once it has died.
    /// </summary>
    public bool Evaluate(int index, double now, out Vector3 position, out Quaternion rotation, out float size, out Color color)
    {
        ref readonly var p = ref particles![index];
        var age = (float)(now - p.born);
        var life = p.lifetime;
        if (age < 0f) age = 0f;
        if (age >= life)
        {
            position = default; rotation = Quaternion.Identity; size = 0; color = default;
            return false;
        }
        var g = new Vector3(0f, -Gravity * gravity, 0f);
        if (drag > 1e-4f)
        {
            // v(t) = v∞ + (v0 − v∞)·e^(−kt) with v∞ = g/k, integrated exactly.
            var k = drag;
            var terminal = g / k;
            position = p.origin + terminal * age + (p.velocity - terminal) * ((1f - MathF.Exp(-k * age)) / k);
        }
        else
        {
            position = p.origin + p.velocity * age + g * (0.5f * age * age);
        }
        if (flutter != 0f)
        {
            position.X += flutter * MathF.Sin(age * 5.1f + p.phase);
            position.Z += flutter * MathF.Cos(age * 3.7f + p.phase * 1.3f);
        }
        if (useFloor && position.Y < floorY) position.Y = floorY;
        var angle = (p.startAngle + p.spinSpeed * age) * MathEx.Deg2Rad;
        rotation = Quaternion.CreateFromAxisAngle(p.spinAxis, angle);
        var t = age / life;
        size = p.size * (1f + (endSize - 1f) * t);
        color = p.color;
        if (fade && t > 2f / 3f) color.a *= (1f - t) * 3f;
        return true;
    }

    void Reserve()
    {
        var cap = Math.Max(1, maxParticles);
        if (particles == null || particles.Length != cap)
        {
            particles = new Particle[cap];
            count = 0;
        }
    }

    void EmitAt(int n, double born)
    {
        if (n <= 0) return;
        Reserve();
        var world = Transform.LocalToWorld;
        var rot = Transform.Rotation;
        var dir = MathEx.NormalizeSafe(Vector3.Transform(direction == Vector3.Zero ? Vector3.UnitY : direction, rot));
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        var palette = colors is { Length: > 0 } ? colors : DefaultColors;
        for (var i = 0; i < n && count < particles!.Length; i++)
        {
            ref var p = ref particles[count++];
            var local = new Vector3((Next01() - 0.5f) * spawnBox.X, (Next01() - 0.5f) * spawnBox.Y, (Next01() - 0.5f) * spawnBox.Z);
            p.origin = Vector3.Transform(local, world);
            p.velocity = ConeDirection(dir, spreadAngle * MathEx.Deg2Rad) * Lerp(speedMin, speedMax);
            p.spinAxis = RandomUnit();
            p.spinSpeed = Lerp(spinMin, spinMax) * (Next01() < 0.5f ? -1f : 1f);
            p.startAngle = Next01() * 360f;
            p.born = born;
            p.lifetime = Math.Max(0.01f, Lerp(lifetimeMin, lifetimeMax));
            p.size = Math.Max(0f, Lerp(sizeMin, sizeMax));
            p.phase = Next01() * MathF.PI * 2f;
            p.color = palette[(int)(Next01() * palette.Length) % palette.Length];
        }
    }

    static readonly Color[] DefaultColors = { Color.White };

    uint MakeSeed()
    {
        var s = seed != 0 ? (uint)seed : (uint)StableHash(SceneObject.Name);
        s ^= (uint)plays * 0x9E3779B9u;
        return s == 0 ? 0x6D2B79F5u : s;
    }

    static int StableHash(string text)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in text) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    float Next01()
    {
        // xorshift32: small, fast and independent of the game's random source.
        var x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) / 16777216f;
    }

    float Lerp(float a, float b) => a + (b - a) * Next01();

    Vector3 RandomUnit()
    {
        var z = Next01() * 2f - 1f;
        var a = Next01() * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    Vector3 ConeDirection(Vector3 axis, float halfAngle)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, MathF.PI));
        var cos = 1f - Next01() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var a = Next01() * MathF.PI * 2f;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(a) + v * MathF.Sin(a)) * sin;
    }
}
