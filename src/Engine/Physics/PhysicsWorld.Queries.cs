using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace NineTrials.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Queries see colliders as of the last fixed step, plus any enabled or changed since.

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>. A ray that starts inside a collider does not hit it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, out var o, out var d)) return false;
        Flush();
        var best = maxDistance;
        ColliderShape? found = null;
        var foundNormal = JVector.Zero;
        Walk(o, d, ref best, layerMask, includeTriggers, null, ref found, ref foundNormal);
        if (found == null) return false;
        hit = new RaycastHit(found.Owner, (o + d * best).ToN(), foundNormal.ToN(), best);
        return true;
    }

    /// <summary>
    /// Every collider the ray crosses within <paramref name="maxDistance"/>, nearest first, into
    /// <paramref name="results"/> (cleared first). Returns the number of hits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(origin, direction, maxDistance, out var o, out var d)) return 0;
        Flush();
        var best = maxDistance;
        ColliderShape? found = null;
        var foundNormal = JVector.Zero;
        Walk(o, d, ref best, layerMask, includeTriggers, results, ref found, ref foundNormal);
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

    int[] rayStack = new int[64];

    /// <summary>
    /// Walks the library's bounding-volume tree along the ray, nearer child first. With
    /// <paramref name="all"/> null it keeps only the nearest hit and prunes everything beyond it;
    /// otherwise it collects every hit. Our own walk: the library's generic one costs several
    /// times more per node (delegates, interface calls, a shared stack).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Walk(in JVector o, in JVector d, ref float best, int mask, bool triggersToo, List<RaycastHit>? all, ref ColliderShape? found, ref JVector foundNormal)
    {
        var tree = world.DynamicTree;
        var root = tree.Root;
        if (root < 0) return;
        var nodes = tree.Nodes;
        var inv = Vector128.Create(Inverse(d.X), Inverse(d.Y), Inverse(d.Z), 0f);
        var org = Vector128.Create(o.X, o.Y, o.Z, 0f);
        var stack = rayStack;
        var sp = 0;
        if (!Slab(nodes[root].ExpandedBox, org, inv, best, out _)) return;
        stack[sp++] = root;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (node.Proxy != null)
            {
                if (node.Proxy is not ColliderShape s || !Accepts(s, mask, triggersToo)) continue;
                if (!s.RayCast(o, d, out var n, out var lambda) || lambda >= best) continue;
                if (all != null)
                {
                    all.Add(new RaycastHit(s.Owner, (o + d * lambda).ToN(), n.ToN(), lambda));
                }
                else
                {
                    best = lambda;
                    found = s;
                    foundNormal = n;
                }
                continue;
            }
            var hitL = Slab(nodes[node.Left].ExpandedBox, org, inv, best, out var enterL);
            var hitR = Slab(nodes[node.Right].ExpandedBox, org, inv, best, out var enterR);
            if (sp + 2 > stack.Length)
            {
                Array.Resize(ref rayStack, stack.Length * 2);
                stack = rayStack;
            }
            if (hitL && hitR)
            {
                // Push the farther child first so the nearer one is taken next.
                if (enterL <= enterR)
                {
                    stack[sp++] = node.Right;
                    stack[sp++] = node.Left;
                }
                else
                {
                    stack[sp++] = node.Left;
                    stack[sp++] = node.Right;
                }
            }
            else if (hitL) stack[sp++] = node.Left;
            else if (hitR) stack[sp++] = node.Right;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Inverse(float x) => 1f / (MathF.Abs(x) < 1e-20f ? MathF.CopySign(1e-20f, x) : x);

    /// <summary>
    /// Ray against a node's box, with the ray's origin and inverse direction in lanes 0–2.
    /// Branch-free on purpose: with ordinary min and max the compiler emits branches the
    /// processor cannot predict, and the walk ran several times slower.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(in TreeBox box, Vector128<float> o, Vector128<float> inv, float maxT, out float enter)
    {
        var t1 = (box.VectorMin - o) * inv;
        var t2 = (box.VectorMax - o) * inv;
        var lo = Vector128.MinNative(t1, t2);
        var hi = Vector128.MaxNative(t1, t2);
        var lo1 = Vector128.Shuffle(lo, Vector128.Create(1, 2, 0, 3));
        var lo2 = Vector128.Shuffle(lo, Vector128.Create(2, 0, 1, 3));
        var hi1 = Vector128.Shuffle(hi, Vector128.Create(1, 2, 0, 3));
        var hi2 = Vector128.Shuffle(hi, Vector128.Create(2, 0, 1, 3));
        enter = Vector128.MaxNative(Vector128.MaxNative(lo, lo1), lo2).ToScalar();
        var exit = Vector128.MinNative(Vector128.MinNative(hi, hi1), hi2).ToScalar();
        return (exit >= enter) & (exit >= 0f) & (enter < maxT);
    }

    /// <summary>Every collider that overlaps the sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        return SphereQuery(center, radius, results, layerMask, includeTriggers);
    }

    /// <summary>Whether any collider overlaps the sphere; stops at the first one, so it is cheaper than <see cref="OverlapSphere"/>.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
        => SphereQuery(center, radius, null, layerMask, includeTriggers) > 0;

    // Without a list it stops at the first overlap.
    int SphereQuery(Vector3 center, float radius, List<Collider>? results, int layerMask, bool includeTriggers)
    {
        if (!JitterConvert.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        Flush();
        var r = MathF.Max(radius, 1e-6f);
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        var found = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape s || !Accepts(s, layerMask, includeTriggers)) continue;
            var b = s.RigidBody;
            if (b == null) continue;
            ref var data = ref b.Data;
            if (!NarrowPhase.Overlap(sphere, s, in identity, in data.Orientation, in c, in data.Position)) continue;
            found++;
            if (results == null) break;
            results.Add(s.Owner);
        }
        candidates.Clear();
        return found;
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
        if (j.built.Count == 0) return;
        ReleaseSpares(j);
        foreach (var c in j.built)
        {
            if (!c.IsValid) continue;
            c.IsEnabled = false;
            j.spare.Add(c);
        }
        j.spareOwn = j.builtOwn;
        j.spareOther = j.builtOther;
        j.built.Clear();
        j.builtOwn = null;
        j.builtOther = null;
    }

    /// <summary>The joint's constraints made up front between the parked bodies, switched off until the joint is built.</summary>
    void PrepareJoint(Joint j, RigidBody own)
    {
        if (j.built.Count > 0 || j.spare.Count > 0) return;
        var ownBody = own.parked!;
        var cb = j.ConnectedBody;
        var otherBody = cb == null ? world.NullBody : cb.IsDestroyed ? null : cb.body ?? cb.parked;
        if (otherBody == null || ReferenceEquals(ownBody, otherBody)) return;
        var t = own.Transform;
        try
        {
            // Poses do not matter yet: every constraint is set up again when the joint is built.
            j.Build(this, otherBody, ownBody, t.Position, Vector3.Normalize(Vector3.Transform(j.Axis, t.Rotation)), j.spare);
        }
        catch (ArgumentException)
        {
            ReleaseSpares(j);
            return;
        }
        foreach (var c in j.spare) c.IsEnabled = false;
        j.spareOwn = ownBody;
        j.spareOther = otherBody;
    }

    /// <summary>Removes the joint's switched-off constraints from the library world for good.</summary>
    internal void ReleaseSpares(Joint j)
    {
        foreach (var c in j.spare)
        {
            if (c.IsValid) world.Remove(c);
        }
        j.spare.Clear();
        j.spareOwn = null;
        j.spareOther = null;
    }

    /// <summary>A constraint of type <typeparamref name="T"/> between the two bodies: a spare one of the joint's if it has one, else a new one.</summary>
    internal T TakeConstraint<T>(Joint j, Jitter2.Dynamics.RigidBody other, Jitter2.Dynamics.RigidBody own) where T : Constraint, new()
    {
        if (ReferenceEquals(j.spareOwn, own) && ReferenceEquals(j.spareOther, other))
        {
            for (var i = 0; i < j.spare.Count; i++)
            {
                if (j.spare[i] is not T c || !c.IsValid) continue;
                j.spare.RemoveAt(i);
                c.ResetWarmStart();
                c.IsEnabled = true;
                return c;
            }
        }
        return world.CreateConstraint<T>(other, own);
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
            j.Build(this, otherBody, ownBody, worldAnchor, worldAxis, j.built);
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
            // Spares the new set did not use (other limits, other bodies) are not needed again.
            ReleaseSpares(j);
        }
    }
}
