/*
 * Gives game code static access to physics by passing each call to the world that is current at
 * that moment. No state is kept here; the queries and rules run in PhysicsWorld. LayerMask builds
 * the masks the queries take: layer 3 gives 8, and a layer outside 0 to 31 gives 0, which matches
 * no collider.
 */
using System.Numerics;

namespace NineTrials.Engine.Physics;

/// <summary>The current world's physics: ray casts, overlaps and the layer matrix.</summary>
public static class Physics
{
    /// <summary>
    /// A constant because it serves as a default argument below, which C# requires to be known at
    /// compile time.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>
    /// Looked up anew on each use, so calls follow a change of current world.
    /// </summary>
    static PhysicsWorld W => World.Current.Physics;

    /// <summary>
    /// Setting this reaches only the world current at that moment; nothing here carries the value
    /// to another.
    /// </summary>
    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Still searches for the nearest hit, then discards it, so it costs as much as the overload
    /// above. Direction is normalised first: (0, 0, 5) with maxDistance 10 reaches 10 units, not
    /// 50.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
        => W.RaycastAll(origin, direction, results, maxDistance, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
        => W.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.CheckSphere"/>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
        => W.CheckSphere(center, radius, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => W.GetIgnoreLayerCollision(a, b);

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollisionAlways"/>
    public static void IgnoreLayerCollisionAlways(int a, int b, bool ignore = true) => W.IgnoreLayerCollisionAlways(a, b, ignore);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => W.SyncTransforms();

    /// <summary>Layer mask with just these layers.</summary>
    public static int LayerMask(int layer) => (uint)layer < 32 ? 1 << layer : 0;
}
