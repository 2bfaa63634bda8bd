using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>A trigger in the pit: whatever can be hurt and comes in, dies.</summary>
public sealed class PullDieArea : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var victim = other.SceneObject.GetComponent<ITakeDamage>();
        victim?.TakeDamage();
    }
}
