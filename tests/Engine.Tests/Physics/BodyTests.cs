/*
 * Runs rigid bodies through short simulations and checks where they end up and what state they
 * report. Each test creates its own PhysicsFixture before any scene object, builds objects
 * directly or with the fixture's static helpers, then advances time with Steps or Seconds.
 * Positions that come out of contact solving are checked against ranges, while bodies that must be
 * still, and repeated runs, are compared exactly.
 */
using System.Numerics;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.PhysicsTests;

public class BodyTests
{
    /// <summary>
    /// Each height is half that of the collider at its default size, since the test sets no sizes.
    /// A changed default has to be matched here.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        // shape, expected height of the object's origin when resting on the ground
        { "box", 0.5f },
        { "sphere", 0.5f },
        { "capsule", 1.0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Dropped_body_comes_to_rest_on_the_ground(string shape, float restHeight)
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var o = new SceneObject(shape);
        // Starts away from the origin, so a body that drifts sideways or is reset to zero fails
        // the X and Z ranges.
        o.Transform.Position = new Vector3(1f, 3f, -2f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 2f;
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>(); break;
            default: o.AddComponent<CapsuleCollider>(); break; // radius 0.5, height 2, upright
        }

        f.Seconds(4f);

        var p = o.Transform.Position;
        // Allows 3 cm of sinking into the ground but only 2 cm of hovering above it.
        Assert.InRange(p.Y, restHeight - 0.03f, restHeight + 0.02f);
        Assert.InRange(p.X, 0.9f, 1.1f);
        Assert.InRange(p.Z, -2.1f, -1.9f);
        // At rest the body reads as exactly still, so "is it moving?" checks see no movement.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void Multithreaded_stepping_gives_the_same_landing_and_trigger_reports()
    {
        var f = new PhysicsFixture();
        // Switched on before any body exists, so the whole simulation runs with it.
        f.Physics.AllowMultithreading = true;
        PhysicsFixture.Ground();
        var volume = PhysicsFixture.Box("Volume", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1f, 6f), mass: null, trigger: true);
        var log = volume.AddComponent<Recorder>();
        var boxes = new List<SceneObject>();
        // Lays out 8 columns (x from -7 to 7) by 5 rows (z from -4 to 4; i / 8 is a whole-number
        // division). They are 2 m apart, so unit boxes fall without touching one another.
        for (var i = 0; i < 40; i++) boxes.Add(PhysicsFixture.Box("B" + i, new Vector3(i % 8 * 2f - 7f, 2f + i % 3, i / 8 * 2f - 4f), Vector3.One, 1f));

        f.Seconds(4f);

        foreach (var b in boxes) Assert.InRange(b.Transform.Position.Y, 0.45f, 0.52f);
        // Four columns by three rows of the grid land inside the volume.
        var inside = boxes.Where(b => MathF.Abs(b.Transform.Position.X) < 3.5f && MathF.Abs(b.Transform.Position.Z) < 3.5f).Select(b => "enter " + b.Name);
        Assert.Equal(12, inside.Count());
        // Both sides are sorted because threads leave the order of reports open. A missing or
        // repeated report still fails, as the sequences must have equal length.
        Assert.Equal(inside.OrderBy(n => n), log.log.OrderBy(n => n));
    }

    [Fact]
    public void Velocity_set_by_the_game_moves_the_body_and_zero_stops_it_dead()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var o = PhysicsFixture.Box("Walker", new Vector3(0f, 0.5f, 0f), Vector3.One, 60f);
        var rb = o.GetComponent<RigidBody>()!;
        // Without this, driving the box along the ground could tip it over.
        rb.FreezeRotation = true;
        f.Seconds(1f);

        for (var i = 0; i < 50; i++)
        {
            // Set again before every step, because friction with the ground slows the body in
            // between. Fifty steps at 3 m/s should cover about 3 m, and the range below leaves
            // more room on the slow side.
            rb.Velocity = new Vector3(0f, 0f, 3f);
            f.Steps(1);
        }
        Assert.InRange(o.Transform.Position.Z, 2.8f, 3.1f);
        rb.Velocity = Vector3.Zero;
        f.Steps(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var z = o.Transform.Position.Z;
        f.Seconds(1f);
        // No tolerance here: even slight creep after the stop would fail.
        Assert.Equal(z, o.Transform.Position.Z);
    }

    public static TheoryData<string> Switches => new() { "kinematic", "no gravity", "frozen rotation" };

