using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Content;

/// <summary>
/// The game's colours in one place: a sunny toy-like game show. Deep indigo, amber and mint carry
/// the screens; kits are bright and many; wardens are slate with amber; the singing owl is painted wood.
/// </summary>
public static class Palette
{
    // Screens and stage.
    public static readonly Color Indigo = Color.FromHex("#2A2966");
    public static readonly Color IndigoLight = Color.FromHex("#4A47B0");
    public static readonly Color IndigoDeep = Color.FromHex("#1B1A45");
    public static readonly Color Amber = Color.FromHex("#FFB020");
    public static readonly Color AmberDark = Color.FromHex("#C97A00");
    public static readonly Color Mint = Color.FromHex("#3FD9A0");
    public static readonly Color MintDark = Color.FromHex("#1E9E72");
    public static readonly Color Coral = Color.FromHex("#FF6F59");
    public static readonly Color LampRed = Color.FromHex("#FF4A3D");
    public static readonly Color Sky = Color.FromHex("#3FA7F5");

    // The one lawn every set is laid with, and its mown stripe.
    public static readonly Color Lawn = Color.FromHex("#3B8A55");
    public static readonly Color LawnStripe = Color.FromHex("#479862");
    // The show's sky over every open set, and the haze it fades to at the far walls.
    public static readonly Color ShowSky = Color.FromHex("#6FB6EE");
    public static readonly Color Haze = Color.FromHex("#CFE3FA");
    public static readonly Color Cream = Color.FromHex("#FFF4DC");
    public static readonly Color Ink = Color.FromHex("#1F1E3A");

    // Plain names that challenge code reaches for, on the new colours: white is cream, black is ink.
    public static readonly Color White = Cream;
    public static readonly Color Black = Ink;
    public static readonly Color Gold = Amber;
    public static readonly Color Teal = Mint;
    public static readonly Color TealDark = MintDark;

    // Wardens.
    public static readonly Color Slate = Color.FromHex("#4B5566");
    public static readonly Color SlateDark = Color.FromHex("#303744");
    public static readonly Color SlateLight = Color.FromHex("#7A8597");

    // The singing owl.
    public static readonly Color Wood = Color.FromHex("#DDA76A");
    public static readonly Color WoodDark = Color.FromHex("#9C6535");
    public static readonly Color Cobalt = Color.FromHex("#3557D6");
    public static readonly Color Brass = Color.FromHex("#D8B04A");

    // The sugar candy: toasted loose sugar, the paler stamped shape, and the pressed line between them.
    public static readonly Color Sugar = Color.FromHex("#B8661E");
    public static readonly Color SugarSide = Color.FromHex("#7A3A0E");
    public static readonly Color Stamp = Color.FromHex("#D99A3E");
    public static readonly Color StampSide = Color.FromHex("#A8621E");
    public static readonly Color StampLine = Color.FromHex("#4A2106");

    /// <summary>Jersey, trim and accent of the crowd's kits; the first is the home kit the player starts in.</summary>
    public static readonly (Color Jersey, Color Shorts, Color Trim)[] Kits =
    {
        (Color.FromHex("#3FD9A0"), Color.FromHex("#2A2966"), Color.FromHex("#FFF4DC")),
        (Color.FromHex("#FF6F59"), Color.FromHex("#FFF4DC"), Color.FromHex("#2A2966")),
        (Color.FromHex("#3FA7F5"), Color.FromHex("#1F3F8C"), Color.FromHex("#FFB020")),
        (Color.FromHex("#FFB020"), Color.FromHex("#3557D6"), Color.FromHex("#FFF4DC")),
        (Color.FromHex("#8D6BF0"), Color.FromHex("#2B2552"), Color.FromHex("#3FD9A0")),
        (Color.FromHex("#A8D83A"), Color.FromHex("#2F5A2A"), Color.FromHex("#FFF4DC")),
        (Color.FromHex("#E5483B"), Color.FromHex("#FFB020"), Color.FromHex("#FFF4DC")),
        (Color.FromHex("#22B8C8"), Color.FromHex("#FFF4DC"), Color.FromHex("#FF6F59")),
    };

    static readonly Color[] skins =
    {
        Color.FromHex("#F5D0B0"), Color.FromHex("#E2AD85"), Color.FromHex("#C68A5E"), Color.FromHex("#9A6340"), Color.FromHex("#6B4429"), Color.FromHex("#F0C29A"),
    };

