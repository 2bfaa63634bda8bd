using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Actors;

/// <summary>How a level wants its contestants; the defaults are a walker on a flat field.</summary>
public sealed class ContestantOptions
{
    /// <summary>The player's own contestant: its footsteps are heard and its death cry is loud.</summary>
    public bool isHuman;
    /// <summary>Walk on a plane: no gravity, no tipping, no friction, so one that stands is perfectly still.
    /// Levels with jumps, falls or slopes turn it off.</summary>
    public bool onPlane = true;
    public int layer = Layers.Contestant;
    public int ragdollLayer = Layers.Ragdoll;
    public float radius = Contestants.Radius;
    /// <summary>Footstep volume of the player's own contestant; a crowd of footsteps would drown the music.</summary>
    public float humanStepsVolume = 0.5f;
    public float crowdCryVolume = 0.35f;
    public Color reviveColor = new(1f, 1f, 1f, 0.55f);
    public Color reviveColor2 = new(1f, 0.85f, 0.2f);
    /// <summary>Hat and skin loaders on the figure: the equipped look for the human, a random one for the crowd.</summary>
    public bool dress = true;
}

/// <summary>
/// The one place where a contestant is put together on a content figure: rigid body, capsule on
/// the root (bullets test the collider's own transform), footsteps, walker, the player component,
/// the ragdoll copying the figure's bones, layers. Scene values (speeds, goal line, death chance)
/// stay with the level's builder. Guards, the doll and bullets are here too.
/// </summary>
public static class Contestants
{
    /// <summary>About a grown-up's weight.</summary>
    public const float Mass = 60f;
    /// <summary>Body radius: scripted players keep this much (plus a margin) clear of hazards.</summary>
    public const float Radius = 0.4f;
    public const float Height = 1.8f;

    /// <summary>A contestant on a new figure with chest <paramref name="number"/>; its walker is the AI one for <see cref="PlayerAI"/>.</summary>
    public static T Create<T>(string name, int number, ContestantOptions? options = null) where T : Player, new()
        => Create<T>(Figures.CreateContestant(name, number: number), options);

    /// <summary>
    /// The player's own figure, the same in every challenge: the player's number (home kit, skin
    /// tone, hair), the equipped hat and skin, and the amber ring at its feet.
    /// </summary>
    public static Figure PlayerFigure(string name = "Player", Transform? parent = null, AnimationGraph? graph = null)
    {
        var figure = Figures.CreateContestant(name, parent, Figures.PlayerNumber, graph: graph);
        Dressing.Dress(figure, DressAs.Player);
        Figures.MarkAsPlayer(figure);
        return figure;
    }

    /// <summary>A contestant on <paramref name="figure"/> (built with its ragdoll).</summary>
    public static T Create<T>(Figure figure, ContestantOptions? options = null) where T : Player, new()
    {
        var root = figure.Root;
        MoveCharacter walker = typeof(PlayerAI).IsAssignableFrom(typeof(T))
            ? root.AddComponent<MoveCharacterAI>()
            : root.AddComponent<MoveCharacter>();
        return Create<T>(figure, walker, options);
    }

    /// <summary>A contestant on <paramref name="figure"/> with its own walker (runners, climbers).</summary>
    public static TPlayer Create<TPlayer, TWalker>(Figure figure, ContestantOptions? options = null)
        where TPlayer : Player, new() where TWalker : MoveCharacter, new()
        => Create<TPlayer>(figure, figure.Root.AddComponent<TWalker>(), options);

    static T Create<T>(Figure figure, MoveCharacter walker, ContestantOptions? options) where T : Player, new()
    {
        var o = options ?? new ContestantOptions();
        var root = figure.Root;
        root.Layer = o.layer;
        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        if (o.onPlane)
        {
            body.UseGravity = false;
            body.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
            body.Friction = 0f;
        }
        else
        {
            body.FreezeRotation = true;
        }
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = o.radius;
        capsule.Height = Height;
        capsule.Center = new Vector3(0f, Height / 2f, 0f);

        var steps = root.AddComponent<AudioSource>();
        steps.loop = true;
        steps.volume = o.isHuman ? o.humanStepsVolume : 0f;
        steps.clip = o.isHuman ? Sounds.Footsteps : null;

        walker.mAnimator = figure.Animator;
        walker.mRigidbody = body;
        walker.audioRun = steps;

        var player = root.AddComponent<T>();
        player.mRigidbody = body;
        player.mAnimator = figure.Animator;
        player.moveCharacter = walker;
        player.mRender = figure.BodyRenderer;
        player.originColor = figure.BodyRenderer.sharedMaterial?.Color ?? Color.White;
        player.reviveColor = o.reviveColor;
        player.reviveColor_2 = o.reviveColor2;
        if (figure.Ragdoll != null)
        {
            var rag = RagdollOn(figure);
            SetLayer(rag.Transform, o.ragdollLayer);
            rag.audioSpurce!.volume = o.isHuman ? 1f : o.crowdCryVolume;
            player.ragDoll = rag.SceneObject;
        }
        if (o.dress) Dressing.Dress(figure, o.isHuman ? DressAs.Player : DressAs.Crowd);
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
    public static ArmedGuard Guard(Figure figure, float blend)
    {
        var guard = figure.Root.AddComponent<ArmedGuard>();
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

    /// <summary>A homing bullet template: a bright tracer that flies at <paramref name="speed"/> units per second.</summary>
    public static SceneObject BulletTemplate(float speed = 40f, float timeLife = 2f)
    {
        var t = SceneObject.CreateTemplate("Bullet");
        var b = t.AddComponent<Bullet>();
        b.speed = speed;
        b.timeLife = timeLife;
        b.isFollow = true;
        var tracer = new SceneObject("Tracer", t.Transform);
        var r = tracer.AddComponent<MeshRenderer>();
        r.mesh = SceneProps.BoxMesh(new Vector3(0.08f, 0.08f, 0.7f));
        r.sharedMaterial = SceneProps.Glow("Tracer", new Color(1f, 0.85f, 0.3f));
        r.castShadows = false;
        var shot = t.AddComponent<AudioSource>();
        shot.clip = Sounds.GunShot;
        b.flySound = shot;
        return t;
    }

    /// <summary>Puts <paramref name="t"/> and everything under it on <paramref name="layer"/>.</summary>
    public static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
