using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace NineTrials.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPostAll;
    int queryMask;
    bool queryTriggers;
    JVector queryOrigin, queryDirection;
    List<RaycastHit>? queryHits;

    // Queries see colliders as of the last fixed step, plus any enabled or changed since.

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>. A ray that starts inside a collider does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, out var o, out var d)) return false;
        Flush();
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        if (!world.DynamicTree.RayCast(o, d, maxDistance, rayPre, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        hit = new RaycastHit(s.Owner, (o + d * lambda).ToN(), normal.ToN(), lambda);
        return true;
    }

    /// <summary>
    /// Every collider the ray crosses within <paramref name="maxDistance"/>, nearest first, into
    /// <paramref name="results"/> (cleared first). Returns the number of hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(origin, direction, maxDistance, out var o, out var d)) return 0;
        Flush();
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryOrigin = o;
        queryDirection = d;
        queryHits = results;
        try
        {
            world.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPostAll, out _, out _, out _);
        }
        finally
        {
            queryHits = null;
        }
        // Insertion sort: hit lists are short, and it keeps equal distances in a fixed order.
        for (var i = 1; i < results.Count; i++)
        {
            var x = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].Distance > x.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = x;
        }
        return results.Count;
    }

    /// <summary>Every collider that overlaps the sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!JitterConvert.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        Flush();
        var r = MathF.Max(radius, 1e-6f);
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape s || !Accepts(s, layerMask, includeTriggers)) continue;
            var b = s.RigidBody;
            if (b == null) continue;
            ref var data = ref b.Data;
            if (NarrowPhase.Overlap(sphere, s, in identity, in data.Orientation, in c, in data.Position)) results.Add(s.Owner);
        }
        candidates.Clear();
        return results.Count;
    }

    static bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, out JVector o, out JVector d)
    {
        o = origin.ToJ();
        d = JVector.Zero;
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        var len = direction.Length();
        if (len < 1e-12f) return false;
        d = (direction / len).ToJ();
        return true;
    }

    bool Accepts(ColliderShape s, int mask, bool triggersToo)
    {
        if (s.IsTrigger && !triggersToo) return false;
        var layer = s.Owner.SceneObject.Layer;
        if (!LayerMatrix.Valid(layer)) layer = 0;
        return (mask & (1 << layer)) != 0;
    }

    bool RayPre(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s, queryMask, queryTriggers);

    bool RayPostAll(DynamicTree.RayCastResult result)
    {
        if (result.Entity is ColliderShape s && queryHits != null)
        {
            queryHits.Add(new RaycastHit(s.Owner, (queryOrigin + queryDirection * result.Lambda).ToN(), result.Normal.ToN(), result.Lambda));
        }
        return false; // keep searching: we want every hit, not the nearest
    }

    // ---- joints ------------------------------------------------------------------------

    void RebuildJoints()
    {
        jointsDirty = false;
        foreach (var j in joints)
        {
            var own = j.GetComponent<RigidBody>();
            var ownBody = own != null && own.IsActiveAndEnabled ? own.body : null;
            var cb = j.ConnectedBody;
            var otherBody = cb == null ? world.NullBody : cb.IsActiveAndEnabled && !cb.IsDestroyed ? cb.body : null;
            if (!j.dirty && j.built.Count > 0 && j.builtOwn == ownBody && j.builtOther == otherBody && AllValid(j.built)) continue;
            RemoveConstraints(j);
            j.dirty = false;
            if (own == null || ownBody == null || otherBody == null || ReferenceEquals(ownBody, otherBody)) continue;
            Build(j, own, ownBody, cb, otherBody);
        }
    }

    static bool AllValid(List<Constraint> list)
    {
        foreach (var c in list)
        {
            if (!c.IsValid) return false;
        }
        return true;
    }

    void RemoveConstraints(Joint j)
    {
        foreach (var c in j.built)
        {
            if (c.IsValid) world.Remove(c);
        }
        j.built.Clear();
        j.builtOwn = null;
        j.builtOther = null;
    }

    void Build(Joint j, RigidBody own, Jitter2.Dynamics.RigidBody ownBody, RigidBody? connected, Jitter2.Dynamics.RigidBody otherBody)
    {
        j.GetRestPose(out var restPos, out var restRot, out var relative);
        Quaternion ownRot;
        Vector3 ownOrigin;
        if (relative && connected != null)
        {
            var oq = otherBody.Orientation.ToN();
            var oOrigin = (otherBody.Position - JVector.Transform(connected.com, otherBody.Orientation)).ToN();
            ownRot = Quaternion.Normalize(oq * restRot);
            ownOrigin = oOrigin + Vector3.Transform(restPos, oq);
        }
        else
        {
            ownRot = restRot;
            ownOrigin = restPos;
        }
        // The library measures limits from the pose the bodies have when a constraint is made, so
        // the body is put in its rest pose for that moment and then back where it is.
        var savedPos = ownBody.Position;
        var savedRot = ownBody.Orientation;
        ownBody.Orientation = ownRot.ToJ();
        ownBody.Position = ownOrigin.ToJ() + JVector.Transform(own.com, ownRot.ToJ());
        var worldAnchor = ownOrigin + Vector3.Transform(j.Anchor * own.Transform.LossyScale, ownRot);
        var worldAxis = Vector3.Normalize(Vector3.Transform(j.Axis, ownRot));
        try
        {
            j.Build(world, otherBody, ownBody, worldAnchor, worldAxis, j.built);
            j.builtOwn = ownBody;
            j.builtOther = otherBody;
        }
        catch (ArgumentException e)
        {
            Log.Error($"{j}: joint could not be made: {e.Message}");
            foreach (var c in j.built)
            {
                if (c.IsValid) world.Remove(c);
            }
            j.built.Clear();
        }
        finally
        {
            ownBody.Orientation = savedRot;
            ownBody.Position = savedPos;
        }
    }
}