    static readonly Color[] hairs =
    {
        Color.FromHex("#241C1A"), Color.FromHex("#4A3020"), Color.FromHex("#7A5230"), Color.FromHex("#B9874C"), Color.FromHex("#33313B"), Color.FromHex("#8E3B22"),
    };

    /// <summary>Which kit a contestant wears in the crowd; the player's number (<see cref="Figures.PlayerNumber"/>) gets the home kit.</summary>
    public static int Kit(int number) => (int)((uint)number % (uint)Kits.Length);

    /// <summary>Skin tone of a contestant, varied by its number so a crowd is mixed.</summary>
    public static Color Skin(int number) => skins[(int)((uint)(number * 7 + 3) % skins.Length)];

    public static Color Hair(int number) => hairs[(int)((uint)(number * 5 + 1) % hairs.Length)];

    /// <summary>Relative luminance as the web's contrast rules define it (alpha ignored).</summary>
    public static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    /// <summary>Contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Ink or cream, whichever reads better on <paramref name="background"/>.</summary>
    public static Color TextOn(Color background) => Contrast(Ink, background) >= Contrast(Cream, background) ? Ink : Cream;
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
            m = new Material(name, color) { Unlit = true };
            cache[name] = m;
            return m;
        }
    }
}

/// <summary>
/// Meshes of the body parts, built once and shared by every figure. Each close-up mesh carries a
/// lighter stand-in (<see cref="Mesh.Lod"/>) that the renderer draws for figures far away and for
/// shadows; a whole contestant is about 1,300 triangles close up and 550 far off.
/// </summary>
internal sealed class BodyMeshes
{
    public required Mesh Chest, Belly, Hips, Neck, UpperArm, LowerArm, Hand, UpperLeg, LowerLeg, Foot;
    /// <summary>Wardens only: the coat's tails over the thighs.</summary>
    public Mesh? CoatTail;

    static BodyMeshes? person, toy;

    public static BodyMeshes Person => person ??= MakePerson();
    public static BodyMeshes Toy => toy ??= MakeToy();

    /// <summary>A close-up mesh with its far stand-in attached.</summary>
    internal static Mesh WithLod(Mesh close, Mesh far)
    {
        close.Lod = far;
        return close;
    }

    // A texel and a half in from each edge of its band, so filtering never reaches the next band's colours.
    const float BandInset = 1.5f / Skins.Size;

    static Mesh Band(Mesh m, (float V0, float V1) band) => Shapes.MapToBand(m, band.V0 + BandInset, band.V1 - BandInset);

    static Mesh Blob(string name, Vector3 r, float round, (float, float) band, int seg, int rings, int farSeg, int farRings)
        => WithLod(Band(Shapes.Blob(name, r, round, seg, rings), band), Band(Shapes.Blob(name + "Far", r, round, farSeg, farRings), band));

    /// <summary>
    /// A limb hanging from its joint: the round ends are centred on this joint (at the origin) and on
    /// the next one <paramref name="span"/> below, so it meets its neighbours without a gap at any bend.
    /// </summary>
    static Mesh Limb(string name, float top, float bottom, float span, (float, float) band)
    {
        var length = span + top + bottom;
        var drop = new Vector3(0f, top - length * 0.5f, 0f);
        Mesh Make(string n, int seg, int caps) => Band(Shapes.Transformed(Shapes.Capsule(n, top, bottom, length, seg, caps), drop, Quaternion.Identity), band);
        return WithLod(Make(name, 12, 2), Make(name + "Far", 6, 1));
    }

