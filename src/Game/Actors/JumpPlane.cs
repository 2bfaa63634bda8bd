/*
 * Entering colliders are filtered by an IJump on their own object, so anything else passes without
 * sound or jump.
 */
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;

namespace NineTrials.Game.Actors;

/// <summary>A ramp: any runner that enters it jumps.</summary>
public sealed class JumpPlane : Component
{
    public AudioSource? audioSource;

    protected override void OnTriggerEnter(Collider other)
    {
        var runner = other.SceneObject.GetComponent<IJump>();
        if (runner == null) return;
        // A ramp without a live source still launches the runner.
        if (audioSource.Alive()) audioSource.Play();
        runner.Jump();
    }
}
