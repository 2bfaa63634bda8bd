using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Content;

/// <summary>The wardens' variants (the visor's shade), so a row of them is not one copy.</summary>
public enum GuardVisor { Amber, Tangerine, Honey }

/// <summary>
/// Keeps every clothed part of a figure on the material of its body renderer, so a skin or a
/// blink given to that one renderer dresses the whole body (and its ragdoll).
/// </summary>
public sealed class SkinFollower : Component
{
    public Renderer? master;
    public Renderer[] parts = Array.Empty<Renderer>();
    [NotCopied] Material? applied;

    protected override void OnEnabled() => Apply();
    protected override void OnLateFrame() => Apply();

    public void Apply()
    {
        if (master == null) return;
        var m = master.sharedMaterial;
        if (m == applied) return;
        applied = m;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] != null) parts[i].sharedMaterial = m;
        }
    }
}

/// <summary>Hides its object a moment after it is shown (muzzle flashes).</summary>
public sealed class AutoHide : Component
{
    public float delay = 0.08f;
    [NotCopied] float shownAt;

    protected override void OnEnabled() => shownAt = Time.Elapsed;

    protected override void OnFrame()
    {
        if (Time.Elapsed - shownAt >= delay) SceneObject.SetActive(false);
    }
}

/// <summary>
/// Builders of the game's figures, all on <see cref="HumanRig"/>: contestants, wardens and the singing owl.
/// Each returns a <see cref="Figure"/> whose root faces +Z with its feet at the origin.
/// </summary>
public static class Figures
{
    /// <summary>The number the player's own contestant carries: it picks the home kit, skin tone and hair.</summary>
    public const int PlayerNumber = 24;

    /// <summary>Ground speed (units per second) at which the run clips' feet neither slide nor skate.</summary>
    public const float RunSpeed = Animations.RunReferenceSpeed;

    /// <summary>Height of the doll compared with a contestant.</summary>
    public const float DollScale = 3.2f;

    /// <summary>
    /// A round-headed athlete in a sports kit: skin texture <paramref name="skin"/> (an item name;
    /// "Default" is the sports kit, its colours picked by <paramref name="number"/> so a crowd is
    /// many people). The number also varies skin tone and hair; it is never written on the kit.
    /// With <paramref name="template"/> it is built outside any scene, for copies.
    /// </summary>
    public static Figure CreateContestant(string name = "Contestant", Transform? parent = null, int number = PlayerNumber, string skin = Skins.Default,
        bool withRagdoll = true, bool template = false, AnimationGraph? graph = null)
    {
        var look = new Look(Skins.Get(skin, number), Palette.Skin(number), Palette.Hair(number), Palette.Cream);
        var figure = Build(name, parent, template, graph ?? Animations.Contestant, look, BodyKind.Contestant, withRagdoll, GuardVisor.Amber, false);
        figure.Number = number;
        return figure;
    }

    /// <summary>
    /// A warden in a long slate coat and an amber-visored helmet with its blaster (hidden until the
    /// firing clip shows it, unless <paramref name="gunVisible"/>). <paramref name="visor"/> picks the visor's shade.
    /// </summary>
    public static Figure CreateGuard(string name = "Guard", Transform? parent = null, GuardVisor visor = GuardVisor.Amber, bool gunVisible = false,
        bool withRagdoll = true, bool template = false, AnimationGraph? graph = null)
    {
        var look = new Look(Skins.GuardSuit, Palette.Skin((int)visor * 2 + 1), Palette.Ink, Palette.SlateDark);
        return Build(name, parent, template, graph ?? Animations.Guard, look, BodyKind.Guard, withRagdoll, visor, gunVisible, withGun: graph == null || graph == Animations.Guard);
    }

    /// <summary>The boss of the wall climb and the lane run: a big warden chief in ink and amber with a coral visor, on <see cref="Animations.Boss"/>.</summary>
    public static Figure CreateBoss(string name = "Boss", Transform? parent = null, bool withRagdoll = true, bool template = false)
    {
        var look = new Look(Skins.BossSuit, Palette.Skin(3), Palette.Ink, Palette.Ink);
        var f = Build(name, parent, template, Animations.Boss, look, BodyKind.Guard, withRagdoll, GuardVisor.Honey, false, withGun: false, visorColor: Palette.Coral);
        f.Root.Transform.LocalScale = new Vector3(BossScale);
        return f;
    }

    /// <summary>Height of the boss compared with a contestant.</summary>
    public const float BossScale = 1.35f;

