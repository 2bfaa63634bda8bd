/*
 * Checks how AnimationController plays an AnimationGraph: triggers, transitions, clip events,
 * blending, speed, copies and bad input. Each test builds a graph, hands it to Rig for a headless
 * one-bone figure, steps frames on the host, then reads the state name, the arm's angle or the
 * captured log. Most clips hold one fixed angle, so the angle alone reveals which pose is showing
 * or how far a mix has gone. EventProbe stands on the animated object as the receiver of clip
 * events. The graph must be assigned before the first frame, and tests that count warnings open
 * the log capture before running frames.
 */
using NineTrials.Engine.Diagnostics;
using System.Numerics;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Hosting;

namespace NineTrials.Engine.Tests.AnimationTests;

/// <summary>Counts the calls an animation event makes, the way a game component receives them.</summary>
public sealed class EventProbe : Component
{
    /// <summary>
    /// Clip events name these methods through nameof, and the controller finds them on a component
    /// beside it.
    /// </summary>
    public int steps;
    public readonly List<int> hits = new();
    /// <summary>
    /// Game time of the first Step call; the negative start value means no call yet, because
    /// elapsed time is not negative.
    /// </summary>
    public double firstTime = -1;

    public void Step()
    {
        steps++;
        // Later passes leave the first time alone, so a test can check how soon the event fired.
        if (firstTime < 0) firstTime = Time.Elapsed;
    }

    public void Hit(int strength) => hits.Add(strength);
}

public class AnimationControllerTests
{
    /// <summary>
    /// The clips' tracks and the rig's child object must share this name, since it is what ties a
    /// track to a transform.
    /// </summary>
    const string Bone = "Arm";

    // A one-bone rig: the arm's X angle tells which clip shows.
    static AnimationClip Hold(string name, float angle, float length = 1f, bool loop = true)
        => new AnimationClip(name, length, loop).Rotation(Bone, 0f, angle, 0, 0);

