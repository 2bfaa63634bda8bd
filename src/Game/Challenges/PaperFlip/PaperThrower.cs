using System.Numerics;
using NineTrials.Engine;
using NineTrials.Game.Actors;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>The thrower's fall when the guard shoots: the ragdoll takes over where the body stood.</summary>
public sealed class PaperThrower : Component
{
    /// <summary>Strong enough to knock the body over, not to fling it across the yard.</summary>
    public const float ShotForce = 28f;

    public Ragdoll? ragdoll;

    public void Fall(Vector3 from)
    {
        if (ragdoll == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        var rag = ragdoll.SceneObject;
        rag.Transform.Detach();
        rag.SetActive(true);
        var away = Transform.Position - from;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f) away = -Transform.Forward;
        ragdoll.AddForce(Vector3.Normalize(away) * ShotForce + Vector3.UnitY * 4f);
        SceneObject.SetActive(false);
    }
}
