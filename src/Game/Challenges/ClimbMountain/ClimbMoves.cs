using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>The body moves the player's climber and the rivals make alike.</summary>
public static class ClimbMoves
{
    /// <summary>Stuck to the wall: stopped, no gravity, moved only by the game.</summary>
    public static void Hold(RigidBody? body)
    {
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.UseGravity = false;
        body.IsKinematic = true;
    }

    /// <summary>Off the wall: falling and thrown up by <paramref name="force"/>.</summary>
    public static void Launch(RigidBody? body, float force)
    {
        if (body == null) return;
        body.UseGravity = true;
        body.IsKinematic = false;
        body.AddForce(new Vector3(0f, force, 0f), ForceMode.Impulse);
    }

    /// <summary>To world depth <paramref name="z"/>, height and side kept.</summary>
    public static void ToDepth(Transform t, float z)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>A soft landing: one unit above the floor object, ready to stick to the wall again.</summary>
    public static void AboveFloor(Transform t, Transform floor)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X, floor.Position.Y + 1f, p.Z);
    }
}