    /// <summary>
    /// The singing owl, a giant painted wooden wind-up toy, its key turning in its back; only
    /// <see cref="Figure.DollHead"/> turns, and its eyes light while it looks back over its body.
    /// </summary>
    public static Figure CreateDoll(string name = "Doll", Transform? parent = null, bool template = false)
    {
        var look = new Look(Skins.DollDress, Palette.Wood, Palette.WoodDark, Palette.Amber);
        var f = Build(name, parent, template, Animations.Doll, look, BodyKind.Doll, false, GuardVisor.Amber, false);
        f.Root.Transform.LocalScale = new Vector3(DollScale);
        return f;
    }

    /// <summary>Marks a figure as the player's own: a glowing ring at its feet that reads from anywhere on the field.</summary>
    public static SceneObject MarkAsPlayer(Figure figure, Color? color = null) => Props.AttachPlayerRing(figure.Root.Transform, color);

    // ---- building -------------------------------------------------------------------------

    enum BodyKind { Contestant, Guard, Doll }

    readonly record struct Look(Texture2D Clothes, Color Flesh, Color Hair, Color Shoes);

    static Figure Build(string name, Transform? parent, bool template, AnimationGraph graph, Look look, BodyKind kind,
        bool withRagdoll, GuardVisor visor, bool gunVisible, bool withGun = true, Color? visorColor = null)
    {
        var root = template ? SceneObject.CreateTemplate(name) : new SceneObject(name, parent);
        var body = new Material(name + " body", Color.White) { MainTexture = look.Clothes, Smoothness = kind == BodyKind.Doll ? 0.5f : 0.15f };
        var parts = new List<Renderer>();
        var bones = HumanRig.Build(root.Transform, out var armature);
        var bodyRenderer = Dress(bones, body, look, kind, visor, visorColor, parts, out var hatMount, out var dollHead);

        var follower = root.AddComponent<SkinFollower>();
        follower.master = bodyRenderer;
        follower.parts = parts.ToArray();

        SceneObject? gun = null, muzzle = null;
        if (kind == BodyKind.Guard && withGun)
        {
            (gun, muzzle) = Props.AttachRifle(bones[HumanRig.IndexOf(HumanRig.HandR)]);
            gun.SetActive(gunVisible);
            muzzle.SetActive(false);
        }

        var animator = root.AddComponent<AnimationController>();
        animator.graph = graph;
        animator.rigRoot = armature;

        SceneObject? ragdoll = null;
        Transform? ragdollHatMount = null;
        var ragdollBones = Array.Empty<Transform>();
        if (withRagdoll)
        {
            ragdoll = new SceneObject("Ragdoll", root.Transform);
            // Inactive before its bodies exist, so nothing is simulated while the figure lives.
            ragdoll.SetActive(false);
            ragdollBones = HumanRig.Build(ragdoll.Transform, out _);
            var rparts = new List<Renderer>();
            Dress(ragdollBones, body, look, kind, visor, visorColor, rparts, out ragdollHatMount, out _);
            var rf = ragdoll.AddComponent<SkinFollower>();
            rf.master = bodyRenderer;
            rf.parts = rparts.ToArray();
            RagdollBodies.Add(ragdollBones);
        }

        return new Figure
        {
            Root = root,
            Armature = armature,
            Bones = bones,
            Animator = animator,
            BodyRenderer = bodyRenderer,
            HatMount = hatMount,
            Ragdoll = ragdoll,
            RagdollBones = ragdollBones,
            RagdollHatMount = ragdollHatMount,
            Gun = gun,
            Muzzle = muzzle,
            DollHead = dollHead,
        };
    }

