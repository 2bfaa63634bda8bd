/*
 * Builds keyframe clips in code for pulling a rope, throwing a knife, springing at and clinging to
 * a wall, and fist fighting. Each builder sets angles per bone plus a body offset, then passes the
 * poses with their times in seconds to Make or Key; cyclic clips get their poses from a local
 * function whose k runs from 0 to 1. The fight clips share Guard as their starting pose, and
 * JumpUp takes its first key from Charges, so a change to either carries over. Clips with gameplay
 * effects carry events that name the operation to call. No state is kept between calls.
 */
using System.Numerics;
using NineTrials.Engine.Animation;
using static NineTrials.Game.Content.HumanRig;

namespace NineTrials.Game.Content;

// Clips of the later challenges: the rope, the knives, the wall and the boss fight.
internal static partial class Clips
{
    // ---- tug of war ------------------------------------------------------------------------

    public static AnimationClip[] Pulls() => new[] { PullLean(), PullCrouch() };

    /// <summary>
    /// The heave factor k moves the body offset and the joints together: from k = 0 to 1 the height
    /// goes from -0.1 to -0.13 and the offset along z from -0.08 to -0.13, while the pelvis tips
    /// from -8 to -12. Figures face +Z, so negative z is backwards, away from the pull.
    /// </summary>
    static AnimationClip PullLean()
    {
        // Heels dug in, leaning back on the rope held at the waist, heaving in time.
        Pose Heave(float k) => P().At(0, -0.1f - 0.03f * k, -0.08f - 0.05f * k)
            .Set(Pelvis, -8 - 4 * k).Set(Spine, -8 - 4 * k).Set(Chest, -4 - 2 * k).Set(Neck, 4).Set(Head, 8 + 2 * k)
            .Arms(-62 + 8 * k, -6, -28 - 10 * k, -58 + 8 * k, 6, -30 - 10 * k).Set(HandL, -10).Set(HandR, -10)
            .Legs(-28 - 6 * k, 34 + 6 * k, 8, 18, 2, -4);
        // The heave peaks at 0.3 s and has eased only to 0.8 by 0.55 s. Nothing is keyed at the
        // full 0.9 s, unlike the one-shot clips, which end with a key at their length.
        return Make("Pull_Lean", 0.9f, true, (0f, Heave(0)), (0.3f, Heave(1)), (0.55f, Heave(0.8f)));
    }

    /// <summary>
    /// The hips turn 25 degrees to stand side-on, and spine, chest and neck turn back by 10, 12 and
    /// 6. That leaves about -3, so the face still points along the rope; change one of these turns
    /// and the others must make up for it.
    /// </summary>
    static AnimationClip PullCrouch()
    {
        // Low and side-on, the rope over the front thigh.
        Pose Heave(float k) => P().At(0, -0.2f - 0.02f * k, -0.06f - 0.04f * k)
            .Set(Pelvis, 6, 25, 0).Set(Spine, 2 - 4 * k, -10, 0).Set(Chest, 0, -12, 0).Set(Neck, 0, -6, 0).Set(Head, -6, 0, 0)
            .Arms(-50 + 6 * k, -10, -40, -44 + 6 * k, 4, -45).Set(HandL, -10).Set(HandR, -10)
            .Legs(-60 - 4 * k, 70, -10, 45 + 6 * k, -6, -30);
        return Make("Pull_Crouch", 0.8f, true, (0f, Heave(0)), (0.28f, Heave(1)), (0.5f, Heave(0.7f)));
    }

    // ---- knives ----------------------------------------------------------------------------

    /// <summary>The operations <see cref="Throw"/> calls on the thrower's components, by name.</summary>
    public static class ThrowEvents
    {
        /// <summary>
        /// The clip refers to the operation by this string alone, so the compiler will not notice
        /// if the method on the thrower is renamed; change both together.
        /// </summary>
        public const string ThrowKnife = "ThrowKnife";
        public const string EndThrow = "EndThrow";
    }

