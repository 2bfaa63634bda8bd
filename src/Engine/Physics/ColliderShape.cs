/*
 * Gives the physics library the geometry of one collider: extreme points, bounds, mass properties
 * and ray hits for a box, sphere or capsule. Kind, dimensions and raw placement are fixed at
 * construction, so Matches can tell whether an existing shape may serve again, while the offset,
 * layer and flags stay writable. Support and ray queries arrive in the body's frame, are turned
 * into the shape's own frame, solved there around the origin with a capsule's axis along Y, and
 * turned back. The static ray solvers know only that local frame, so LocalRayCast converts both
 * ways for them.
 */
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace NineTrials.Engine.Physics;

/// <summary>
/// The switches on this enum treat whatever is not Box or Sphere as a capsule, so a new kind needs
/// its own case in each of them.
/// </summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// One collider as the physics library sees it: a box, sphere or capsule placed at an offset
/// inside its body's frame. Ray tests are closed-form (the library's generic one is far slower),
/// and a ray that starts inside the shape does not hit it.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    public readonly Collider Owner;
    public readonly ShapeKind Kind;
    /// <summary>
    /// Used by boxes only; the sphere and capsule colliders pass zero and describe themselves by
    /// Radius and HalfLength.
    /// </summary>
    public readonly JVector HalfExtents;
    public readonly float Radius;
    /// <summary>
    /// Half of the capsule's straight part without the round ends: total height 2 with radius 0.5
    /// gives 0.5. It must not be negative, because RayCapsule clamps between -HalfLength and
    /// HalfLength.
    /// </summary>
    public readonly float HalfLength;

    /// <summary>Shape centre relative to the owning body's object, before the centre-of-mass shift.</summary>
    public readonly JVector RawOffset;

    public readonly JQuaternion Rotation;
    /// <summary>
    /// False lets the queries skip the quaternion work.
    /// </summary>
    public readonly bool Rotated;

    /// <summary>Shape centre in the library body's frame (whose origin is the centre of mass).</summary>
    public JVector Offset;

    // Read by the collision filter; written on the main thread between steps only, so a
    // multithreaded step sees stable values.
    public int Layer;
    public bool IsTrigger;
    public bool HasBody;

    public ColliderShape(Collider owner, ShapeKind kind, JVector halfExtents, float radius, float halfLength, JVector rawOffset, JQuaternion rotation)
    {
        Owner = owner;
        Kind = kind;
        HalfExtents = halfExtents;
        Radius = radius;
        HalfLength = halfLength;
        RawOffset = rawOffset;
        Offset = rawOffset;
        Rotation = rotation;
        // W is the cosine of half the angle, so turns below about 0.16 degrees count as none. The
        // absolute value is needed because q and -q are the same rotation.
        Rotated = MathF.Abs(rotation.W) < 0.999999f;
        // Has to come last, since the bounds are computed from the fields set above.
        UpdateWorldBoundingBox();
    }

    // Poses computed from transforms carry rounding noise; a difference this small is no change.
    const float SameTolerance = 1e-5f;

    /// <summary>Whether this shape already has the given geometry, so it can be used again.</summary>
    public bool Matches(ShapeKind kind, in JVector halfExtents, float radius, float halfLength, in JVector rawOffset, in JQuaternion rotation)
    {
        if (kind != Kind || MathF.Abs(radius - Radius) > SameTolerance || MathF.Abs(halfLength - HalfLength) > SameTolerance) return false;
        if ((halfExtents - HalfExtents).LengthSquared() > SameTolerance * SameTolerance) return false;
        // Compared with RawOffset, not Offset, because the centre-of-mass shift changes Offset
        // without changing the collider's geometry.
        if ((rawOffset - RawOffset).LengthSquared() > SameTolerance * SameTolerance) return false;
        var dot = rotation.X * Rotation.X + rotation.Y * Rotation.Y + rotation.Z * Rotation.Z + rotation.W * Rotation.W;
        // For unit quaternions the dot product is 1 or -1 when both describe the same rotation,
        // hence the absolute value.
        return MathF.Abs(dot) > 1f - 1e-7f;
    }

    /// <summary>Volume and inertia per unit density about the shape's own centre, in the body frame.</summary>
    public float Volume
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Box: return 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z;
                case ShapeKind.Sphere: return 4f / 3f * MathF.PI * Radius * Radius * Radius;
                default:
                    var r = Radius;
                    // Cylinder plus one full sphere made of the two ends. Radius 0.5 and
                    // HalfLength 0.5 give about 0.785 + 0.524 = 1.309.
                    return MathF.PI * r * r * (2f * HalfLength) + 4f / 3f * MathF.PI * r * r * r;
            }
        }
    }

    /// <summary>
    /// Mass here equals Volume. The moments are found along the shape's own axes and then turned
    /// into the body's axes, without any shift for Offset; CalculateMassInertia adds that.
    /// </summary>
    public JSymmetricMatrix UnitInertia()
    {
        float ixx, iyy, izz;
        switch (Kind)
        {
            case ShapeKind.Box:
                {
                    var m = Volume;
                    var h = HalfExtents;
                    // With half extents the usual 1/12 factor becomes 1/3: a unit cube has 1/3 *
                    // (0.25 + 0.25) = 1/6.
                    ixx = m / 3f * (h.Y * h.Y + h.Z * h.Z);
                    iyy = m / 3f * (h.X * h.X + h.Z * h.Z);
                    izz = m / 3f * (h.X * h.X + h.Y * h.Y);
                    break;
                }
            case ShapeKind.Sphere:
                ixx = iyy = izz = 0.4f * Volume * Radius * Radius;
                break;
            default:
                {
                    // Cylinder plus two half spheres, about the centre, axis along local Y.
                    var r = Radius;
                    var l = 2f * HalfLength;
                    var mc = MathF.PI * r * r * l;
                    var ms = 4f / 3f * MathF.PI * r * r * r;
                    iyy = mc * 0.5f * r * r + ms * 0.4f * r * r;
                    // A half sphere's centroid lies 3r/8 beyond its flat face, so moving both
                    // halves out to the cylinder's ends adds l²/4 + 3lr/8 per unit mass. With l =
                    // 0 this reduces to the sphere's 0.4r².
                    ixx = izz = mc * (l * l / 12f + r * r / 4f) + ms * (0.4f * r * r + l * l / 4f + 3f * l * r / 8f);
                    break;
                }
        }
        var local = JSymmetricMatrix.CreateScale(ixx, iyy, izz);
        if (!Rotated) return local;
        var rot = JMatrix.CreateFromQuaternion(Rotation);
        return JSymmetricMatrix.Transform(local, rot);
    }

    /// <summary>
    /// Finds the shape's furthest point along a direction, which need not have unit length. Half
    /// extents (1, 2, 3) and local direction (-1, 0, 5) give the corner (-1, 2, 3); a zero
    /// component may pick either side, as both are equally far.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = Rotated ? JVector.ConjugatedTransform(direction, Rotation) : direction;
        JVector s;
        switch (Kind)
        {
            case ShapeKind.Box:
                s = new JVector(MathF.CopySign(HalfExtents.X, d.X), MathF.CopySign(HalfExtents.Y, d.Y), MathF.CopySign(HalfExtents.Z, d.Z));
                break;
            case ShapeKind.Sphere:
                s = Round(d, Radius);
                break;
            default:
                s = Round(d, Radius);
                // A capsule is a sphere swept along a segment, so its extreme point is the
                // sphere's, moved to the segment end on the side d points to.
                s.Y += MathF.CopySign(HalfLength, d.Y);
                break;
        }
        result = Rotated ? JVector.Transform(s, Rotation) + Offset : s + Offset;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static JVector Round(in JVector d, float r)
    {
        var l2 = d.LengthSquared();
        // A near-zero direction has no furthest point, so any surface point will do; this avoids
        // dividing by zero.
        if (l2 < 1e-30f) return new JVector(r, 0f, 0f);
        return d * (r / MathF.Sqrt(l2));
    }

    public override void GetCenter(out JVector point) => point = Offset;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var q = Rotated ? orientation * Rotation : orientation;
        // Offset is already in the body's frame, so only the body's orientation applies to it, not
        // q.
        var centre = position + JVector.Transform(Offset, orientation);
        JVector e;
        switch (Kind)
        {
            case ShapeKind.Box:
                {
                    var m = JMatrix.CreateFromQuaternion(q);
                    var h = HalfExtents;
                    // Absolute matrix entries add up each edge's reach along a world axis, giving
                    // the tightest box. A cube of half extent 1 turned 45 degrees about Y reaches
                    // 0.707 + 0.707 = 1.414 along X.
                    e = new JVector(
                        MathF.Abs(m.M11) * h.X + MathF.Abs(m.M12) * h.Y + MathF.Abs(m.M13) * h.Z,
                        MathF.Abs(m.M21) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M23) * h.Z,
                        MathF.Abs(m.M31) * h.X + MathF.Abs(m.M32) * h.Y + MathF.Abs(m.M33) * h.Z);
                    break;
                }
            case ShapeKind.Sphere:
                e = new JVector(Radius);
                break;
            default:
                {
                    var axis = q.GetBasisY() * HalfLength;
                    // The ends of the core segment lie at plus and minus axis; the radius widens
                    // them equally in all directions.
                    e = new JVector(Radius + MathF.Abs(axis.X), Radius + MathF.Abs(axis.Y), Radius + MathF.Abs(axis.Z));
                    break;
                }
        }
        box.Min = centre - e;
        box.Max = centre + e;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // Unit density, about the body origin (parallel-axis shift), as the library expects.
        mass = Volume;
        com = Offset;
        var d = Offset;
        // An offset of (0, 2, 0) adds 4 times the mass to the X and Z moments and nothing to Y,
        // since the shift runs along the Y axis.
        var shift = JSymmetricMatrix.CreateScale(d.LengthSquared(), d.LengthSquared(), d.LengthSquared()) - JSymmetricMatrix.Outer(d);
        inertia = UnitInertia() + shift * mass;
    }

    /// <summary>
    /// Rotation preserves length, so lambda needs no conversion: it counts multiples of direction,
    /// which may have any length. Only the normal has to be turned back.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = origin - Offset;
        var d = direction;
        if (Rotated)
        {
            o = JVector.ConjugatedTransform(o, Rotation);
            d = JVector.ConjugatedTransform(d, Rotation);
        }
        bool hit;
        switch (Kind)
        {
            case ShapeKind.Box: hit = RayBox(o, d, HalfExtents, out normal, out lambda); break;
            case ShapeKind.Sphere: hit = RaySphere(o, d, Radius, out normal, out lambda); break;
            default: hit = RayCapsule(o, d, Radius, HalfLength, out normal, out lambda); break;
        }
        if (hit && Rotated) normal = JVector.Transform(normal, Rotation);
        return hit;
    }

    /// <summary>
    /// Solves a·t² + 2b·t + c = 0 for the nearer root. With o = (0, 0, -3), d = (0, 0, 2) and r =
    /// 1, a = 4, b = -6 and c = 8, so lambda = (6 - 2) / 4 = 1 and the normal is (0, 0, -1). A
    /// start exactly on the surface counts as inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool RaySphere(in JVector o, in JVector d, float r, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var a = d.LengthSquared();
        if (a < 1e-30f) return false;
        var b = JVector.Dot(o, d);
        var c = o.LengthSquared() - r * r;
        if (c <= 0f) return false; // starts inside
        if (b >= 0f) return false; // moving away
        var disc = b * b - a * c;
        if (disc < 0f) return false;
        lambda = (-b - MathF.Sqrt(disc)) / a;
        normal = (o + d * lambda) * (1f / r);
        return true;
    }

    /// <summary>
    /// Intersects the ray's intervals between the three pairs of faces: tMin is the latest entry,
    /// tMax the earliest exit. From (-3, 0, 0) along +X at a cube of half extent 1, X gives 2 to 4,
    /// so lambda is 2 and the normal (-1, 0, 0).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool RayBox(in JVector o, in JVector d, in JVector h, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-20f)
            {
                // A ray parallel to this pair of faces stays between them or outside them for its
                // whole length, so it either misses or leaves the interval unchanged.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                // Travelling in the negative direction, the ray enters through the positive face,
                // so the normal's sign flips with the swap.
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tMax) tMax = t2;
            // The ray leaves one pair of faces before it enters another, so it passes the box by.
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin <= 0f) return false; // starts inside, or the box is behind
        lambda = tMin;
        normal = axis == 0 ? new JVector(sign, 0f, 0f) : axis == 1 ? new JVector(0f, sign, 0f) : new JVector(0f, 0f, sign);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool RayCapsule(in JVector o, in JVector d, float r, float hl, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        // Inside test against the core segment first: a ray that starts inside never hits.
        var cy = Math.Clamp(o.Y, -hl, hl);
        var dx0 = o.X;
        var dy0 = o.Y - cy;
        var dz0 = o.Z;
        if (dx0 * dx0 + dy0 * dy0 + dz0 * dz0 <= r * r) return false;

        var best = float.PositiveInfinity;
        var a = d.X * d.X + d.Z * d.Z;
        // A ray along the axis cannot enter through the side; only the ends are tested then.
        if (a > 1e-20f)
        {
            var b = o.X * d.X + o.Z * d.Z;
            var c = o.X * o.X + o.Z * o.Z - r * r;
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f)
                {
                    var y = o.Y + t * d.Y;
                    // The side was solved as an endless cylinder, so a hit beyond the straight
                    // part is dropped and left to the end spheres.
                    if (y >= -hl && y <= hl)
                    {
                        best = t;
                        normal = new JVector((o.X + t * d.X) / r, 0f, (o.Z + t * d.Z) / r);
                    }
                }
            }
        }
        // Tests whole spheres at both ends; their inner halves lie within the capsule, so the
        // nearest hit is still on its surface. With r = 0.5 and hl = 1, a ray from (0, 3, 0) along
        // -Y gets 3.5 and 1.5, and 1.5 wins.
        for (var end = -1; end <= 1; end += 2)
        {
            var capO = new JVector(o.X, o.Y - end * hl, o.Z);
            if (RaySphere(capO, d, r, out var n, out var t) && t < best)
            {
                best = t;
                normal = n;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        return true;
    }
}
