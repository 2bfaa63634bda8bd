using NineTrials.Engine;
using NineTrials.Engine.Physics;

namespace NineTrials.Game.Challenges.KnifeHunt;

/// <summary>
/// Takes a fallen hunter's ragdoll out of the physics a few seconds after the fall, where it came to lie: thirty
/// ragdolls still tumbling against crates and pillars would cost more than the living hunters. Then it
/// sinks into the lawn and is gone, so the floor shows only the living and no body is left frozen
/// mid-fall against a crate.
/// </summary>
public sealed class RagdollRest : Component
{
    public float restAfter = 4f;
    /// <summary>How fast (m/s) and how deep a body sinks before it is put away.</summary>
    public float sinkSpeed = 0.6f, sinkDepth = 1.2f;

    [NotCopied] float sunk = -1f;

    [NotCopied] readonly List<RigidBody> bodies = new();
    [NotCopied] readonly List<Collider> colliders = new();

    /// <summary>Sizes the lists while the scene is built, so the rest in play only refills them.</summary>
    public void SizeLists()
    {
        SceneObject.GetComponentsInChildren(bodies, includeInactive: true);
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        bodies.Clear();
        colliders.Clear();
    }

    [NotCopied] readonly Action rest;

    public RagdollRest() => rest = Rest;

    protected override void OnEnabled()
    {
        sunk = -1f;
        Invoke(rest, restAfter);
    }

    protected override void OnFrame()
    {
        if (sunk < 0f) return;
        var step = sinkSpeed * Time.DeltaTime;
        sunk += step;
        Transform.Position -= new System.Numerics.Vector3(0f, step, 0f);
        if (sunk >= sinkDepth) SceneObject.SetActive(false);
    }

    public void Rest()
    {
        bodies.Clear();
        SceneObject.GetComponentsInChildren(bodies);
        colliders.Clear();
        SceneObject.GetComponentsInChildren(colliders);
        // Switched off, bodies and their volumes leave the simulation; the bones keep the pose they fell in.
        for (var i = 0; i < colliders.Count; i++) colliders[i].Enabled = false;
        for (var i = 0; i < bodies.Count; i++) bodies[i].Enabled = false;
        sunk = 0f;
    }
}
