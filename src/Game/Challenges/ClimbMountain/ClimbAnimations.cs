using NineTrials.Engine.Animation;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>
/// The graphs of this challenge. The climber's finishing moves are three-blow combos: the first
/// two only rock the boss (AttackHitFinish), the last one is the blow that costs it its health
/// (AttackHit), so the boss falls at the end of the combo and not before.
/// </summary>
public static class ClimbAnimations
{
    /// <summary>Sampling rate used when blows are strung together into a combo.</summary>
    const float ComboSampleRate = 30f;

    static AnimationGraph? climber;
    static AnimationGraph? flash;
    static readonly object gate = new();

    public static AnimationGraph Climber
    {
        get { lock (gate) return climber ??= BuildClimber(); }
    }

    /// <summary>The tap flash of the timing bar: trigger "Play" runs a short burst along the needle.</summary>
    public static AnimationGraph TapFlash
    {
        get { lock (gate) return flash ??= BuildFlash(); }
    }

    public const string FlashBone = "Flash";

    // The shared climber graph with this challenge's motions: clinging at rest, crouching on the wall to
    // charge, three-blow finishers, and a run quick enough to cover 8.5 units in the second it has.
    static AnimationGraph BuildClimber() => Animations.BuildClimber("ClimbFighter",
        Clips.Cling(),
        Animations.Tree("Charge", Animations.Force, Charges()),
        Animations.Tree("Finishes", Animations.TypeFinish, Combos()),
        8.5f / Animations.RunReferenceSpeed);

    /// <summary>
    /// Crouching against the wall to spring, hands still up on it: Force 0 barely bends, Force 1 sinks
    /// deep. (The stand-up crouch of the shared clips read as letting go of the wall.)
    /// </summary>
    public static AnimationClip[] Charges() => new[] { Crouch("ClimbCharge_Low", 0f), Crouch("ClimbCharge_Deep", 1f) };

    static AnimationClip Crouch(string name, float k)
    {
        var c = new AnimationClip(name, 0.9f, true);
        for (var i = 0; i < 2; i++)
        {
            // A slight breathing wobble between the two keys.
            var t = i * 0.45f;
            var w = i == 0 ? 0f : 1.5f;
            c.Position(HumanRig.Pelvis, t, new System.Numerics.Vector3(0f, HumanRig.PelvisHeight - 0.04f - 0.3f * k - 0.01f * w, 0.04f + 0.1f * k));
            c.Rotation(HumanRig.Pelvis, t, 6f + 16f * k, 0f, 0f);
            c.Rotation(HumanRig.Spine, t, 2f + 8f * k, 0f, 0f);
            c.Rotation(HumanRig.Chest, t, -4f + 6f * k + w, 0f, 0f);
            c.Rotation(HumanRig.Neck, t, 0f, 0f, 0f);
            c.Rotation(HumanRig.Head, t, -22f - 8f * k, 0f, 0f);
            c.Rotation(HumanRig.UpperArmL, t, -150f + 25f * k, 0f, -28f);
            c.Rotation(HumanRig.LowerArmL, t, -30f - 25f * k, 0f, 0f);
            c.Rotation(HumanRig.UpperArmR, t, -145f + 25f * k + w, 0f, 28f);
            c.Rotation(HumanRig.LowerArmR, t, -35f - 25f * k, 0f, 0f);
            c.Rotation(HumanRig.HandL, t, -20f, 0f, 0f);
            c.Rotation(HumanRig.HandR, t, -20f, 0f, 0f);
            c.Rotation(HumanRig.UpperLegL, t, -30f - 55f * k, 0f, -10f);
            c.Rotation(HumanRig.LowerLegL, t, 45f + 70f * k, 0f, 0f);
            c.Rotation(HumanRig.FootL, t, -15f - 20f * k, 0f, 0f);
            c.Rotation(HumanRig.UpperLegR, t, -25f - 55f * k, 0f, 10f);
            c.Rotation(HumanRig.LowerLegR, t, 40f + 70f * k, 0f, 0f);
            c.Rotation(HumanRig.FootR, t, -15f - 20f * k, 0f, 0f);
        }
        return c;
    }

    /// <summary>Two ordinary blows and a finisher, strung together.</summary>
    public static AnimationClip[] Combos()
    {
        var blows = Clips.Attacks();
        var finishers = Clips.Finishes();
        var combos = new AnimationClip[finishers.Length];
        for (var k = 0; k < finishers.Length; k++)
            combos[k] = Chain("Combo_" + finishers[k].Name, blows[k], blows[(k + 1) % blows.Length], finishers[k]);
        return combos;
    }

    static AnimationClip Chain(string name, params AnimationClip[] parts)
    {
        var length = 0f;
        foreach (var p in parts) length += p.Length;
        var c = new AnimationClip(name, length, false);
        var offset = 0f;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var steps = Math.Max(1, (int)MathF.Ceiling(part.Length * ComboSampleRate));
            foreach (var track in part.Tracks)
            {
                for (var s = 0; s <= steps; s++)
                {
                    var t = part.Length * s / steps;
                    // Each part ends where the next begins (both are the guard), so its last key is left to the next.
                    if (s == steps && i < parts.Length - 1) continue;
                    if (part.TrySampleRotation(track, t, out var q)) c.Rotation(track.Bone, offset + t, q);
                    if (part.TrySamplePosition(track, t, out var pos)) c.Position(track.Bone, offset + t, pos);
                }
            }
            // Only the last blow of the combo does the damage.
            var last = i == parts.Length - 1;
            foreach (var e in part.Events) c.Event(offset + e.Time, last ? "AttackHit" : "AttackHitFinish");
            offset += part.Length;
        }
        return c;
    }

    static AnimationGraph BuildFlash()
    {
        var g = new AnimationGraph("TapFlash").Trigger("Play");
        var idle = new AnimationClip("FlashIdle", 1f, true).Position(FlashBone, 0f, new System.Numerics.Vector3(0f, 150f, 0f));
        var burst = new AnimationClip("FlashBurst", 0.22f, false)
            .Position(FlashBone, 0f, new System.Numerics.Vector3(0f, 150f, 0f))
            .Position(FlashBone, 0.22f, new System.Numerics.Vector3(0f, 345f, 0f));
        burst.Event(0f, "FlashOn");
        burst.Event(0.21f, "FlashOff");
        var sIdle = g.AddState("Idle", idle);
        var sPlay = g.AddState("Play", burst);
        g.AddAnyStateTransition(sPlay, 0f).On("Play").AllowSelf();
        sPlay.AddTransition(sIdle, 0f).AfterExitTime(1f);
        g.DefaultState = sIdle;
        return g;
    }
}
