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
    public const string Pull = "Pull";
    public const string Attack = "Attack";
    public const string HoldForce = "HoldForce";
    public const string ConnectWall = "ConnectWall";
    public const string InAir = "InAir";
    public const string Force = "Force";
    public const string IdleFight = "IdleFight";
    public const string Finish = "Finish";
    public const string Hit = "Hit";
    public const string Death = "Death";
    public const string FightType = "FightType";
    public const string TypeFinish = "TypeFinish";
    public const string Walk = "Walk";
    public const string AttackType = "AttackType";

    static AnimationGraph? contestant, guard, doll, puller, thrower, climber, boss;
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

    /// <summary>Tug of war: trigger "Pull" (two heaves by "Blend"), trigger "Victory".</summary>
    public static AnimationGraph Puller
    {
        get { lock (gate) return puller ??= BuildPuller(); }
    }

    /// <summary>The knife fighter: "Speed" as the contestant's run, trigger "Attack" (calls ThrowKnife, EndThrow), trigger "Victory".</summary>
    public static AnimationGraph Thrower
    {
        get { lock (gate) return thrower ??= BuildThrower("Thrower", Running); }
    }

    /// <summary>
    /// The climber and boss fighter: triggers "HoldForce" (crouch by float "Force" 0..1), "Jump", "InAir",
    /// "ConnectWall", "JumpGoal", "Run", "IdleFight", "Attack" (by float "FightType" 0..2, calls AttackHit),
    /// "Finish" (by int "TypeFinish" 0..2, calls AttackHitFinish), "Hit", "Death".
    /// </summary>
    public static AnimationGraph Climber
    {
        get { lock (gate) return climber ??= BuildClimber(); }
    }

    /// <summary>The boss: triggers "Walk", "IdleFight", "Attack" (int "AttackType": 0 calls AttackHit(1), 1 calls AttackHit(2)), "Hit", "Death".</summary>
    public static AnimationGraph Boss
    {
        get { lock (gate) return boss ??= BuildBoss(); }
    }

    /// <summary>Every clip by name, for the gallery and tools.</summary>
    public static IReadOnlyList<AnimationClip> AllClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var g in new[] { Contestant, Guard, Doll, Puller, Thrower, Climber, Boss })
            {
                foreach (var s in g.States) Collect(s.Motion, list);
            }
            return list;
        }
    }

    // Each clip is built once and shared by every graph that plays it.
    static readonly Dictionary<Delegate, object> clipCache = new();

    /// <summary>The one shared copy of a clip (or clip set), for a challenge's graph that plays the same clips.</summary>
    internal static T Shared<T>(Func<T> build) where T : class => C(build);

    static T C<T>(Func<T> build) where T : class
    {
        lock (clipCache)
        {
            if (clipCache.TryGetValue(build, out var v)) return (T)v;
            var made = build();
            clipCache[build] = made;
            return made;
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

        var idle = Tree("Idles", Blend, C(Clips.Idles));
        var runs = Tree("RunStyles", RunPose, C(Clips.Runs));
        var move = new BlendTree("Locomotion", Speed)
            .Add(0f, C(Clips.Stand))
            .Add(WalkSpeed, C(Clips.Walk))
            .Add(RunReferenceSpeed, runs);

        var pose = Tree("Poses", PoseValue, C(Clips.Poses));
        var victory = Tree("Victories", Blend, C(Clips.Victories));

        var sIdle = g.AddState("Idle", idle);
        var sRun = g.AddState("Run", move).ScaleSpeedBy(Speed, RunReferenceSpeed, 0.35f, 2.2f);
        var sPose = g.AddState("Pose", pose);
        var sJump = g.AddState("Jump", C(Clips.Jump));
        var sGoal = g.AddState("JumpGoal", C(Clips.JumpGoal));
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
        var idle = Tree("GuardIdles", Blend, C(Clips.GuardIdles));
        var sIdle = g.AddState("Idle", idle);
        var sFire = g.AddState("Fire", C(Clips.GuardFire));
        var sAim = g.AddState("Aim", C(Clips.GuardAim));
        g.AddAnyStateTransition(sFire, 0.12f).On(Fire).AllowSelf();
        sFire.AddTransition(sAim, 0.2f).AfterExitTime(1f);
        g.DefaultState = sIdle;
        return g;
    }

    internal static BlendTree Tree(string name, string parameter, AnimationClip[] clips)
    {
        var t = new BlendTree(name, parameter);
        for (var i = 0; i < clips.Length; i++) t.Add(i, clips[i]);
        return t;
    }

    static BlendTree RunTree() => new BlendTree("Locomotion", Speed)
        .Add(0f, C(Clips.Stand)).Add(WalkSpeed, C(Clips.Walk)).Add(RunReferenceSpeed, C(Clips.Runs)[0]);

    static AnimationGraph BuildPuller()
    {
        var g = new AnimationGraph("Puller").Float(Blend).Trigger(Pull).Trigger(Victory);
        var idle = g.AddState("Idle", C(Clips.Stand));
        var pull = g.AddState("Pull", Tree("Pulls", Blend, C(Clips.Pulls)));
        var win = g.AddState("Victory", Tree("Victories", Blend, C(Clips.Victories)));
        g.AddAnyStateTransition(pull, 0.2f).On(Pull);
        g.AddAnyStateTransition(win, 0.3f).On(Victory);
        g.DefaultState = idle;
        return g;
    }

    /// <summary>The knife thrower's graph around a "Move" state that <paramref name="addMove"/> adds; a challenge may bring its own.</summary>
    internal static AnimationGraph BuildThrower(string name, Func<AnimationGraph, AnimationState> addMove)
    {
        var g = new AnimationGraph(name).Float(Speed, -1f).Float(Blend).Trigger(Attack).Trigger(Victory);
        var move = addMove(g);
        var attack = g.AddState("Attack", C(Clips.Throw));
        var win = g.AddState("Victory", Tree("Victories", Blend, C(Clips.Victories)));
        g.AddAnyStateTransition(attack, 0.08f).On(Attack).AllowSelf();
        g.AddAnyStateTransition(win, 0.25f).On(Victory);
        attack.AddTransition(move, 0.15f).AfterExitTime(1f);
        g.DefaultState = move;
        return g;
    }

    static AnimationState Running(AnimationGraph g)
    {
        var move = g.AddState("Move", RunTree());
        move.ScaleSpeedBy(Speed, RunReferenceSpeed, 0.35f, 2.2f);
        return move;
    }

    /// <summary>The climber's graph; a challenge may give its own idle, charge and finishing motions and the run's playback speed.</summary>
    internal static AnimationGraph BuildClimber(string name = "Climber", Motion? idleMotion = null, Motion? chargeMotion = null, Motion? finishMotion = null, float runSpeed = 1f)
    {
        var g = new AnimationGraph(name)
            .Float(Force).Float(FightType).Int(TypeFinish).Float(Speed, RunReferenceSpeed)
            .Trigger(HoldForce).Trigger(Jump).Trigger(ConnectWall).Trigger(InAir).Trigger(JumpGoal)
            .Trigger(Run).Trigger(IdleFight).Trigger(Attack).Trigger(Finish).Trigger(Hit).Trigger(Death);
        var stand = g.AddState("Idle", idleMotion ?? C(Clips.Stand));
        var charge = g.AddState("HoldForce", chargeMotion ?? Tree("Charge", Force, C(Clips.Charges)));
        var jump = g.AddState("Jump", C(Clips.JumpUp));
        var air = g.AddState("InAir", C(Clips.InAir));
        var cling = g.AddState("ConnectWall", C(Clips.Cling));
        var goal = g.AddState("JumpGoal", C(Clips.JumpGoal));
        var run = g.AddState("Run", C(Clips.Runs)[0]);
        run.Speed = runSpeed;
        var fight = g.AddState("IdleFight", C(Clips.IdleFight));
        var attack = g.AddState("Attack", Tree("Attacks", FightType, C(Clips.Attacks)));
        var finish = g.AddState("Finish", finishMotion ?? Tree("Finishes", TypeFinish, C(Clips.Finishes)));
        var hit = g.AddState("Hit", C(Clips.Flinch));
        var death = g.AddState("Death", C(Clips.Death));
        g.AddAnyStateTransition(death, 0.1f).On(Death);
        g.AddAnyStateTransition(charge, 0.15f).On(HoldForce);
        g.AddAnyStateTransition(jump, 0.06f).On(Jump);
        g.AddAnyStateTransition(air, 0.2f).On(InAir);
        g.AddAnyStateTransition(cling, 0.1f).On(ConnectWall);
        g.AddAnyStateTransition(goal, 0.1f).On(JumpGoal);
        g.AddAnyStateTransition(run, 0.2f).On(Run);
        g.AddAnyStateTransition(fight, 0.2f).On(IdleFight);
        g.AddAnyStateTransition(attack, 0.06f).On(Attack).AllowSelf();
        g.AddAnyStateTransition(finish, 0.06f).On(Finish);
        g.AddAnyStateTransition(hit, 0.05f).On(Hit).AllowSelf();
        jump.AddTransition(air, 0.25f).AfterExitTime(1f);
        goal.AddTransition(fight, 0.3f).AfterExitTime(1f);
        attack.AddTransition(fight, 0.12f).AfterExitTime(1f);
        finish.AddTransition(fight, 0.15f).AfterExitTime(1f);
        hit.AddTransition(fight, 0.12f).AfterExitTime(1f);
        g.DefaultState = stand;
        return g;
    }

    static AnimationGraph BuildBoss()
    {
        var g = new AnimationGraph("Boss").Int(AttackType).Trigger(Walk).Trigger(IdleFight).Trigger(Attack).Trigger(Hit).Trigger(Death);
        var idle = g.AddState("Idle", C(Clips.Stand));
        var walk = g.AddState("Walk", C(Clips.Walk));
        walk.Speed = WalkSpeed / RunReferenceSpeed;
        var fight = g.AddState("IdleFight", C(Clips.IdleFight));
        var attack = g.AddState("Attack", Tree("BossAttacks", AttackType, C(Clips.BossAttacks)));
        var hit = g.AddState("Hit", C(Clips.Flinch));
        var death = g.AddState("Death", C(Clips.Death));
        g.AddAnyStateTransition(death, 0.1f).On(Death);
        g.AddAnyStateTransition(walk, 0.25f).On(Walk);
        g.AddAnyStateTransition(fight, 0.2f).On(IdleFight);
        g.AddAnyStateTransition(attack, 0.08f).On(Attack).AllowSelf();
        g.AddAnyStateTransition(hit, 0.05f).On(Hit).AllowSelf();
        attack.AddTransition(fight, 0.15f).AfterExitTime(1f);
        hit.AddTransition(fight, 0.12f).AfterExitTime(1f);
        g.DefaultState = idle;
        return g;
    }

    static AnimationGraph BuildDoll()
    {
        var g = new AnimationGraph("Doll").Float(Blend);
        g.AddState("Idle", C(Clips.DollIdle));
        return g;
    }
}
