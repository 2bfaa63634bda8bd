using NineTrials.Engine.Animation;
using static NineTrials.Game.Content.HumanRig;

namespace NineTrials.Game.Content;

// The paper-flip thrower's slam, kept beside the challenge that plays it.
internal static partial class Clips
{
    /// <summary>Length of the slam; the tile leaves the hand at <see cref="FlapRelease"/>.</summary>
    public const float FlapLength = 1.4f;
    public const float FlapRelease = 0.8f;

    /// <summary>The tile lifted high in the right hand, a step in, then slammed straight down at 0.8 s.</summary>
    public static AnimationClip Flap()
    {
        var ready = Relaxed().Set(UpperArmR, -40, 0, 15).Set(LowerArmR, -70).Set(HandR, -20);
        var lift = Relaxed().At(0, 0.02f, -0.04f).Set(Pelvis, -4).Set(Spine, -6).Set(Chest, -8).Set(Head, -12)
            .Set(UpperArmR, -172, 0, 12).Set(LowerArmR, -35).Set(HandR, 30)
            .Set(UpperArmL, -50, 0, -20).Set(LowerArmL, -20)
            .Legs(-14, 6, 10, 10, 6, -4);
        var peak = lift.Copy().At(0, 0.03f, -0.06f).Set(Chest, -12).Set(UpperArmR, -185, 0, 10).Set(LowerArmR, -55).Set(HandR, 45);
        var slam = Relaxed().At(0, -0.22f, 0.12f).Set(Pelvis, 18).Set(Spine, 22).Set(Chest, 18).Set(Neck, 6).Set(Head, 4)
            .Set(UpperArmR, -35, 0, 8).Set(LowerArmR, -5).Set(HandR, -10)
            .Set(UpperArmL, 25, 0, -25).Set(LowerArmL, -25)
            .Legs(-55, 60, 25, 30, -4, 10);
        var hold = slam.Copy().At(0, -0.2f, 0.1f).Set(Head, -8);
        return Make("Flap", FlapLength, false,
            (0f, ready), (0.45f, lift), (0.72f, peak), (FlapRelease, slam), (1.05f, hold), (FlapLength, hold));
    }
}
