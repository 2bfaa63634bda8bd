/*
 * Tests when trigger volumes report enter and exit, and to whom. Boxes overlap by being moved,
 * switched on or off, or changed from trigger to solid, and Recorder logs on the objects are
 * compared word for word. Mover supplies the motion for objects that are driven by their transform
 * rather than by velocity. The checks come after a set number of steps, so speeds, distances and
 * counts must be changed together.
 */
using System.Numerics;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.PhysicsTests;

public class TriggerTests
{
    /// <summary>Moves its object by its transform every fixed step, as a tween or mover script would.</summary>
    sealed class Mover : Component
    {
        /// <summary>
        /// Distance per fixed step, not per second: 0.08 at 0.02 s a step is 4 units a second, the
        /// speed given to the dynamic body below.
        /// </summary>
        public Vector3 step;
        protected override void OnFixedStep() => Transform.Position += step;
    }

    public static TheoryData<string, string> Pairs => new()
    {
        // the volume, what passes through it
        { "static trigger", "kinematic body" },
        { "static trigger", "kinematic trigger" },
        { "kinematic trigger", "static collider" },
        { "static trigger", "dynamic body" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Passing_through_a_trigger_gives_both_objects_one_enter_and_one_exit(string volumeKind, string passerKind)
    {
        var f = new PhysicsFixture();
        // One side moves and the other waits at the origin. Only the kinematic trigger volume
        // travels itself; in the other pairs the passer does.
        var volumeMoves = volumeKind == "kinematic trigger";
        var volume = PhysicsFixture.Box("Volume", new Vector3(volumeMoves ? -4f : 0f, 1f, 0f), new Vector3(1f, 2f, 1f),
            mass: volumeMoves ? 1f : null, trigger: true, kinematic: volumeMoves);
        var passer = passerKind switch
        {
            "static collider" => PhysicsFixture.Box("Passer", new Vector3(0f, 1f, 0f), Vector3.One, mass: null),
            "kinematic trigger" => PhysicsFixture.Box("Passer", new Vector3(-4f, 1f, 0f), Vector3.One, 1f, trigger: true, kinematic: true),
            "dynamic body" => PhysicsFixture.Box("Passer", new Vector3(-4f, 1f, 0f), Vector3.One, 1f),
            _ => PhysicsFixture.Box("Passer", new Vector3(-4f, 1f, 0f), Vector3.One, 1f, kinematic: true),
        };
        if (passerKind == "dynamic body")
        {
            var rb = passer.GetComponent<RigidBody>()!;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(4f, 0f, 0f);
        }
        else
        {
            (volumeMoves ? volume : passer).AddComponent<Mover>().step = new Vector3(0.08f, 0f, 0f);
        }
        var volumeLog = volume.AddComponent<Recorder>();
        var passerLog = passer.AddComponent<Recorder>();

        // The mover starts at -4 and is at -0.8 after 40 steps. Boxes one unit wide overlap once
        // their centres are less than 1 apart, so it is inside. After 100 steps it is at 4, well
        // clear.
        f.Steps(40); // 3.2 m: into the volume
        Assert.Equal(new[] { "enter Passer" }, volumeLog.log);
        Assert.Equal(new[] { "enter Volume" }, passerLog.log);
        // Both objects were told, yet the pair counts as one overlap.
        Assert.Equal(1, f.Physics.TriggerOverlapCount);

        f.Steps(60); // on through and out the far side
        Assert.Equal(new[] { "enter Passer", "exit Passer" }, volumeLog.log);
        Assert.Equal(new[] { "enter Volume", "exit Volume" }, passerLog.log);
        Assert.Equal(0, f.Physics.TriggerOverlapCount);
    }

    [Fact]
    public void Two_static_colliders_never_report_each_other()
    {
        var f = new PhysicsFixture();
        // Both boxes fill the same space, but neither has a body, so no event is expected.
        var volume = PhysicsFixture.Box("Volume", Vector3.Zero, Vector3.One, mass: null, trigger: true);
        var wall = PhysicsFixture.Box("Wall", Vector3.Zero, Vector3.One, mass: null);
        var log = volume.AddComponent<Recorder>();
        f.Steps(5);
        Assert.Empty(log.log);
    }

    [Fact]
    public void Trigger_under_a_body_also_tells_the_body_object_and_ignores_its_own_body()
    {
        var f = new PhysicsFixture();
        var contestant = new SceneObject("Contestant");
        contestant.Transform.Position = new Vector3(-3f, 1f, 0f);
        var rb = contestant.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        contestant.AddComponent<CapsuleCollider>();
        var sense = contestant.CreateChild("Sense");
        var senseVolume = sense.AddComponent<SphereCollider>();
        // Large enough to enclose the contestant's own capsule from the start. The logs below hold
        // only the crate, so a body's own colliders must not set off its trigger.
        senseVolume.Radius = 2f;
        senseVolume.IsTrigger = true;
        var bodyLog = contestant.AddComponent<Recorder>();
        var senseLog = sense.AddComponent<Recorder>();
        contestant.AddComponent<Mover>().step = new Vector3(0.05f, 0f, 0f);
        PhysicsFixture.Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One, mass: null);

        // The sphere's centre goes from -3 to -2 while the crate's near face is at -0.5. The gap
        // shrinks from 2.5 to 1.5 and passes the radius of 2 once. The capsule is still short of
        // the crate, so the body's entry comes from the child's trigger.
        f.Steps(20);

        // The trigger sits on a child without a body and must find the one on its parent.
        Assert.Same(rb, senseVolume.AttachedRigidBody);
        Assert.Equal(new[] { "enter Crate" }, senseLog.log);
        Assert.Equal(new[] { "enter Crate" }, bodyLog.log);
    }

    [Fact]
    public void Disabling_a_collider_inside_a_volume_ends_the_overlap_for_the_other_side()
    {
        var f = new PhysicsFixture();
        var mine = PhysicsFixture.Box("Mine", Vector3.Zero, Vector3.One, mass: null, trigger: true);
        var walker = PhysicsFixture.Box("Walker", new Vector3(0.2f, 0f, 0f), new Vector3(0.5f), 1f, kinematic: true);
        var mineLog = mine.AddComponent<Recorder>();
        f.Steps(2);
        Assert.Equal(new[] { "enter Walker" }, mineLog.log);

        walker.GetComponent<BoxCollider>()!.Enabled = false;
        // Asked before another step runs: a disabled collider has to vanish from queries at once,
        // while the exit event is checked after the step that follows.
        Assert.False(f.Physics.Raycast(new Vector3(0.2f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, includeTriggers: false), $"hit {hit.Collider}");
        f.Steps(1);
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, mineLog.log);

        // A spent mine (its collider off) is not set off again by the next walker.
        mine.GetComponent<BoxCollider>()!.Enabled = false;
        walker.GetComponent<BoxCollider>()!.Enabled = true;
        f.Steps(3);
        // Still just the first enter and exit, although the walker is back inside the volume.
        Assert.Equal(2, mineLog.log.Count);
    }

    [Fact]
    public void Turning_a_trigger_solid_makes_it_collide()
    {
        var f = new PhysicsFixture();
        var shelf = PhysicsFixture.Box("Shelf", new Vector3(0f, 1f, 0f), new Vector3(4f, 0.2f, 4f), mass: null, trigger: true);
        var ball = PhysicsFixture.Sphere("Ball", new Vector3(0f, 3f, 0f), 0.25f, 1f);
        // A fifth of a second: the ball has begun to fall but is still above the shelf when it
        // turns solid.
        f.Steps(10);
        shelf.GetComponent<BoxCollider>()!.IsTrigger = false;
        f.Seconds(2f);
        // The shelf's top is at 1.1 and the ball's radius is 0.25, so it comes to rest with its
        // centre near 1.35.
        Assert.InRange(ball.Transform.Position.Y, 1.3f, 1.36f);
    }
}
