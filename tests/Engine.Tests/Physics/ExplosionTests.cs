/*
 * Checks the speed and direction that AddExplosionForce gives a body, and how it treats kinematic,
 * sleeping and newly activated ones. The velocity tests switch gravity off and read the result
 * straight after the call with no step between, so nothing but the blast contributes to it.
 */
using System.Numerics;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.PhysicsTests;

public class ExplosionTests
{
    const float Force = 100f, Radius = 10f, Upward = 0.1f, Mass = 2f;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(9.9f)]
    [InlineData(10f)]
    [InlineData(12f)]
    public void Blast_pushes_away_from_the_centre_falling_off_linearly_to_nothing_at_the_radius(float distance)
    {
        var f = new PhysicsFixture();
        // Distance counts to the ball's centre, not its surface: at 9.9 the expected speed is 0.5
        // m/s, while measuring from the surface would give 1.5.
        var hip = PhysicsFixture.Sphere("Hip", new Vector3(distance, 5f, 0f), 0.2f, Mass);
        var rb = hip.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        f.Steps(1);
        var centre = new Vector3(0f, 5f, 0f);

        rb.AddExplosionForce(Force, centre, Radius, Upward);

        var v = rb.Velocity;
        // The radius itself counts as outside, so 10 gives exactly zero, as 12 does.
        if (distance >= Radius)
        {
            Assert.Equal(Vector3.Zero, v);
            return;
        }
        // At distance 2 this is 100 * 0.8 / 2 = 40 m/s.
        var expectedSpeed = Force * (1f - distance / Radius) / Mass;
        Assert.Equal(expectedSpeed, v.Length(), 3);
        Assert.True(v.X > 0f, "away from the centre");
        // The push is aimed from a point 0.1 below the centre, so it also lifts.
        Assert.True(v.Y > 0f);
        Assert.Equal(Upward / distance, v.Y / v.X, 3);
    }

    [Fact]
    public void Blast_leaves_kinematic_and_sleeping_bodies_consistent()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var crate = PhysicsFixture.Box("Crate", new Vector3(3f, 0.5f, 0f), Vector3.One, 1f);
        var post = PhysicsFixture.Box("Post", new Vector3(-3f, 0.5f, 0f), Vector3.One, 1f, kinematic: true);
        f.Seconds(3f);
        // Confirms the crate is asleep first, or the push would prove nothing about waking.
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);

        crate.GetComponent<RigidBody>()!.AddExplosionForce(20f, new Vector3(0f, 0.5f, 0f), 10f, 0.1f);
        post.GetComponent<RigidBody>()!.AddExplosionForce(20f, new Vector3(0f, 0.5f, 0f), 10f, 0.1f);
        f.Steps(10);

        Assert.True(crate.Transform.Position.X > 3.5f, "the sleeping crate woke and flew off");
        Assert.Equal(new Vector3(-3f, 0.5f, 0f), post.Transform.Position);
    }

    [Fact]
    public void A_ragdoll_pushed_the_moment_it_is_switched_on_moves_by_its_own_mass()
    {
        var f = new PhysicsFixture();
        var hip = PhysicsFixture.Sphere("Hip", new Vector3(2f, 5f, 0f), 0.2f, 8f);
        hip.GetComponent<RigidBody>()!.UseGravity = false;
        // Inactive during the only step, so the push below meets a body that was never stepped
        // while active.
        hip.SetActive(false);
        f.Steps(1);

        // As at a death: show the ragdoll, push it, all in the same frame before any step.
        hip.SetActive(true);
        hip.GetComponent<RigidBody>()!.AddExplosionForce(40f, new Vector3(0f, 5f, 0f), 10f, 0f);

        // At 2 m of 10 the force is 40 * 0.8 = 32, and 32 / 8 gives 4 m/s. A body still at mass 1
        // would show 32.
        Assert.Equal(40f * 0.8f / 8f, hip.GetComponent<RigidBody>()!.Velocity.X, 3);
    }
}
