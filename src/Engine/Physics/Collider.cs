namespace NineTrials.Engine.Physics;

/// <summary>A shape for contacts, triggers and queries; static unless a rigid body is on it or above it.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
