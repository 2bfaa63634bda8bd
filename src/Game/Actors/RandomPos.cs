using System.Numerics;
using NineTrials.Engine;

namespace NineTrials.Game.Actors;

/// <summary>Scatters its object over a grid of whole units when it is created.</summary>
public sealed class RandomPos : Component
{
    public int minX, maxX, minZ, maxZ;

    protected override void OnCreated()
        => Transform.Position = new Vector3(Rng.Range(minX, maxX), 0f, Rng.Range(minZ, maxZ));
}
