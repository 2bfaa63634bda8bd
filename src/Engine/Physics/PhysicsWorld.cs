namespace NineTrials.Engine.Physics;

/// <summary>The world's rigid-body simulation, stepped once per fixed step.</summary>
public sealed class PhysicsWorld
{
    readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Step(float dt)
    {
    }
}