    /// <summary>Wind up and throw with the right hand: ThrowKnife at the release, EndThrow as the arm comes down.</summary>
    public static AnimationClip Throw()
    {
        var stand = Relaxed();
        var windUp = Relaxed().At(0, -0.03f).Set(Pelvis, 0, 15, 0).Set(Chest, -6, 25, 0).Set(Head, 0, -20, 0)
            .Set(UpperArmR, 30, 0, 100).Set(LowerArmR, -90).Set(UpperArmL, -60, 0, -20).Set(LowerArmL, -30)
            .Legs(-20, 15, 10, 8);
        // Pelvis and chest together swing from +40 in the wind-up to -35 here, within 0.1 s. The
        // head turns against them, -20 and then 15, to stay closer to the front.
        var release = Relaxed().At(0, -0.05f).Set(Pelvis, 4, -10, 0).Set(Chest, 8, -25, 0).Set(Head, -4, 15, 0)
            .Set(UpperArmR, -110, 0, 20).Set(LowerArmR, -10).Set(UpperArmL, 20, 0, -20).Set(LowerArmL, -40)
            .Legs(-30, 25, 15, 10);
        // Starts from a copy of the release, so the legs, left arm and offset stay as they were
        // while the right arm and chest carry on through.
        var follow = release.Copy().Set(UpperArmR, -40, -20, 10).Set(LowerArmR, -20).Set(Chest, 14, -30, 0);
        var c = Make("Throw", 0.7f, false, (0f, stand), (0.16f, windUp), (0.26f, release), (0.42f, follow), (0.7f, stand));
        // Fires 0.02 s before the release key at 0.26, when the arm is four fifths of the way from
        // the wind-up. Retiming the keys above means moving both events too.
        c.Event(0.24f, ThrowEvents.ThrowKnife);
        c.Event(0.6f, ThrowEvents.EndThrow);
        return c;
    }

    // ---- the wall --------------------------------------------------------------------------

    /// <summary>Crouching to spring: Force 0 barely bends, Force 1 sinks deep with the arms swung back.</summary>
    public static AnimationClip[] Charges() => new[]
    {
        Freeze("Charge_Low", P().At(0, -0.06f).Set(Pelvis, 4).Set(Spine, 4).Set(Chest, 4).Set(Neck, 0).Set(Head, -8)
            .Arms(10, -10, -20, 10, 10, -20).Set(HandL, 0).Set(HandR, 0).Legs(-22, 38, -22, 38, -16, -16)),
        Freeze("Charge_Deep", P().At(0, -0.26f).Set(Pelvis, 18).Set(Spine, 14).Set(Chest, 10).Set(Neck, -6).Set(Head, -22)
            .Arms(50, -12, -10, 50, 12, -10).Set(HandL, 0).Set(HandR, 0).Legs(-75, 105, -75, 105, -30, -30)),
    };

    public static AnimationClip JumpUp()
    {
        var reach = P().At(0, 0.04f).Set(Pelvis, -3).Set(Spine, -4).Set(Chest, -6).Set(Neck, 0).Set(Head, -15)
            .Arms(-170, -12, -5, -170, 12, -5).Set(HandL, 0).Set(HandR, 0).Legs(4, 6, 0, 12, 35, 35);
        // Index 1 is Charge_Deep, so the order of the array in Charges matters here.
        var crouch = Charges()[1];
        var c = new AnimationClip("JumpUp", 0.5f, false);
        // Copies the charged pose out of the finished clip, so the jump starts exactly where the
        // deep charge holds and the angles are written only once. A track without a rotation or a
        // position simply gets no key of that kind.
        foreach (var t in crouch.Tracks)
        {
            if (crouch.TrySampleRotation(t, 0f, out var q)) c.Rotation(t.Bone, 0f, q);
            if (crouch.TrySamplePosition(t, 0f, out var p)) c.Position(t.Bone, 0f, p);
        }
        Key(c, 0.18f, reach);
        // The arms ease from -170 to -160 after the stretch at 0.18 s; the rest of the reach is
        // held to the end.
        Key(c, 0.5f, reach.Copy().Set(UpperArmL, -160, 0, -20).Set(UpperArmR, -160, 0, 20));
        return c;
    }

    public static AnimationClip InAir()
    {
        // The upper arms trade places as k goes from 0 to 1: left -150 to -110, right -110 to
        // -150. The thighs also move in opposite directions.
        Pose Flail(float k) => P().At(0, 0).Set(Pelvis, 0).Set(Spine, -4).Set(Chest, -6).Set(Neck, 0).Set(Head, -10 + 8 * k, 10 * k, 0)
            .Arms(-150 + 40 * k, -60, -30, -110 - 40 * k, 60, -30).Set(HandL, 0).Set(HandR, 0)
            .Legs(-30 + 30 * k, 40, -10 - 20 * k, 30 + 20 * k, 20, 20);
        return Make("InAir", 0.6f, true, (0f, Flail(0)), (0.3f, Flail(1)));
    }