    static BodyMeshes MakePerson() => new()
    {
        // An athlete's build: a broad chest, slim waist, limbs as chunky rounded pegs.
        Chest = Blob("Chest", new Vector3(0.19f, 0.17f, 0.125f), 0.55f, Skins.ChestBand, 12, 6, 8, 4),
        Belly = Blob("Belly", new Vector3(0.16f, 0.12f, 0.105f), 0.7f, Skins.BellyBand, 10, 3, 6, 2),
        Hips = Blob("Hips", new Vector3(0.17f, 0.1f, 0.115f), 0.6f, Skins.HipsBand, 10, 4, 6, 3),
        Neck = Band(Shapes.Cylinder("Neck", 0.055f, 0.062f, 0.14f, 10, caps: false), Skins.ChestBand),
        UpperArm = Limb("UpperArm", 0.072f, 0.062f, HumanRig.UpperArmLength, Skins.UpperArmBand),
        LowerArm = Limb("LowerArm", 0.058f, 0.05f, HumanRig.LowerArmLength, Skins.LowerArmBand),
        Hand = WithLod(Shapes.Blob("Hand", new Vector3(0.052f, 0.064f, 0.04f), 0.8f, 8, 4), Shapes.Blob("HandFar", new Vector3(0.052f, 0.064f, 0.04f), 0.8f, 4, 3)),
        // The shin's round top is a little wider than the thigh's end, so the shorts stop at the knee.
        UpperLeg = Limb("UpperLeg", 0.1f, 0.07f, HumanRig.UpperLegLength, Skins.UpperLegBand),
        LowerLeg = Limb("LowerLeg", 0.08f, 0.062f, HumanRig.LowerLegLength, Skins.LowerLegBand),
        // Chunky trainers, a touch longer than a foot.
        Foot = WithLod(Shapes.Blob("Foot", new Vector3(0.068f, 0.052f, 0.13f), 0.5f, 8, 4), Shapes.Blob("FootFar", new Vector3(0.068f, 0.052f, 0.13f), 0.5f, 5, 3)),
        CoatTail = Band(Shapes.Cylinder("CoatTail", 0.175f, 0.25f, 0.42f, 10, caps: false), Skins.HipsBand),
    };

    // The singing owl: one fat wooden egg from the shins to the shoulders (on the hips, painted with
    // the whole body's rows), flat wings laid on its sides, feathered stumps of legs, broad talons.
    // Chest and belly are small cores inside the egg: the chest still leads the skin.
    static BodyMeshes MakeToy() => new()
    {
        Chest = Band(Shapes.Blob("OwlCore", new Vector3(0.12f, 0.1f, 0.1f), 0.9f, 4, 2), Skins.ChestBand),
        Belly = Band(Shapes.Blob("OwlCoreLow", new Vector3(0.12f, 0.08f, 0.1f), 0.9f, 4, 2), Skins.BellyBand),
        Hips = Shapes.MapToBand(Shapes.Blob("OwlBody", new Vector3(0.3f, 0.64f, 0.28f), 0.72f, 14, 9), Skins.ChestBand.Item1, Skins.HipsBand.Item2),
        Neck = Band(Shapes.Cylinder("OwlNeck", 0.12f, 0.14f, 0.12f, 8, caps: false), Skins.ChestBand),
        UpperArm = Band(Shapes.Blob("OwlWing", new Vector3(0.06f, 0.27f, 0.21f), 0.85f, 8, 4), Skins.UpperArmBand),
        LowerArm = Band(Shapes.Blob("OwlWingTip", new Vector3(0.05f, 0.2f, 0.15f), 0.8f, 8, 4), Skins.LowerArmBand),
        Hand = Shapes.Blob("OwlFeather", new Vector3(0.03f, 0.07f, 0.06f), 0.8f, 4, 2),
        UpperLeg = Band(Shapes.Cylinder("OwlThigh", 0.07f, 0.07f, 0.3f, 6, caps: false), Skins.UpperLegBand),
        LowerLeg = Band(Shapes.Blob("OwlLeg", new Vector3(0.1f, 0.22f, 0.1f), 0.85f, 8, 4), Skins.LowerLegBand),
        Foot = Shapes.Blob("OwlTalons", new Vector3(0.1f, 0.045f, 0.13f), 0.6f, 6, 3),
    };
}

/// <summary>Heads: the athletes' round heads, the wardens' visor helmets and the owl's painted face.</summary>
internal static class Faces
{
    public enum Kind { Contestant, Guard, Doll }

    static Mesh? head, hair, eye, smile, guardFace, helmet, visor, crest, lamp;
    static Mesh? owlHead, owlTuft, owlDisc, owlRim, owlEye, owlPupil, owlBeak;

    /// <summary>The owl's eyes, dark until it watches.</summary>
    public const string OwlEyeL = "Eye_L", OwlEyeR = "Eye_R";

    /// <summary>Visor shades of the wardens' variants, so a row of them is not one copy.</summary>
    static readonly Color[] Visors = { Color.FromHex("#FFB020"), Color.FromHex("#FF9A3C"), Color.FromHex("#FFCC4D") };

