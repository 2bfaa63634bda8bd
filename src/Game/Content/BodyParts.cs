using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Content;

/// <summary>The game's colours in one place.</summary>
public static class Palette
{
    public static readonly Color Teal = Color.FromHex("#1FA58F");
    public static readonly Color TealDark = Color.FromHex("#137A69");
    public static readonly Color White = Color.FromHex("#F4F6F2");
    public static readonly Color Black = Color.FromHex("#1B1B20");
    public static readonly Color GuardPink = Color.FromHex("#E8386B");
    public static readonly Color GuardPinkDark = Color.FromHex("#B8244F");
    public static readonly Color GuardHood = Color.FromHex("#E23A68");
    public static readonly Color Shoe = Color.FromHex("#F2F2EE");
    public static readonly Color DollOrange = Color.FromHex("#F58A1F");
    public static readonly Color DollYellow = Color.FromHex("#FFD54A");
    public static readonly Color DollSkin = Color.FromHex("#FFD9BE");
    public static readonly Color DollHair = Color.FromHex("#2A1D18");
    public static readonly Color Gold = Color.FromHex("#F2C230");

    static readonly Color[] skins =
    {
        Color.FromHex("#F7D2B6"), Color.FromHex("#E8B48F"), Color.FromHex("#C98E66"), Color.FromHex("#9C6644"), Color.FromHex("#6E4630"), Color.FromHex("#F2C7A5"),
    };

    static readonly Color[] hairs =
    {
        Color.FromHex("#1E1A18"), Color.FromHex("#3B2A20"), Color.FromHex("#6A4A2E"), Color.FromHex("#A87842"), Color.FromHex("#2B2B33"), Color.FromHex("#7B3A24"),
    };

    /// <summary>Skin tone of a contestant, varied by its number so a crowd is mixed.</summary>
    public static Color Skin(int number) => skins[(int)((uint)(number * 7 + 3) % skins.Length)];

    public static Color Hair(int number) => hairs[(int)((uint)(number * 5 + 1) % hairs.Length)];
}

/// <summary>Shared plain materials, one per colour.</summary>
public static class Materials
{
    static readonly Dictionary<string, Material> cache = new(StringComparer.Ordinal);

    public static Material Solid(string name, Color color, float smoothness = 0.2f)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var m)) return m;
            m = new Material(name, color) { Smoothness = smoothness };
            cache[name] = m;
            return m;
        }
    }

    /// <summary>A material that ignores light (flashes, glows).</summary>
    public static Material Glow(string name, Color color)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var m)) return m;
            m = new Material(name, color) { Unlit = true, Emission = color };
            cache[name] = m;
            return m;
        }
    }
}

/// <summary>Meshes of the body parts, built once and shared by every figure.</summary>
internal sealed class BodyMeshes
{
    public required Mesh Chest, Belly, Hips, Neck, UpperArm, LowerArm, Hand, UpperLeg, LowerLeg, Foot;
    public Mesh? Skirt;

    static BodyMeshes? person, doll;

    public static BodyMeshes For(bool isDoll)
    {
        if (isDoll) return doll ??= Make(true);
        return person ??= Make(false);
    }

    static BodyMeshes Make(bool isDoll)
    {
        Mesh B(Mesh m, (float, float) band) => Shapes.MapToBand(m, band.Item1, band.Item2);
        return new BodyMeshes
        {
            Chest = B(Shapes.Blob("Chest", new Vector3(0.185f, 0.17f, 0.12f), 0.55f, 20, 12), Skins.ChestBand),
            Belly = B(Shapes.Blob("Belly", new Vector3(0.16f, 0.12f, 0.105f), 0.7f, 18, 8), Skins.BellyBand),
            Hips = B(Shapes.Blob("Hips", new Vector3(0.165f, 0.1f, 0.11f), 0.6f, 18, 8), Skins.HipsBand),
            Neck = B(Shapes.Capsule("Neck", 0.05f, 0.056f, 0.14f, 10, 2), Skins.ChestBand),
            UpperArm = B(Shapes.Capsule("UpperArm", 0.062f, 0.052f, isDoll ? 0.24f : 0.33f, 12, 3), Skins.UpperArmBand),
            LowerArm = B(Shapes.Capsule("LowerArm", 0.05f, 0.043f, 0.29f, 12, 3), Skins.LowerArmBand),
            Hand = Shapes.Blob("Hand", new Vector3(0.04f, 0.058f, 0.03f), 0.8f, 10, 6),
            UpperLeg = B(Shapes.Capsule("UpperLeg", 0.085f, 0.066f, 0.49f, 14, 3), Skins.UpperLegBand),
            LowerLeg = B(Shapes.Capsule("LowerLeg", 0.064f, 0.05f, 0.45f, 14, 3), Skins.LowerLegBand),
            Foot = Shapes.Blob("Foot", new Vector3(0.055f, 0.042f, 0.115f), 0.55f, 12, 6),
            Skirt = isDoll ? B(Shapes.Cylinder("Skirt", 0.17f, 0.3f, 0.3f, 20), Skins.HipsBand) : null,
        };
    }
}

