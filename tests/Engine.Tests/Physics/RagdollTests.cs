/*
 * Builds a nine-part figure from a table and checks that its joints hold while it falls, is
 * blasted, or is switched off and placed elsewhere. Build turns the table into bodies, boxes and
 * joints under one root, and WorstJointGap compares the live pose with the same table. Both tests
 * step the world and then judge the figure by that gap and by where the parts lie.
 */
using System.Numerics;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.PhysicsTests;

// Inside NineTrials.Engine the bare name would mean the namespace, not the facade.
using Physics = NineTrials.Engine.Physics.Physics;

public class RagdollTests
{
    /// <summary>
    /// Position is the rest place under the figure's root, while Anchor and Axis are in the part's
    /// own space. A part without a Parent gets no joint; otherwise "hinge" makes a hinge and other
    /// text a ball joint.
    /// </summary>
    sealed record Part(string Name, string? Parent, Vector3 Position, Vector3 Size, float Mass, string Joint, Vector3 Anchor, Vector3 Axis);

    // A small figure standing with its feet at 0: pelvis, chest, head, two arms, two legs of two parts each.
    static readonly Part[] Parts =
    {
        new("Pelvis", null, new(0f, 1.0f, 0f), new(0.35f, 0.2f, 0.2f), 10f, "", default, default),
        new("Chest", "Pelvis", new(0f, 1.3f, 0f), new(0.4f, 0.4f, 0.22f), 12f, "ball", new(0f, -0.2f, 0f), Vector3.UnitY),
        new("Head", "Chest", new(0f, 1.65f, 0f), new(0.2f, 0.22f, 0.2f), 4f, "ball", new(0f, -0.11f, 0f), Vector3.UnitY),
        new("ArmL", "Chest", new(-0.35f, 1.35f, 0f), new(0.3f, 0.1f, 0.1f), 2f, "ball", new(0.15f, 0f, 0f), Vector3.UnitX),
        new("ArmR", "Chest", new(0.35f, 1.35f, 0f), new(0.3f, 0.1f, 0.1f), 2f, "ball", new(-0.15f, 0f, 0f), Vector3.UnitX),
        new("ThighL", "Pelvis", new(-0.1f, 0.7f, 0f), new(0.14f, 0.4f, 0.14f), 5f, "ball", new(0f, 0.2f, 0f), Vector3.UnitY),
        new("ThighR", "Pelvis", new(0.1f, 0.7f, 0f), new(0.14f, 0.4f, 0.14f), 5f, "ball", new(0f, 0.2f, 0f), Vector3.UnitY),
        new("ShinL", "ThighL", new(-0.1f, 0.3f, 0f), new(0.12f, 0.4f, 0.12f), 4f, "hinge", new(0f, 0.2f, 0f), Vector3.UnitX),
        new("ShinR", "ThighR", new(0.1f, 0.3f, 0f), new(0.12f, 0.4f, 0.12f), 4f, "hinge", new(0f, 0.2f, 0f), Vector3.UnitX),
    };

    /// <summary>
    /// Works in two passes: the first gives each part its body, so the second can look up the
    /// parent's body by name wherever it stands in the table.
    /// </summary>
    static Dictionary<string, SceneObject> Build(Vector3 offset)
    {
        var root = new SceneObject("Ragdoll");
        root.Transform.Position = offset;
        var objs = new Dictionary<string, SceneObject>();
        foreach (var p in Parts)
        {
            var o = root.CreateChild(p.Name);
            o.Transform.LocalPosition = p.Position;
            o.AddComponent<RigidBody>().Mass = p.Mass;
            o.AddComponent<BoxCollider>().Size = p.Size;
            objs[p.Name] = o;
        }
        // Neighbouring boxes touch or nearly touch at rest, so contacts between them would work
        // against the joints. The rule covers the whole layer, so two figures would pass through
        // each other as well.
        Physics.IgnoreLayerCollision(9, 9); // limbs of one figure do not collide with each other
        foreach (var p in Parts)
        {
            objs[p.Name].Layer = 9;
            if (p.Parent == null) continue;
            Joint j;
            if (p.Joint == "hinge")
            {
                var h = objs[p.Name].AddComponent<HingeJoint>();
                h.MinAngle = -120f;
                h.MaxAngle = 0f;
                j = h;
            }
            else
            {
                var b = objs[p.Name].AddComponent<BallSocketJoint>();
                b.SwingLimit = 60f;
                b.TwistMin = -30f;
                b.TwistMax = 30f;
                j = b;
            }
            j.Anchor = p.Anchor;
            j.Axis = p.Axis;
            j.ConnectedBody = objs[p.Parent].GetComponent<RigidBody>();
        }
        return objs;
    }

