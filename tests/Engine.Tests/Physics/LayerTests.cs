/*
 * Checks that ignoring a pair of layers stops both solid contacts and trigger events between them.
 * Each test builds a PhysicsFixture first, puts boxes on layer 2, steps the world, then reads
 * heights and a Recorder's log. The first test settles the rule before the boxes meet; the second
 * changes it while they already touch, then lifts it again.
 */
using System.Numerics;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.PhysicsTests;

// Inside NineTrials.Engine the bare name would mean the namespace, not the facade.
using Physics = NineTrials.Engine.Physics.Physics;

public class LayerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignoring_layer_two_lets_its_objects_pass_through_each_other_but_not_the_ground(bool ignore)
    {
        var f = new PhysicsFixture();
        if (ignore) Physics.IgnoreLayerCollision(2, 2);
        PhysicsFixture.Ground(layer: 0);
        var lower = PhysicsFixture.Box("Lower", new Vector3(0f, 0.5f, 0f), Vector3.One, 1f, layer: 2);
        var upper = PhysicsFixture.Box("Upper", new Vector3(0f, 3f, 0f), Vector3.One, 1f, layer: 2);
        var log = upper.AddComponent<Recorder>();

        f.Seconds(3f);

        // A unit box resting on ground whose top is at 0 has its centre at 0.5; the range leaves a
        // little room for sinking in.
        Assert.InRange(lower.Transform.Position.Y, 0.45f, 0.52f);
        if (ignore)
        {
            Assert.InRange(upper.Transform.Position.Y, 0.45f, 0.52f); // fell through, landed on the ground
            Assert.Equal(new[] { "collide Ground" }, log.log);
        }
        else
        {
            Assert.InRange(upper.Transform.Position.Y, 1.45f, 1.52f); // stacked
            Assert.Equal(new[] { "collide Lower" }, log.log);
        }
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(2, 2));
        // The rule belongs to the pair, not the layer: 2 against 0 still collides, which is why
        // the ground holds both boxes.
        Assert.False(Physics.GetIgnoreLayerCollision(2, 0));
    }

    [Fact]
    public void The_rule_silences_triggers_between_those_layers_and_parts_bodies_already_touching()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var volume = PhysicsFixture.Box("Volume", new Vector3(5f, 0.5f, 0f), Vector3.One, mass: null, trigger: true, layer: 2);
        // Kinematic, so it stays inside the volume throughout. Its later exit and second enter can
        // come only from the rule changing.
        var visitor = PhysicsFixture.Box("Visitor", new Vector3(5f, 0.5f, 0f), new Vector3(0.5f), 1f, kinematic: true, layer: 2);
        var lower = PhysicsFixture.Box("Lower", new Vector3(0f, 0.5f, 0f), Vector3.One, 1f, layer: 2);
        var upper = PhysicsFixture.Box("Upper", new Vector3(0f, 1.5f, 0f), Vector3.One, 1f, layer: 2);
        var volumeLog = volume.AddComponent<Recorder>();
        f.Seconds(1f);
        Assert.Equal(new[] { "enter Visitor" }, volumeLog.log);
        Assert.InRange(upper.Transform.Position.Y, 1.45f, 1.52f);

        Physics.IgnoreLayerCollision(2, 2);
        f.Seconds(2f);

        Assert.Equal(new[] { "enter Visitor", "exit Visitor" }, volumeLog.log);
        Assert.InRange(upper.Transform.Position.Y, 0.45f, 0.52f);

        Physics.IgnoreLayerCollision(2, 2, false);
        f.Steps(1);
        Assert.Equal(new[] { "enter Visitor", "exit Visitor", "enter Visitor" }, volumeLog.log);
    }
}
