/*
 * Turns hat names into shared meshes, and the meshes into scene objects or templates. Create asks
 * MeshOf for geometry, and MeshOf runs Build once per name and keeps the result in a static cache
 * under a lock. Build tints and places primitives through Part, then merges them, so a hat's
 * colours live in its vertices and the material stays white. Templates and MountAll walk Names in
 * order, so that order fixes both the ids and the list positions. Icons draws from the same cached
 * meshes.
 */
using System.Globalization;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Content;

/// <summary>
/// Hat models built from primitives, one merged vertex-coloured mesh each. A hat's origin sits on
/// the crown of the head (a figure's <see cref="Figure.HatMount"/>). Item ids count from 1 in
/// <see cref="Names"/> order, as in the hat catalogue.
/// </summary>
public static class Hats
{
    /// <summary>The hat items this game models, in catalogue order (id = index + 1).</summary>
    public static readonly string[] Names =
    {
        "Noel", "Cowboy", "Crown", "Cap", "Beanie", "TopHat", "Party", "Viking", "Chef", "Halo",
    };

    /// <summary>
    /// Keyed by the exact, case-sensitive name. Unknown names are cached too, and entries stay for
    /// the life of the process.
    /// </summary>
    static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards meshes; take it for each read or write of the dictionary.
    /// </summary>
    static readonly object gate = new();

    /// <summary>
    /// Array.IndexOf gives -1 for a name that is not listed, so the result is 0, which NameOf turns
    /// back into null. "Noel" gives 1 and "Halo" 10.
    /// </summary>
    public static int IdOf(string name) => Array.IndexOf(Names, name) + 1;

    /// <summary>
    /// The range check keeps 0 and negative ids away from the array index; ids run from 1 to
    /// Names.Length.
    /// </summary>
    public static string? NameOf(int id) => id >= 1 && id <= Names.Length ? Names[id - 1] : null;

    /// <summary>The merged mesh of a hat; an unknown name gets a plain cap in a colour of its own.</summary>
    public static Mesh MeshOf(string name)
    {
        // The lock is held through Build, so two threads asking for the same new name cannot build
        // it twice. Callers receive the same Mesh instance, so changing its vertices or colours
        // changes that hat everywhere.
        lock (gate)
        {
            if (meshes.TryGetValue(name, out var m)) return m;
            m = Build(name);
            meshes[name] = m;
            return m;
        }
    }

