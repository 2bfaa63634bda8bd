using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;

namespace NineTrials.Game.Actors;

/// <summary>
/// Puts the actors' components on the content kit's figures, so every level wires a contestant,
/// a guard or the doll the same way. Scene values (speeds, goal line, death chance) stay with
/// the level's builder.
/// </summary>
public static class ActorRigs
{
    /// <summary>Body of a walking contestant: about a grown-up's weight, upright at all times.</summary>
    public const float ContestantMass = 60f;
    public const float ContestantRadius = 0.3f;
    public const float ContestantHeight = 1.8f;

    /// <summary>
    /// A contestant of type <typeparamref name="T"/> on <paramref name="figure"/> (built with its ragdoll):
    /// rigid body, capsule on the root (bullets test the collider's own transform), footsteps,
    /// the walker (the AI one for <see cref="PlayerAI"/>), and the ragdoll copying the figure's bones.
    /// </summary>
    public static T Contestant<T>(Figure figure) where T : Player, new()
    {
        var root = figure.Root;
        var body = root.AddComponent<RigidBody>();
        body.Mass = ContestantMass;
        body.FreezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = ContestantRadius;
        capsule.Height = ContestantHeight;
        capsule.Center = new Vector3(0f, ContestantHeight / 2f, 0f);

        var steps = root.AddComponent<AudioSource>();
        steps.clip = Sounds.Footsteps;
        steps.loop = true;

        MoveCharacter walker = typeof(PlayerAI).IsAssignableFrom(typeof(T))
            ? root.AddComponent<MoveCharacterAI>()
            : root.AddComponent<MoveCharacter>();
        walker.mAnimator = figure.Animator;
        walker.mRigidbody = body;
        walker.audioRun = steps;

        var player = root.AddComponent<T>();
        player.mRigidbody = body;
        player.mAnimator = figure.Animator;
        player.moveCharacter = walker;
        player.mRender = figure.BodyRenderer;
        var colour = figure.BodyRenderer.sharedMaterial?.Color ?? Color.White;
        player.originColor = colour;
        player.reviveColor = Color.White;
        player.reviveColor_2 = new Color(1f, 0.35f, 0.35f);
        if (figure.Ragdoll != null) player.ragDoll = RagdollOn(figure).SceneObject;
        return player;
    }

    /// <summary>The <see cref="Ragdoll"/> component on the figure's ragdoll copy, bone for bone.</summary>
    public static Ragdoll RagdollOn(Figure figure)
    {
        var rag = figure.Ragdoll ?? throw new ArgumentException($"Figure '{figure.Root.Name}' was built without a ragdoll.");
        var doll = rag.AddComponent<Ragdoll>();
        doll.mainBones = figure.Bones;
        doll.ragdollBones = figure.RagdollBones;
        doll.hipRigid = figure.RagdollHip?.SceneObject.GetComponent<RigidBody>();
        doll.clipsDie = Sounds.DeathCries;
        doll.audioSpurce = rag.AddComponent<AudioSource>();
        doll.soundFalling = rag.AddComponent<AudioSource>();
        doll.soundFalling.clip = Sounds.FallScream;
        return doll;
    }

    /// <summary>A guard on a guard figure, showing idle variant <paramref name="blend"/>.</summary>
    public static BorlMan Guard(Figure figure, float blend)
    {
        var guard = figure.Root.AddComponent<BorlMan>();
        guard.mAnimator = figure.Animator;
        guard.blend = blend;
        guard.gun = figure.Gun;
        guard.muzzle = figure.Muzzle;
        return guard;
    }

    /// <summary>The doll on the doll figure; its head starts facing away from the field.</summary>
    public static Doll Doll(Figure figure)
    {
        var doll = figure.Root.AddComponent<Doll>();
        doll.head = figure.DollHead;
        if (doll.head != null) doll.head.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        doll.audioSource = figure.Root.AddComponent<AudioSource>();
        doll.audioSource.clip = Sounds.DollTurn;
        return doll;
    }

    /// <summary>A homing bullet template: a small bright slug that flies at <paramref name="speed"/> units per second.</summary>
    public static SceneObject BulletTemplate(float speed = 40f, float timeLife = 2f)
    {
        var t = SceneObject.CreateTemplate("Bullet");
        var b = t.AddComponent<Bullet>();
        b.speed = speed;
        b.timeLife = timeLife;
        b.isFollow = true;
        var slug = t.CreateChild("Slug");
        var r = slug.AddComponent<MeshRenderer>();
        r.mesh = Shapes.Box("Bullet", new Vector3(0.06f, 0.06f, 0.25f));
        r.sharedMaterial = new Material("Bullet", new Color(1f, 0.85f, 0.3f)) { Unlit = true };
        var whoosh = t.AddComponent<AudioSource>();
        whoosh.clip = Sounds.GunShot;
        b.flySound = whoosh;
        return t;
    }
}