    /// <summary>
    /// Each case starts with a box 2 m tall centred at y = 3. It rests at y = 1, so a height under
    /// 1.5 proves that it fell.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void Switches_change_how_the_body_moves(string which)
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var o = PhysicsFixture.Box("Body", new Vector3(0f, 3f, 0f), new Vector3(0.5f, 2f, 0.5f), 1f);
        var rb = o.GetComponent<RigidBody>()!;
        switch (which)
        {
            case "kinematic":
                rb.IsKinematic = true;
                rb.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse); // ignored: kinematic bodies follow their transform
                f.Seconds(1f);
                // The position must match exactly, so neither gravity nor the impulse may have had
                // any effect. The body is made dynamic again afterwards to show that the switch
                // works both ways.
                Assert.Equal(new Vector3(0f, 3f, 0f), o.Transform.Position);
                rb.IsKinematic = false;
                f.Seconds(2f);
                Assert.True(o.Transform.Position.Y < 1.5f, "falls once dynamic again");
                break;
            case "no gravity":
                rb.UseGravity = false;
                f.Seconds(1f);
                Assert.Equal(3f, o.Transform.Position.Y, 4);
                rb.UseGravity = true;
                f.Seconds(2f);
                Assert.True(o.Transform.Position.Y < 1.5f, "falls once gravity is back");
                break;
            default:
                // A tall box spun about Z would topple; with rotation frozen it keeps standing.
                rb.Constraints = RigidBodyConstraints.FreezeRotation;
                rb.AngularVelocity = new Vector3(0f, 0f, 5f);
                // Pushing at the top, 1 m above the centre, adds a turning effect to the spin set
                // just before, so the freeze is tested against both.
                rb.AddForceAtPosition(new Vector3(3f, 0f, 0f), o.Transform.Position + new Vector3(0f, 1f, 0f), ForceMode.Impulse);
                f.Seconds(2f);
                // The dot product is the cosine of half the angle between the rotations, so 0.9999
                // permits a tilt of about 1.6 degrees.
                Assert.True(Quaternion.Dot(o.Transform.Rotation, Quaternion.Identity) > 0.9999f, $"rotation {o.Transform.Rotation}");
                Assert.InRange(o.Transform.Position.Y, 0.95f, 1.05f);
                break;
        }
    }

    [Fact]
    public void Impulse_scales_with_mass_and_velocity_change_does_not()
    {
        var f = new PhysicsFixture();
        var light = PhysicsFixture.Sphere("Light", new Vector3(0f, 10f, 0f), 0.5f, 1f);
        var heavy = PhysicsFixture.Sphere("Heavy", new Vector3(5f, 10f, 0f), 0.5f, 4f);
        foreach (var o in new[] { light, heavy }) o.GetComponent<RigidBody>()!.UseGravity = false;
        // One step runs before the pushes and none after them, so the velocities read below must
        // change as soon as AddForce returns.
        f.Steps(1);

        light.GetComponent<RigidBody>()!.AddForce(new Vector3(8f, 0f, 0f), ForceMode.Impulse);
        heavy.GetComponent<RigidBody>()!.AddForce(new Vector3(8f, 0f, 0f), ForceMode.Impulse);
        // An impulse is divided by the mass: 8 / 1 gives 8 m/s for the light ball and 8 / 4 gives
        // 2 for the heavy one. The velocity change of 3 further down is not divided, so the heavy
        // ball gains all of it.
        Assert.Equal(8f, light.GetComponent<RigidBody>()!.Velocity.X, 3);
        Assert.Equal(2f, heavy.GetComponent<RigidBody>()!.Velocity.X, 3);

        heavy.GetComponent<RigidBody>()!.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        Assert.Equal(3f, heavy.GetComponent<RigidBody>()!.Velocity.Z, 3);
    }

    [Fact]
    public void Sleep_stops_a_body_until_it_is_woken()
    {
        var f = new PhysicsFixture();
        var o = PhysicsFixture.Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f, 1f);
        var rb = o.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        f.Steps(5);

        // The ball hangs in the air without gravity, so nothing but its own velocity could move
        // it. That is cleared before the call to Sleep.
        rb.Velocity = Vector3.Zero;
        rb.Sleep();
        f.Steps(2);
        Assert.True(rb.IsSleeping);
        var x = o.Transform.Position.X;
        f.Steps(20);
        Assert.Equal(x, o.Transform.Position.X);

        // Gravity comes back together with the wake-up, because a woken ball with no velocity
        // would otherwise stay where it is.
        rb.WakeUp();
        rb.UseGravity = true;
        f.Steps(20);
        Assert.False(rb.IsSleeping);
        Assert.True(o.Transform.Position.Y < 9.5f);
    }

    [Fact]
    public void Compound_body_centres_its_mass_between_its_colliders()
    {
        // The root has no collider of its own. Two equal spheres at x = 1 and x = 3 put the centre
        // of mass at x = 2, away from the root, so code that confuses the two points fails.
        var f = new PhysicsFixture();
        var root = new SceneObject("Dumbbell");
        root.Transform.Position = new Vector3(0f, 5f, 0f);
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 3f;
        rb.UseGravity = false;
        // Drag would slow the spin, and the half turn below would fall short.
        rb.AngularDrag = 0f;
        var a = root.CreateChild("A");
        a.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        a.AddComponent<SphereCollider>();
        var b = root.CreateChild("B");
        b.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        b.AddComponent<SphereCollider>();
        f.Steps(1);

        Assert.Same(rb, a.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.Equal(new Vector3(2f, 5f, 0f), rb.WorldCenterOfMass);

        // A spin turns the pair about their middle: the middle stays put, the root swings round it.
        rb.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        // One second at π radians per second is half a turn about x = 2, which carries the root
        // from x = 0 to x = 4.
        f.Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(2f, 5f, 0f), rb.WorldCenterOfMass) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(4f, 5f, 0f), root.Transform.Position) < 0.05f, $"root at {root.Transform.Position}");
    }

    [Fact]
    public void Copies_of_a_template_are_separate_bodies()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        // The template must stay out of the simulation: the counts below allow for the ground and
        // the two copies only.
        var template = SceneObject.CreateTemplate("Crate");
        template.AddComponent<RigidBody>().Mass = 5f;
        template.AddComponent<BoxCollider>();

        var a = SceneObject.Instantiate(template, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(5f, 4f, 0f), Quaternion.Identity);
        f.Seconds(3f);

        Assert.Equal(3, f.Physics.ColliderCount); // ground and two crates
        Assert.Equal(2, f.Physics.BodyCount);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(5f, b.Transform.Position.X, 2);
        Assert.Equal(5f, b.GetComponent<RigidBody>()!.Mass);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_log_line_and_change_nothing()
    {
        var f = new PhysicsFixture();
        var o = PhysicsFixture.Box("Box", new Vector3(0f, 5f, 0f), Vector3.One, 2f);
        var rb = o.GetComponent<RigidBody>()!;
        // Capture starts before the bad values are set, so that their warnings are caught.
        using var log = Log.Capture();

        rb.Mass = 0f;
        rb.Mass = float.NaN;
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f), ForceMode.Impulse);
        // One bad component must reject the whole vector.
        o.GetComponent<BoxCollider>()!.Size = new Vector3(1f, float.NaN, 1f);
        f.Physics.IgnoreLayerCollision(2, 40);
        // A NaN that got into the simulation would spread to the position, so some steps run
        // before the check that it is finite.
        f.Steps(5);

        Assert.Equal(2f, rb.Mass);
        Assert.True(JitterFinite(o.Transform.Position));
        Assert.Equal(Vector3.One, o.GetComponent<BoxCollider>()!.Size);
        Assert.True(log.Contains(LogLevel.Warning, "mass"));
        Assert.True(log.Contains(LogLevel.Warning, "IgnoreLayerCollision"));
    }

    /// <summary>
    /// False if any component is NaN or infinite.
    /// </summary>
    static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Builds and runs the scene twice, each time with a new fixture, and compares the final
    /// positions without tolerance. Any dependence on leftover state or on varying order shows as a
    /// difference.
    /// </summary>
    [Fact]
    public void Same_setup_gives_the_same_result_every_run()
    {
        static Vector3[] Run()
        {
            var f = new PhysicsFixture();
            PhysicsFixture.Ground();
            var objs = new List<SceneObject>();
            for (var i = 0; i < 12; i++)
            {
                // Alternates boxes and spheres, with box masses that grow with i. The sideways
                // offsets are small, so the bodies land on one another and many contacts have to
                // be solved the same way.
                var o = i % 2 == 0
                    ? PhysicsFixture.Box("B" + i, new Vector3(i % 3 * 0.4f, 1f + i * 1.1f, i % 4 * 0.3f), new Vector3(0.8f), 1f + i)
                    : PhysicsFixture.Sphere("S" + i, new Vector3(i % 3 * 0.3f, 1f + i * 1.1f, 0.2f), 0.4f, 2f);
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0f);
                objs.Add(o);
            }
            f.Seconds(3f);
            return objs.Select(o => o.Transform.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }
}
