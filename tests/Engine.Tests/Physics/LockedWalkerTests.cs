using System.Numerics;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.PhysicsTests;

/// <summary>Bodies locked in height and turning, as contestants on a plane are, pressed into walls.</summary>
public class LockedWalkerTests
{
    public static TheoryData<string, RigidBodyConstraints, int> Locks()
    {
        var data = new TheoryData<string, RigidBodyConstraints, int>();
        // Walls on all four sides: which way the contact's normal points decides its friction directions.
        for (var side = 0; side < 4; side++)
        {
            data.Add("height and turning", RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation, side);
            data.Add("turning only", RigidBodyConstraints.FreezeRotation, side);
            data.Add("height only", RigidBodyConstraints.FreezePositionY, side);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_locked_walker_pushing_into_a_wall_stays_finite_and_keeps_its_locks(string what, RigidBodyConstraints locks, int side)
    {
        _ = what;
        var f = new PhysicsFixture();
        using var log = Log.Capture();
        PhysicsFixture.Ground();
        // A wall facing along X: a walker that meets it square has no sideways speed, and the
        // contact's first friction direction then comes out straight up, the locked axis.
        var into = side switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
        var along = new Vector3(into.Z, 0f, into.X);
        PhysicsFixture.Box("Wall", into * 2f + Vector3.UnitY, Vector3.One * 2f - 1.6f * Vector3.Abs(into) + 4f * Vector3.Abs(along), mass: null);
        var o = new SceneObject("Walker");
        o.Transform.Position = new Vector3(0f, 0f, 0f);
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 60f;
        rb.UseGravity = false;
        rb.Friction = 0f;
        rb.Constraints = locks;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        f.Steps(1);

        var startHeight = rb.WorldCenterOfMass.Y;
        var startRotation = o.Transform.Rotation;
        for (var i = 0; i < 120; i++)
        {
            // Walkers set their speed every step: square into the wall, later a little along it too.
            rb.Velocity = into * 4f + along * (i < 60 ? 0f : MathF.Sin(i * 0.2f) * 1.5f);
            f.Steps(1);
            var p = o.Transform.Position;
            Assert.True(Finite(p) && Finite(rb.Velocity) && Finite(rb.AngularVelocity), $"step {i}: position {p}, velocity {rb.Velocity}");
        }

        Assert.InRange(Vector3.Dot(o.Transform.Position, into), 1.2f, 2f - 0.2f - 0.35f + 0.03f);
        if ((locks & RigidBodyConstraints.FreezePositionY) != 0) Assert.Equal(startHeight, rb.WorldCenterOfMass.Y, 4);
        if ((locks & RigidBodyConstraints.FreezeRotation) != 0) Assert.True(MathF.Abs(Quaternion.Dot(o.Transform.Rotation, startRotation)) > 0.99999f, $"rotation {o.Transform.Rotation}");
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
