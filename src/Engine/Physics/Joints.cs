using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace NineTrials.Engine.Physics;

/// <summary>
/// Ties this object's <see cref="RigidBody"/> to <see cref="ConnectedBody"/> (or to the world when
/// that is null) at <see cref="Anchor"/>. Limits are measured from the rest pose: the bodies'
/// relative pose when the connected body was assigned, or, failing that, when the joint was first
/// built. So a ragdoll switched on in a bent pose keeps its limits relative to its straight pose.
/// </summary>
public abstract class Joint : Component
{
    RigidBody? connectedBody;
    Vector3 anchor;
    Vector3 axis = Vector3.UnitY;

    // Rest pose of this body in the connected body's frame (or in the world without one).
    bool hasRest;
    Vector3 restPosition;
    Quaternion restRotation = Quaternion.Identity;

    [NotCopied] internal PhysicsWorld? physics;
    [NotCopied] internal readonly List<Constraint> built = new(3);
    [NotCopied] internal Jitter2.Dynamics.RigidBody? builtOwn, builtOther;
    // Constraints kept switched off while the joint or a body is off; built again between the same
    // two bodies they are set up afresh instead of made anew.
    [NotCopied] internal readonly List<Constraint> spare = new(3);
    [NotCopied] internal Jitter2.Dynamics.RigidBody? spareOwn, spareOther;
    [NotCopied] internal bool dirty;

    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            CaptureRestPose();
            MarkDirty();
        }
    }

    /// <summary>Pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { if (JitterConvert.IsFinite(value)) { anchor = value; MarkDirty(); } else Log.Warn($"{this}: joint anchor {value} is not finite; ignored."); }
    }

    /// <summary>Main axis in this object's local space: the twist axis of a ball socket, the hinge axis of a hinge.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (!JitterConvert.IsFinite(value) || value.LengthSquared() < 1e-12f) { Log.Warn($"{this}: joint axis {value} must be a finite non-zero vector; ignored."); return; }
            axis = Vector3.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Takes the bodies' current relative pose as the pose the limits are measured from.</summary>
    public void CaptureRestPose()
    {
        if (SceneObject.IsDestroyed) return;
        var t = Transform;
        if (connectedBody != null && !connectedBody.IsDestroyed)
        {
            var ct = connectedBody.Transform;
            var inv = Quaternion.Inverse(ct.Rotation);
            restRotation = Quaternion.Normalize(inv * t.Rotation);
            restPosition = Vector3.Transform(t.Position - ct.Position, inv);
        }
        else
        {
            restRotation = t.Rotation;
            restPosition = t.Position;
        }
        hasRest = true;
    }

    internal void GetRestPose(out Vector3 position, out Quaternion rotation, out bool relative)
    {
        if (!hasRest) CaptureRestPose();
        position = restPosition;
        rotation = restRotation;
        relative = connectedBody != null;
    }

    private protected void MarkDirty()
    {
        dirty = true;
        physics?.MarkJointsDirty();
    }

    internal static float Degrees(float value, float min, float max, float fallback, Joint j, string what)
    {
        if (!float.IsFinite(value)) { Log.Warn($"{j}: {what} {value} is not finite; using {fallback}."); return fallback; }
        return Math.Clamp(value, min, max);
    }

    /// <summary>Creates the library constraints between <paramref name="own"/> and <paramref name="other"/> (world-space pivot and axis given).</summary>
    internal abstract void Build(PhysicsWorld world, Jitter2.Dynamics.RigidBody other, Jitter2.Dynamics.RigidBody own, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into);

    protected override void OnEnabled()
    {
        var w = SceneObject.World;
        if (w == null) return;
        physics = w.Physics;
        physics.AddJoint(this);
    }

    protected override void OnDisabled() => physics?.RemoveJoint(this);
}

/// <summary>
/// A ball-and-socket pivot, as at a shoulder or hip: the axis may swing inside a cone of
/// <see cref="SwingLimit"/> degrees and twist between <see cref="TwistMin"/> and <see cref="TwistMax"/>.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    float swingLimit = 45f;
    float twistMin = -30f;
    float twistMax = 30f;
    bool useLimits = true;

    public bool UseLimits { get => useLimits; set { useLimits = value; MarkDirty(); } }

    /// <summary>Largest angle, in degrees (0–180), between the axis and its rest direction.</summary>
    public float SwingLimit { get => swingLimit; set { swingLimit = Degrees(value, 0f, 180f, 45f, this, "swing limit"); MarkDirty(); } }

    public float TwistMin { get => twistMin; set { twistMin = Degrees(value, -180f, 180f, -30f, this, "twist minimum"); MarkDirty(); } }
    public float TwistMax { get => twistMax; set { twistMax = Degrees(value, -180f, 180f, 30f, this, "twist maximum"); MarkDirty(); } }

    internal override void Build(PhysicsWorld world, Jitter2.Dynamics.RigidBody other, Jitter2.Dynamics.RigidBody own, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        var socket = world.TakeConstraint<BallSocket>(this, other, own);
        socket.Initialize(worldAnchor.ToJ());
        into.Add(socket);
        if (!useLimits) return;
        var j = worldAxis.ToJ();
        if (swingLimit < 179.9f)
        {
            var cone = world.TakeConstraint<ConeLimit>(this, other, own);
            cone.Initialize(j, AngularLimit.FromDegree(0f, MathF.Max(swingLimit, 0.1f)));
            into.Add(cone);
        }
        var lo = MathF.Min(twistMin, twistMax);
        var hi = MathF.Max(twistMin, twistMax);
        if (lo > -179.9f || hi < 179.9f)
        {
            var twist = world.TakeConstraint<TwistAngle>(this, other, own);
            twist.Initialize(j, j, AngularLimit.FromDegree(lo, hi));
            into.Add(twist);
        }
    }
}

/// <summary>A hinge, as at a knee or elbow: rotation only about <see cref="Joint.Axis"/>, optionally between two angles.</summary>
public sealed class HingeJoint : Joint
{
    float minAngle = -90f;
    float maxAngle = 90f;
    bool useLimits = true;

    public bool UseLimits { get => useLimits; set { useLimits = value; MarkDirty(); } }
    public float MinAngle { get => minAngle; set { minAngle = Degrees(value, -180f, 180f, -90f, this, "hinge minimum"); MarkDirty(); } }
    public float MaxAngle { get => maxAngle; set { maxAngle = Degrees(value, -180f, 180f, 90f, this, "hinge maximum"); MarkDirty(); } }

    internal override void Build(PhysicsWorld world, Jitter2.Dynamics.RigidBody other, Jitter2.Dynamics.RigidBody own, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        var socket = world.TakeConstraint<BallSocket>(this, other, own);
        socket.Initialize(worldAnchor.ToJ());
        into.Add(socket);
        var hinge = world.TakeConstraint<HingeAngle>(this, other, own);
        var limit = useLimits ? AngularLimit.FromDegree(MathF.Min(minAngle, maxAngle), MathF.Max(minAngle, maxAngle)) : AngularLimit.Full;
        hinge.Initialize(worldAxis.ToJ(), limit);
        into.Add(hinge);
    }
}
