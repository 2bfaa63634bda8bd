using NineTrials.Engine;
using NineTrials.Engine.Physics;

namespace NineTrials.Game.Core;

/// <summary>Objects on layer 2 pass through each other (and still collide with everything else), in every scene.</summary>
public sealed class SetPhysicsLayersMatrix : Component
{
    public const int PassThroughLayer = Layers.PassThrough;

    // A rule for the whole game, so the clean slate of each later scene keeps it.
    protected override void OnCreated() => Physics.IgnoreLayerCollisionAlways(PassThroughLayer, PassThroughLayer, true);
}
