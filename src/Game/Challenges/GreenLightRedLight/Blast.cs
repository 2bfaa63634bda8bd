using System.Numerics;
using NineTrials.Engine;

namespace NineTrials.Game.Challenges.GreenLightRedLight;

/// <summary>
/// A mine's blast as a short burst: the fireball swells and shrinks away, smoke rises and thins,
/// debris flies out and drops, and after <see cref="Seconds"/> only the scorch mark is left, so
/// spent mines never pile up over the field.
/// </summary>
public sealed class Blast : Component
{
    /// <summary>The whole burst, long enough to read from the follow camera, short enough not to hide anything.</summary>
    public const float Seconds = 1f;
    /// <summary>The fireball is at its widest this soon, then shrinks to nothing by the end.</summary>
    public const float SwellSeconds = 0.15f;
    public const float DebrisSpeed = 5f;
    const float Gravity = 14f;

    public Transform? fireball;
    public Transform? smoke;
    public Transform[] debris = Array.Empty<Transform>();

    [NotCopied] double startedAt = double.NaN;
    [NotCopied] Vector3[] debrisVelocity = Array.Empty<Vector3>();

    /// <summary>The burst is playing (its objects are out).</summary>
    public bool IsPlaying => !double.IsNaN(startedAt) && SceneObject.ActiveSelf;

    /// <summary>Sizes what the burst keeps, so the blast itself allocates nothing.</summary>
    public void Ready()
    {
        if (debrisVelocity.Length != debris.Length) debrisVelocity = new Vector3[debris.Length];
    }

    protected override void OnEnabled()
    {
        startedAt = Time.ElapsedPrecise;
        Ready();
        for (var i = 0; i < debris.Length; i++)
        {
            // Evenly round the mine with a random lift, so no two blasts look alike.
            var a = (i + Rng.Value * 0.5f) * MathF.Tau / debris.Length;
            debrisVelocity[i] = new Vector3(MathF.Cos(a) * DebrisSpeed, Rng.Range(4f, 7f), MathF.Sin(a) * DebrisSpeed);
            debris[i].LocalPosition = new Vector3(0f, 0.2f, 0f);
        }
        Pose(0f, 0f);
    }

    protected override void OnFrame()
    {
        if (double.IsNaN(startedAt)) return;
        var t = (float)(Time.ElapsedPrecise - startedAt);
        if (t >= Seconds)
        {
            SceneObject.SetActive(false);
            return;
        }
        Pose(t, Time.DeltaTime);
    }

    void Pose(float t, float dt)
    {
        var k = t / Seconds;
        if (fireball != null)
        {
            var s = t < SwellSeconds ? 0.4f + 0.6f * t / SwellSeconds : MathF.Max(0f, 1f - (t - SwellSeconds) / (0.6f * Seconds - SwellSeconds));
            fireball.LocalScale = new Vector3(s);
        }
        if (smoke != null)
        {
            smoke.LocalPosition = new Vector3(0f, 0.6f + 2.2f * k, 0f);
            smoke.LocalScale = new Vector3(MathF.Max(0f, 0.5f + 0.9f * k) * (1f - k * k));
        }
        for (var i = 0; i < debris.Length; i++)
        {
            var v = debrisVelocity[i];
            var p = debris[i].LocalPosition + v * dt;
            v.Y -= Gravity * dt;
            if (p.Y < 0.03f) { p.Y = 0.03f; v = Vector3.Zero; }
            debrisVelocity[i] = v;
            debris[i].LocalPosition = p;
        }
    }
}
