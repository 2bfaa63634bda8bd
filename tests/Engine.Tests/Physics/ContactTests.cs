/*
 * Checks what happens when bodies meet or are moved from outside the simulation: landing reports,
 * pushing by a kinematic body, and a teleport. Recorder components are attached before the steps
 * that cause contact, then their entries are read and compared with the final positions.
 */
using System.Numerics;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.PhysicsTests;

public class ContactTests
{
    [Fact]
    public void Landing_tells_both_objects_once_with_points_normal_and_impact_speed()
    {
        var f = new PhysicsFixture();
        var ground = PhysicsFixture.Ground();
        var box = PhysicsFixture.Box("Box", new Vector3(0f, 2.5f, 0f), Vector3.One, 3f);
        var boxLog = box.AddComponent<Recorder>();
        var groundLog = ground.AddComponent<Recorder>();

        f.Seconds(3f);

        // The box stays on the ground after landing, so a single entry means that lasting contact
        // is not reported again.
        var hit = Assert.Single(boxLog.collisions);
        Assert.Equal("Ground", hit.Other);
        // The normal points from the other object towards the one being told: up for the box, down
        // for the ground.
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.InRange(hit.Point.Y, -0.1f, 0.05f);
        Assert.InRange(MathF.Abs(hit.Point.X), 0f, 0.51f);
        // Fell 2 m: about sqrt(2 g h) = 6.3 m/s when it struck.
        Assert.InRange(hit.RelativeVelocity.Length(), 5.8f, 7.0f);
        // Relative velocity is the other's minus one's own: 0 - (-6.3) = +6.3.
        Assert.True(hit.RelativeVelocity.Y > 0f, "the ground comes up at the box");

        var seen = Assert.Single(groundLog.collisions);
        Assert.Equal("Box", seen.Other);
        Assert.True(Vector3.Distance(-Vector3.UnitY, seen.Normal) < 1e-3f);
        Assert.Equal(-hit.RelativeVelocity, seen.RelativeVelocity);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_aside()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var pusher = PhysicsFixture.Box("Pusher", new Vector3(-3f, 0.5f, 0f), Vector3.One, 1f, kinematic: true);
        var crate = PhysicsFixture.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, 1f);
        var crateLog = crate.AddComponent<Recorder>();
        f.Seconds(1f);

        for (var i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0f, 0f);
            f.Steps(1);
        }

        // A hundred moves of 0.04 m take the pusher from -3 to 1, and the crate must not hold it
        // back. Its front face is then at 1.5, so a crate pushed all the way is centred near 2.
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 1.8f, $"crate at {crate.Transform.Position}");
        Assert.Contains("collide Pusher", crateLog.log);
    }

    [Fact]
    public void A_game_teleport_of_a_dynamic_body_is_taken_over()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, 1f);
        f.Seconds(1f);

        box.Transform.Position = new Vector3(7f, 3f, 2f);
        f.Steps(1);
        // The 5 cm cover one step of falling. A body that ignored the new position would be back
        // near the origin.
        Assert.True(Vector3.Distance(new Vector3(7f, 3f, 2f), box.Transform.Position) < 0.05f);
        f.Seconds(2f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(7f, box.Transform.Position.X, 2);
    }
}