    public static void Build(Transform parent, Kind kind, Material flesh, Color hairColor, GuardVisor variant, Color? visorColor = null)
    {
        var ink = Materials.Solid("Ink", Palette.Ink, 0.6f);
        switch (kind)
        {
            case Kind.Contestant:
                {
                    // A big round head, a short cap of hair, two dot eyes and a small smile: readable from across the field.
                    head ??= BodyMeshes.WithLod(Shapes.Blob("Head", new Vector3(0.15f, 0.155f, 0.15f), 0.95f, 14, 9), Shapes.Blob("HeadFar", new Vector3(0.15f, 0.155f, 0.15f), 0.95f, 8, 6));
                    hair ??= BodyMeshes.WithLod(Shapes.Blob("Hair", new Vector3(0.157f, 0.105f, 0.16f), 0.85f, 12, 6), Shapes.Blob("HairFar", new Vector3(0.157f, 0.105f, 0.16f), 0.85f, 7, 4));
                    eye ??= Shapes.Sphere("Eye", 0.023f, 6, 4);
                    smile ??= Shapes.Blob("Smile", new Vector3(0.036f, 0.01f, 0.012f), 0.8f, 6, 3);
                    Add(parent, "Face", head, flesh, new Vector3(0, 0.15f, 0), shadow: true);
                    Add(parent, "HairCap", hair, Materials.Solid("Hair " + Hex(hairColor), hairColor, 0.3f), new Vector3(0, 0.205f, -0.022f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f), shadow: true);
                    Add(parent, "Eye_L", eye, ink, new Vector3(-0.052f, 0.162f, 0.137f));
                    Add(parent, "Eye_R", eye, ink, new Vector3(0.052f, 0.162f, 0.137f));
                    Add(parent, "Mouth", smile, Materials.Solid("Smile", Color.FromHex("#8C3A3A")), new Vector3(0, 0.098f, 0.142f));
                    break;
                }
            case Kind.Guard:
                {
                    // A tall slate helmet with a crest, its amber visor across the eyes; only the chin shows.
                    guardFace ??= Shapes.Blob("WardenFace", new Vector3(0.13f, 0.14f, 0.13f), 0.95f, 10, 6);
                    helmet ??= BodyMeshes.WithLod(Shapes.Blob("Helmet", new Vector3(0.158f, 0.14f, 0.165f), 0.8f, 12, 7), Shapes.Blob("HelmetFar", new Vector3(0.158f, 0.14f, 0.165f), 0.8f, 7, 4));
                    visor ??= Shapes.Blob("Visor", new Vector3(0.14f, 0.045f, 0.07f), 0.55f, 10, 3);
                    crest ??= Shapes.Blob("Crest", new Vector3(0.03f, 0.07f, 0.15f), 0.5f, 6, 4);
                    lamp ??= Shapes.Cylinder("HelmetLamp", 0.03f, 0.03f, 0.03f, 8);
                    var shell = Materials.Solid("Helmet", Palette.SlateLight, 0.5f);
                    var vc = visorColor ?? Visors[(int)variant % Visors.Length];
                    Add(parent, "Face", guardFace, flesh, new Vector3(0, 0.12f, 0.0f), shadow: true);
                    Add(parent, "Helmet", helmet, shell, new Vector3(0, 0.195f, -0.01f), shadow: true);
                    Add(parent, "Crest", crest, Materials.Solid("HelmetCrest", Palette.SlateDark, 0.4f), new Vector3(0, 0.32f, -0.02f), shadow: true);
                    Add(parent, "Visor", visor, new Material("Visor " + Hex(vc), vc) { Smoothness = 0.9f, Emission = vc * 0.35f }, new Vector3(0, 0.16f, 0.1f));
                    Add(parent, "Lamp", lamp, Materials.Glow("HelmetLamp", Palette.Amber), new Vector3(0, 0.3f, 0.14f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
                    break;
                }
            default:
                {
                    // A broad wooden owl's head: two ear tufts, a cream face of two discs, brass-rimmed
                    // lamp eyes (dark until it watches) and a small amber beak. Big shapes only: it reads at 60 px.
                    owlHead ??= Shapes.Blob("OwlHead", new Vector3(0.25f, 0.21f, 0.23f), 0.9f, 12, 7);
                    owlTuft ??= Shapes.Cone("OwlTuft", 0.065f, 0.17f, 6);
                    owlDisc ??= Shapes.Blob("OwlFaceDisc", new Vector3(0.105f, 0.105f, 0.04f), 0.95f, 8, 3);
                    owlRim ??= Shapes.Torus("OwlEyeRim", 0.066f, 0.014f, 10, 3);
                    owlEye ??= Shapes.Blob("OwlEye", new Vector3(0.058f, 0.058f, 0.02f), 0.95f, 8, 3);
                    owlPupil ??= Shapes.Sphere("OwlPupil", 0.022f, 6, 3);
                    owlBeak ??= Shapes.Cone("OwlBeak", 0.035f, 0.1f, 6);
                    var wood = Materials.Solid("OwlWood", Palette.Wood, 0.55f);
                    var tuft = Materials.Solid("OwlTuft " + Hex(hairColor), hairColor, 0.5f);
                    var face = Materials.Solid("OwlFace", Palette.Cream, 0.5f);
                    var brass = Materials.Solid("OwlBrass", Palette.Brass, 0.8f);
                    var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                    Add(parent, "Face", owlHead, wood, new Vector3(0, 0.17f, 0), shadow: true);
                    Add(parent, "Tuft_L", owlTuft, tuft, new Vector3(-0.16f, 0.36f, -0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f), shadow: true);
                    Add(parent, "Tuft_R", owlTuft, tuft, new Vector3(0.16f, 0.36f, -0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.45f), shadow: true);
                    foreach (var (name, x) in new[] { ("_L", -0.092f), ("_R", 0.092f) })
                    {
                        Add(parent, "FaceDisc" + name, owlDisc, face, new Vector3(x, 0.19f, 0.19f));
                        Add(parent, "EyeRim" + name, owlRim, brass, new Vector3(x, 0.2f, 0.222f), facing);
                        Add(parent, "Eye" + name, owlEye, ink, new Vector3(x, 0.2f, 0.222f));
                        Add(parent, "Pupil" + name, owlPupil, ink, new Vector3(x, 0.2f, 0.236f));
                    }
                    Add(parent, "Beak", owlBeak, Materials.Solid("OwlBeak", Palette.Amber, 0.6f), new Vector3(0, 0.115f, 0.225f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.8f));
                    break;
                }
        }
    }

    static string Hex(Color c) => ((Color32)c).r.ToString("X2") + ((Color32)c).g.ToString("X2") + ((Color32)c).b.ToString("X2");

    static void Add(Transform parent, string name, Mesh mesh, Material mat, Vector3 pos, Quaternion? rot = null, bool shadow = false)
        => Figures.Part(parent, name, mesh, mat, pos, null, rot).castShadows = shadow;
}

/// <summary>
/// The owl's eyes light while its head is turned round over its back, watching the field behind
/// it, and go dark when it looks ahead again, whoever turns the head.
/// </summary>
public sealed class WatchingEyes : Component
{
    /// <summary>The head model (its forward is where the face looks) and the body it turns on.</summary>
    public Transform? face, body;
    public Renderer[] eyes = Array.Empty<Renderer>();
    public Material? dark, lit;
    bool shown, watching;

    /// <summary>Whether the head looks back over the body (the eyes are lit).</summary>
    public bool Watching => watching;

    protected override void OnLateFrame()
    {
        if (face == null || body == null) return;
        var now = Vector3.Dot(face.Forward, body.Forward) < 0f;
        if (shown && now == watching) return;
        shown = true;
        watching = now;
        foreach (var e in eyes) e.sharedMaterial = watching ? lit : dark;
    }
}

/// <summary>Turns its object about a local axis at a steady rate (the owl's wind-up key).</summary>
public sealed class Spin : Component
{
    public Vector3 axis = Vector3.UnitZ;
    /// <summary>Degrees per second.</summary>
    public float speed = 90f;

    protected override void OnFrame()
    {
        var t = Transform;
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.CreateFromAxisAngle(axis, speed * MathEx.Deg2Rad * Time.DeltaTime));
    }
}

/// <summary>Hand-held and standing props.</summary>
public static class Props
{
    static Mesh? blaster, flash, key, ring;

