/*
 * Builds keyframed clips for one humanoid rig: idles, runs and a walk, held poses, jumps, wins,
 * and the guard's and doll's moves. Most factories describe a key as a Pose, start from a shared
 * base such as Relaxed or GuardBase, change a few bones, and hand the timed poses to Make, which
 * writes them through Key. Locomotion instead samples a stride from formulas, writes straight to
 * the clip and has SolveLeg turn foot targets into leg angles. Every call builds fresh poses and
 * clips and the methods keep no state between calls, so factories can run in any order.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using static NineTrials.Game.Content.HumanRig;

namespace NineTrials.Game.Content;

/// <summary>
/// The keyframed clips. Angles are degrees on the rest pose: +X bends a bone forward for the spine
/// and head and backward for legs, −X swings arms and thighs forward, −Z lifts a left arm out,
/// +Z a right arm. Locomotion legs are solved from foot paths so planted feet stay put.
/// </summary>
internal static partial class Clips
{
    /// <summary>
    /// A mutable builder: the setters change this object and return it for chaining, so the last
    /// write to a bone or to the hips wins. A pose needed in two variants must go through Copy
    /// first.
    /// </summary>
    sealed class Pose
    {
        /// <summary>
        /// Holds only the bones that were set. A bone missing here gets no key at this pose's time,
        /// which is different from a bone set to zero.
        /// </summary>
        public readonly Dictionary<string, Vector3> Bones = new();
        /// <summary>
        /// Null means the pose writes no pelvis position key.
        /// </summary>
        public Vector3? Hips;

        /// <summary>
        /// Replaces all three angles of the bone, with omitted ones going to 0; nothing is merged.
        /// That is why IdleHandsOnHips repeats 8 and −42 from Arms when it adds a yaw of −25 to the
        /// left upper arm.
        /// </summary>
        public Pose Set(string bone, float x, float y = 0f, float z = 0f)
        {
            Bones[bone] = new Vector3(x, y, z);
            return this;
        }

        /// <summary>
        /// Left and right values are passed as given, not mirrored, so a symmetric pose needs
        /// opposite signs for lz and rz, as in (0, −7, −10, 0, 7, −10). Yaw and roll set earlier on
        /// the forearms are reset to 0.
        /// </summary>
        public Pose Arms(float lx, float lz, float lElbow, float rx, float rz, float rElbow)
        {
            Set(UpperArmL, lx, 0, lz).Set(LowerArmL, lElbow);
            return Set(UpperArmR, rx, 0, rz).Set(LowerArmR, rElbow);
        }

        /// <summary>
        /// Both foot angles come last, after the right knee. A foot turns relative to its shin, so
        /// it cancels the leg's own pitch when it equals −(thigh + knee): −62 and 85 need −23.
        /// Earlier yaw and roll on these six bones are lost, so any splay must be set after this
        /// call.
        /// </summary>
        public Pose Legs(float lThigh, float lKnee, float rThigh, float rKnee, float lFoot = 0f, float rFoot = 0f)
        {
            Set(UpperLegL, lThigh).Set(LowerLegL, lKnee).Set(FootL, lFoot);
            return Set(UpperLegR, rThigh).Set(LowerLegR, rKnee).Set(FootR, rFoot);
        }

        /// <summary>
        /// dy is measured from PelvisHeight, not from an earlier At: a second call replaces the
        /// first offset instead of adding to it.
        /// </summary>
        public Pose At(float dx, float dy, float dz = 0f)
        {
            Hips = new Vector3(dx, PelvisHeight + dy, dz);
            return this;
        }

        /// <summary>
        /// Vector3 is a value type, so the new dictionary is independent of the old one and edits
        /// to either pose leave the other alone.
        /// </summary>
        public Pose Copy()
        {
            var p = new Pose { Hips = Hips };
            foreach (var (k, v) in Bones) p.Bones[k] = v;
            return p;
        }
    }

    /// <summary>
    /// An empty pose, for clips that must leave some bones unkeyed; Relaxed starts here and then
    /// sets the whole body.
    /// </summary>
    static Pose P() => new();

    static void Key(AnimationClip clip, float t, Pose p)
    {
        // A looping clip's end is its start; a key there would only stall the seam.
        if (clip.Loop && t >= clip.Length - 1e-4f) return;
        // Each bone is keyed on its own, so poses in one clip may set different bones; a bone left
        // out of a middle pose simply has fewer keys.
        foreach (var (bone, e) in p.Bones) clip.Rotation(bone, t, e.X, e.Y, e.Z);
        if (p.Hips.HasValue) clip.Position(Pelvis, t, p.Hips.Value);
    }

    /// <summary>
    /// Callers list the keys in ascending time from 0. With loop set, a key at the full length is
    /// dropped by Key; without it the key is kept, which Jump relies on for its closing stand at
    /// 0.95 s.
    /// </summary>
    static AnimationClip Make(string name, float length, bool loop, params (float T, Pose P)[] keys)
    {
        var c = new AnimationClip(name, length, loop);
        foreach (var (t, p) in keys) Key(c, t, p);
        return c;
    }

    // Arms resting at the sides, elbows a touch bent.
    static Pose Relaxed() => P().At(0, 0)
        .Set(Pelvis, 0).Set(Spine, 0).Set(Chest, 0).Set(Neck, 0).Set(Head, 0)
        .Arms(0, -7, -10, 0, 7, -10).Set(HandL, 0).Set(HandR, 0)
        .Legs(0, 0, 0, 0);

    // ---- idles ---------------------------------------------------------------------------

    public static AnimationClip[] Idles() => new[] { IdleBreathe(), IdleHandsOnHips(), IdleArmsCrossed(), IdleNervous(), IdleStretch() };

    /// <summary>Standing, for the run state at zero speed.</summary>
    public static AnimationClip Stand()
    {
        var a = Relaxed();
        // A breath: the hips sink by 0.008 while the chest tips back 2 degrees, and the head tips
        // forward 2 to keep the gaze level. The loop itself brings the pose back to the first key.
        var b = Relaxed().At(0, -0.008f).Set(Chest, -2).Set(Head, 2);
        return Make("Stand", 2.4f, true, (0f, a), (1.2f, b));
    }

    static AnimationClip IdleBreathe()
    {
        // Weight on the left leg, then onto the right: hips sway, the loaded knee straightens.
        Pose Shift(float side, float t) => Relaxed()
            .At(0.035f * side, -0.012f)
            .Set(Pelvis, 0, 3 * side, 4 * side).Set(Spine, -1, 0, -2 * side).Set(Chest, 1 + t, -2 * side, -2 * side).Set(Head, -2, 4 * side, 1 * side)
            .Legs(-1, side > 0 ? 2 : 9, -1, side > 0 ? 9 : 2, 0, 0)
            .Set(UpperLegL, 0, 0, -4 * side).Set(UpperLegR, 0, 0, -4 * side)
            .Set(FootL, 0, 0, 4 * side).Set(FootR, 0, 0, 4 * side)
            .Arms(2, -7 - 2 * side, -12, 2, 7 - 2 * side, -12);
        // The trailing At replaces the hip offset chosen inside Shift, so at 0.8 s the sideways
        // shift is 0.03 rather than 0.035 and the body stands slightly higher.
        return Make("Idle_Breathe", 3.2f, true,
            (0f, Shift(1, 0)), (0.8f, Shift(1, 2).At(0.03f, -0.006f)), (1.6f, Shift(-1, 0)), (2.4f, Shift(-1, 2).At(-0.03f, -0.006f)));
    }

    static AnimationClip IdleHandsOnHips()
    {
        // The yaw is spread over three joints as 0.3, 0.3 and 0.6, which add up: a yaw of −25
        // gives −7.5, −7.5 and −15, turning the face about −30 degrees. The feet roll opposite to
        // the thighs, 5 against −5, to keep the soles flat in the wider stance.
        Pose Look(float yaw, float lean) => Relaxed().At(0, -0.01f)
            .Set(Chest, lean, yaw * 0.3f, 0).Set(Neck, 0, yaw * 0.3f, 0).Set(Head, -3, yaw * 0.6f, yaw * -0.05f)
            .Arms(8, -42, -95, 8, 42, -95).Set(HandL, 0, 0, 20).Set(HandR, 0, 0, -20)
            .Set(UpperArmL, 8, -25, -42).Set(UpperArmR, 8, 25, 42)
            .Legs(0, 3, 0, 3).Set(UpperLegL, 0, 0, -5).Set(UpperLegR, 0, 0, 5).Set(FootL, 0, 0, 5).Set(FootR, 0, 0, -5);
        // Two slow drifts joined by quick turns: the look creeps from −25 to −28 in 0.9 s, swings
        // to 20 in 0.6 s, creeps on to 24, and swings back across the loop seam in the last 0.6 s.
        return Make("Idle_HandsOnHips", 3.0f, true,
            (0f, Look(-25, 2)), (0.9f, Look(-28, 3)), (1.5f, Look(20, 2)), (2.4f, Look(24, 3)));
    }

    static AnimationClip IdleArmsCrossed()
    {
        // toe lands in the last parameter of Legs, the right foot, where a negative angle lifts
        // the toes; the left leg carries on unchanged.
        Pose Tap(float toe, float dy) => Relaxed().At(0.02f, dy)
            .Set(Pelvis, 0, 0, 3).Set(Chest, -3, 0, -2).Set(Head, 2, -6, 0)
            .Set(UpperArmL, -18, 72, -12).Set(LowerArmL, -92, 0, 0).Set(UpperArmR, -24, -68, 12).Set(LowerArmR, -88, 0, 0)
            .Set(HandL, 0, 0, 0).Set(HandR, 0, 0, 0)
            .Legs(0, 2, -8, 12, 0, toe);
        return Make("Idle_ArmsCrossed", 2.0f, true,
            (0f, Tap(0, -0.01f)), (0.25f, Tap(-14, -0.008f)), (0.5f, Tap(0, -0.01f)), (0.75f, Tap(-14, -0.008f)), (1.3f, Tap(0, -0.012f)));
    }

    static AnimationClip IdleNervous()
    {
        // Hugging itself, rocking from heel to toe and glancing about.
        Pose Rock(float f, float look) => Relaxed().At(0, -0.02f + 0.01f * f, 0.01f * f)
            .Set(Spine, 5 + 2 * f).Set(Chest, 6).Set(Neck, 3).Set(Head, 4, look, 0)
            .Set(UpperArmL, -30, 60, -16).Set(LowerArmL, -95, 0, 0).Set(UpperArmR, -34, -60, 16).Set(LowerArmR, -92, 0, 0)
            .Legs(-4 * f, 8 + 4 * f, -4 * f, 8 + 4 * f, -4 * f + 4, -4 * f + 4);
        return Make("Idle_Nervous", 1.8f, true,
            (0f, Rock(0, -15)), (0.45f, Rock(1, -12)), (0.9f, Rock(0, 18)), (1.35f, Rock(1, 14)));
    }

    static AnimationClip IdleStretch()
    {
        // Key only reads a pose, so rest and scratch can each serve two keys. The variants of up
        // and scratch are copies because all poses are built before Make reads any: editing the
        // shared object would change its other keys too.
        var rest = Relaxed().At(0, -0.01f);
        var up = Relaxed().At(0, 0.02f).Set(Chest, -8).Set(Head, -12)
            .Arms(-170, -15, -20, -170, 15, -20).Set(Spine, -4);
        var leanL = up.Copy().Set(Spine, -3, 0, -12).Set(Chest, -6, 0, -8).At(-0.02f, 0.015f);
        var leanR = up.Copy().Set(Spine, -3, 0, 12).Set(Chest, -6, 0, 8).At(0.02f, 0.015f);
        var scratch = Relaxed().At(0, -0.01f).Set(Head, 6, 10, 6).Set(UpperArmR, -120, 0, 40).Set(LowerArmR, -120);
        return Make("Idle_Stretch", 4.0f, true,
            (0f, rest), (0.7f, up), (1.3f, leanL), (1.9f, leanR), (2.5f, rest), (3.0f, scratch), (3.3f, scratch.Copy().Set(LowerArmR, -100)), (3.6f, scratch));
    }

    // ---- locomotion ------------------------------------------------------------------------

    readonly record struct Style(float Lean, float ArmSwing, float ArmOut, float Elbow, float Twist, float HeadPitch, float Bob, float Lift);

    /// <summary>
    /// All three share cycle and stance length, so their feet cover the same ground per step; the
    /// drop of the hips and the Style make the difference.
    /// </summary>
    public static AnimationClip[] Runs() => new[]
    {
        Locomotion("Run_Athletic", 0.62f, 0.34f, 0.09f, new Style(9, 42, 10, -88, 9, -6, 0.035f, 0.28f)),
        Locomotion("Run_Panic", 0.62f, 0.34f, 0.09f, new Style(4, 58, 38, -45, 6, 2, 0.04f, 0.24f)),
        Locomotion("Run_Sprint", 0.62f, 0.34f, 0.1f, new Style(18, 34, 6, -100, 11, -16, 0.03f, 0.32f)),
    };

    /// <summary>
    /// Scaling the cycle by WalkSpeed / RunReferenceSpeed keeps the clip written for the reference
    /// speed like the runs. Played at that same ratio, a stride takes 0.95 s and the feet move back
    /// at WalkSpeed.
    /// </summary>
    public static AnimationClip Walk()
        => Locomotion("Walk", 0.95f * Animations.WalkSpeed / Animations.RunReferenceSpeed, 0.56f, 0.065f, new Style(3, 22, 8, -18, 5, 0, 0.018f, 0.11f));

    /// <summary>
    /// A full stride (left and right step) of <paramref name="cycle"/> seconds covering
    /// <see cref="Animations.RunReferenceSpeed"/> × cycle metres. Each foot is planted for the
    /// <paramref name="stance"/> share of the cycle and slides back under the hip exactly at that speed.
    /// </summary>
    static AnimationClip Locomotion(string name, float cycle, float stance, float drop, Style s)
    {
        // Samples fall at 0/16 to 15/16 of the cycle. These keys bypass Key and its seam check, so
        // the loop must stop before phase 1, which would duplicate phase 0.
        const int Steps = 16;
        var clip = new AnimationClip(name, cycle, true);
        var v = Animations.RunReferenceSpeed;
        // The ground a planted foot passes over: speed times the seconds it stays down.
        var travel = v * stance * cycle;
        for (var k = 0; k < Steps; k++)
        {
            var phase = k / (float)Steps;
            var t = phase * cycle;
            // Lowest at each mid-stance, highest in between (the flight of a run).
            var bob = -s.Bob * MathF.Cos(4f * MathF.PI * (phase - stance / 2f));
            var hips = new Vector3(0, PelvisHeight - drop + bob, 0);
            // One swing per stride where bob has two: with a stance of 0.34 it is 0 at the left
            // foot's mid-stance (0.17), 1 at 0.42, 0 at the right's mid-stance (0.67) and −1 at
            // 0.92.
            var sway = MathF.Sin(2f * MathF.PI * (phase - stance / 2f));
            var pelvisYaw = -s.Twist * 0.6f * sway;
            var pelvisRot = MathEx.Euler(s.Lean * 0.5f, pelvisYaw, -2f * sway);
            // The sideways shift goes into the key only; SolveLeg gets hips without it. A change
            // to the pelvis height or pitch has to reach hips or pelvisRot as well, or the solved
            // feet will leave their paths.
            clip.Position(Pelvis, t, hips + new Vector3(0.012f * sway, 0, 0));
            clip.Rotation(Pelvis, t, pelvisRot);

            for (var side = 0; side < 2; side++)
            {
                // Side 0 is the left foot; the right runs half a cycle later, wrapped back into
                // the cycle: phase 0.75 gives 1.25, then 0.25.
                var fp = Frac(phase + side * 0.5f);
                Vector3 foot;
                float toe;
                // Stance below 0.5 leaves gaps with both feet in the air, such as phase 0.34 to
                // 0.5 in a run. The walk's 0.56 makes the feet overlap on the ground, as from 0 to
                // 0.06.
                if (fp < stance)
                {
                    var u = fp / stance;
                    // Must stay linear in u: the foot goes from travel / 2 in front to travel / 2
                    // behind at constant speed, and any easing here would make it skate.
                    foot = new Vector3(0, AnkleHeight, travel / 2f - travel * u);
                    toe = 0f;
                }
                else
                {
                    var u = (fp - stance) / (1f - stance);
                    // Eases from 0 to 1, so the swing starts where stance ended, at −travel / 2,
                    // and finishes where the next one begins. Lift, back and toe all vanish at
                    // both ends for the same reason.
                    var e = 0.5f - 0.5f * MathF.Cos(MathF.PI * u);
                    // u lies in [0, 1), so the sine is not negative; Pow with the fractional
                    // exponent 0.9 would return NaN for a negative base.
                    var lift = s.Lift * MathF.Pow(MathF.Sin(MathF.PI * u), 0.9f);
                    // The heel kicks up behind before the leg reaches forward.
                    var back = -0.12f * s.Lift / 0.28f * MathF.Sin(MathF.PI * u) * (1f - u);
                    foot = new Vector3(0, AnkleHeight + lift, -travel / 2f + travel * e + back);
                    toe = 25f * MathF.Sin(MathF.PI * u);
                }
                var sign = side == 0 ? -1f : 1f;
                foot.X = sign * HipWidth;
                SolveLeg(clip, t, side == 0, hips, pelvisRot, foot, toe);
            }

            // Arms swing against the legs: the left arm leads when the right leg does.
            var swing = MathF.Sin(2f * MathF.PI * (phase - stance / 2f) + MathF.PI / 2f);
            // The twists add up along the spine. For Twist 9 at sway 1 the pelvis turns −5.4, the
            // spine 3.6 and the chest 9, leaving the shoulders at 7.2 against the hips; neck −4.5
            // and head −3.6 bring the face back to −0.9. Changing one factor means rebalancing the
            // others.
            clip.Rotation(Spine, t, s.Lean * 0.3f, s.Twist * 0.4f * sway, 0);
            clip.Rotation(Chest, t, s.Lean * 0.4f, s.Twist * sway, 1.5f * sway);
            clip.Rotation(Neck, t, 0, -s.Twist * 0.5f * sway, 0);
            clip.Rotation(Head, t, s.HeadPitch, -s.Twist * 0.4f * sway, -1f * sway);
            // Each elbow takes one sign of this wave, so they flex in alternate halves of the
            // stride and only ever bend further: −88 goes to −100 and back, never towards
            // straight.
            var elbowPump = 12f * MathF.Sin(2f * MathF.PI * (phase - stance / 2f));
            clip.Rotation(UpperArmL, t, -s.ArmSwing * swing, 0, -s.ArmOut);
            clip.Rotation(LowerArmL, t, s.Elbow - Math.Max(0, elbowPump), 0, 0);
            clip.Rotation(UpperArmR, t, s.ArmSwing * swing, 0, s.ArmOut);
            clip.Rotation(LowerArmR, t, s.Elbow - Math.Max(0, -elbowPump), 0, 0);
            clip.Rotation(HandL, t, -10, 0, 0);
            clip.Rotation(HandR, t, -10, 0, 0);
        }
        return clip;
    }

    /// <summary>
    /// Floor, unlike the % operator, also wraps negative input upwards: −0.25 gives 0.75.
    /// </summary>
    static float Frac(float x) => x - MathF.Floor(x);

    // Two-bone leg in the pelvis frame: thigh swings to aim the knee, the knee bends backward, the
    // foot stays level with the ground (plus a toe angle in the air).
    static void SolveLeg(AnimationClip clip, float t, bool left, Vector3 hips, Quaternion pelvisRot, Vector3 footTarget, float toe)
    {
        // The hip joint sits to the side of the pelvis origin and 0.04 below it, so it moves when
        // the pelvis tilts and has to be rotated with it.
        var hipOffset = new Vector3(left ? -HipWidth : HipWidth, -0.04f, 0);
        var hip = hips + Vector3.Transform(hipOffset, pelvisRot);
        // The thigh is keyed relative to the pelvis, so the target is brought into the pelvis
        // frame before any angle is measured.
        var local = Vector3.Transform(footTarget - hip, Quaternion.Inverse(pelvisRot));
        const float L1 = UpperLegLength, L2 = LowerLegLength;
        // The solve works in the forward and vertical plane only; sideways error is ignored and
        // the thigh gets no roll.
        var d = MathF.Sqrt(local.Y * local.Y + local.Z * local.Z);
        // Keeps the triangle solvable: the upper limit stops just short of a straight leg and the
        // lower one keeps d well away from zero, as it is a divisor below. A target beyond the
        // limits is aimed at but not reached.
        d = Math.Clamp(d, 0.25f, L1 + L2 - 0.002f);
        // Angle of the line from hip to foot, 0 straight down and positive when the foot is in
        // front.
        var alpha = MathF.Atan2(local.Z, -local.Y);
        // Law of cosines for the angle inside the knee; the bend is what it lacks from 180
        // degrees. If both bones had length L and d were L, the inside angle would be 60 and the
        // bend 120. The clamps keep rounding from pushing Acos into NaN.
        var cosKnee = Math.Clamp((L1 * L1 + L2 * L2 - d * d) / (2f * L1 * L2), -1f, 1f);
        var bend = MathF.PI - MathF.Acos(cosKnee);
        var cosB = Math.Clamp((L1 * L1 + d * d - L2 * L2) / (2f * L1 * d), -1f, 1f);
        var beta = MathF.Acos(cosB);
        // beta moves the thigh ahead of the hip-to-foot line so the knee points forward, and the
        // minus sign is there because −X swings a thigh forward. In the equal-bone example, with
        // the foot straight below, the thigh is −60.
        var thighX = -(alpha + beta) * MathEx.Rad2Deg;
        var kneeX = bend * MathEx.Rad2Deg;
        var pelvisPitch = MathEx.ToEuler(pelvisRot).X;
        // Brings a pitch such as 355 down to −5, so that the foot angle below stays small instead
        // of being off by a full turn.
        if (pelvisPitch > 180f) pelvisPitch -= 360f;
        // Undoes the pitch of everything above the foot, then adds the toe angle. With the pelvis
        // at 4.5, thigh at −60 and knee at 120, a planted foot gets −64.5.
        var footX = -(pelvisPitch + thighX + kneeX) + toe;
        clip.Rotation(left ? UpperLegL : UpperLegR, t, thighX, 0, 0);
        clip.Rotation(left ? LowerLegL : LowerLegR, t, kneeX, 0, 0);
        clip.Rotation(left ? FootL : FootR, t, footX, 0, 0);
    }

    // ---- freezes ----------------------------------------------------------------------------

    public static AnimationClip[] Poses() => new[]
    {
        Freeze("Pose_MidStride", P().At(0, -0.05f).Set(Pelvis, 4).Set(Spine, 3).Set(Chest, 4, 8, 0).Set(Neck, 0).Set(Head, -4, -6, 0)
            .Arms(-45, -10, -80, 35, 10, -85).Set(HandL, -10).Set(HandR, -10)
            .Legs(-32, 22, 18, 28, 10, -12)),
        Freeze("Pose_Flamingo", P().At(0.03f, -0.02f).Set(Pelvis, 0, 0, 4).Set(Spine, 0, 0, -4).Set(Chest, -2, 0, -3).Set(Neck, 0).Set(Head, 0, 0, -4)
            .Arms(-5, -80, -15, -5, 75, -15).Set(HandL, 0).Set(HandR, 0)
            .Legs(0, 3, -55, 80, 0, 20)),
        Freeze("Pose_Crouch", P().At(0, -0.2f, -0.05f).Set(Pelvis, 12).Set(Spine, 14).Set(Chest, 12).Set(Neck, -6).Set(Head, -18)
            .Arms(-40, -12, -30, -40, 12, -30).Set(HandL, -10).Set(HandR, -10)
            .Legs(-62, 85, -62, 85, -23, -23).Set(UpperLegL, -62, 0, -6).Set(UpperLegR, -62, 0, 6)),
        Freeze("Pose_HandsUp", P().At(0, -0.01f).Set(Pelvis, 0).Set(Spine, -3).Set(Chest, -4).Set(Neck, 0).Set(Head, -6)
            .Arms(-10, -150, -40, -10, 150, -40).Set(HandL, 0).Set(HandR, 0)
            .Legs(0, 2, 0, 2).Set(UpperLegL, 0, 0, -4).Set(UpperLegR, 0, 0, 4)),
        Freeze("Pose_Lunge", P().At(0, -0.16f, 0.05f).Set(Pelvis, 10).Set(Spine, 10).Set(Chest, 8).Set(Neck, -4).Set(Head, -14)
            .Arms(-80, -5, -10, 30, 15, -30).Set(HandL, -5).Set(HandR, 0)
            .Legs(-70, 80, 25, 15, -10, 10)),
    };

    // Held still, save for the tremble of someone trying very hard not to move.
    static AnimationClip Freeze(string name, Pose p)
    {
        var a = p.Copy();
        var b = p.Copy();
        // The pose must already set these four bones: the indexer throws KeyNotFoundException for
        // a missing one. Every entry in Poses does.
        foreach (var bone in new[] { Chest, Head, UpperArmL, UpperArmR })
        {
            var e = b.Bones[bone];
            b.Bones[bone] = e + new Vector3(1.2f, 0.8f, bone == UpperArmL ? -1.5f : bone == UpperArmR ? 1.5f : 0.5f);
        }
        if (b.Hips.HasValue) b.Hips = b.Hips.Value + new Vector3(0.003f, -0.004f, 0);
        // The shifted copy sits at the middle of the loop, so the body drifts out for 0.45 s and
        // back for 0.45 s.
        return Make(name, 0.9f, true, (0f, a), (0.45f, b));
    }

    // ---- jumps and wins ---------------------------------------------------------------------

    public static AnimationClip Jump()
    {
        var stand = Relaxed();
        // Built from P, so the hands are not set here; in this clip only the stand at each end
        // keys them.
        var crouch = P().At(0, -0.18f).Set(Pelvis, 14).Set(Spine, 10).Set(Chest, 10).Set(Neck, 0).Set(Head, -15)
            .Arms(45, -10, -40, 45, 10, -40).Legs(-55, 80, -55, 80, -25, -25);
        var launch = P().At(0, 0.08f).Set(Pelvis, -4).Set(Spine, -4).Set(Chest, -6).Set(Neck, 0).Set(Head, -4)
            .Arms(-150, -20, -10, -150, 20, -10).Legs(5, 5, 5, 5, 40, 40);
        var tuck = P().At(0, 0.1f).Set(Pelvis, 6).Set(Spine, 4).Set(Chest, 4).Set(Neck, 0).Set(Head, -6)
            .Arms(-110, -35, -35, -110, 35, -35).Legs(-70, 100, -50, 90, 10, 10);
        // Reuses the crouch's legs and spine under a slightly higher hip and new arms.
        var land = crouch.Copy().At(0, -0.16f).Arms(-30, -30, -30, -30, 30, -30);
        return Make("Jump", 0.95f, false, (0f, stand), (0.12f, crouch), (0.25f, launch), (0.48f, tuck), (0.72f, land), (0.95f, stand));
    }

    public static AnimationClip JumpGoal()
    {
        var stand = Relaxed();
        var crouch = P().At(0, -0.15f).Set(Pelvis, 12).Set(Spine, 8).Set(Chest, 8).Set(Neck, 0).Set(Head, -12)
            .Arms(40, -15, -35, 40, 15, -35).Legs(-50, 75, -50, 75, -25, -25);
        var air = P().At(0, 0.12f).Set(Pelvis, -2).Set(Spine, -6).Set(Chest, -8).Set(Neck, 0).Set(Head, -10)
            .Arms(-165, -25, -5, -165, 25, -5).Legs(-30, 50, 10, 30, 15, 20);
        var land = crouch.Copy().At(0, -0.12f).Arms(-60, -40, -60, -60, 40, -60);
        // The copy lets the hips sink from 0.12 to 0.08 in the same body shape; calling At on air
        // itself would lower the key at 0.32 s too.
        return Make("JumpGoal", 1.0f, false, (0f, stand), (0.15f, crouch), (0.32f, air), (0.55f, air.Copy().At(0, 0.08f)), (0.75f, land), (1.0f, stand));
    }

    public static AnimationClip[] Victories() => new[] { VictoryCheer(), VictoryDance() };

    static AnimationClip VictoryCheer()
    {
        // Both arms up, bouncing on the toes.
        Pose Up(float dy, float arm, float knee) => Relaxed().At(0, dy).Set(Chest, -6).Set(Head, -14)
            .Arms(-160 + arm, -25, -20, -160 - arm, 25, -20).Set(HandL, 0).Set(HandR, 0)
            .Legs(-knee * 0.5f, knee, -knee * 0.5f, knee, -knee * 0.5f + 8, -knee * 0.5f + 8);
        // Two bounces per loop, because the arms alternate: 12 puts them at −148 and −172, and −12
        // swaps them. The feet offset thigh and knee down to a constant 8 degrees: for a knee of
        // 25, −12.5 + 25 − 4.5.
        return Make("Victory_Cheer", 0.8f, true, (0f, Up(-0.05f, 0, 25)), (0.2f, Up(0.03f, 12, 2)), (0.4f, Up(-0.05f, 0, 25)), (0.6f, Up(0.03f, -12, 2)));
    }

    static AnimationClip VictoryDance()
    {
        // One fist pumping, hips swinging side to side.
        Pose Beat(float side, float pump) => Relaxed().At(0.05f * side, -0.04f)
            .Set(Pelvis, 0, 10 * side, 6 * side).Set(Spine, 0, -5 * side, -5 * side).Set(Chest, -3, -6 * side, -4 * side).Set(Head, -6, 8 * side, 4 * side)
            .Arms(-20, -30, -70, -150 + pump, 20, -30 - pump)
            .Legs(-6, side > 0 ? 10 : 22, -6, side > 0 ? 22 : 10, 4, 4);
        // Each side gets one pump before the hips change over. A pump of 40 takes the right upper
        // arm from −150 to −110 and its elbow from −30 to −70, while the left arm holds still.
        return Make("Victory_Dance", 1.0f, true, (0f, Beat(1, 0)), (0.25f, Beat(1, 40)), (0.5f, Beat(-1, 0)), (0.75f, Beat(-1, 40)));
    }

    // ---- guard ---------------------------------------------------------------------------

    public static AnimationClip[] GuardIdles() => new[] { GuardAttention(), GuardArmsFolded(), GuardHoldingGun() };

    /// <summary>
    /// Returns a new pose on each call, so callers may go on editing it. The splay is set after
    /// Legs, which would otherwise clear it.
    /// </summary>
    static Pose GuardBase() => Relaxed().Legs(0, 2, 0, 2).Set(UpperLegL, 0, 0, -5).Set(UpperLegR, 0, 0, 5)
        .Set(FootL, 0, -8, 5).Set(FootR, 0, 8, -5);

    static AnimationClip GuardAttention()
    {
        // Hands behind the back, feet apart, a slow look across the field.
        Pose Look(float yaw, float dy) => GuardBase().At(0, dy).Set(Chest, -3, yaw * 0.2f, 0).Set(Head, 0, yaw, 0)
            .Set(UpperArmL, 25, 10, -12).Set(LowerArmL, -60, -30, 0).Set(UpperArmR, 25, -10, 12).Set(LowerArmR, -60, 30, 0);
        // The chest adds a fifth of the head's yaw, so −20 turns the face about −24 degrees.
        return Make("Guard_Attention", 5.0f, true, (0f, Look(-18, -0.005f)), (1.6f, Look(-20, 0)), (2.5f, Look(16, -0.005f)), (4.1f, Look(18, 0)));
    }

    static AnimationClip GuardArmsFolded()
    {
        // The arm angles are the same numbers as in IdleArmsCrossed, so an adjustment for the rig
        // belongs in both places.
        Pose Fold(float dy, float head) => GuardBase().At(0, dy).Set(Chest, -4).Set(Head, head, 0, 0)
            .Set(UpperArmL, -18, 72, -12).Set(LowerArmL, -92).Set(UpperArmR, -24, -68, 12).Set(LowerArmR, -88);
        return Make("Guard_ArmsFolded", 3.0f, true, (0f, Fold(-0.005f, 0)), (1.5f, Fold(0.003f, -3)));
    }

    /// <summary>
    /// Shared by the gun idle and the first key of GuardFire, which keeps the change from one to
    /// the other small.
    /// </summary>
    static Pose GunAtRest() => GuardBase()
        .Set(UpperArmR, -20, 0, 10).Set(LowerArmR, -75, 0, 0).Set(HandR, 0, 0, 0)
        .Set(UpperArmL, -35, 20, -10).Set(LowerArmL, -70, 0, 0);

    static AnimationClip GuardHoldingGun()
        => Make("Guard_HoldGun", 3.0f, true, (0f, GunAtRest().At(0, -0.006f)), (1.5f, GunAtRest().At(0, 0.002f).Set(Head, -3, 6, 0)));

    /// <summary>
    /// The head's yaw of 8 cancels the chest's −8, so the face stays on the target line. The
    /// closing Legs call drops the splay and foot angles that GuardBase set.
    /// </summary>
    static Pose Aiming() => GuardBase().At(0, -0.02f).Set(Spine, 2).Set(Chest, 3, -8, 0).Set(Head, 4, 8, 0)
        .Set(UpperArmR, -88, 0, 8).Set(LowerArmR, -2, 0, 0).Set(HandR, 0)
        .Set(UpperArmL, -80, 30, -5).Set(LowerArmL, -30, 0, 0).Set(HandL, 0)
        .Legs(-6, 10, 6, 4);

    /// <summary>The operations <see cref="GuardFire"/> calls on the guard's components, by name.</summary>
    public static class FireEvents
    {
        public const string ShowGun = "ShowGun";
        public const string ShowMuzzle = "ShowMuzzle";
    }

    /// <summary>Raise, shoot twice, hold: shows the gun at 0.1 s and the flash at each shot.</summary>
    public static AnimationClip GuardFire()
    {
        // Each recoil key kicks the arm from −88 to −96 and tips the chest back from 3 to 0. The
        // flash events come 0.02 s before those peaks, so moving a shot means moving both. The
        // last two keys are equal to hold the aim, and they match the first key of GuardAim.
        var c = Make("Guard_Fire", 1.2f, false,
            (0f, GunAtRest()), (0.3f, Aiming()),
            (0.5f, Aiming().Set(UpperArmR, -96, 0, 8).Set(Chest, 0, -8, 0)), (0.62f, Aiming()),
            (0.8f, Aiming().Set(UpperArmR, -96, 0, 8).Set(Chest, 0, -8, 0)), (0.95f, Aiming()), (1.2f, Aiming()));
        c.Event(0.1f, FireEvents.ShowGun);
        c.Event(0.48f, FireEvents.ShowMuzzle);
        c.Event(0.78f, FireEvents.ShowMuzzle);
        return c;
    }

    public static AnimationClip GuardAim()
        => Make("Guard_Aim", 2.0f, true, (0f, Aiming()), (1.0f, Aiming().At(0, -0.015f).Set(Head, 3, 10, 0)));

    // ---- doll ----------------------------------------------------------------------------

    public static AnimationClip DollIdle()
    {
        // The owl sways to its own song; the head is not keyed so the game can turn it.
        Pose Sway(float side) => P().At(0.02f * side, -0.01f).Set(Pelvis, 0, 0, 3 * side).Set(Spine, 0, 0, -2 * side).Set(Chest, 0, 0, -2 * side).Set(Neck, 0, 0, -1 * side)
            // Wings folded to its sides, lifting a little with the sway.
            .Arms(-3, -5 - 3 * side, -4, -3, 5 - 3 * side, -4).Set(HandL, 0).Set(HandR, 0)
            .Legs(0, side > 0 ? 2 : 6, 0, side > 0 ? 6 : 2);
        // Starting Sway from Relaxed would key the head through its Set(Head, 0). The wings move
        // together to one side: side 1 gives rolls of −8 and 2, side −1 gives −2 and 8, so one
        // opens while the other closes.
        return Make("Doll_Idle", 3.0f, true, (0f, Sway(1)), (1.5f, Sway(-1)));
    }
}