    /// <summary>
    /// The upper legs are set again after Legs with the same pitch, to add 12 degrees of sideways
    /// spread. A change to the pitch must be made in both places.
    /// </summary>
    public static AnimationClip Cling()
    {
        // Spread against the wall in front, reaching up with one hand and then the other.
        Pose Spread(float k) => P().At(0, 0).Set(Pelvis, 0).Set(Spine, -2).Set(Chest, -4).Set(Neck, 0).Set(Head, -20, 10 * (k - 0.5f), 0)
            .Arms(-155 - 10 * k, -30, -25, -145 + 10 * k, 30, -30).Set(HandL, -20).Set(HandR, -20)
            .Legs(-25 + 10 * k, 50, -15 - 10 * k, 40, 10, 10).Set(UpperLegL, -25 + 10 * k, 0, -12).Set(UpperLegR, -15 - 10 * k, 0, 12);
        return Make("Cling", 2.0f, true, (0f, Spread(0)), (1.0f, Spread(1)));
    }

    // ---- fists -----------------------------------------------------------------------------

    static Pose Guard(float bounce = 0f) => P().At(0, -0.06f + bounce)
        .Set(Pelvis, 4, 20, 0).Set(Spine, 4, -6, 0).Set(Chest, 4, -10, 0).Set(Neck, 0).Set(Head, -4, -4, 0)
        .Set(UpperArmL, -40, 30, -20).Set(LowerArmL, -120).Set(UpperArmR, -30, -30, 20).Set(LowerArmR, -125).Set(HandL, 0).Set(HandR, 0)
        .Legs(-22, 28, 10, 18, -6, -10);

    /// <summary>
    /// Only the height differs between the two keys, -0.06 against -0.03. The first is the plain
    /// guard that the blows and the flinch start from and return to, so they join up with the idle.
    /// </summary>
    public static AnimationClip IdleFight() => Make("IdleFight", 0.6f, true, (0f, Guard()), (0.3f, Guard(0.03f)));

    /// <summary>The operations the blows call at their impact, by name: AttackHit (the boss's with 1 or 2), AttackHitFinish.</summary>
    public static class FightEvents
    {
        public const string AttackHit = "AttackHit";
        public const string AttackHitFinish = "AttackHitFinish";
    }

    // An attack is guard → blow → guard, the impact event at the blow.
    static AnimationClip Blow(string name, float length, float impact, Pose blow, string evt, int? arg = null)
    {
        var windUp = Guard().Copy();
        // The guard is held until 55% of the impact time, the blow lands at the impact, stays for
        // 40% of what remains, then returns. A jab of 0.5 s with impact 0.2 has keys at 0, 0.11,
        // 0.2, 0.32 and 0.5. The impact must lie between 0 and length to keep the keys in order.
        var c = Make(name, length, false, (0f, Guard()), (impact * 0.55f, windUp), (impact, blow), (impact + (length - impact) * 0.4f, blow), (length, Guard()));
        // A null arg sends the event with no argument at all, which is different from sending 0.
        if (arg.HasValue) c.Event(impact, evt, arg.Value);
        else c.Event(impact, evt);
        return c;
    }

    /// <summary>
    /// Used by both Attack_Jab and Boss_Jab, so a change here shows in both.
    /// </summary>
    static Pose Jab() => Guard().Set(Chest, 6, 10, 0).Set(UpperArmL, -92, 8, -4).Set(LowerArmL, -5).At(0, -0.06f, 0.05f);
    /// <summary>
    /// Hips and chest turn into the blow, from 20 and -10 in the guard to 35 and 30, while the
    /// elbow stays bent at -80.
    /// </summary>
    static Pose Hook() => Guard().Set(Chest, 4, 30, 0).Set(Pelvis, 4, 35, 0).Set(UpperArmR, -85, -60, 70).Set(LowerArmR, -80);
    static Pose Kick() => Guard().Set(Pelvis, -6, 30, 0).Set(Chest, -8, 20, 0).Set(UpperLegR, -95, 0, 0).Set(LowerLegR, 10).Set(FootR, 30).At(0, 0f, -0.05f);
    /// <summary>
    /// Rises 0.1 from the guard's height and replaces its bent stance with nearly straight legs.
    /// </summary>
    static Pose Uppercut() => Guard().At(0, 0.04f).Set(Chest, -10, -10, 0).Set(UpperArmR, -150, 0, 10).Set(LowerArmR, -50).Set(Head, -12, 0, 0).Legs(-6, 6, 4, 6);
    static Pose SpinKick() => Guard().At(0, 0.02f).Set(Pelvis, -10, 180, 0).Set(Chest, -6, 10, 0).Set(UpperLegL, -100, 0, -20).Set(LowerLegL, 5).Set(FootL, 30);
    static Pose DoublePunch() => Guard().At(0, -0.05f, 0.08f).Set(Chest, 10).Set(UpperArmL, -90, 0, -6).Set(LowerArmL, -5).Set(UpperArmR, -90, 0, 6).Set(LowerArmR, -5);

