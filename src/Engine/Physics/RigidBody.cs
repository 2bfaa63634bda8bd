using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NineTrials.Engine.Physics;

/// <summary>How a push changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>An instant change of momentum: the velocity changes by force / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>A force over the next step: the velocity changes by force × step / mass.</summary>
    Force,
    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>Axes, in world space, along or about which a dynamic body may not move.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. Dynamic bodies move under gravity, contacts and pushes and drive their
/// transform; kinematic bodies follow their transform and push dynamic bodies out of the way.
/// The mass is always the one set here (default 1); the colliders only shape how it is spread.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    RigidBodyConstraints constraints;
    float friction = 0.5f;
    float bounciness;
    float drag;
    float angularDrag = 0.05f;

    [NotCopied] internal PhysicsWorld? physics;
    [NotCopied] internal JBody? body;
    // The library body kept, shapeless and static, while this component is off, so switching it
    // on again (a ragdoll at a death) makes nothing new.
    [NotCopied] internal JBody? parked;
    [NotCopied] internal bool prepareQueued;
    [NotCopied] internal readonly List<Collider> colliders = new(4);
    [NotCopied] internal JVector com;
    [NotCopied] internal bool massDirty;
    [NotCopied] internal int syncedVersion = -1;
    [NotCopied] internal int depth;
    // Where the held position axes are kept: the body's pose as the step began.
    [NotCopied] internal JVector heldPosition;
    [NotCopied] Vector3 pendingVelocity, pendingAngularVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warn($"{this}: mass {value} must be positive and finite; kept {mass}.");
                return;
            }
            if (mass == value) return;
            mass = value;
            massDirty = true;
            physics?.MarkMassDirty();
        }
    }

    /// <summary>Kinematic: moved by its transform, not by physics; pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // The velocity a kinematic body had came from following its transform, not from physics.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.AllowedMotion = AllowedMotion();
            body.SetActivationState(true);
            syncedVersion = -1;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            if (body == null) return;
            body.AffectedByGravity = value;
            body.SetActivationState(true);
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            if (body == null) return;
            body.AllowedMotion = AllowedMotion();
            body.SetActivationState(true);
        }
    }

    /// <summary>Shorthand for freezing rotation about all three axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidBodyConstraints.FreezeRotation : constraints & ~RigidBodyConstraints.FreezeRotation;
    }

    /// <summary>Contact friction; a pair uses the larger of its two values.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warn($"{this}: friction {value} must not be negative."); return; }
            friction = value;
            if (body != null) body.Friction = value;
        }
    }

    /// <summary>Restitution 0 (no bounce) to 1; a pair uses the larger of its two values.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!float.IsFinite(value)) { Log.Warn($"{this}: bounciness {value} is not finite."); return; }
            bounciness = Math.Clamp(value, 0f, 1f);
            if (body != null) body.Restitution = bounciness;
        }
    }

    /// <summary>Air resistance on movement, per second (0: none, the default).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warn($"{this}: drag {value} must not be negative."); return; }
            drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Resistance on spinning, per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warn($"{this}: angular drag {value} must not be negative."); return; }
            angularDrag = value;
            ApplyDamping();
        }
    }

    // The library damps by a fraction per step; ours are per second, so they hold at any step length.
    internal void ApplyDamping()
    {
        if (body == null) return;
        var dt = SceneObject.World?.Clock.FixedDeltaTime ?? Clock.DefaultFixedDeltaTime;
        body.Damping = (Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f), Math.Clamp(angularDrag * dt / (1f + angularDrag * dt), 0f, 1f));
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => body != null ? body.Velocity.ToN() : pendingVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warn($"{this}: velocity {value} is not finite; ignored."); return; }
            if (body == null) { pendingVelocity = value; return; }
            if (isKinematic) return; // a kinematic body's motion comes from its transform
            body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity.ToN() : pendingAngularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warn($"{this}: angular velocity {value} is not finite; ignored."); return; }
            if (body == null) { pendingAngularVelocity = value; return; }
            if (isKinematic) return;
            body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the body's centre of mass.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (body == null) return Transform.Position;
            physics?.EnsureCurrent(this);
            return body.Position.ToN();
        }
    }

    /// <summary>Resting bodies sleep until something touches, pushes or moves them.</summary>
    public bool IsSleeping => body != null && !body.IsActive;

    public void Sleep()
    {
        if (body == null || isKinematic) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
    }

    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Pushes the body at its centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (body == null || isKinematic) return;
        physics?.EnsureCurrent(this);
        if (!JitterConvert.IsFinite(force)) { Log.Warn($"{this}: force {force} is not finite; ignored."); return; }
        var f = force.ToJ();
        switch (mode)
        {
            case ForceMode.Impulse:
                body.ApplyImpulse(f);
                break;
            case ForceMode.VelocityChange:
                body.ApplyImpulse(f * mass);
                break;
            case ForceMode.Force:
                body.AddForce(f);
                break;
            case ForceMode.Acceleration:
                var fm = f * mass;
                body.AddForce(fm);
                break;
        }
    }

    /// <summary>Pushes the body at a world point, which also spins it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode)
    {
        if (body == null || isKinematic) return;
        physics?.EnsureCurrent(this);
        if (!JitterConvert.IsFinite(force) || !JitterConvert.IsFinite(position)) { Log.Warn($"{this}: force {force} at {position} is not finite; ignored."); return; }
        var f = force.ToJ();
        var p = position.ToJ();
        if (mode == ForceMode.VelocityChange || mode == ForceMode.Acceleration) f *= mass;
        if (mode == ForceMode.Impulse || mode == ForceMode.VelocityChange) body.ApplyImpulse(f, p);
        else body.AddForce(f, p);
    }

    /// <summary>
    /// A blast at <paramref name="center"/>: pushes the body away from the centre with
    /// <paramref name="force"/> × (1 − distance / <paramref name="radius"/>), nothing at or beyond
    /// the radius. The direction is taken from a point <paramref name="upwardsModifier"/> below the
    /// centre, which lifts the body a little.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Impulse)
    {
        if (body == null || isKinematic) return;
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier) || !JitterConvert.IsFinite(center))
        {
            Log.Warn($"{this}: explosion ({force}, {center}, {radius}, {upwardsModifier}) is not finite; ignored.");
            return;
        }
        if (radius <= 0f) return;
        physics?.EnsureCurrent(this);
        var impulse = ExplosionImpulse(force, center, radius, upwardsModifier, body.Position.ToN());
        if (impulse != Vector3.Zero) AddForce(impulse, mode);
    }

    internal static Vector3 ExplosionImpulse(float force, Vector3 center, float radius, float upwardsModifier, Vector3 bodyCentre)
    {
        var distance = Vector3.Distance(bodyCentre, center);
        if (distance >= radius) return Vector3.Zero;
        var from = center - new Vector3(0f, upwardsModifier, 0f);
        var dir = bodyCentre - from;
        var len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        return dir * (force * (1f - distance / radius));
    }

    // Position locks stay with us (PhysicsWorld holds them around each step): handed to the library
    // together with the rotation locks, a contact whose friction direction lies along the locked
    // axis has no mass to push and solves to NaN. Only the rotation locks go to the library.
    internal MotionAxes AllowedMotion()
    {
        if (isKinematic) return MotionAxes.All;
        var m = MotionAxes.All;
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>The world axes the adapter holds this body on, one bit per axis (x 1, y 2, z 4).</summary>
    internal int HeldAxes => isKinematic ? 0 : ((int)(constraints & RigidBodyConstraints.FreezePosition) >> 1);

    internal void ApplySettings(JBody b)
    {
        body = b;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.Friction = friction;
        b.Restitution = bounciness;
        b.AllowedMotion = AllowedMotion();
        ApplyDamping();
        if (!isKinematic)
        {
            b.Velocity = pendingVelocity.ToJ();
            b.AngularVelocity = pendingAngularVelocity.ToJ();
        }
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
    }

    internal override void PrepareWhileOff() => SceneObject.World?.Physics.QueuePrepare(this);

    protected override void OnEnabled()
    {
        var w = SceneObject.World;
        if (w == null) return;
        physics = w.Physics;
        physics.AddBody(this);
    }

    protected override void OnDisabled()
    {
        physics?.RemoveBody(this);
    }

}