    /// <summary>
    /// Builds the host first, so that the objects made after it belong to its world, then a root
    /// with the bone as its child and the controller on the root. No frame has run on return, so a
    /// test can still add components or set parameters first.
    /// </summary>
    static (HeadlessHost Host, AnimationController Anim, SceneObject Root) Rig(AnimationGraph graph)
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Figure");
        new SceneObject(Bone, root.Transform);
        var anim = root.AddComponent<AnimationController>();
        anim.graph = graph;
        return (host, anim, root);
    }

    static float ArmAngle(SceneObject root)
    {
        // Euler angles may come back in the 0 to 360 range. Folding the upper half gives signed
        // angles again, so the Pose clip's -30, read as 330, becomes 330 - 360 = -30.
        var e = root.Transform.Find(Bone)!.LocalEulerAngles.X;
        return e > 180f ? e - 360f : e;
    }

    // Idle ⇄ Run as the contestants use them: any-state triggers, no restarting the playing state.
    static AnimationGraph Locomotion()
    {
        // No default state is named, and the tests below rely on the first one added, Idle, being
        // where the controller starts. A fade of 0 makes each switch complete at once, so one
        // frame is enough to see the new state.
        var g = new AnimationGraph("Test").Trigger("Run").Trigger("Idle").Trigger("Pose");
        var idle = g.AddState("Idle", Hold("idle", 0f));
        var run = g.AddState("Run", Hold("run", 40f));
        var pose = g.AddState("Pose", Hold("pose", -30f));
        g.AddAnyStateTransition(run, 0f).On("Run");
        g.AddAnyStateTransition(idle, 0f).On("Idle");
        g.AddAnyStateTransition(pose, 0f).On("Pose");
        return g;
    }

    [Fact]
    public void Pending_trigger_waits_for_a_transition_it_can_take()
    {
        var (host, anim, _) = Rig(Locomotion());
        anim.SetTrigger("Idle"); // already idle: nothing to take it
        host.RunFrames(3);
        Assert.Equal("Idle", anim.CurrentStateName);
        // GetBool shows whether a trigger is still pending and does not spend it.
        Assert.True(anim.GetBool("Idle"));

        // Idle and Run are now both pending. In Idle the Idle transition cannot be taken, so the
        // first frame goes to Run and the second lets the older trigger return to Idle.
        anim.SetTrigger("Run");
        host.RunFrames(1);
        Assert.Equal("Run", anim.CurrentStateName);
        host.RunFrames(1);
        // The old trigger was still pending and now fires.
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.False(anim.GetBool("Idle"));
    }

    /// <summary>
    /// Both ways of withdrawing a trigger must have the same effect. A leftover Idle trigger would
    /// pull the state back one frame after Run, as the test above shows, so the five frames here
    /// would expose it.
    /// </summary>
    [Theory]
    [InlineData("bool")]
    [InlineData("reset")]
    public void Clearing_a_pending_trigger_stops_it_firing(string how)
    {
        var (host, anim, _) = Rig(Locomotion());
        anim.SetTrigger("Idle");
        // These frames make sure the trigger has already been looked at and kept, not merely set,
        // before it is cleared.
        host.RunFrames(2);
        if (how == "bool") anim.SetBool("Idle", false);
        else anim.ResetTrigger("Idle");
        anim.SetTrigger("Run");
        host.RunFrames(5);
        Assert.Equal("Run", anim.CurrentStateName);
        Assert.False(anim.GetBool("Idle"));
    }

    [Fact]
    public void Setting_a_trigger_as_bool_true_fires_it_and_triggers_are_spent()
    {
        // A trigger shares its storage with bools as far as callers can tell: true arms it, and
        // the transition that uses it sets it back to false.
        var (host, anim, _) = Rig(Locomotion());
        anim.SetBool("Run", true);
        host.RunFrames(1);
        Assert.Equal("Run", anim.CurrentStateName);
        Assert.False(anim.GetBool("Run"));
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    [InlineData("Pose")]
    public void Any_state_transition_fires_from_every_state(string from)
    {
        // The Run and Pose triggers are declared because the ordinary transitions name them, but
        // the test does not set them. That leaves Go as the sole cause of a state change.
        var g = new AnimationGraph("Any").Trigger("Go").Trigger("Run").Trigger("Pose").Trigger("Idle");
        var idle = g.AddState("Idle", Hold("a", 0f));
        var run = g.AddState("Run", Hold("b", 10f));
        var pose = g.AddState("Pose", Hold("c", 20f));
        var target = g.AddState("Target", Hold("t", 70f));
        g.AddAnyStateTransition(target, 0.2f).On("Go");
        idle.AddTransition(run, 0f).On("Run");
        run.AddTransition(pose, 0f).On("Pose");
        var (host, anim, root) = Rig(g);
        // Play jumps straight to the starting state, so each case begins there without walking
        // through the others.
        anim.Play(from);
        host.RunFrames(2);
        Assert.Equal(from, anim.CurrentStateName);

        anim.SetTrigger("Go");
        host.RunFrames(1);
        // The state name changes as soon as the fade starts, while IsInTransition stays true until
        // the 0.2 s fade is over.
        Assert.Equal("Target", anim.CurrentStateName);
        Assert.True(anim.IsInTransition);
        // Mid-fade the arm is between the two poses, after the fade it is on the target.
        host.RunSeconds(0.08);
        var mid = ArmAngle(root);
        // The margin of one degree at each end proves a real mix. From Run, at 10 degrees, the arm
        // must lie between 11 and 69, so neither the old pose nor the target's 70 would pass.
        Assert.InRange(mid, float.Parse(from switch { "Idle" => "0", "Run" => "10", _ => "20" }) + 1f, 69f);
        host.RunSeconds(0.3);
        Assert.False(anim.IsInTransition);
        Assert.Equal(70f, ArmAngle(root), 2);
    }

    [Fact]
    public void State_transition_with_exit_time_waits_for_the_clip_to_end()
    {
        // Exit time is a fraction of the clip, so 1 means its end, here 0.5 s. The clip does not
        // loop, and the way back needs no trigger.
        var g = new AnimationGraph("Exit").Trigger("Jump");
        var idle = g.AddState("Idle", Hold("idle", 0f));
        var jump = g.AddState("Jump", Hold("jump", 50f, length: 0.5f, loop: false));
        g.AddAnyStateTransition(jump, 0f).On("Jump");
        jump.AddTransition(idle, 0f).AfterExitTime(1f);
        var (host, anim, _) = Rig(g);
        host.FrameTime = 0.05f;
        anim.SetTrigger("Jump");
        host.RunFrames(1);
        Assert.Equal("Jump", anim.CurrentStateName);
        // With the first frame of 0.05 s this makes at most 0.45 s in Jump, still short of the
        // end. The next 0.2 s carries it past 0.5 s.
        host.RunSeconds(0.4);
        Assert.Equal("Jump", anim.CurrentStateName);
        host.RunSeconds(0.2);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    /// <summary>
    /// The cases cover frames much shorter than the clip, frames long enough to step over the event
    /// time, and doubled speed. None may lose an event or call it twice.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 300f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.1f, 2f)]
    public void Event_in_a_looping_clip_calls_its_operation_once_per_pass(float frameTime, float speed)
    {
        var clip = Hold("loop", 0f).Event(0.4f, nameof(EventProbe.Step));
        var g = new AnimationGraph("Events");
        g.AddState("Loop", clip);
        var (host, anim, root) = Rig(g);
        var probe = root.AddComponent<EventProbe>();
        anim.speed = speed;
        host.FrameTime = frameTime;
        // Dividing by the speed keeps the clip time at 3.5 s in each case: at speed 2 the host
        // runs 1.75 s.
        host.RunSeconds(3.5 / speed);
        // Passes at 0.4, 1.4, 2.4 and 3.4 s of clip time.
        Assert.Equal(4, probe.steps);
        // Multiplying by speed turns game time into clip time. An event fires in the frame that
        // reaches or passes it: with 0.25 s frames that is 0.5 s, inside the allowed 0.4 to 0.65.
        Assert.InRange(probe.firstTime * speed, 0.4 - 1e-4, 0.4 + frameTime * speed + 1e-4);
    }

    [Fact]
    public void Event_passes_its_argument_and_a_disabled_receiver_is_skipped()
    {
        var clip = Hold("hits", 0f).Event(0.1f, nameof(EventProbe.Hit), 3).Event(0.6f, nameof(EventProbe.Hit), 1);
        var g = new AnimationGraph("Args");
        g.AddState("A", clip);
        var (host, anim, root) = Rig(g);
        var probe = root.AddComponent<EventProbe>();
        // One full pass of the 1 s clip meets both events, in time order, each with its own
        // argument.
        host.RunSeconds(1.0);
        Assert.Equal(new[] { 3, 1 }, probe.hits);
        // The second pass meets the same two events again, so a count still at 2 shows that the
        // disabled probe received neither.
        probe.Enabled = false;
        host.RunSeconds(1.0);
        Assert.Equal(2, probe.hits.Count);
    }

    [Fact]
    public void Event_without_a_receiver_warns_once()
    {
        // The clip lasts 0.2 s, so one second passes the event about five times. The single
        // warning shows that a missing receiver is reported once and not on every loop.
        var g = new AnimationGraph("Deaf");
        g.AddState("A", Hold("a", 0f, length: 0.2f).Event(0.1f, "Nobody"));
        var (host, _, _) = Rig(g);
        using var cap = Log.Capture();
        host.RunSeconds(1.0);
        Assert.True(cap.Contains(LogLevel.Warning, "Nobody"));
        Assert.Equal(1, cap.Lines.Count(e => e.Message.Contains("Nobody")));
    }

    /// <summary>
    /// Between two thresholds the mix is linear: 1.5 lies halfway between 40 and 60 degrees and
    /// gives 50. Values outside the range are held at the nearest end, so 9 gives 60 and -3 gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 20f)]
    [InlineData(1f, 40f)]
    [InlineData(1.5f, 50f)]
    [InlineData(2f, 60f)]
    [InlineData(9f, 60f)]
    [InlineData(-3f, 0f)]
    public void Float_blend_mixes_the_neighbouring_clips(float blend, float expected)
    {
        var g = new AnimationGraph("Blend").Float("Blend");
        g.AddState("Mix", new BlendTree("tree", "Blend").Add(0f, Hold("a", 0f)).Add(1f, Hold("b", 40f)).Add(2f, Hold("c", 60f)));
        var (host, anim, root) = Rig(g);
        anim.SetFloat("Blend", blend);
        host.RunFrames(2);
        Assert.Equal(expected, ArmAngle(root), 1);
    }

    [Fact]
    public void Keyframes_are_interpolated_and_loops_close_smoothly()
    {
        // The last key is at 0.5 s in a clip of 1 s. The second half therefore has to blend from
        // that key back to the first one, or the arm would snap at the loop.
        var clip = new AnimationClip("swing", 1f).Rotation(Bone, 0f, 0, 0, 0).Rotation(Bone, 0.5f, 60, 0, 0);
        var g = new AnimationGraph("Swing");
        g.AddState("S", clip);
        var (host, anim, root) = Rig(g);
        // A quarter of a second is exact in binary, so samples land on the keys without drift over
        // the eight frames.
        host.FrameTime = 0.25f;
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            // Sampling after each frame covers two whole passes, so the second four values must
            // repeat the first four.
            host.RunFrames(1);
            seen.Add(ArmAngle(root));
        }
        // 0.25 s: halfway up; 0.5 s: the key; 0.75 s: halfway back; 1.0 s: the first key again.
        Assert.Equal(new[] { 30f, 60f, 30f, 0f, 30f, 60f, 30f, 0f }, seen.Select(a => MathF.Round(a)).ToArray());
    }

    [Fact]
    public void Disabled_controller_holds_its_pose_and_speed_scales_time()
    {
        var clip = new AnimationClip("swing", 1f).Rotation(Bone, 0f, 0, 0, 0).Rotation(Bone, 0.5f, 60, 0, 0);
        var g = new AnimationGraph("Swing");
        g.AddState("S", clip);
        var (host, anim, root) = Rig(g);
        host.FrameTime = 0.125f;
        anim.speed = 2f;
        host.RunFrames(2); // 0.5 s of clip time
        Assert.Equal(60f, ArmAngle(root), 1);
        // Disabling stops clip time as well as posing: three more frames would otherwise add 0.75
        // s. The normalized time stays at 0.5 of the 1 s clip.
        anim.Enabled = false;
        host.RunFrames(3);
        Assert.Equal(60f, ArmAngle(root), 1);
        Assert.Equal(0.5f, anim.NormalizedTime, 3);
    }

    [Fact]
    public void Copies_keep_their_own_parameters_and_drive_their_own_bones()
    {
        var (host, anim, root) = Rig(Locomotion());
        // The copy is made before any frame runs. If it shared parameters or bone bindings with
        // the source, the Run trigger would change the first figure's state or move its arm to 40
        // degrees.
        var copy = SceneObject.Instantiate(root);
        var copyAnim = copy.GetComponent<AnimationController>()!;
        copyAnim.SetTrigger("Run");
        host.RunFrames(2);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal("Run", copyAnim.CurrentStateName);
        Assert.Equal(0f, ArmAngle(root), 1);
        Assert.Equal(40f, ArmAngle(copy), 1);
    }

    [Fact]
    public void Unknown_parameter_is_ignored_with_one_warning()
    {
        var (host, anim, _) = Rig(Locomotion());
        using var cap = Log.Capture();
        // Two calls of different kinds use the same unknown name, and together they may log one
        // line. The warning is kept per name, not per call.
        anim.SetFloat("Nope", 1f);
        anim.SetTrigger("Nope");
        host.RunFrames(1);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(1, cap.Lines.Count(e => e.Message.Contains("'Nope'")));
    }

    [Fact]
    public void Graph_with_a_blend_on_an_unknown_parameter_is_refused_once_and_clearly()
    {
        // The graph does not declare the float that its blend tree reads. The mistake shows when
        // frames run: one error over five frames, after which the controller has disabled itself
        // and the arm is left at rest.
        var g = new AnimationGraph("Bad");
        g.AddState("S", new BlendTree("tree", "Missing").Add(0, Hold("a", 0f)));
        var (host, anim, root) = Rig(g);
        using var cap = Log.Capture();
        host.RunFrames(5);
        Assert.Single(cap.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Missing'"));
        Assert.False(anim.Enabled);
        Assert.Equal(0f, ArmAngle(root));
        // There is no assertion here; the call passes by not throwing on a controller whose graph
        // was refused.
        anim.SetTrigger("Anything"); // still harmless
    }

    [Fact]
    public void Sampling_every_frame_allocates_nothing()
    {
        // The graph is meant to use much of the per-frame work at once: blending, rotation and
        // position tracks, fades, an exit-time transition, an event and trigger handling.
        var g = new AnimationGraph("Busy").Float("Blend").Trigger("Go");
        var a = new AnimationClip("a", 0.7f).Rotation(Bone, 0, 0, 0, 0).Rotation(Bone, 0.3f, 30, 10, 0).Position(Bone, 0f, Vector3.Zero).Position(Bone, 0.4f, Vector3.UnitY);
        var b = new AnimationClip("b", 1.1f).Rotation(Bone, 0, 10, 0, 0).Rotation(Bone, 0.5f, -30, 0, 5).Event(0.2f, nameof(EventProbe.Step));
        var mix = g.AddState("Mix", new BlendTree("t", "Blend").Add(0, a).Add(1, b));
        var other = g.AddState("Other", b);
        g.AddAnyStateTransition(other, 0.3f).On("Go");
        other.AddTransition(mix, 0.3f).AfterExitTime(1f);
        var (host, anim, root) = Rig(g);
        root.AddComponent<EventProbe>();
        anim.SetFloat("Blend", 0.4f);
        // Warm up once through every state: bone bindings and event receivers are looked up on first use.
        anim.SetTrigger("Go");
        // 200 steps of 0.016 s make 3.2 s, enough to fade into Other, play its 1.1 s clip and come
        // back to Mix. Without this, first-use lookups would be counted below.
        for (var i = 0; i < 200; i++) anim.Advance(0.016f);
        var bytes = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                // 300 steps are 4.8 s, so the figure is back in Mix before each new trigger, and
                // the loop goes through the whole round seven times.
                if (i % 300 == 0) anim.SetTrigger("Go");
                anim.SetFloat("Blend", i % 100 / 100f);
                // Advance is called directly, so the work of a host frame is not part of the
                // measurement.
                anim.Advance(0.016f);
            }
        });
        Assert.Equal(0, bytes);
    }
}