    /// <summary>
    /// Returns the largest distance between where a child puts its joint and where its parent puts
    /// it. The parent's side comes from the table: for the chest, 1.3 - 0.2 - 1.0 = 0.1 above the
    /// pelvis centre. This relies on the parts being built unrotated and unscaled.
    /// </summary>
    static float WorstJointGap(Dictionary<string, SceneObject> objs)
    {
        var worst = 0f;
        foreach (var p in Parts)
        {
            if (p.Parent == null) continue;
            var child = objs[p.Name].Transform;
            var parent = objs[p.Parent].Transform;
            var pivot = child.TransformPoint(p.Anchor);
            // The pivot as the parent carries it, from the rest layout.
            var restInParent = p.Position + p.Anchor - Parts.First(q => q.Name == p.Parent).Position;
            worst = MathF.Max(worst, Vector3.Distance(pivot, parent.TransformPoint(restInParent)));
        }
        return worst;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    public void Jointed_ragdoll_dropped_from_two_metres_settles_in_one_piece(float blast)
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var objs = Build(new Vector3(0f, 2f, 0f));
        f.Steps(1);
        if (blast > 0f)
        {
            objs["Pelvis"].GetComponent<RigidBody>()!.AddExplosionForce(blast, objs["Pelvis"].Transform.Position + new Vector3(-1f, 0f, 0.5f), 10f, 0.1f);
        }

        // Kept over all 300 steps, so a joint that springs open and closes again still fails the
        // test.
        var worstGap = 0f;
        for (var i = 0; i < 300; i++)
        {
            f.Steps(1);
            foreach (var o in objs.Values)
            {
                var pos = o.Transform.Position;
                Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z), $"{o.Name} at {pos} after {i} steps");
            }
            worstGap = MathF.Max(worstGap, WorstJointGap(objs));
        }

        Assert.True(worstGap < 0.1f, $"a joint opened by {worstGap:0.000} m");
        foreach (var o in objs.Values)
        {
            // At rest in the table the pelvis is at 1.0 and the head at 1.65, so a limit of 0.6
            // for each part means the figure has collapsed rather than stayed upright.
            Assert.InRange(o.Transform.Position.Y, 0f, 0.6f);
            Assert.True(o.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f, $"{o.Name} still moving at {o.GetComponent<RigidBody>()!.Velocity}");
        }
        Assert.True(Vector3.Distance(objs["Pelvis"].Transform.Position, objs["Head"].Transform.Position) < 0.8f);
    }

    [Fact]
    public void Switched_off_and_on_again_the_ragdoll_rebuilds_its_joints_from_the_new_pose()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var objs = Build(new Vector3(0f, 0.05f, 0f));
        // Build hands back only the parts, so the root is reached through one of them.
        var root = objs["Pelvis"].Transform.Parent!.SceneObject;
        f.Seconds(3f);

        root.SetActive(false);
        f.Steps(2);
        Assert.Equal(0, f.Physics.BodyCount);
        root.Transform.Position = new Vector3(5f, 2f, 0f);
        // The fall has moved each part away from its rest place under the root. Putting them back
        // before switching on matters because the gap is measured against the rest layout: joints
        // made from the fallen pose would hold the wrong shape.
        foreach (var p in Parts)
        {
            objs[p.Name].Transform.LocalPosition = p.Position;
            objs[p.Name].Transform.LocalRotation = Quaternion.Identity;
        }
        root.SetActive(true);
        f.Seconds(5f);

        Assert.True(WorstJointGap(objs) < 0.1f);
        // The figure must land near its new place at x = 5, not where it lay before being switched
        // off.
        Assert.InRange(objs["Pelvis"].Transform.Position.X, 4f, 6f);
        Assert.InRange(objs["Pelvis"].Transform.Position.Y, 0f, 0.6f);
    }
}