    internal static MeshRenderer Part(Transform bone, string name, Mesh mesh, Material material, Vector3 offset, List<Renderer>? follow = null, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, bone);
        o.Transform.LocalPosition = offset;
        if (rotation.HasValue) o.Transform.LocalRotation = rotation.Value;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        follow?.Add(r);
        return r;
    }

    // Puts the body parts on the bones and returns the renderer whose material the rest follow.
    static MeshRenderer Dress(Transform[] b, Material body, Look look, BodyKind kind, GuardVisor visor, Color? visorColor, List<Renderer> follow,
        out Transform hatMount, out Transform? dollHead)
    {
        var toy = kind == BodyKind.Doll;
        var m = toy ? BodyMeshes.Toy : BodyMeshes.Person;
        var flesh = Materials.Solid("Flesh " + Hex(look.Flesh), look.Flesh, toy ? 0.55f : 0.2f);
        var shoe = Materials.Solid("Shoe " + Hex(look.Shoes), look.Shoes, 0.4f);

        Transform B(string n) => b[HumanRig.IndexOf(n)];

        // Athletes wear short sleeves (bare forearms); wardens are covered to the gloves; the owl is painted wood.
        var bareForearms = kind == BodyKind.Contestant;
        var hands = kind switch
        {
            BodyKind.Guard => Materials.Solid("Glove", Palette.Ink, 0.3f),
            BodyKind.Doll => flesh,
            _ => flesh,
        };

        var chest = Part(B(HumanRig.Chest), "Torso", m.Chest, body, new Vector3(0, toy ? 0.02f : 0.1f, 0), follow);
        Part(B(HumanRig.Spine), "Belly", m.Belly, body, new Vector3(0, toy ? 0f : 0.07f, 0), follow);
        Part(B(HumanRig.Pelvis), "Hips", m.Hips, body, new Vector3(0, toy ? -0.05f : -0.02f, 0), follow);
        Part(B(HumanRig.Neck), "NeckPart", m.Neck, kind == BodyKind.Guard ? body : flesh, new Vector3(0, 0.03f, 0), kind == BodyKind.Guard ? follow : null);
        foreach (var side in new[] { "_L", "_R" })
        {
            // The owl's wings lie on the outside of its egg of a body.
            var wing = toy ? new Vector3(side == "_L" ? -0.06f : 0.06f, 0f, -0.03f) : Vector3.Zero;
            // A person's limbs hang from their joints as built; the owl's wooden parts sit where it was carved.
            Part(B("UpperArm" + side), "Sleeve" + side, m.UpperArm, body, wing + new Vector3(0, toy ? -0.17f : 0f, 0), follow);
            Part(B("LowerArm" + side), "Forearm" + side, m.LowerArm, bareForearms ? flesh : body, wing + new Vector3(0, toy ? -0.12f : 0f, toy ? -0.03f : 0), bareForearms ? null : follow);
            Part(B("Hand" + side), "HandPart" + side, m.Hand, hands, wing + new Vector3(0, -0.055f, toy ? -0.04f : 0));
            Part(B("UpperLeg" + side), "Thigh" + side, m.UpperLeg, body, new Vector3(0, toy ? -0.2f : 0f, 0), follow);
            Part(B("LowerLeg" + side), "Shin" + side, m.LowerLeg, body, new Vector3(0, toy ? -0.2f : 0f, 0), follow);
            Part(B("Foot" + side), "Shoe" + side, m.Foot, shoe, new Vector3(0, -0.045f, 0.05f));
        }
        if (kind == BodyKind.Guard)
        {
            // The long coat: tails from the belt to the knees give the wardens their tall, straight outline.
            Part(B(HumanRig.Pelvis), "CoatTail", m.CoatTail!, body, new Vector3(0, -0.2f, 0), follow);
        }

        var head = B(HumanRig.Head);
        dollHead = null;
        Transform headParent = head;
        if (toy)
        {
            // The owl's head turns on its own transform, which carries the designer's (−90, yaw, 0) angles.
            var dh = new SceneObject("DollHead", head);
            dh.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var model = new SceneObject("HeadModel", dh.Transform);
            model.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            headParent = model.Transform;
            dollHead = dh.Transform;
            Props.AttachKey(B(HumanRig.Chest));
        }
        Faces.Build(headParent, kind switch { BodyKind.Guard => Faces.Kind.Guard, BodyKind.Doll => Faces.Kind.Doll, _ => Faces.Kind.Contestant },
            flesh, look.Hair, visor, visorColor);
        if (toy)
        {
            var eyes = b[0].Parent!.SceneObject.AddComponent<WatchingEyes>();
            eyes.face = headParent;
            eyes.body = b[0].Parent;
            eyes.eyes = new Renderer[] { headParent.Find(Faces.OwlEyeL)!.SceneObject.GetComponent<MeshRenderer>()!, headParent.Find(Faces.OwlEyeR)!.SceneObject.GetComponent<MeshRenderer>()! };
            eyes.dark = Materials.Solid("OwlEyeDark", Palette.Ink, 0.7f);
            eyes.lit = Materials.Glow("OwlEyeLit", Palette.Amber);
        }

        // Hats were shaped for a smaller head: the mount sits on the crown and scales them up to fit.
        var mount = new SceneObject("HatMount", head);
        mount.Transform.LocalPosition = new Vector3(0, kind == BodyKind.Guard ? 0.3f : 0.285f, -0.01f);
        mount.Transform.LocalScale = new Vector3(1.15f);
        hatMount = mount.Transform;
        return chest;
    }

    static string Hex(Color c) => ((Color32)c).r.ToString("X2") + ((Color32)c).g.ToString("X2") + ((Color32)c).b.ToString("X2");
}
