using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace NineTrials.Engine.Physics;

/// <summary>
/// The world's rigid-body physics, an adapter over the Jitter2 library (whose types stay in
/// here). Each fixed step: bodies and colliders are brought up to date with their transforms,
/// the library steps, dynamic bodies write their poses back, our own overlap pass finds
/// trigger enters and exits, and then the contact and trigger callbacks run.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Layer mask that selects every layer.</summary>
    public const int AllLayers = ~0;

    // A kinematic body whose transform jumps further than this in one step is teleported rather
    // than swept, so it does not shove everything in between.
    const float TeleportDistance = 2f;

    // Velocities below these are noise from resting contact; they are cut to exactly zero so a
    // body at rest reads as not moving.
    const float RestSpeed = 1e-3f;
    const float RestSpin = 1e-3f;

    readonly World owner;
    readonly JWorld world;
    readonly LayerMatrix layers = new();
    readonly LayerMatrix defaultLayers = new();
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> attached = new();
    readonly List<ColliderShape> triggers = new();
    readonly List<Collider> pending = new();
    readonly List<RigidBody> preparing = new();
    readonly List<Joint> joints = new();
    readonly Dictionary<ulong, ColliderShape> shapesById = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    bool massDirty, jointsDirty;
    bool stepping;

    internal PhysicsWorld(World owner)
    {
        this.owner = owner;
        world = new JWorld
        {
            Gravity = DefaultGravity.ToJ(),
            BroadPhaseFilter = new ContactFilter(layers),
            NarrowPhaseFilter = null,
            // The library's fast solver order follows hash-set order, which differs from run to
            // run even on one thread; this one gives the same result for the same seed.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        onBeginCollide = OnBeginCollide;
        WarmNarrowPhase();
        PresizeLibrary(world);
    }

    // Contacts the library can hold before its own stores grow: a crowd of ragdolls landing at once
    // stays below it. The stores are internal to the library; if a later version renames them, they
    // simply grow as before.
    const int PresizedWorldContacts = 1024;
    const System.Reflection.BindingFlags Internal = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;

    static void PresizeLibrary(JWorld world)
    {
        var t = typeof(JWorld);
        if (t.GetField("arbiters", Internal)?.GetValue(world) is { } sharded
            && sharded.GetType().GetField("dictionaries", Internal)?.GetValue(sharded) is System.Collections.IDictionary[] shards)
        {
            foreach (var d in shards) d.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) })?.Invoke(d, new object[] { PresizedWorldContacts / shards.Length + 1 });
        }
        if (t.GetField("arbiterPool", Internal)?.GetValue(world) is Stack<Arbiter> pool)
        {
            while (pool.Count < PresizedWorldContacts) pool.Push(new Arbiter());
        }
        foreach (var name in new[] { "sortedContacts", "dispatchArbiters", "retiredArbiters" })
        {
            if (t.GetField(name, Internal)?.GetValue(world) is { } list && list.GetType().GetProperty("Capacity") is { } capacity && (int)capacity.GetValue(list)! < PresizedWorldContacts)
                capacity.SetValue(list, PresizedWorldContacts);
        }
    }

    [ThreadStatic] static bool narrowPhaseWarm;

    /// <summary>
    /// The library makes its deep-penetration solver's buffers (some 35 KB) on a thread's first deep
    /// contact, which in play is a ragdoll landing. Two cubes on one centre need that solver, so it is
    /// made here, with the scene, instead.
    /// </summary>
    static void WarmNarrowPhase()
    {
        if (narrowPhaseWarm) return;
        narrowPhaseWarm = true;
        var cube = new WarmCube();
        var q = JQuaternion.Identity;
        var p = JVector.Zero;
        NarrowPhase.MprEpa(in cube, in cube, in q, in q, in p, in p, out _, out _, out _, out _);
    }

    readonly struct WarmCube : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
            => result = new JVector(MathF.CopySign(0.5f, direction.X), MathF.CopySign(0.5f, direction.Y), MathF.CopySign(0.5f, direction.Z));

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToN();
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warn($"Gravity {value} is not finite; kept {Gravity}."); return; }
            world.Gravity = value.ToJ();
        }
    }

    /// <summary>
    /// Off by default so that a run is repeatable from its seed. When on, the library may call
    /// our collision filter from worker threads; that filter only reads values that change
    /// between steps, so it is safe.
    /// </summary>
    public bool AllowMultithreading { get; set; }

    /// <summary>Bodies currently simulated (for tests and diagnostics).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders currently in the world, static ones included.</summary>
    public int ColliderCount => attached.Count;
    internal int NodeCount() => world.DynamicTree.Nodes.Length;
    /// <summary>Bodies the library holds, parked ones and the world's own fixed body included (for tests).</summary>
    internal int LibraryBodyCount => world.RigidBodies.Count;
    internal double TreeCost() => world.DynamicTree.CalculateCost();

    // ---- layers ------------------------------------------------------------------------

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again); triggers between them fall silent too.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!LayerMatrix.Valid(a) || !LayerMatrix.Valid(b))
        {
            Log.Warn($"IgnoreLayerCollision({a}, {b}): layers run from 0 to {LayerMatrix.Count - 1}; nothing changed.");
            return;
        }
        if (!layers.Set(a, b, !ignore) || !ignore) return;
        // Contacts already made between the two layers would otherwise linger until they break.
        foreach (var rb in bodies) DropContacts(rb.body);
    }

    static void DropContacts(Jitter2.Dynamics.RigidBody? b)
    {
        if (b == null || b.Contacts.Count == 0) return;
        b.ClearContactCache();
        if (b.MotionType != MotionType.Static) b.SetActivationState(true);
    }

    /// <summary>
    /// A rule that holds for the whole game: it is applied now and survives <see cref="ResetToDefaults"/>,
    /// which the world calls before each scene is built.
    /// </summary>
    public void IgnoreLayerCollisionAlways(int a, int b, bool ignore = true)
    {
        if (!LayerMatrix.Valid(a) || !LayerMatrix.Valid(b))
        {
            Log.Warn($"IgnoreLayerCollisionAlways({a}, {b}): layers run from 0 to {LayerMatrix.Count - 1}; nothing changed.");
            return;
        }
        defaultLayers.Set(a, b, !ignore);
        IgnoreLayerCollision(a, b, ignore);
    }

    /// <summary>Gravity and the layer rules back to the game's defaults.</summary>
    public void ResetToDefaults()
    {
        Gravity = DefaultGravity;
        if (layers.CopyFrom(defaultLayers))
        {
            foreach (var rb in bodies) DropContacts(rb.body);
        }
    }

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public bool GetIgnoreLayerCollision(int a, int b)
        => LayerMatrix.Valid(a) && LayerMatrix.Valid(b) && !layers.Collides(a, b);

    // ---- registration (main thread, from component hooks) -----------------------------

    internal void AddBody(RigidBody rb)
    {
        if (rb.body != null) return;
        var t = rb.Transform;
        var b = rb.parked;
        rb.parked = null;
        if (b == null || !b.IsValid)
        {
            b = CreateBody();
            b.Tag = rb;
            b.BeginCollide += onBeginCollide;
        }
        rb.ApplySettings(b);
        b.Orientation = t.Rotation.ToJ();
        b.Position = t.Position.ToJ();
        b.SetActivationState(true);
        rb.body = b;
        rb.com = JVector.Zero;
        // The right mass from the start: a push straight after switching on must not see the library's default.
        b.SetMassInertia(JSymmetricMatrix.Identity * rb.Mass, rb.Mass);
        rb.syncedVersion = t.Version;
        rb.massDirty = true;
        massDirty = true;
        bodies.Add(rb);

        // Colliders below this body (and not under a nearer one) join it.
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.IsActiveAndEnabled) QueueResolve(c);
        }
        scratchColliders.Clear();
        jointsDirty = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        var b = rb.body;
        if (b == null) return;
        scratchColliders.Clear();
        foreach (var c in rb.colliders)
        {
            var s = c.shape;
            ForgetShape(c);
            if (s != null && s.RigidBody == b)
            {
                b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                c.spareShape = s;
            }
            c.attachedBody = null;
            scratchColliders.Add(c);
        }
        rb.colliders.Clear();
        Park(b);
        rb.parked = b;
        rb.body = null;
        // Shapes or constraints it never had yet (switched off before its first flush) are made now, not in play.
        QueuePrepare(rb);
        bodies.Remove(rb);
        foreach (var c in scratchColliders)
        {
            if (c.IsActiveAndEnabled) QueueResolve(c);
        }
        scratchColliders.Clear();
        jointsDirty = true;
    }

    /// <summary>The component is gone for good: so is its library body.</summary>
    internal void ReleaseParked(RigidBody rb)
    {
        var b = rb.parked;
        rb.parked = null;
        if (b == null || !b.IsValid) return;
        b.BeginCollide -= onBeginCollide;
        world.Remove(b);
    }

    /// <summary>
    /// A body that joined the world switched off (a ragdoll waiting for a death) gets its library
    /// body, shapes and joint constraints made at the next flush, parked, so that switching it on
    /// in play makes nothing new.
    /// </summary>
    internal void QueuePrepare(RigidBody rb)
    {
        if (rb.prepareQueued || rb.body != null) return;
        rb.prepareQueued = true;
        preparing.Add(rb);
    }

    void PrepareQueued()
    {
        for (var i = 0; i < preparing.Count; i++)
        {
            var rb = preparing[i];
            rb.prepareQueued = false;
            if (rb.body != null || rb.IsDestroyed || rb.SceneObject.World != owner) continue;
            if (rb.parked == null)
            {
                var b = CreateBody();
                b.Tag = rb;
                b.BeginCollide += onBeginCollide;
                Park(b);
                rb.parked = b;
            }
            scratchColliders.Clear();
            rb.SceneObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
            foreach (var c in scratchColliders)
            {
                if (c.shape == null && c.spareShape == null && !c.IsDestroyed && NearestBody(c) == rb) c.spareShape = ShapeFor(c, rb, c.Transform.LossyScale);
            }
            scratchColliders.Clear();
        }
        // Joints once every body of the batch has its library body, so a ragdoll's bones find their parents'.
        for (var i = 0; i < preparing.Count; i++)
        {
            var rb = preparing[i];
            if (rb.parked == null || rb.IsDestroyed) continue;
            var comps = rb.SceneObject.components;
            for (var k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Joint j && !j.IsDestroyed) PrepareJoint(j, rb);
            }
        }
        // Making constraints wakes their bodies; parked ones go back to sleep.
        foreach (var rb in preparing)
        {
            if (rb.parked != null && rb.body == null) rb.parked.SetActivationState(false);
        }
        preparing.Clear();
    }

    /// <summary>
    /// Parked rather than removed: without shapes it touches nothing, and asleep without gravity it
    /// costs no step time. It stays dynamic, so its island and connections are kept and waking it
    /// makes nothing new (turning static and back would).
    /// </summary>
    static void Park(JBody b)
    {
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.AffectedByGravity = false;
        b.SetActivationState(false);
    }

    // The library starts each body's contact set and connection list empty, so a body's first
    // contacts in play (a ragdoll landing) grow them. They are sized up front here instead. The
    // library keeps them internal; if a later version renames them, bodies simply start empty.
    const int PresizedContacts = 8;
    // A floor meets every body that falls on it.
    const int PresizedStaticContacts = 64;
    static readonly System.Reflection.FieldInfo? ContactsField = typeof(JBody).GetField("InternalContacts", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
    static readonly System.Reflection.FieldInfo? ConnectionsField = typeof(JBody).GetField("InternalConnections", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    JBody CreateBody(int contacts = PresizedContacts)
    {
        var b = world.CreateRigidBody();
        if (ContactsField?.GetValue(b) is HashSet<Arbiter> set) set.EnsureCapacity(contacts);
        if (ConnectionsField?.GetValue(b) is List<JBody> connections && connections.Capacity < PresizedContacts) connections.Capacity = PresizedContacts;
        return b;
    }

    internal static RigidBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody rb && !rb.IsDestroyed) return rb;
            }
        }
        return null;
    }

    /// <summary>Releases what a destroyed component kept in the library world.</summary>
    internal void ComponentDestroyed(Component c)
    {
        if (c is RigidBody rb)
        {
            ReleaseParked(rb);
            if (rb.prepareQueued)
            {
                rb.prepareQueued = false;
                preparing.Remove(rb);
            }
        }
        else if (c is Joint j) ReleaseSpares(j);
        else if (c is Collider col) col.spareShape = null;
    }

    internal void QueueResolve(Collider c)
    {
        if (c.pendingResolve) return;
        c.pendingResolve = true;
        pending.Add(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        // Gone at once, so a query straight after disabling no longer finds it.
        Detach(c);
        if (c.pendingResolve)
        {
            c.pendingResolve = false;
            pending.Remove(c);
        }
    }

    internal void MarkMassDirty() => massDirty = true;

    /// <summary>Before a body is pushed or asked where its centre is, its colliders and mass must be current.</summary>
    internal void EnsureCurrent(RigidBody rb)
    {
        if (pending.Count > 0 || rb.massDirty) Flush();
    }

    internal void MarkJointsDirty() => jointsDirty = true;

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        j.dirty = true;
        jointsDirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        RemoveConstraints(j);
        joints.Remove(j);
    }

    /// <summary>Applies pending additions, removals and changes of colliders, masses and joints.</summary>
    internal void Flush()
    {
        if (stepping) return;
        if (preparing.Count > 0) PrepareQueued();
        if (pending.Count > 0)
        {
            for (var i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                c.pendingResolve = false;
                Detach(c);
                if (c.IsActiveAndEnabled && c.SceneObject.World == owner) Attach(c, FindBody(c));
            }
            pending.Clear();
        }
        if (massDirty)
        {
            massDirty = false;
            foreach (var rb in bodies)
            {
                if (rb.massDirty) RecomputeMass(rb);
            }
        }
        if (jointsDirty) RebuildJoints();
    }

    static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody rb && rb.body != null && rb.IsActiveAndEnabled) return rb;
            }
        }
        return null;
    }

    int LayerOf(Collider c)
    {
        var layer = c.SceneObject.Layer;
        if (LayerMatrix.Valid(layer)) return layer;
        if (!c.warnedLayer)
        {
            c.warnedLayer = true;
            Log.Warn($"{c}: layer {layer} is outside 0..{LayerMatrix.Count - 1}; treated as layer 0.");
        }
        return 0;
    }

    /// <summary>The collider's shape as it would be attached to <paramref name="rb"/> now: its spare one when that still fits, else a new one.</summary>
    static ColliderShape ShapeFor(Collider c, RigidBody? rb, Vector3 scale)
    {
        var t = c.Transform;
        c.GetGeometry(Vector3.Abs(scale), out var half, out var radius, out var halfLength, out var axisRotation);
        Vector3 raw;
        Quaternion rot;
        if (rb == null)
        {
            raw = c.Center * scale;
            rot = axisRotation;
        }
        else
        {
            var bt = rb.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            var relRot = Quaternion.Normalize(inv * t.Rotation);
            var relPos = Vector3.Transform(t.Position - bt.Position, inv);
            c.relativePosition = relPos;
            c.relativeRotation = relRot;
            raw = relPos + Vector3.Transform(c.Center * scale, relRot);
            rot = relRot * axisRotation;
        }
        var rawJ = raw.ToJ();
        var rotJ = Quaternion.Normalize(rot).ToJ();
        var shape = c.spareShape;
        c.spareShape = null;
        if (shape != null && shape.RigidBody == null && shape.Matches(c.Kind, half, radius, halfLength, rawJ, rotJ))
        {
            shape.Offset = shape.RawOffset;
            return shape;
        }
        return new ColliderShape(c, c.Kind, half, radius, halfLength, rawJ, rotJ);
    }

    void Attach(Collider c, RigidBody? rb)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c.syncedScale = scale;
        c.syncedVersion = t.Version;
        var shape = ShapeFor(c, rb, scale);
        shape.Layer = LayerOf(c);
        shape.IsTrigger = c.IsTrigger;
        shape.HasBody = rb != null;
        if (rb == null)
        {
            var sb = CreateBody(PresizedStaticContacts);
            sb.MotionType = MotionType.Static;
            sb.Tag = c;
            sb.Friction = 0.5f;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.Orientation = t.Rotation.ToJ();
            sb.Position = t.Position.ToJ();
            sb.BeginCollide += onBeginCollide;
            c.staticBody = sb;
        }
        else
        {
            shape.Offset = shape.RawOffset - rb.com;
            rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.colliders.Add(c);
            rb.massDirty = true;
            massDirty = true;
        }
        c.shape = shape;
        c.attachedBody = rb;
        attached.Add(c);
        shapesById[shape.ShapeId] = shape;
        if (shape.IsTrigger) triggers.Add(shape);
    }

    void Detach(Collider c)
    {
        var s = c.shape;
        if (s == null) return;
        var rb = c.attachedBody;
        ForgetShape(c);
        if (c.staticBody != null)
        {
            c.staticBody.BeginCollide -= onBeginCollide;
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        else if (rb?.body != null && s.RigidBody == rb.body)
        {
            rb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            rb.massDirty = true;
            massDirty = true;
        }
        if (s.RigidBody == null) c.spareShape = s;
        c.attachedBody = null;
    }

    void ForgetShape(Collider c)
    {
        var s = c.shape;
        if (s == null) return;
        shapesById.Remove(s.ShapeId);
        if (s.IsTrigger) triggers.Remove(s);
        attached.Remove(c);
        c.shape = null;
    }

    static void RecomputeMass(RigidBody rb)
    {
        rb.massDirty = false;
        var b = rb.body;
        if (b == null) return;
        var volume = 0f;
        var weighted = JVector.Zero;
        foreach (var c in rb.colliders)
        {
            var s = c.shape!;
            if (s.IsTrigger) continue;
            var v = s.Volume;
            volume += v;
            weighted += s.RawOffset * v;
        }
        var com = volume > 1e-12f ? weighted * (1f / volume) : JVector.Zero;
        var mass = rb.Mass;
        JSymmetricMatrix inertia;
        if (volume > 1e-12f)
        {
            var density = mass / volume;
            inertia = new JSymmetricMatrix(0f, 0f, 0f, 0f, 0f, 0f);
            foreach (var c in rb.colliders)
            {
                var s = c.shape!;
                if (s.IsTrigger) continue;
                var m = s.Volume * density;
                var d = s.RawOffset - com;
                var d2 = d.LengthSquared();
                inertia += s.UnitInertia() * density + (JSymmetricMatrix.CreateScale(d2, d2, d2) - JSymmetricMatrix.Outer(d)) * m;
            }
        }
        else
        {
            inertia = JSymmetricMatrix.Identity * mass;
        }
        if (!JSymmetricMatrix.Inverse(inertia, out _) || !(inertia.M11 > 1e-12f && inertia.M22 > 1e-12f && inertia.M33 > 1e-12f))
        {
            inertia = JSymmetricMatrix.Identity * mass;
        }
        b.SetMassInertia(inertia, mass);

        var oldCom = rb.com;
        rb.com = com;
        foreach (var c in rb.colliders) c.shape!.Offset = c.shape.RawOffset - com;
        if (oldCom != com)
        {
            // Keep the object where it is; only the library body's reference point moves.
            var q = b.Orientation;
            var origin = b.Position - JVector.Transform(oldCom, q);
            b.Position = origin + JVector.Transform(com, q);
        }
        else if (rb.colliders.Count > 0)
        {
            b.Position = b.Position; // refreshes the colliders' bounds after their offsets changed
        }
    }
}