/// <summary>Heads: face, hair, masks and pigtails.</summary>
internal static class Faces
{
    public enum Kind { Contestant, Guard, Doll }

    static Mesh? glint;
    static Mesh? head, hair, eye, brow, hood, mask, ring, triangle, square, dollHair, pigtail, fringe, mouth, nose;

    public static void Build(Transform parent, Kind kind, Material flesh, Color hairColor, Material body, GuardMask symbol, List<Renderer> follow, Color? maskColor = null)
    {
        head ??= Shapes.Blob("Head", new Vector3(0.125f, 0.14f, 0.13f), 0.9f, 18, 12);
        eye ??= Shapes.Sphere("Eye", 0.019f, 8, 6);
        brow ??= Shapes.Blob("Brow", new Vector3(0.03f, 0.008f, 0.01f), 0.7f, 8, 4);
        var dark = Materials.Solid("Eye", Palette.Black, 0.6f);
        switch (kind)
        {
            case Kind.Contestant:
                {
                    hair ??= Shapes.Blob("Hair", new Vector3(0.133f, 0.1f, 0.138f), 0.85f, 18, 10);
                    mouth ??= Shapes.Blob("Mouth", new Vector3(0.03f, 0.008f, 0.01f), 0.8f, 8, 4);
                    nose ??= Shapes.Sphere("Nose", 0.02f, 8, 6);
                    Add(parent, "Face", head, flesh, new Vector3(0, 0.13f, 0));
                    Add(parent, "HairCap", hair, Materials.Solid("Hair " + Hex(hairColor), hairColor, 0.3f), new Vector3(0, 0.185f, -0.018f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
                    Add(parent, "Eye_L", eye, dark, new Vector3(-0.045f, 0.14f, 0.118f));
                    Add(parent, "Eye_R", eye, dark, new Vector3(0.045f, 0.14f, 0.118f));
                    glint ??= Shapes.Sphere("Glint", 0.006f, 6, 4);
                    var shine = Materials.Glow("Glint", Color.White);
                    Add(parent, "Glint_L", glint, shine, new Vector3(-0.04f, 0.146f, 0.135f));
                    Add(parent, "Glint_R", glint, shine, new Vector3(0.05f, 0.146f, 0.135f));
                    Add(parent, "Brow_L", brow, Materials.Solid("Hair " + Hex(hairColor), hairColor, 0.3f), new Vector3(-0.047f, 0.172f, 0.117f));
                    Add(parent, "Brow_R", brow, Materials.Solid("Hair " + Hex(hairColor), hairColor, 0.3f), new Vector3(0.047f, 0.172f, 0.117f));
                    Add(parent, "Nose", nose, flesh, new Vector3(0, 0.115f, 0.128f));
                    Add(parent, "Mouth", mouth, Materials.Solid("Mouth", Color.FromHex("#9C3B3B")), new Vector3(0, 0.08f, 0.118f));
                    break;
                }
            case Kind.Guard:
                {
                    hood ??= Shapes.Blob("Hood", new Vector3(0.138f, 0.155f, 0.142f), 0.85f, 18, 12);
                    mask ??= Shapes.Blob("Mask", new Vector3(0.11f, 0.125f, 0.05f), 0.8f, 16, 10);
                    Add(parent, "Hood", hood, body, new Vector3(0, 0.135f, -0.004f), null, follow);
                    var mc = maskColor ?? Color.FromHex("#121216");
                    Add(parent, "Mask", mask, Materials.Solid("Mask " + Hex(mc), mc, 0.85f), new Vector3(0, 0.13f, 0.1f));
                    var white = Materials.Glow("MaskSymbol", Color.FromHex("#F5F5F5"));
                    var at = new Vector3(0, 0.14f, 0.152f);
                    switch (symbol)
                    {
                        case GuardMask.Circle:
                            ring ??= Shapes.Torus("Ring", 0.04f, 0.007f, 20, 6);
                            Add(parent, "Symbol", ring, white, at, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
                            break;
                        case GuardMask.Triangle:
                            triangle ??= Outline("Triangle", 3, 0.05f, 0.008f);
                            Add(parent, "Symbol", triangle, white, at);
                            break;
                        default:
                            square ??= Outline("Square", 4, 0.05f, 0.008f);
                            Add(parent, "Symbol", square, white, at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f));
                            break;
                    }
                    break;
                }
            default:
                {
                    // A big round child's head with a bob, a fringe and two pigtails.
                    var bigHead = Shapes.Blob("DollHeadShape", new Vector3(0.16f, 0.165f, 0.155f), 0.95f, 20, 14);
                    dollHair ??= Shapes.Blob("DollHair", new Vector3(0.172f, 0.15f, 0.168f), 0.9f, 20, 12);
                    fringe ??= Shapes.Blob("Fringe", new Vector3(0.15f, 0.05f, 0.06f), 0.7f, 16, 8);
                    pigtail ??= Shapes.Blob("Pigtail", new Vector3(0.055f, 0.1f, 0.055f), 0.9f, 12, 8);
                    var hairMat = Materials.Solid("DollHair", hairColor, 0.35f);
                    var bow = Materials.Solid("DollBow", Palette.DollOrange, 0.3f);
                    Add(parent, "Face", bigHead, flesh, new Vector3(0, 0.15f, 0));
                    Add(parent, "Bob", dollHair, hairMat, new Vector3(0, 0.2f, -0.03f));
                    Add(parent, "Fringe", fringe, hairMat, new Vector3(0, 0.27f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f));
                    Add(parent, "Pigtail_L", pigtail, hairMat, new Vector3(-0.19f, 0.16f, -0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f));
                    Add(parent, "Pigtail_R", pigtail, hairMat, new Vector3(0.19f, 0.16f, -0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
                    var tie = Shapes.Sphere("Tie", 0.03f, 8, 6);
                    Add(parent, "Tie_L", tie, bow, new Vector3(-0.15f, 0.22f, -0.04f));
                    Add(parent, "Tie_R", tie, bow, new Vector3(0.15f, 0.22f, -0.04f));
                    var bigEye = Shapes.Blob("DollEye", new Vector3(0.026f, 0.032f, 0.015f), 0.9f, 10, 8);
                    Add(parent, "Eye_L", bigEye, dark, new Vector3(-0.058f, 0.15f, 0.145f));
                    Add(parent, "Eye_R", bigEye, dark, new Vector3(0.058f, 0.15f, 0.145f));
                    glint ??= Shapes.Sphere("Glint", 0.006f, 6, 4);
                    Add(parent, "Glint_L", glint, Materials.Glow("Glint", Color.White), new Vector3(-0.052f, 0.16f, 0.158f), null, null);
                    Add(parent, "Glint_R", glint, Materials.Glow("Glint", Color.White), new Vector3(0.064f, 0.16f, 0.158f), null, null);
                    var cheek = Shapes.Blob("Cheek", new Vector3(0.025f, 0.015f, 0.01f), 0.9f, 8, 6);
                    var blush = Materials.Solid("Blush", Color.FromHex("#F7A1A1"));
                    Add(parent, "Cheek_L", cheek, blush, new Vector3(-0.09f, 0.105f, 0.135f));
                    Add(parent, "Cheek_R", cheek, blush, new Vector3(0.09f, 0.105f, 0.135f));
                    var lip = Shapes.Blob("Lip", new Vector3(0.022f, 0.008f, 0.01f), 0.8f, 8, 4);
                    Add(parent, "Mouth", lip, Materials.Solid("DollLip", Color.FromHex("#D9485A")), new Vector3(0, 0.08f, 0.148f));
                    break;
                }
        }
    }

    static string Hex(Color c) => ((Color32)c).r.ToString("X2") + ((Color32)c).g.ToString("X2") + ((Color32)c).b.ToString("X2");

    static void Add(Transform parent, string name, Mesh mesh, Material mat, Vector3 pos, Quaternion? rot = null, List<Renderer>? follow = null)
        => Figures.Part(parent, name, mesh, mat, pos, follow, rot).castShadows = false;

    // A flat polygon outline in the XY plane facing +Z (mask symbols).
    static Mesh Outline(string name, int corners, float radius, float width)
    {
        var parts = new List<Mesh>();
        for (var i = 0; i < corners; i++)
        {
            var a0 = MathF.PI / 2f + i * MathF.PI * 2f / corners;
            var a1 = a0 + MathF.PI * 2f / corners;
            var p0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * radius;
            var p1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * radius;
            var mid = (p0 + p1) / 2f;
            var len = (p1 - p0).Length() + width;
            var ang = MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X);
            var bar = Shapes.Box(name + i, new Vector3(len, width, 0.006f));
            parts.Add(Shapes.Transformed(bar, mid, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ang)));
        }
        return Shapes.Merge(name, parts.ToArray());
    }
}

/// <summary>Hand-held and standing props.</summary>
public static class Props
{
    static Mesh? rifle, flash;

    /// <summary>A rifle in the hand (pointing forward when the arm hangs and the clip raises it) and its muzzle flash at the barrel tip.</summary>
    public static (SceneObject Gun, SceneObject Muzzle) AttachRifle(Transform hand)
    {
        rifle ??= Shapes.Merge("Rifle",
            Shapes.Tint(Shapes.Box("Stock", new Vector3(0.05f, 0.09f, 0.22f)), Color.FromHex("#2E2E33")),
            Shapes.Tint(Shapes.Transformed(Shapes.Box("Body", new Vector3(0.055f, 0.075f, 0.32f)), new Vector3(0, 0.01f, 0.26f), Quaternion.Identity), Color.FromHex("#3A3A40")),
            Shapes.Tint(Shapes.Transformed(Shapes.Cylinder("Barrel", 0.014f, 0.014f, 0.34f, 10), new Vector3(0, 0.02f, 0.58f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), Color.FromHex("#1E1E22")),
            Shapes.Tint(Shapes.Transformed(Shapes.Box("Mag", new Vector3(0.04f, 0.12f, 0.06f)), new Vector3(0, -0.08f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f)), Color.FromHex("#26262B")),
            Shapes.Tint(Shapes.Transformed(Shapes.Box("Grip", new Vector3(0.035f, 0.09f, 0.04f)), new Vector3(0, -0.06f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f)), Color.FromHex("#26262B")));
        flash ??= Shapes.Merge("Flash",
            Shapes.Transformed(Shapes.Cone("FlashCone", 0.05f, 0.2f, 8), new Vector3(0, 0, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f)),
            Shapes.Sphere("FlashCore", 0.045f, 8, 6));

        var gun = new SceneObject("Gun", hand);
        // Held by the grip with the barrel running on along the arm, so raising the arm aims it.
        gun.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        gun.Transform.LocalPosition = new Vector3(0, 0.07f, 0.07f);
        var gr = gun.AddComponent<MeshRenderer>();
        gr.mesh = rifle;
        gr.sharedMaterial = Materials.Solid("RifleMetal", Color.White, 0.6f);

        var muzzle = new SceneObject("Muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.02f, 0.76f);
        var mr = muzzle.AddComponent<MeshRenderer>();
        mr.mesh = flash;
        mr.sharedMaterial = Materials.Glow("MuzzleFlash", Color.FromHex("#FFD25A"));
        mr.castShadows = false;
        muzzle.AddComponent<AutoHide>();
        return (gun, muzzle);
    }
}

/// <summary>Rigid bodies and joints of a ragdoll copy, one body per major bone.</summary>
internal static class RagdollBodies
{
    public const string BoneTag = "Bone";

    // Bone, mass (kg), collider radius, collider length (along the bone, 0 = sphere), joint kind.
    static readonly (string Bone, float Mass, float Radius, float Length, char Joint)[] Parts =
    {
        (HumanRig.Pelvis, 12f, 0.13f, 0.12f, ' '),
        (HumanRig.Chest, 14f, 0.15f, 0.18f, 'b'),
        (HumanRig.Head, 5f, 0.13f, 0f, 'b'),
        (HumanRig.UpperArmL, 2.5f, 0.055f, 0.26f, 'b'),
        (HumanRig.LowerArmL, 2f, 0.05f, 0.3f, 'h'),
        (HumanRig.UpperArmR, 2.5f, 0.055f, 0.26f, 'b'),
        (HumanRig.LowerArmR, 2f, 0.05f, 0.3f, 'h'),
        (HumanRig.UpperLegL, 7f, 0.075f, 0.4f, 'b'),
        (HumanRig.LowerLegL, 5f, 0.06f, 0.46f, 'h'),
        (HumanRig.UpperLegR, 7f, 0.075f, 0.4f, 'b'),
        (HumanRig.LowerLegR, 5f, 0.06f, 0.46f, 'h'),
    };

    public static void Add(Transform[] bones)
    {
        var bodies = new Dictionary<string, RigidBody>();
        foreach (var b in bones) b.SceneObject.Tag = BoneTag;
        foreach (var p in Parts)
        {
            var bone = bones[HumanRig.IndexOf(p.Bone)];
            var rb = bone.SceneObject.AddComponent<RigidBody>();
            rb.Mass = p.Mass;
            rb.Drag = 0.05f;
            rb.AngularDrag = 0.3f;
            bodies[p.Bone] = rb;
            var down = p.Bone.StartsWith("Upper") || p.Bone.StartsWith("Lower");
            if (p.Length <= 0f)
            {
                var s = bone.SceneObject.AddComponent<SphereCollider>();
                s.Radius = p.Radius;
                s.Center = new Vector3(0, 0.13f, 0);
            }
            else
            {
                var c = bone.SceneObject.AddComponent<CapsuleCollider>();
                c.Radius = p.Radius;
                c.Height = p.Length;
                c.Direction = p.Bone == HumanRig.Pelvis ? CapsuleAxis.X : CapsuleAxis.Y;
                c.Center = down ? new Vector3(0, -p.Length / 2f, 0) : p.Bone == HumanRig.Chest ? new Vector3(0, 0.1f, 0) : Vector3.Zero;
            }
        }
        foreach (var p in Parts)
        {
            if (p.Joint == ' ') continue;
            var bone = bones[HumanRig.IndexOf(p.Bone)];
            var parent = bone.Parent!;
            while (!bodies.ContainsKey(parent.Name)) parent = parent.Parent!;
            var isArm = p.Bone.Contains("Arm");
            if (p.Joint == 'h')
            {
                var h = bone.SceneObject.AddComponent<HingeJoint>();
                h.Axis = Vector3.UnitX;
                // Knees bend back, elbows forward.
                h.MinAngle = isArm ? 0f : -140f;
                h.MaxAngle = isArm ? 140f : 0f;
                h.UseLimits = true;
                h.ConnectedBody = bodies[parent.Name];
            }
            else
            {
                var j = bone.SceneObject.AddComponent<BallSocketJoint>();
                j.Axis = p.Bone == HumanRig.Head || p.Bone == HumanRig.Chest ? Vector3.UnitY : -Vector3.UnitY;
                j.SwingLimit = isArm ? 100f : p.Bone == HumanRig.Head ? 40f : p.Bone == HumanRig.Chest ? 30f : 70f;
                j.TwistMin = -30f;
                j.TwistMax = 30f;
                j.UseLimits = true;
                j.ConnectedBody = bodies[parent.Name];
            }
        }
    }
}
