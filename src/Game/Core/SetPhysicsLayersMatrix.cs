using NineTrials.Engine;
using NineTrials.Engine.Physics;

namespace NineTrials.Game.Core;

/// <summary>Objects on layer 2 pass through each other (and still collide with everything else).</summary>
public sealed class SetPhysicsLayersMatrix : Component
{
    public const int PassThroughLayer = 2;

    protected override void OnCreated() => Physics.IgnoreLayerCollision(PassThroughLayer, PassThroughLayer, true);
}