    /// <summary>A hat model object named <paramref name="objectName"/> (default: the item name) under <paramref name="parent"/>, or a template when no parent.</summary>
    public static SceneObject Create(string name, Transform? parent, string? objectName = null)
    {
        var o = parent == null ? SceneObject.CreateTemplate(objectName ?? name) : new SceneObject(objectName ?? name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = MeshOf(name);
        // White leaves the vertex colours as they are. The halo is picked out by its item name, so
        // renaming it means changing this test, Names and the case in Build together.
        r.sharedMaterial = name == "Halo" ? Materials.Glow("HatGlow", Color.White) : Materials.Solid("HatPaint", Color.White, 0.35f);
        return o;
    }

    /// <summary>One template per hat named by its decimal id: the game manager's hat list, looked up by id.</summary>
    public static List<SceneObject> Templates()
    {
        var list = new List<SceneObject>();
        // The object name is i + 1, the same number IdOf gives: "Noel" becomes "1" and "Halo"
        // becomes "10".
        for (var i = 0; i < Names.Length; i++) list.Add(Create(Names[i], null, (i + 1).ToString(CultureInfo.InvariantCulture)));
        return list;
    }

    /// <summary>Every hat as an inactive child of <paramref name="mount"/>, named after its item: a head's hat list.</summary>
    public static List<SceneObject> MountAll(Transform mount)
    {
        var list = new List<SceneObject>();
        foreach (var n in Names)
        {
            var o = Create(n, mount);
            // Hats start hidden, so whoever wears one must activate it. The list keeps Names
            // order, so the hat with a given id sits at index id - 1.
            o.SetActive(false);
            list.Add(o);
        }
        return list;
    }

    // ---- models ----------------------------------------------------------------------------

    static Mesh Part(Mesh m, Color c, Vector3 at, Quaternion? rot = null, Vector3? scale = null)
        => Shapes.Tint(Shapes.Transformed(m, at, rot ?? Quaternion.Identity, scale), c);

    /// <summary>
    /// A negative angle tips the top of a part towards -Z, the back of a figure that faces +Z.
    /// </summary>
    static Quaternion Rx(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathEx.Deg2Rad);
    /// <summary>
    /// A positive angle tips the top of a part towards -X, a negative one towards +X.
    /// </summary>
    static Quaternion Rz(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathEx.Deg2Rad);

    /// <summary>
    /// Called by MeshOf with the lock held. A name added to Names without a case here still works,
    /// but falls through to the default cap.
    /// </summary>
    static Mesh Build(string name)
    {
        var white = Color.FromHex("#F7F7F2");
        switch (name)
        {
            case "Noel":
                {
                    var red = Color.FromHex("#D62631");
                    // The cone leans back 18 degrees, which carries its tip to about Y 0.18, Z
                    // -0.07; the bobble is placed there by hand, so it must move whenever the
                    // cone's height, offset or angle does.
                    return Shapes.Merge(name,
                        Part(Shapes.Cone("c", 0.125f, 0.26f, 16), red, new Vector3(0, 0.06f, -0.03f), Rx(-18)),
                        Part(Shapes.Torus("b", 0.128f, 0.03f, 20, 8), white, new Vector3(0, -0.045f, 0)),
                        Part(Shapes.Sphere("p", 0.04f, 10, 8), white, new Vector3(0, 0.17f, -0.08f)));
                }
            case "Cowboy":
                {
                    var brown = Color.FromHex("#8A5A2B");
                    return Shapes.Merge(name,
                        Part(Shapes.Blob("brim", new Vector3(0.26f, 0.015f, 0.22f), 0.8f, 20, 6), brown, new Vector3(0, -0.03f, 0)),
                        Part(Shapes.Blob("crown", new Vector3(0.13f, 0.09f, 0.12f), 0.55f, 16, 8), brown, new Vector3(0, 0.04f, 0)),
                        Part(Shapes.Cylinder("band", 0.133f, 0.133f, 0.025f, 16), Color.FromHex("#3B2414"), new Vector3(0, -0.01f, 0)));
                }
            case "Crown":
                {
                    var gold = Color.FromHex("#F2C230");
                    var parts = new List<Mesh> { Part(Shapes.Cylinder("ring", 0.125f, 0.125f, 0.07f, 20), gold, new Vector3(0, -0.02f, 0)) };
                    for (var i = 0; i < 6; i++)
                    {
                        // Six spikes stand 60 degrees apart (a third of pi) on a circle just
                        // inside the ring's 0.125 radius.
                        var a = i * MathF.PI / 3f;
                        var p = new Vector3(MathF.Cos(a) * 0.115f, 0.05f, MathF.Sin(a) * 0.115f);
                        parts.Add(Part(Shapes.Cone("spike", 0.03f, 0.08f, 8), gold, p));
                        // The extra 0.52 radians is about 30 degrees, which puts each gem midway
                        // between two spikes. Radius 0.127 lets it stand out of the ring, and the
                        // parity of i alternates red and blue.
                        parts.Add(Part(Shapes.Sphere("gem", 0.017f, 8, 6), i % 2 == 0 ? Color.FromHex("#E0304A") : Color.FromHex("#2F7BE0"),
                            new Vector3(MathF.Cos(a + 0.52f) * 0.127f, -0.02f, MathF.Sin(a + 0.52f) * 0.127f)));
                    }
                    return Shapes.Merge(name, parts.ToArray());
                }
            case "Cap":
                return CapMesh(name, Color.FromHex("#2F6FE0"), white);
            case "Beanie":
                {
                    var c = Color.FromHex("#F0A21E");
                    return Shapes.Merge(name,
                        Part(Shapes.Blob("dome", new Vector3(0.14f, 0.11f, 0.145f), 0.9f, 18, 10), c, new Vector3(0, -0.0f, -0.005f)),
                        Part(Shapes.Torus("cuff", 0.137f, 0.028f, 20, 8), Color.FromHex("#D9531E"), new Vector3(0, -0.06f, -0.005f)),
                        Part(Shapes.Sphere("pom", 0.045f, 10, 8), white, new Vector3(0, 0.12f, -0.01f)));
                }
            case "TopHat":
                {
                    var black = Color.FromHex("#1E1E24");
                    return Shapes.Merge(name,
                        Part(Shapes.Cylinder("brim", 0.2f, 0.2f, 0.015f, 20), black, new Vector3(0, -0.03f, 0)),
                        Part(Shapes.Cylinder("crown", 0.12f, 0.11f, 0.24f, 18), black, new Vector3(0, 0.095f, 0)),
                        Part(Shapes.Cylinder("band", 0.113f, 0.113f, 0.035f, 18), Color.FromHex("#C4142B"), new Vector3(0, 0.0f, 0)));
                }
            case "Party":
                {
                    var cone = Shapes.Cone("cone", 0.1f, 0.26f, 18);
                    // Stripes in the vertex colours, by height.
                    var cols = new Color32[cone.Vertices.Length];
                    // Heights are read before the cone is tilted, so the stripes run square to its
                    // own axis. Y goes from -0.13 to 0.13, and adding 0.13 keeps the band from
                    // going negative. Y 0 gives 2.6, band 2, pink; the tip gives 5.2, band 5,
                    // blue.
                    for (var i = 0; i < cols.Length; i++)
                    {
                        var band = (int)((cone.Vertices[i].Y + 0.13f) / 0.05f);
                        cols[i] = band % 2 == 0 ? Color.FromHex("#E23A8E") : Color.FromHex("#3AC2E2");
                    }
                    cone = Shapes.Transformed(cone, new Vector3(0, 0.1f, 0), Rx(-8));
                    // Set directly and not through Part, whose single tint would replace the
                    // stripes. This relies on the transformed cone keeping its vertex count and
                    // order.
                    cone.Colors = cols;
                    return Shapes.Merge(name, cone, Part(Shapes.Sphere("pom", 0.035f, 10, 8), Color.FromHex("#F5D142"), new Vector3(0, 0.23f, 0.02f)));
                }
            case "Viking":
                {
                    var steel = Color.FromHex("#9AA3AD");
                    var horn = Color.FromHex("#F1E6C8");
                    // The horns mirror each other: opposite X offsets with opposite angles, so
                    // both tips lean outwards.
                    return Shapes.Merge(name,
                        Part(Shapes.Blob("helm", new Vector3(0.145f, 0.12f, 0.15f), 0.95f, 18, 10), steel, new Vector3(0, -0.02f, 0)),
                        Part(Shapes.Torus("rim", 0.14f, 0.02f, 20, 6), Color.FromHex("#8A6A3A"), new Vector3(0, -0.06f, 0)),
                        Part(Shapes.Cone("hornL", 0.035f, 0.17f, 10), horn, new Vector3(-0.17f, 0.05f, 0), Rz(55)),
                        Part(Shapes.Cone("hornR", 0.035f, 0.17f, 10), horn, new Vector3(0.17f, 0.05f, 0), Rz(-55)));
                }
            case "Chef":
                return Shapes.Merge(name,
                    Part(Shapes.Cylinder("band", 0.13f, 0.13f, 0.09f, 18), white, new Vector3(0, -0.02f, 0)),
                    Part(Shapes.Blob("puff", new Vector3(0.17f, 0.11f, 0.17f), 0.9f, 18, 10), white, new Vector3(0, 0.11f, 0)));
            case "Halo":
                return Shapes.Merge(name, Part(Shapes.Torus("halo", 0.12f, 0.016f, 24, 8), Color.FromHex("#FFE27A"), new Vector3(0, 0.09f, 0)));
            default:
                {
                    // A simple rolling hash picks the hue, so a given name has the same colour in
                    // every run, which string.GetHashCode does not promise. Unsigned overflow just
                    // wraps. For "A", 17 * 31 + 65 = 592, 592 % 360 = 232, and the hue is 232 /
                    // 360, about 0.64.
                    var h = 17u;
                    foreach (var ch in name) h = h * 31 + ch;
                    return CapMesh(name, Skins.Hsv(h % 360 / 360f, 0.7f, 0.85f), white);
                }
        }
    }

    /// <summary>
    /// Shared by the "Cap" item and by unknown names, which differ only in colour. The visor sits
    /// towards +Z, the figure's front, and its -8 degree turn lifts the front edge slightly.
    /// </summary>
    static Mesh CapMesh(string name, Color c, Color button) => Shapes.Merge(name,
        Part(Shapes.Blob("dome", new Vector3(0.138f, 0.09f, 0.143f), 0.85f, 18, 10), c, new Vector3(0, -0.01f, -0.005f)),
        Part(Shapes.Blob("visor", new Vector3(0.11f, 0.012f, 0.1f), 0.7f, 16, 6), c, new Vector3(0, -0.05f, 0.16f), Rx(-8)),
        Part(Shapes.Sphere("button", 0.018f, 8, 6), button, new Vector3(0, 0.08f, -0.005f)));
}
