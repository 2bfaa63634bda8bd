using System.Numerics;
using NineTrials.Engine;

namespace NineTrials.Game.Content;

/// <summary>
/// The one humanoid skeleton every figure stands on. Rest pose: upright, arms hanging, all local
/// rotations identity, so clips key plain angles (X swings forward and back, Z out to the side).
/// Sizes are metres for a 1.8 m figure facing +Z with its right hand on +X.
/// </summary>
public static class HumanRig
{
    public const string Pelvis = "Pelvis";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm_L";
    public const string LowerArmL = "LowerArm_L";
    public const string HandL = "Hand_L";
    public const string UpperArmR = "UpperArm_R";
    public const string LowerArmR = "LowerArm_R";
    public const string HandR = "Hand_R";
    public const string UpperLegL = "UpperLeg_L";
    public const string LowerLegL = "LowerLeg_L";
    public const string FootL = "Foot_L";
    public const string UpperLegR = "UpperLeg_R";
    public const string LowerLegR = "LowerLeg_R";
    public const string FootR = "Foot_R";

    /// <summary>Name of the object under a figure's root that holds the bones.</summary>
    public const string ArmatureName = "Armature";

    /// <summary>Bone order of <c>mainBones</c> and <c>ragdollBones</c>; parents always come before their children.</summary>
    public static readonly string[] BoneNames =
    {
        Pelvis, Spine, Chest, Neck, Head,
        UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    };

    // Lengths of the segments; clips and ragdoll shapes read them.
    public const float PelvisHeight = 0.95f;
    public const float UpperArmLength = 0.28f;
    public const float LowerArmLength = 0.25f;
    public const float UpperLegLength = 0.43f;
    public const float LowerLegLength = 0.41f;
    public const float AnkleHeight = 0.085f;
    public const float ShoulderWidth = 0.2f;
    public const float HipWidth = 0.1f;

    /// <summary>Parent (by index into <see cref="BoneNames"/>, −1 for the armature) and rest offset of each bone.</summary>
    public static (int Parent, Vector3 Offset) Layout(int bone) => bone switch
    {
        0 => (-1, new Vector3(0, PelvisHeight, 0)),
        1 => (0, new Vector3(0, 0.11f, 0)),
        2 => (1, new Vector3(0, 0.17f, 0)),
        3 => (2, new Vector3(0, 0.25f, 0)),
        4 => (3, new Vector3(0, 0.07f, 0)),
        5 => (2, new Vector3(-ShoulderWidth, 0.2f, 0)),
        6 => (5, new Vector3(0, -UpperArmLength, 0)),
        7 => (6, new Vector3(0, -LowerArmLength, 0)),
        8 => (2, new Vector3(ShoulderWidth, 0.2f, 0)),
        9 => (8, new Vector3(0, -UpperArmLength, 0)),
        10 => (9, new Vector3(0, -LowerArmLength, 0)),
        11 => (0, new Vector3(-HipWidth, -0.04f, 0)),
        12 => (11, new Vector3(0, -UpperLegLength, 0)),
        13 => (12, new Vector3(0, -LowerLegLength, 0)),
        14 => (0, new Vector3(HipWidth, -0.04f, 0)),
        15 => (14, new Vector3(0, -UpperLegLength, 0)),
        16 => (15, new Vector3(0, -LowerLegLength, 0)),
        _ => throw new ArgumentOutOfRangeException(nameof(bone)),
    };

    public static int IndexOf(string bone) => Array.IndexOf(BoneNames, bone);

    /// <summary>Builds the armature under <paramref name="parent"/> and returns the bones in <see cref="BoneNames"/> order.</summary>
    public static Transform[] Build(Transform parent, out Transform armature)
    {
        var arm = new SceneObject(ArmatureName, parent);
        armature = arm.Transform;
        var bones = new Transform[BoneNames.Length];
        for (var i = 0; i < BoneNames.Length; i++)
        {
            var (p, offset) = Layout(i);
            var o = new SceneObject(BoneNames[i], p < 0 ? armature : bones[p]);
            o.Transform.LocalPosition = offset;
            bones[i] = o.Transform;
        }
        return bones;
    }
}
