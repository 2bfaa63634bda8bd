using System.Numerics;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.PhysicsTests;

/// <summary>Bodies that join the world switched off (a ragdoll waiting for a death) get their physics made up front.</summary>
public class ParkedBodyTests
{
    // Two boxes on a hinge, the lower one hanging from the upper one's bottom edge.
    static (SceneObject Root, SceneObject Upper, SceneObject Lower) Figure(Vector3 at)
    {
        var root = new SceneObject("Figure");
        root.Transform.Position = at;
        var upper = root.CreateChild("Upper");
        upper.AddComponent<RigidBody>().Mass = 5f;
        upper.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.4f, 0.3f);
        var lower = root.CreateChild("Lower");
        lower.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        lower.AddComponent<RigidBody>().Mass = 3f;
        lower.AddComponent<CapsuleCollider>().Height = 0.4f;
        lower.GetComponent<CapsuleCollider>()!.Radius = 0.08f;
        var hinge = lower.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0f, 0.225f, 0f);
        hinge.Axis = Vector3.UnitX;
        hinge.ConnectedBody = upper.GetComponent<RigidBody>();
        root.SetActive(false);
        return (root, upper, lower);
    }

    [Fact]
    public void A_figure_built_switched_off_is_not_there_until_switched_on_then_falls_in_one_piece()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var (root, upper, lower) = Figure(new Vector3(0f, 2f, 0f));
        f.Seconds(1f);

        Assert.Equal(0, f.Physics.BodyCount);
        Assert.Equal(1, f.Physics.ColliderCount); // the ground only
        Assert.False(f.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f) && hit.Collider.SceneObject != f.World.Find("Ground"));
        Assert.Equal(2f, upper.Transform.Position.Y, 4);

        root.SetActive(true);
        f.Seconds(4f);

        Assert.Equal(2, f.Physics.BodyCount);
        Assert.InRange(upper.Transform.Position.Y, 0f, 0.9f); // fallen, resting on the ground or on the lower part
        var pivot = lower.Transform.TransformPoint(new Vector3(0f, 0.225f, 0f));
        Assert.True(Vector3.Distance(pivot, upper.Transform.TransformPoint(new Vector3(0f, -0.225f, 0f))) < 0.05f, "the hinge opened");
    }

    [Fact]
    public void Switching_on_a_figure_made_up_front_allocates_nothing()
    {
        // Fresh worlds, fewest bytes: a real allocation shows in every one, a one-off runtime cost does not.
        var fewest = long.MaxValue;
        for (var attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            var f = new PhysicsFixture();
            PhysicsFixture.Ground();
            var first = Figure(new Vector3(-2f, 1f, 0f));
            var second = Figure(new Vector3(2f, 1f, 0f));
            f.Steps(2);
            // The first one takes the one-off costs: the code paths, and the world's lists and tree
            // growing to hold one more figure than before.
            first.Root.SetActive(true);
            f.Steps(50);
            first.Root.SetActive(false);
            f.Steps(2);

            var before = GC.GetAllocatedBytesForCurrentThread();
            second.Root.SetActive(true);
            f.Steps(1);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(2, f.Physics.BodyCount);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_destroyed_figure_that_never_switched_on_leaves_nothing_behind_and_a_new_one_works()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        f.Steps(1);
        var empty = f.Physics.LibraryBodyCount;
        var gone = Figure(new Vector3(0f, 1f, 0f));
        f.Steps(2);
        Assert.Equal(empty + 2, f.Physics.LibraryBodyCount); // made up front, parked
        SceneObject.Destroy(gone.Root);
        f.Steps(2);
        Assert.Equal(empty, f.Physics.LibraryBodyCount);
        var kept = Figure(new Vector3(0f, 1f, 0f));
        f.Steps(2);
        kept.Root.SetActive(true);
        f.Seconds(2f);
        Assert.Equal(2, f.Physics.BodyCount);
        Assert.InRange(kept.Upper.Transform.Position.Y, 0f, 0.9f);
    }
}
