using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.LaneRun;

/// <summary>
/// The lane run's own graphs: runners that break into a run as soon as they have speed (no "Run"
/// trigger here), the finish-platform elevator and the swinging hammers.
/// </summary>
public static class LaneRunAnimations
{
    /// <summary>Names of the animated parts in the elevator and hammer rigs.</summary>
    public const string Cabin = "Cabin", Arm = "Arm";
    /// <summary>The cabin waits for the boss, then rises this far.</summary>
    public const float CabinWait = 3.2f, CabinRiseEnd = 6.4f, CabinRise = 9f;
    /// <summary>Half swing of a hammer in degrees, and one full swing at playback speed 1.</summary>
    public const float HammerSwing = 24f, HammerPeriod = 2f;

    static AnimationGraph? runner, elevator, hammer;
    static readonly object gate = new();

    public static AnimationGraph Runner { get { lock (gate) return runner ??= BuildRunner(); } }
    public static AnimationGraph Elevator { get { lock (gate) return elevator ??= BuildElevator(); } }
    public static AnimationGraph Hammer { get { lock (gate) return hammer ??= BuildHammer(); } }

    static AnimationGraph BuildRunner()
    {
        var g = new AnimationGraph("Runner")
            .Float(Animations.Blend).Float(Animations.Speed, -1f)
            .Trigger(Animations.Jump).Trigger(Animations.JumpGoal);
        var idles = new BlendTree("RunnerIdles", Animations.Blend);
        var i = 0;
        foreach (var c in Clips.Idles()) idles.Add(i++, c);
        var move = new BlendTree("RunnerLocomotion", Animations.Speed)
            .Add(0f, Clips.Stand()).Add(Animations.WalkSpeed, Clips.Walk()).Add(Animations.RunReferenceSpeed, Clips.Runs()[0]);
        var victories = new BlendTree("RunnerVictories", Animations.Blend);
        i = 0;
        foreach (var c in Clips.Victories()) victories.Add(i++, c);

        var idle = g.AddState("Idle", idles);
        var run = g.AddState("Run", move).ScaleSpeedBy(Animations.Speed, Animations.RunReferenceSpeed, 0.35f, 2.2f);
        var jump = g.AddState("Jump", Clips.Jump());
        // The clip is stretched to the 0.8 s leap, so the runner lands as its feet come down.
        jump.Speed = 0.95f / PlayerRun.LeapSeconds;
        var goal = g.AddState("JumpGoal", Clips.JumpGoal());
        var win = g.AddState("Victory", victories);

        idle.AddTransition(run, 0.15f).When(Animations.Speed, ConditionMode.Greater, 0.5f);
        run.AddTransition(idle, 0.25f).When(Animations.Speed, ConditionMode.Less, 0f);
        g.AddAnyStateTransition(jump, 0.08f).On(Animations.Jump).AllowSelf();
        g.AddAnyStateTransition(goal, 0.1f).On(Animations.JumpGoal);
        jump.AddTransition(run, 0.12f).AfterExitTime(1f);
        goal.AddTransition(win, 0.25f).AfterExitTime(1f);
        g.DefaultState = idle;
        return g;
    }

    static AnimationGraph BuildElevator()
    {
        var g = new AnimationGraph("Elevator");
        var ride = new AnimationClip("ElevatorRide", CabinRiseEnd + 1f, loop: false)
            .Position(Cabin, 0f, System.Numerics.Vector3.Zero)
            .Position(Cabin, CabinWait, System.Numerics.Vector3.Zero);
        // Eased by hand: a slow start, a steady climb, a gentle stop.
        const int steps = 8;
        for (var k = 1; k <= steps; k++)
        {
            var u = k / (float)steps;
            var eased = u * u * (3f - 2f * u);
            ride.Position(Cabin, CabinWait + u * (CabinRiseEnd - CabinWait), new System.Numerics.Vector3(0f, eased * CabinRise, 0f));
        }
        ride.Position(Cabin, CabinRiseEnd + 1f, new System.Numerics.Vector3(0f, CabinRise, 0f));
        g.AddState("Ride", ride);
        return g;
    }

    static AnimationGraph BuildHammer()
    {
        var g = new AnimationGraph("Hammer");
        var swing = new AnimationClip("HammerSwing", HammerPeriod, loop: true);
        // A pendulum: fastest at the bottom, slowing to a stop at each end.
        const int keys = 16;
        for (var k = 0; k <= keys; k++)
        {
            var t = k * HammerPeriod / keys;
            swing.Rotation(Arm, t, 0f, 0f, HammerSwing * MathF.Cos(2f * MathF.PI * t / HammerPeriod));
        }
        g.AddState("Swing", swing);
        return g;
    }
}
