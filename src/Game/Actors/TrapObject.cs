using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;

namespace NineTrials.Game.Actors;

/// <summary>A blade or similar that hurts whatever walks into it, as often as it walks in.</summary>
public sealed class TrapObject : Component
{
    public AudioSource? audioSource;

    protected override void OnCreated()
    {
        // Traps side by side should not swing in step.
        var animator = GetComponent<AnimationController>();
        if (animator != null) animator.speed = Rng.Range(0.5f, 0.8f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var victim = other.SceneObject.GetComponent<ITakeDamage>();
        if (victim == null) return;
        if (audioSource.Alive()) audioSource.Play();
        victim.TakeDamage();
    }
}
