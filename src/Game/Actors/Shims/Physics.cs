/*
 * Tracks a body's velocity as plain data: AddForce adds to it and Sleep zeroes it, while nothing
 * here moves a transform.
 */
using System.Numerics;

// Stand-in for the physics adapter until its branch lands; removed on merge.
namespace NineTrials.Engine.Physics;

public sealed class RigidBody : Component
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    public Vector3 velocity;
    public bool IsSleeping { get; private set; }
    public void Sleep() { IsSleeping = true; velocity = Vector3.Zero; }
    /// <summary>
    /// Heavier bodies gain less: an impulse of 4 on mass 2 adds 2. Mass must not be zero, or
    /// velocity stops being finite.
    /// </summary>
    public void AddForce(Vector3 impulse) => velocity += impulse / mass;
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier) { }
}

public struct RaycastHit
{
    public Collider Collider;
    public float Distance;
    public Vector3 Point;
}

public static class Physics
{
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results) { results.Clear(); return 0; }
}
