using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;

namespace NineTrials.Game.Content;

/// <summary>
/// The animation graphs of the figures, with the parameter names game code sets:
/// contestants ("Blend", "Speed", "PoseValue", "RunPose"; triggers "Run", "Idle", "Pose", "Jump",
/// "JumpGoal", "Victory"), guards ("Blend"; trigger "Fire") and the doll.
/// </summary>
public static class Animations
{
    /// <summary>Ground speed at which a locomotion clip played at rate 1 keeps its planted foot still.</summary>
    public const float RunReferenceSpeed = 3.6f;

    /// <summary>"Speed" at which the run state shows a walk; below it the figure blends to standing.</summary>
    public const float WalkSpeed = 1.4f;

    public const string Blend = "Blend";
    public const string Speed = "Speed";
    public const string PoseValue = "PoseValue";
    public const string RunPose = "RunPose";
    public const string Run = "Run";
    public const string Idle = "Idle";
    public const string Pose = "Pose";
    public const string Jump = "Jump";
    public const string JumpGoal = "JumpGoal";
    public const string Victory = "Victory";
    public const string Fire = "Fire";

    static AnimationGraph? contestant, guard, doll;
    static readonly object gate = new();

    /// <summary>Contestant states: Idle (5 variants by "Blend"), Run (stand–walk–run by "Speed", 3 styles by "RunPose"), Pose (5 freezes by "PoseValue"), Jump, JumpGoal, Victory (2 by "Blend").</summary>
    public static AnimationGraph Contestant
    {
        get { lock (gate) return contestant ??= BuildContestant(); }
    }

    /// <summary>Guard states: Idle (3 variants by "Blend"), Fire (calls ShowGun and ShowMuzzle), Aim.</summary>
    public static AnimationGraph Guard
    {
        get { lock (gate) return guard ??= BuildGuard(); }
    }

    /// <summary>The doll's idle sway; its head is left to the game.</summary>
    public static AnimationGraph Doll
    {
        get { lock (gate) return doll ??= BuildDoll(); }
    }

    /// <summary>Every clip by name, for the gallery and tools.</summary>
    public static IReadOnlyList<AnimationClip> AllClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var g in new[] { Contestant, Guard, Doll })
            {
                foreach (var s in g.States) Collect(s.Motion, list);
            }
            return list;
        }
    }

    static void Collect(Motion m, List<AnimationClip> into)
    {
        if (m is AnimationClip c) { if (!into.Contains(c)) into.Add(c); }
        else if (m is BlendTree b) foreach (var (_, child) in b.Children) Collect(child, into);
    }

    // ---- graphs --------------------------------------------------------------------------

    static AnimationGraph BuildContestant()
    {
        var g = new AnimationGraph("Contestant")
            .Float(Blend).Float(Speed, -1f).Float(PoseValue).Float(RunPose)
            .Trigger(Run).Trigger(Idle).Trigger(Pose).Trigger(Jump).Trigger(JumpGoal).Trigger(Victory);

        var idle = new BlendTree("Idles", Blend);
        var idles = Clips.Idles();
        for (var i = 0; i < idles.Length; i++) idle.Add(i, idles[i]);

        var runs = new BlendTree("RunStyles", RunPose);
        var styles = Clips.Runs();
        for (var i = 0; i < styles.Length; i++) runs.Add(i, styles[i]);
        var move = new BlendTree("Locomotion", Speed)
            .Add(0f, Clips.Stand())
            .Add(WalkSpeed, Clips.Walk())
            .Add(RunReferenceSpeed, runs);

        var pose = new BlendTree("Poses", PoseValue);
        var poses = Clips.Poses();
        for (var i = 0; i < poses.Length; i++) pose.Add(i, poses[i]);

        var victory = new BlendTree("Victories", Blend);
        var wins = Clips.Victories();
        for (var i = 0; i < wins.Length; i++) victory.Add(i, wins[i]);

        var sIdle = g.AddState("Idle", idle);
        var sRun = g.AddState("Run", move).ScaleSpeedBy(Speed, RunReferenceSpeed, 0.35f, 2.2f);
        var sPose = g.AddState("Pose", pose);
        var sJump = g.AddState("Jump", Clips.Jump());
        var sGoal = g.AddState("JumpGoal", Clips.JumpGoal());
        var sWin = g.AddState("Victory", victory);

        g.AddAnyStateTransition(sRun, 0.18f).On(Run);
        g.AddAnyStateTransition(sIdle, 0.25f).On(Idle);
        // A freeze has to look instant: the doll is watching.
        g.AddAnyStateTransition(sPose, 0.1f).On(Pose);
        g.AddAnyStateTransition(sJump, 0.08f).On(Jump).AllowSelf();
        g.AddAnyStateTransition(sGoal, 0.1f).On(JumpGoal);
        g.AddAnyStateTransition(sWin, 0.25f).On(Victory);
        sJump.AddTransition(sIdle, 0.25f).AfterExitTime(1f);
        sGoal.AddTransition(sWin, 0.25f).AfterExitTime(1f);
        g.DefaultState = sIdle;
        return g;
    }

    static AnimationGraph BuildGuard()
    {
        var g = new AnimationGraph("Guard").Float(Blend).Trigger(Fire);
        var idle = new BlendTree("GuardIdles", Blend);
        var idles = Clips.GuardIdles();
        for (var i = 0; i < idles.Length; i++) idle.Add(i, idles[i]);
        var sIdle = g.AddState("Idle", idle);
        var sFire = g.AddState("Fire", Clips.GuardFire());
        var sAim = g.AddState("Aim", Clips.GuardAim());
        g.AddAnyStateTransition(sFire, 0.12f).On(Fire).AllowSelf();
        sFire.AddTransition(sAim, 0.2f).AfterExitTime(1f);
        g.DefaultState = sIdle;
        return g;
    }

    static AnimationGraph BuildDoll()
    {
        var g = new AnimationGraph("Doll").Float(Blend);
        g.AddState("Idle", Clips.DollIdle());
        return g;
    }
}
