using System.Numerics;
using Jitter2.LinearMath;

namespace NineTrials.Engine.Physics;

/// <summary>
/// A collision volume on a scene object. It joins the nearest enabled <see cref="RigidBody"/> on
/// its own object or a parent (several colliders under one body make a compound body); without
/// one it is static and follows its transform when that moves. A trigger never pushes anything;
/// it reports enter and exit to the components of both objects. Size follows the object's scale.
/// </summary>
public abstract class Collider : Component
{
    static int nextId;

    bool isTrigger;
    Vector3 center;

    [NotCopied] internal int Id = Interlocked.Increment(ref nextId);
    [NotCopied] internal PhysicsWorld? physics;
    [NotCopied] internal ColliderShape? shape;
    // The last shape, kept after detaching so that attaching again with the same geometry makes no new one.
    [NotCopied] internal ColliderShape? spareShape;
    [NotCopied] internal Jitter2.Dynamics.RigidBody? staticBody;
    [NotCopied] internal RigidBody? attachedBody;
    [NotCopied] internal bool pendingResolve;
    [NotCopied] internal int syncedVersion = -1;
    [NotCopied] internal Vector3 syncedScale;
    [NotCopied] internal bool warnedLayer;
    [NotCopied] internal Vector3 relativePosition;
    [NotCopied] internal Quaternion relativeRotation = Quaternion.Identity;

    /// <summary>A trigger reports overlaps and never collides.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            if (!JitterConvert.IsFinite(value))
            {
                Log.Warn($"{this}: collider centre {value} is not finite; kept {center}.");
                return;
            }
            center = value;
            Changed();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            physics?.Flush();
            return attachedBody;
        }
    }

    private protected void Changed()
    {
        if (physics != null) physics.QueueResolve(this);
    }

    internal abstract ShapeKind Kind { get; }

    /// <summary>Local half extents (box), or radius and half of the straight part (capsule, sphere), before scale.</summary>
    internal abstract void GetGeometry(Vector3 scale, out JVector halfExtents, out float radius, out float halfLength, out Quaternion axisRotation);

    protected override void OnEnabled()
    {
        var w = SceneObject.World;
        if (w == null) return;
        physics = w.Physics;
        physics.QueueResolve(this);
    }

    protected override void OnDisabled()
    {
        physics?.ColliderDisabled(this);
    }

    internal static float Positive(float value, float minimum) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), minimum) : minimum;
}

/// <summary>Box volume; <see cref="Size"/> is the full edge lengths in local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            if (!JitterConvert.IsFinite(value))
            {
                Log.Warn($"{this}: box size {value} is not finite; kept {size}.");
                return;
            }
            size = value;
            Changed();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void GetGeometry(Vector3 scale, out JVector halfExtents, out float radius, out float halfLength, out Quaternion axisRotation)
    {
        halfExtents = new JVector(Positive(size.X * scale.X * 0.5f, MinExtent), Positive(size.Y * scale.Y * 0.5f, MinExtent), Positive(size.Z * scale.Z * 0.5f, MinExtent));
        radius = 0f;
        halfLength = 0f;
        axisRotation = Quaternion.Identity;
    }

    internal const float MinExtent = 1e-4f;
}

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warn($"{this}: sphere radius {value} must be positive; kept {radius}.");
                return;
            }
            radius = value;
            Changed();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void GetGeometry(Vector3 scale, out JVector halfExtents, out float r, out float halfLength, out Quaternion axisRotation)
    {
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        r = Positive(radius * s, BoxCollider.MinExtent);
        halfExtents = JVector.Zero;
        halfLength = 0f;
        axisRotation = Quaternion.Identity;
    }
}

public enum CapsuleAxis { X, Y, Z }

/// <summary>Capsule whose <see cref="Height"/> includes both round ends, along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleAxis direction = CapsuleAxis.Y;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warn($"{this}: capsule radius {value} must be positive; kept {radius}.");
                return;
            }
            radius = value;
            Changed();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warn($"{this}: capsule height {value} must not be negative; kept {height}.");
                return;
            }
            height = value;
            Changed();
        }
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set
        {
            if (direction == value) return;
            direction = value;
            Changed();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void GetGeometry(Vector3 scale, out JVector halfExtents, out float r, out float halfLength, out Quaternion axisRotation)
    {
        float axisScale, sideScale;
        switch (direction)
        {
            case CapsuleAxis.X:
                axisScale = MathF.Abs(scale.X);
                sideScale = MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z));
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); // local Y onto X
                break;
            case CapsuleAxis.Z:
                axisScale = MathF.Abs(scale.Z);
                sideScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // local Y onto Z
                break;
            default:
                axisScale = MathF.Abs(scale.Y);
                sideScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                axisRotation = Quaternion.Identity;
                break;
        }
        r = Positive(radius * sideScale, BoxCollider.MinExtent);
        halfLength = MathF.Max(0f, height * axisScale * 0.5f - r);
        if (!float.IsFinite(halfLength)) halfLength = 0f;
        halfExtents = JVector.Zero;
    }
}