    /// <summary>
    /// The wardens' chunky blaster in the hand (pointing forward when the arm hangs and the clip
    /// raises it) and its flash at the emitter.
    /// </summary>
    public static (SceneObject Gun, SceneObject Muzzle) AttachRifle(Transform hand)
    {
        blaster ??= Shapes.Merge("Blaster",
            Shapes.Tint(Shapes.Transformed(Shapes.Box("Body", new Vector3(0.1f, 0.12f, 0.36f)), new Vector3(0, 0.01f, 0.2f), Quaternion.Identity), Palette.SlateDark),
            Shapes.Tint(Shapes.Transformed(Shapes.Box("Rail", new Vector3(0.06f, 0.03f, 0.3f)), new Vector3(0, 0.085f, 0.2f), Quaternion.Identity), Palette.Amber),
            Shapes.Tint(Shapes.Transformed(Shapes.Box("Cell", new Vector3(0.04f, 0.07f, 0.12f)), new Vector3(0.07f, 0.0f, 0.16f), Quaternion.Identity), Palette.Amber),
            Shapes.Tint(Shapes.Transformed(Shapes.Cylinder("Barrel", 0.036f, 0.036f, 0.2f, 8), new Vector3(0, 0.02f, 0.48f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), Palette.Slate),
            Shapes.Tint(Shapes.Transformed(Shapes.Cylinder("Emitter", 0.05f, 0.05f, 0.05f, 8), new Vector3(0, 0.02f, 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), Palette.Mint),
            Shapes.Tint(Shapes.Transformed(Shapes.Box("Grip", new Vector3(0.045f, 0.1f, 0.05f)), new Vector3(0, -0.07f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f)), Palette.Ink));
        // The emitter's own mint, a round bolt leaving along the barrel inside an amber ring: it reads as
        // the blaster firing from any side, not as a white bow tie stuck on its end.
        flash ??= Shapes.Merge("Flash",
            Shapes.Tint(Shapes.Transformed(Shapes.Blob("FlashBolt", new Vector3(0.055f, 0.055f, 0.12f), 0.85f, 8, 5), new Vector3(0, 0, 0.1f), Quaternion.Identity), Palette.Mint),
            Shapes.Tint(Shapes.Transformed(Shapes.Torus("FlashRing", 0.095f, 0.02f, 12, 4), new Vector3(0, 0, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), Palette.Amber));

        var gun = new SceneObject("Gun", hand);
        // Held by the grip with the barrel running on along the arm, so raising the arm aims it.
        gun.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        gun.Transform.LocalPosition = new Vector3(0, 0.07f, 0.07f);
        var gr = gun.AddComponent<MeshRenderer>();
        gr.mesh = blaster;
        gr.sharedMaterial = Materials.Solid("BlasterPaint", Color.White, 0.55f);

        var muzzle = new SceneObject("Muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.02f, 0.64f);
        var mr = muzzle.AddComponent<MeshRenderer>();
        mr.mesh = flash;
        mr.sharedMaterial = Materials.Glow("MuzzleFlash", Color.White);
        mr.castShadows = false;
        muzzle.AddComponent<AutoHide>();
        return (gun, muzzle);
    }

    /// <summary>The brass wind-up key in the owl's back, turning while it stands.</summary>
    internal static SceneObject AttachKey(Transform chest)
    {
        key ??= Shapes.Merge("WindKey",
            Shapes.Tint(Shapes.Transformed(Shapes.Cylinder("Shaft", 0.025f, 0.025f, 0.16f, 8), new Vector3(0, 0, -0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), Palette.Brass),
            Shapes.Tint(Shapes.Transformed(Shapes.Torus("LoopL", 0.07f, 0.02f, 8, 4), new Vector3(-0.09f, 0, -0.17f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f)), Palette.Brass),
            Shapes.Tint(Shapes.Transformed(Shapes.Torus("LoopR", 0.07f, 0.02f, 8, 4), new Vector3(0.09f, 0, -0.17f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)), Palette.Brass));
        var k = new SceneObject("WindKey", chest);
        k.Transform.LocalPosition = new Vector3(0, 0.05f, -0.2f);
        k.Transform.LocalScale = new Vector3(1.5f);
        var r = k.AddComponent<MeshRenderer>();
        r.mesh = key;
        r.sharedMaterial = Materials.Solid("KeyBrass", Color.White, 0.85f);
        var spin = k.AddComponent<Spin>();
        spin.axis = Vector3.UnitZ;
        spin.speed = 75f;
        return k;
    }

    /// <summary>A flat ring at a figure's feet that marks the player's own contestant in a crowd.</summary>
    public static SceneObject AttachPlayerRing(Transform root, Color? color = null)
    {
        ring ??= Shapes.Transformed(Shapes.Torus("PlayerRing", 0.5f, 0.06f, 24, 4), Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.3f, 1f));
        var o = new SceneObject("PlayerRing", root);
        o.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = ring;
        var c = (Color32)(color ?? Palette.Amber);
        r.sharedMaterial = Materials.Glow($"PlayerRing {c.r:X2}{c.g:X2}{c.b:X2}", color ?? Palette.Amber);
        r.castShadows = false;
        r.receiveShadows = false;
        return o;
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