    /// <summary>Ordinary blows by "FightType" (jab, hook, kick); AttackHit at each impact.</summary>
    public static AnimationClip[] Attacks() => new[]
    {
        Blow("Attack_Jab", 0.5f, 0.2f, Jab(), FightEvents.AttackHit),
        Blow("Attack_Hook", 0.6f, 0.28f, Hook(), FightEvents.AttackHit),
        Blow("Attack_Kick", 0.7f, 0.34f, Kick(), FightEvents.AttackHit),
    };

    /// <summary>Finishing moves by "TypeFinish"; AttackHitFinish at the impact.</summary>
    public static AnimationClip[] Finishes() => new[]
    {
        Blow("Finish_Uppercut", 0.8f, 0.4f, Uppercut(), FightEvents.AttackHitFinish),
        Blow("Finish_SpinKick", 0.9f, 0.45f, SpinKick(), FightEvents.AttackHitFinish),
        Blow("Finish_DoublePunch", 0.8f, 0.38f, DoublePunch(), FightEvents.AttackHitFinish),
    };

    /// <summary>The boss's blows by "AttackType": a jab that only staggers (AttackHit 1) and a slam that floors (AttackHit 2).</summary>
    public static AnimationClip[] BossAttacks() => new[]
    {
        Blow("Boss_Jab", 0.6f, 0.28f, Jab(), FightEvents.AttackHit, 1),
        Blow("Boss_Slam", 1.0f, 0.55f, Guard().At(0, -0.12f, 0.1f).Set(Spine, 20).Set(Chest, 20).Set(UpperArmL, -60, 20, -10).Set(LowerArmL, -20).Set(UpperArmR, -60, -20, 10).Set(LowerArmR, -20), FightEvents.AttackHit, 2),
    };

    public static AnimationClip Flinch()
    {
        var hit = Guard().At(0, -0.04f, -0.08f).Set(Spine, -12).Set(Chest, -12, 10, 0).Set(Head, -20, 15, 0);
        // The clip is named "Hit", not after the method. The knock back takes 0.1 s and the
        // recovery the other 0.35 s.
        return Make("Hit", 0.45f, false, (0f, Guard()), (0.1f, hit), (0.45f, Guard()));
    }

    public static AnimationClip Death()
    {
        var stagger = Guard().At(0, -0.05f, -0.15f).Set(Spine, -15).Set(Chest, -15).Set(Head, -25);
        var kneel = P().At(0, -0.45f, -0.2f).Set(Pelvis, -10).Set(Spine, -10).Set(Chest, -10).Set(Neck, 0).Set(Head, -20)
            .Arms(-20, -30, -20, -20, 30, -20).Set(HandL, 0).Set(HandR, 0).Legs(-80, 120, -70, 110, -30, -30);
        var down = P().At(0, -0.8f, -0.7f).Set(Pelvis, -80).Set(Spine, -5).Set(Chest, -5).Set(Neck, 0).Set(Head, -10, 20, 0)
            .Arms(10, -60, -10, 10, 55, -15).Set(HandL, 0).Set(HandR, 0).Legs(-70, 20, -60, 10, 20, 20);
        // The lying pose is keyed twice, at 1.0 and 1.3 s, so the body rests at the end and does
        // not return to the guard. The height falls in stages: -0.05, -0.45, then -0.8.
        return Make("Death", 1.3f, false, (0f, Guard()), (0.2f, stagger), (0.6f, kneel), (1.0f, down), (1.3f, down));
    }
}
