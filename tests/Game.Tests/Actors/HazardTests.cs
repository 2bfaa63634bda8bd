/*
 * Runs the trap, ramp, guard, doll and spinner actors in a small simulated world and checks what
 * they do to the objects around them. Each test makes its own ActorKit, builds scene objects
 * inside kit.Build, advances the host by frames or seconds, and only then reads hit counts,
 * sounds, angles or active flags. The trigger tests share two helpers: one makes a static trigger
 * box, the other a kinematic body that is placed by writing its transform. Because bodies are
 * teleported, a contact shows up only after the host has run some frames, so a move must be
 * followed by a run before an assertion.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;

namespace NineTrials.Game.Tests.Actors;

public sealed class HazardTests
{
    /// <summary>A body walked in and out of a volume by its transform, as a kinematic body moves.</summary>
    static T Walker<T>(ActorKit kit, Vector3 at) where T : Component, new() => kit.Build(() =>
    {
        var o = new SceneObject("Walker");
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().IsKinematic = true;
        ActorKit.Capsule(o);
        return o.AddComponent<T>();
    });

    /// <summary>
    /// With its centre at (0, 1, 0) the 2-unit box covers -1 to 1 in X and Z and 0 to 2 in Y, so a
    /// walker at the origin is inside and one at Z = -5 is well outside.
    /// </summary>
    static SceneObject Volume(ActorKit kit, Vector3 at) => kit.Build(() =>
    {
        var o = new SceneObject("Volume");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        return o;
    });

    [Fact]
    public void A_trap_hurts_the_same_contestant_again_on_every_entry()
    {
        var kit = new ActorKit();
        var volume = Volume(kit, new Vector3(0, 1, 0));
        var trap = kit.Build(() =>
        {
            var t = volume.AddComponent<TrapObject>();
            t.audioSource = ActorKit.Audio(volume, "blade");
            return t;
        });
        var victim = Walker<DamageProbe>(kit, new Vector3(0, 0, -5));

        // Each pass is one full visit: step in, run, step out, run. The frames after stepping out
        // let the world register the exit; without them the next step in would not be a new entry.
        for (var i = 1; i <= 3; i++)
        {
            victim.Transform.Position = new Vector3(0, 0, 0);
            kit.Host.RunFrames(3);
            // Three frames inside must add exactly one hit, so staying in the volume does not hurt
            // again.
            Assert.Equal(i, victim.hits);
            Assert.True(trap.audioSource!.IsPlaying);
            victim.Transform.Position = new Vector3(0, 0, -5);
            kit.Host.RunFrames(3);
        }
        Assert.Equal(3, victim.hits);
    }

    [Fact]
    public void A_trap_ignores_what_cannot_be_hurt_and_works_without_a_sound()
    {
        var kit = new ActorKit();
        var volume = Volume(kit, new Vector3(0, 1, 0));
        // No audioSource is assigned here, so the hit on the victim also proves that the trap
        // copes with a missing sound.
        kit.Build(() => volume.AddComponent<TrapObject>());
        var jumper = Walker<JumpProbe>(kit, new Vector3(0, 0, 0));
        // Half a unit to the side is still inside the box, so both bodies are in the trap at once
        // and the jumper cannot use up the victim's hit.
        var victim = Walker<DamageProbe>(kit, new Vector3(0.5f, 0, 0));
        kit.Host.RunFrames(3);
        Assert.Equal(0, jumper.jumps);
        Assert.Equal(1, victim.hits);
    }

    [Fact]
    public void Traps_run_their_animation_at_a_random_pace()
    {
        var kit = new ActorKit();
        var speeds = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            var anim = kit.Build(() =>
            {
                var o = new SceneObject("Saw");
                var a = o.AddComponent<AnimationController>();
                o.AddComponent<TrapObject>();
                return a;
            });
            // The speed is read straight after the build with no frame run, so the trap must have
            // set it by the time Build returns.
            speeds.Add(anim.speed);
        }
        Assert.All(speeds, s => Assert.InRange(s, 0.5f, 0.8f));
        // Twenty traps may repeat a value by chance, but more than ten distinct speeds rule out a
        // constant or a single draw shared by the crowd.
        Assert.True(speeds.Distinct().Count() > 10);
    }

    [Fact]
    public void A_ramp_makes_a_runner_jump_and_nothing_else()
    {
        var kit = new ActorKit();
        var volume = Volume(kit, new Vector3(0, 1, 0));
        var ramp = kit.Build(() =>
        {
            var r = volume.AddComponent<JumpPlane>();
            r.audioSource = ActorKit.Audio(volume, "boing");
            return r;
        });
        // The victim enters alone first. If the ramp sounded for it, the silence check would fail
        // before a runner exists to confuse the cause.
        var victim = Walker<DamageProbe>(kit, new Vector3(0.5f, 0, 0));
        kit.Host.RunFrames(3);
        Assert.False(ramp.audioSource!.IsPlaying);

        var runner = Walker<JumpProbe>(kit, new Vector3(0, 0, 0));
        kit.Host.RunFrames(3);
        Assert.Equal(1, runner.jumps);
        // The victim has stood in the volume the whole time, so zero hits shows that a ramp does
        // no damage either.
        Assert.Equal(0, victim.hits);
        Assert.True(ramp.audioSource.IsPlaying);
    }

    [Fact]
    public void A_guard_firing_only_plays_its_animation()
    {
        var kit = new ActorKit();
        var target = kit.Probe("Target", new Vector3(0, 0, 5));
        // A gun with a target is present in the same world, so an empty bullet list after Fire
        // means that the guard did not set it off.
        var gun = kit.Gun(new Vector3(0, 1, 20), ActorKit.BulletTemplate());
        gun.target = target.Transform;
        var guard = kit.Build(() =>
        {
            var o = new SceneObject("Guard");
            var g = o.AddComponent<ArmedGuard>();
            g.mAnimator = o.AddComponent<AnimationController>();
            g.mAnimator.graph = Animations.Guard;
            g.blend = 2f;
            g.gun = new SceneObject("GunModel", o.Transform);
            g.gun.SetActive(false);
            g.muzzle = new SceneObject("Muzzle", o.Transform);
            g.muzzle.SetActive(false);
            return g;
        });
        // No frame has run yet: the guard's blend value must reach the animator during the build.
        Assert.Equal(2f, guard.mAnimator!.GetFloat("Blend"));

        // Half a second without firing shows that the rifle model stays hidden until Fire is
        // called.
        kit.Host.RunSeconds(0.5);
        Assert.False(guard.gun!.ActiveSelf);

        guard.Fire();
        kit.Host.RunSeconds(3);
        Assert.Empty(kit.Bullets());
        Assert.Equal(0, target.hits);
        // The firing clip shows the rifle and the flash through its events.
        Assert.True(guard.gun.ActiveSelf);
        Assert.True(guard.muzzle!.ActiveSelf);
    }

    [Fact]
    public void The_doll_turns_half_a_circle_each_time_and_sings_out_only_towards_the_field()
    {
        var kit = new ActorKit();
        var doll = kit.Build(() =>
        {
            var o = new SceneObject("Doll");
            var d = o.AddComponent<Doll>();
            d.head = new SceneObject("Head", o.Transform).Transform;
            d.head.LocalEulerAngles = new Vector3(-90, 0, 0);
            d.audioSource = ActorKit.Audio(o, "turn", 0.3);
            return d;
        });

        doll.RotateHead();
        Assert.True(doll.audioSource!.IsPlaying);
        // Checks the turn at 0.25 s, while it is under way, and at 0.55 s, when both the turn and
        // the sound must be over.
        kit.Host.RunSeconds(0.25);
        Assert.NotEqual(0f, doll.head!.LocalEulerAngles.Y, 1f); // still turning
        kit.Host.RunSeconds(0.3);
        AssertHead(doll, 180f);
        Assert.False(doll.audioSource.IsPlaying);

        // The sound has just been seen to end, so silence here means that the return turn did not
        // start it again.
        doll.RotateHead(); // back, facing away: silent
        Assert.False(doll.audioSource.IsPlaying);
        kit.Host.RunSeconds(0.6);
        AssertHead(doll, 0f);

        doll.RotateHead();
        Assert.True(doll.audioSource.IsPlaying);
    }

    /// <summary>
    /// Compares by shortest angle, so 270 matches -90 and -180 matches 180. The X check makes sure
    /// that the head's resting tilt of -90 survives the turn about Y.
    /// </summary>
    static void AssertHead(Doll doll, float yaw)
    {
        var e = doll.head!.LocalEulerAngles;
        Assert.InRange(MathF.Abs(MathEx.DeltaAngle(e.X, -90f)), 0f, 0.1f);
        Assert.InRange(MathF.Abs(MathEx.DeltaAngle(e.Y, yaw)), 0f, 0.1f);
    }

    [Fact]
    public void A_spinner_turns_at_its_rate_whatever_the_frame_rate()
    {
        foreach (var frame in new[] { 1f / 30f, 1f / 144f })
        {
            var kit = new ActorKit();
            kit.Host.FrameTime = frame;
            var spinner = kit.Build(() =>
            {
                var o = new SceneObject("Saw");
                var r = o.AddComponent<RotateObject>();
                r.rotateSpeed = new Vector3(0, 90, 0);
                return r;
            });
            kit.Host.RunSeconds(1.0);
            var turned = MathEx.Angle(Quaternion.Identity, spinner.Transform.Rotation);
            // One second at 90 degrees a second gives 90. A surplus frame at 1/144 s adds 0.625
            // degrees and passes; at 1/30 s it would add 3 and fail.
            Assert.InRange(turned, 89f, 91.5f);
        }
    }
}
