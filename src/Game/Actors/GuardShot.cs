using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;

namespace NineTrials.Game.Actors;

/// <summary>
/// Sits on a guard next to its <see cref="ArmedGuard"/>, for challenges whose contestant is a plain
/// figure: the first muzzle flash of the firing clip swaps the figure for its ragdoll, so a loss
/// is seen to have a cost. Every flash plays the shot.
/// </summary>
public sealed class GuardShot : Component
{
    /// <summary>The contestant's standing body, hidden when the ragdoll takes over.</summary>
    public SceneObject? body;
    public Ragdoll? ragdoll;
    public AudioSource? shot;
    /// <summary>Push on the falling body, away from the guard.</summary>
    public float force = 120f;

    [NotCopied] bool fired;

    public bool Fired => fired;

    /// <summary>Called by the firing clip's muzzle event.</summary>
    public void ShowMuzzle()
    {
        if (shot.Alive()) shot!.Play();
        if (fired) return;
        fired = true;
        if (!ragdoll.Alive() || !body.Alive()) return;
        var rag = ragdoll!.SceneObject;
        rag.Transform.Detach();
        rag.SetActive(true);
        var away = body!.Transform.Position - Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f) ragdoll.AddForce(Vector3.Normalize(away) * force + Vector3.UnitY * force * 0.2f);
        body.SetActive(false);
    }
}
