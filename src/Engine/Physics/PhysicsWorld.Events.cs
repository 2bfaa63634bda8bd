using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace NineTrials.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly struct ContactEvent
    {
        public readonly Collider A, B;
        public readonly SceneObject? BodyObjectA, BodyObjectB;
        public readonly int First, Count;
        public readonly Vector3 Normal; // from A towards B
        public readonly Vector3 RelativeVelocity; // B's velocity minus A's

        public ContactEvent(Collider a, Collider b, int first, int count, Vector3 normal, Vector3 relativeVelocity)
        {
            A = a;
            B = b;
            BodyObjectA = a.attachedBody?.SceneObject;
            BodyObjectB = b.attachedBody?.SceneObject;
            First = first;
            Count = count;
            Normal = normal;
            RelativeVelocity = relativeVelocity;
        }
    }

    readonly struct RawContact
    {
        public readonly Vector3 Point;
        public readonly float Separation;

        public RawContact(Vector3 point, float separation)
        {
            Point = point;
            Separation = separation;
        }
    }

    readonly struct TriggerPair
    {
        public readonly ulong Key;
        public readonly Collider A, B;
        public readonly SceneObject? BodyObjectA, BodyObjectB;

        public TriggerPair(ulong key, Collider a, Collider b)
        {
            Key = key;
            A = a;
            B = b;
            BodyObjectA = a.attachedBody?.SceneObject;
            BodyObjectB = b.attachedBody?.SceneObject;
        }
    }

    readonly Action<Arbiter> onBeginCollide;
    Arbiter? lastArbiter;
    readonly List<ContactEvent> contactEvents = new();
    readonly List<RawContact> contactPoints = new();
    readonly List<Collision> collisionPool = new();
    int collisionsUsed;

    List<TriggerPair> overlapping = new(), overlappingNext = new();
    HashSet<ulong> overlapKeys = new(), overlapKeysNext = new();
    readonly List<TriggerPair> exits = new(), enters = new();

    /// <summary>Number of trigger pairs overlapping after the last step (for tests and diagnostics).</summary>
    public int TriggerOverlapCount => overlapping.Count;

    // Raised by the library on the stepping thread, for each body of a new contact pair in turn.
    void OnBeginCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter, lastArbiter))
        {
            lastArbiter = null;
            return;
        }
        lastArbiter = arbiter;
        ref var data = ref arbiter.Handle.Data;
        if (!shapesById.TryGetValue(data.Key.Key1, out var sa) || !shapesById.TryGetValue(data.Key.Key2, out var sb)) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var first = contactPoints.Count;
        var normal = JVector.Zero;
        var mask = data.UsageMask;
        for (var k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            ref var c = ref ContactSlot(ref data, k);
            var p1 = b1.Position + c.RelativePosition1;
            var p2 = b2.Position + c.RelativePosition2;
            normal = c.Normal;
            contactPoints.Add(new RawContact(((p1 + p2) * 0.5f).ToN(), JVector.Dot(p2 - p1, normal)));
        }
        var count = contactPoints.Count - first;
        if (count == 0) return;
        // Each pair is told in one way round, lower collider first, whichever body the library put first.
        if (sa.Owner.Id < sb.Owner.Id) contactEvents.Add(new ContactEvent(sa.Owner, sb.Owner, first, count, normal.ToN(), (b2.Velocity - b1.Velocity).ToN()));
        else contactEvents.Add(new ContactEvent(sb.Owner, sa.Owner, first, count, -normal.ToN(), (b1.Velocity - b2.Velocity).ToN()));
    }

    static ref ContactData.Contact ContactSlot(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    static void SortByPair(List<TriggerPair> pairs)
    {
        for (var i = 1; i < pairs.Count; i++)
        {
            var x = pairs[i];
            var j = i - 1;
            while (j >= 0 && pairs[j].Key > x.Key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = x;
        }
    }

    static ulong PairKey(Collider a, Collider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((ulong)(uint)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// Our own overlap pass over every trigger, after the step. The library reports no contact for
    /// a trigger (our filter keeps triggers out of its contact search) nor for any pair without a
    /// dynamic body, so kinematic and static triggers are found here in the same way as the rest.
    /// A pair needs at least one collider on a body; two static colliders never report.
    /// </summary>
    void FindTriggerOverlaps()
    {
        overlappingNext.Clear();
        overlapKeysNext.Clear();
        var tree = world.DynamicTree;
        for (var i = 0; i < triggers.Count; i++)
        {
            var ts = triggers[i];
            var tb = ts.RigidBody;
            if (tb == null) continue;
            // Many quiet triggers on a layer that meets nothing (loose pieces waiting to be touched) cost no query.
            if (layers.Alone(ts.Layer)) continue;
            candidates.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(candidates, in box);
            for (var k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape os || ReferenceEquals(os, ts)) continue;
                if (!ts.HasBody && !os.HasBody) continue;
                var ob = os.RigidBody;
                if (ob == null || (ts.HasBody && ReferenceEquals(ob, tb))) continue;
                if (!layers.Collides(ts.Layer, os.Layer)) continue;
                var key = PairKey(ts.Owner, os.Owner);
                if (overlapKeysNext.Contains(key)) continue;
                ref var da = ref tb.Data;
                ref var db = ref ob.Data;
                if (!NarrowPhase.Overlap(ts, os, in da.Orientation, in db.Orientation, in da.Position, in db.Position)) continue;
                overlapKeysNext.Add(key);
                overlappingNext.Add(new TriggerPair(key, ts.Owner, os.Owner));
            }
        }
        candidates.Clear();

        exits.Clear();
        enters.Clear();
        foreach (var p in overlapping)
        {
            if (!overlapKeysNext.Contains(p.Key)) exits.Add(p);
        }
        foreach (var p in overlappingNext)
        {
            if (!overlapKeys.Contains(p.Key)) enters.Add(p);
        }
        (overlapping, overlappingNext) = (overlappingNext, overlapping);
        (overlapKeys, overlapKeysNext) = (overlapKeysNext, overlapKeys);
    }

    enum Hook { TriggerEnter, TriggerExit, CollisionEnter }

    void DeliverCallbacks()
    {
        // The library finds pairs in an order of its own, which is not the same from one run to the
        // next; the game hears them in the order of the colliders' making, so a seed plays one way.
        SortByPair(exits);
        SortByPair(enters);
        for (var i = 1; i < contactEvents.Count; i++)
        {
            var x = contactEvents[i];
            var key = PairKey(x.A, x.B);
            var j = i - 1;
            while (j >= 0 && PairKey(contactEvents[j].A, contactEvents[j].B) > key)
            {
                contactEvents[j + 1] = contactEvents[j];
                j--;
            }
            contactEvents[j + 1] = x;
        }
        // Exits before enters, so moving from one volume into the next reads in order.
        foreach (var p in exits)
        {
            Deliver(p.A, p.BodyObjectA, Hook.TriggerExit, p.B, null);
            Deliver(p.B, p.BodyObjectB, Hook.TriggerExit, p.A, null);
        }
        foreach (var p in enters)
        {
            Deliver(p.A, p.BodyObjectA, Hook.TriggerEnter, p.B, null);
            Deliver(p.B, p.BodyObjectB, Hook.TriggerEnter, p.A, null);
        }
        exits.Clear();
        enters.Clear();

        collisionsUsed = 0;
        foreach (var e in contactEvents)
        {
            var forA = FillCollision(e, true);
            Deliver(e.A, e.BodyObjectA, Hook.CollisionEnter, e.B, forA);
            var forB = FillCollision(e, false);
            Deliver(e.B, e.BodyObjectB, Hook.CollisionEnter, e.A, forB);
        }
    }

    Collision FillCollision(in ContactEvent e, bool forA)
    {
        if (collisionsUsed == collisionPool.Count) collisionPool.Add(new Collision());
        var col = collisionPool[collisionsUsed++];
        var self = forA ? e.A : e.B;
        var other = forA ? e.B : e.A;
        var normal = forA ? -e.Normal : e.Normal; // from the other towards this one
        col.ThisCollider = self;
        col.Collider = other;
        col.RigidBody = other.attachedBody;
        col.RelativeVelocity = forA ? e.RelativeVelocity : -e.RelativeVelocity;
        col.ContactCount = e.Count;
        for (var i = 0; i < e.Count; i++)
        {
            var raw = contactPoints[e.First + i];
            col.contacts[i] = new ContactPoint(raw.Point, normal, raw.Separation, self, other);
        }
        return col;
    }

    // To the components of the collider's object, and of its body's object when that is another one.
    void Deliver(Collider self, SceneObject? bodyObject, Hook hook, Collider other, Collision? collision)
    {
        DeliverTo(self.SceneObject, hook, other, collision);
        if (bodyObject != null && bodyObject != self.SceneObject) DeliverTo(bodyObject, hook, other, collision);
    }

    void DeliverTo(SceneObject obj, Hook hook, Collider other, Collision? collision)
    {
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hook.TriggerEnter: c.CallTriggerEnter(other); break;
                    case Hook.TriggerExit: c.CallTriggerExit(other); break;
                    default: c.CallCollisionEnter(collision!); break;
                }
            }
            catch (Exception e) when (!owner.RethrowExceptions)
            {
                Log.Error($"{c}: {hook} failed: {e}");
            }
        }
    }
}
