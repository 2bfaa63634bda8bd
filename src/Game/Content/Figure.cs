using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Content;

/// <summary>What a figure factory built: the handles actors and scenes wire their components to.</summary>
public sealed class Figure
{
    /// <summary>The figure's root object (name as asked); put game components here, the animation events call them here.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>Holds the bones; <see cref="AnimationController.rigRoot"/> points here.</summary>
    public required Transform Armature { get; init; }

    /// <summary>The animated bones in <see cref="HumanRig.BoneNames"/> order (the ragdoll's <c>mainBones</c>).</summary>
    public required Transform[] Bones { get; init; }

    public required AnimationController Animator { get; init; }

    /// <summary>The body renderer: give it a new material (skin, revive blink) and every clothed part follows.</summary>
    public required MeshRenderer BodyRenderer { get; init; }

    /// <summary>Where hats sit (child of the head bone, at the crown).</summary>
    public required Transform HatMount { get; init; }

    /// <summary>The contestant number printed on the kit; 0 for figures without one. A new skin keeps it.</summary>
    public int Number { get; set; }

    /// <summary>Inactive child at local (0, 0, 0) with the ragdoll copy of the body; null when not asked for.</summary>
    public SceneObject? Ragdoll { get; init; }

    /// <summary>The ragdoll's bones, same order as <see cref="Bones"/> (the ragdoll's <c>ragdollBones</c>).</summary>
    public Transform[] RagdollBones { get; init; } = Array.Empty<Transform>();

    /// <summary>The ragdoll's own hat mount, so a fallen figure can keep its hat.</summary>
    public Transform? RagdollHatMount { get; init; }

    /// <summary>The ragdoll's pelvis; its rigid body is the ragdoll's <c>hipRigid</c>.</summary>
    public Transform? RagdollHip => RagdollBones.Length > 0 ? RagdollBones[0] : null;

    /// <summary>Guard only: the gun in the right hand and its muzzle flash (both start hidden unless asked).</summary>
    public SceneObject? Gun { get; init; }
    public SceneObject? Muzzle { get; init; }

    /// <summary>Doll only: the head that turns about its local vertical axis; local Euler (−90, 0, 0) looks where the body faces.</summary>
    public Transform? DollHead { get; init; }

    public Transform Bone(string name) => Bones[HumanRig.IndexOf(name)];
}
