using System.Numerics;
using NineTrials.Engine;

namespace NineTrials.Game.Actors;

/// <summary>Spins its object at a constant rate about its own axes.</summary>
public sealed class RotateObject : Component
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 rotateSpeed;

    protected override void OnFrame() => Transform.Rotate(rotateSpeed * Time.DeltaTime);
}
