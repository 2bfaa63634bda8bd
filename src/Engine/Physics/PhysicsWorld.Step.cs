/*
 * Runs one fixed physics step and carries poses both ways between scene transforms and library
 * bodies. Step flushes queued changes, pushes transforms into the library, advances it, writes the
 * results back, then finds trigger overlaps and delivers callbacks. The two directions share a
 * version number: syncedVersion holds the transform version last exchanged, so a differing version
 * means the game moved the object. SyncTransforms does the inbound half alone, between steps. A
 * library body's position is its centre of mass, so each exchange converts by the body's com
 * offset.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NineTrials.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>One fixed step; the world calls it after the components' fixed-step hooks.</summary>
    internal void Step(float dt)
    {
        // SyncBeforeStep divides by dt, so zero, negative and non-finite steps end here with
        // nothing changed.
        if (!float.IsFinite(dt) || dt <= 0f) return;
        Flush();
        SyncBeforeStep(dt);
        contactEvents.Clear();
        contactPoints.Clear();
        lastArbiter = null;
        // While this is set Flush returns at once, so changes requested during the library step
        // stay queued. The finally block must clear it even when the step throws, or no later
        // Flush would do anything.
        stepping = true;
        try
        {
            world.Step(dt, AllowMultithreading);
        }
        catch (Exception e) when (!owner.RethrowExceptions)
        {
            Log.Error($"Physics step failed: {e}");
        }
        finally
        {
            stepping = false;
        }
        WriteBack();
        FindTriggerOverlaps();
        DeliverCallbacks();
    }

    /// <summary>Moves static colliders and bodies that the game moved since the last step to where their transforms are now.</summary>
    public void SyncTransforms()
    {
        Flush();
        SyncColliders();
        foreach (var rb in bodies)
        {
            var t = rb.Transform;
            if (t.Version == rb.syncedVersion) continue;
            Teleport(rb, rb.body!, t);
            if (rb.IsKinematic)
            {
                // Follow may have left the velocity of its last sweep here; after a teleport it
                // would carry the body past its new pose.
                rb.body!.Velocity = JVector.Zero;
                rb.body.AngularVelocity = JVector.Zero;
            }
            rb.syncedVersion = t.Version;
        }
    }

    void SyncBeforeStep(float dt)
    {
        SyncColliders();
        var invDt = 1f / dt;
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            var t = rb.Transform;
            var version = t.Version;
            if (rb.IsKinematic) Follow(rb, b, t, invDt);
            else if (version != rb.syncedVersion) Teleport(rb, b, t);
            rb.syncedVersion = version;
            // HeldAxes is a bit mask: 1 is X, 2 is Y, 4 is Z, so 5 holds X and Z. The position is
            // remembered before the step so that WriteBack can restore those axes exactly.
            if (rb.HeldAxes != 0)
            {
                rb.heldPosition = b.Position;
                var v = Held(b.Velocity, JVector.Zero, rb.HeldAxes);
                if (v != b.Velocity) b.Velocity = v;
            }
        }
    }

    void SyncColliders()
    {
        for (var i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            var s = c.shape!;
            var layer = LayerOf(c);
            if (layer != s.Layer)
            {
                // Contacts made under the old layer would linger, so they are dropped. A collider
                // has either an attached body or a static one, and DropContacts ignores the null.
                s.Layer = layer;
                DropContacts(c.attachedBody?.body);
                DropContacts(c.staticBody);
            }
            var t = c.Transform;
            var version = t.Version;
            if (version == c.syncedVersion) continue;
            c.syncedVersion = version;
            var scale = t.LossyScale;
            var rebuild = scale != c.syncedScale;
            // Only a collider on a child object can shift relative to its body; one on the body's
            // own object moves with it.
            if (!rebuild && c.attachedBody is { } rb && rb.SceneObject != c.SceneObject)
            {
                // A child collider moved relative to its body: reshape the compound.
                var bt = rb.Transform;
                var inv = Quaternion.Inverse(bt.Rotation);
                var relPos = Vector3.Transform(t.Position - bt.Position, inv);
                var relRot = inv * t.Rotation;
                // Compared with the pose stored when the shape was built, so slow drift adds up
                // until it counts. The limits are 0.001 units and about half a degree; Abs is
                // needed because q and -q are the same rotation.
                rebuild = Vector3.DistanceSquared(relPos, c.relativePosition) > 1e-6f || MathF.Abs(Quaternion.Dot(relRot, c.relativeRotation)) < 0.99999f;
            }
            if (rebuild)
            {
                QueueResolve(c);
                continue;
            }
            if (c.staticBody != null)
            {
                var q = t.Rotation.ToJ();
                var p = t.Position.ToJ();
                if (!JitterConvert.IsFinite(p) || !JitterConvert.IsFinite(q)) continue;
                c.staticBody.Orientation = q;
                c.staticBody.Position = p;
            }
        }
        // Flush removes from and adds to the attached list, so it has to wait until the loop over
        // that list is done.
        if (pending.Count > 0) Flush();
    }

    static void Teleport(RigidBody rb, JBody b, Transform t)
    {
        var q = t.Rotation.ToJ();
        // With com (0, 1, 0) and an unrotated transform at height 3, the body goes to height 4.
        // WriteBack subtracts the same rotated offset.
        var p = t.Position.ToJ() + JVector.Transform(rb.com, q);
        if (!JitterConvert.IsFinite(p) || !JitterConvert.IsFinite(q))
        {
            Log.Warn($"{rb}: transform pose is not finite; the body stays where it was.");
            return;
        }
        b.Orientation = q;
        b.Position = p;
    }

    /// <summary>A kinematic body gets the velocity that carries it to its transform's pose within this step, so it pushes what is in the way.</summary>
    static void Follow(RigidBody rb, JBody b, Transform t, float invDt)
    {
        var q = t.Rotation.ToJ();
        var p = t.Position.ToJ() + JVector.Transform(rb.com, q);
        if (!JitterConvert.IsFinite(p) || !JitterConvert.IsFinite(q)) return;
        var delta = p - b.Position;
        var current = b.Orientation;
        var dq = q * JQuaternion.Conjugate(current);
        // Both signs give the same rotation, but a positive W gives the shorter way round: a 270
        // degree turn becomes 90 degrees about the opposite axis.
        if (dq.W < 0f) dq = new JQuaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        var angle = 2f * MathF.Atan2(sinHalf, dq.W);

        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            b.Orientation = q;
            b.Position = p;
            SetIfChanged(b, JVector.Zero, JVector.Zero);
            return;
        }
        var v = delta.LengthSquared() < 1e-14f ? JVector.Zero : delta * invDt;
        // The vector part has length sinHalf, so dividing by it gives a unit axis; the angle test
        // keeps that from being a division by zero. A quarter turn with dt 0.02 gives 1.571 * 50,
        // about 78.5 rad/s.
        var w = angle < 1e-6f ? JVector.Zero : new JVector(dq.X, dq.Y, dq.Z) * (angle * invDt / sinHalf);
        SetIfChanged(b, v, w);
    }

    static void SetIfChanged(JBody b, in JVector v, in JVector w)
    {
        // Writing a zero velocity every step would keep a resting kinematic body from sleeping.
        if (b.Velocity != v) b.Velocity = v;
        if (b.AngularVelocity != w) b.AngularVelocity = w;
    }

    /// <summary>Every body's pose and speed, in the order the bodies joined.</summary>
    internal void AddTo(StateDigest digest)
    {
        // The list is walked as WriteBack last sorted it, by depth, with earlier order kept among
        // equals. A changed order changes the sequence fed to the digest.
        digest.Add(bodies.Count);
        foreach (var rb in bodies)
        {
            var b = rb.body;
            if (b == null) continue;
            digest.Add(b.Position.ToN());
            digest.Add(b.Orientation.ToN());
            digest.Add(b.Velocity.ToN());
            digest.Add(b.AngularVelocity.ToN());
        }
    }

    /// <summary><paramref name="value"/> with the held axes taken from <paramref name="held"/>.</summary>
    static JVector Held(in JVector value, in JVector held, int axes)
        => new((axes & 1) != 0 ? held.X : value.X, (axes & 2) != 0 ? held.Y : value.Y, (axes & 4) != 0 ? held.Z : value.Z);

    void WriteBack()
    {
        // Parents before children, so a child's world pose is not moved again by its parent.
        for (var i = 0; i < bodies.Count; i++)
        {
            var d = 0;
            for (var p = bodies[i].Transform.Parent; p != null; p = p.Parent) d++;
            bodies[i].depth = d;
        }
        // Insertion sort in place: it allocates nothing, keeps equal depths in order, and takes
        // little more than one pass when the list is already sorted.
        for (var i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            var j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = x;
        }

        foreach (var rb in bodies)
        {
            if (rb.IsKinematic) continue;
            var b = rb.body!;
            // Sleeping bodies are skipped, so their transforms are not written.
            if (!b.IsActive) continue;
            if (rb.HeldAxes != 0)
            {
                b.Position = Held(b.Position, rb.heldPosition, rb.HeldAxes);
                b.Velocity = Held(b.Velocity, JVector.Zero, rb.HeldAxes);
            }
            var p = b.Position;
            var q = b.Orientation;
            if (!JitterConvert.IsFinite(p) || !JitterConvert.IsFinite(q) || !JitterConvert.IsFinite(b.Velocity) || !JitterConvert.IsFinite(b.AngularVelocity))
            {
                Log.Error($"{rb}: the simulation went non-finite; the body is put back where its transform was and stopped.");
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                // This body's transform has not been written in this pass, so it does not hold the
                // bad pose; the continue keeps it that way.
                Teleport(rb, b, rb.Transform);
                continue;
            }
            if (b.Velocity.LengthSquared() < RestSpeed * RestSpeed && b.Velocity != JVector.Zero) b.Velocity = JVector.Zero;
            if (b.AngularVelocity.LengthSquared() < RestSpin * RestSpin && b.AngularVelocity != JVector.Zero) b.AngularVelocity = JVector.Zero;
            JQuaternion.NormalizeInPlace(ref q);
            var origin = p - JVector.Transform(rb.com, q);
            rb.Transform.SetPositionAndRotation(origin.ToN(), q.ToN());
        }

        // Our own writes are not moves by the game; remember the versions they produced.
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic) continue;
            rb.syncedVersion = rb.Transform.Version;
            foreach (var c in rb.colliders) c.syncedVersion = c.Transform.Version;
        }
    }
}
