using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;

namespace NineTrials.Game.Challenges.GreenLightRedLight;

/// <summary>
/// A buried mine: the first contestant to step on it is blown up, and the mine is spent with it,
/// so whoever steps on the same spot afterwards walks on.
/// </summary>
public sealed class Mine : Component
{
    /// <summary>The visible mine.</summary>
    public SceneObject? mine;
    /// <summary>The blast, hidden until it goes off.</summary>
    public SceneObject? effectExplosion;
    /// <summary>The mark the blast leaves on the lawn, hidden until then.</summary>
    public SceneObject? scorch;
    /// <summary>Strength of the push given to the victim's ragdoll.</summary>
    public float force;

    [NotCopied] bool spent;

    protected override void OnStart() => effectExplosion?.GetComponent<Blast>()?.Ready();

    public bool IsSpent => spent;

    protected override void OnTriggerEnter(Collider other)
    {
        if (spent) return;
        var victim = other.SceneObject.GetComponent<Player>();
        if (victim == null) return;
        victim.DieExplosion(force, Transform.Position);
        Explode();
    }

    void Explode()
    {
        spent = true;
        var trigger = GetComponent<Collider>();
        if (trigger != null) trigger.Enabled = false;
        if (mine.Alive()) mine.SetActive(false);
        if (effectExplosion.Alive()) effectExplosion.SetActive(true);
        if (scorch.Alive()) scorch.SetActive(true);
    }
}
