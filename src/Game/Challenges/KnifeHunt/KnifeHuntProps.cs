using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Challenges.KnifeHunt;

/// <summary>
/// The knife hunt's things: the walled arena and its three layouts, the knives, the hunters' radar
/// fans and the contestant's range ring. Meshes are made once per size and shared.
/// </summary>
public static class KnifeHuntProps
{
    /// <summary>The arena floor runs from −HalfSize to +HalfSize on X and Z.</summary>
    public const float HalfSize = 12f;
    public const float WallHeight = 1.2f;
    const float WallThickness = 1f;

    /// <summary>The arena is laid with the show's lawn.</summary>
    public static readonly Color Floor = Palette.Lawn;
    public static readonly Color Crate = Palette.Wood;
    public static readonly Color CrateBand = Palette.WoodDark;
    public static readonly Color Pillar = Palette.Cream;
    public static readonly Color PillarCap = Palette.Amber;
    /// <summary>A thin lit strip along every amber rail: lost on the rail in the light, it draws the
    /// walls' line in the dark.</summary>
    public static readonly Color RailLamp = Palette.AmberDark;

    /// <summary>How far the set's tall walls stand beyond the arena's low ones: a strip of lawn between.</summary>
    const float SetMargin = 5f;

    // ---- arena ---------------------------------------------------------------------------

    /// <summary>The lawn and the low indigo walls round it, capped by the amber rail; beyond them more
    /// lawn and the set's tall walls, so the camera never looks into nothing. Only the arena's
    /// walls are walked against; the lawn is stood on.</summary>
    public static SceneObject Arena(int groundLayer)
    {
        var root = new SceneObject("Arena");
        var inner = 2f * HalfSize + 2f * WallThickness;
        var floor = ShowSet.Lawn(root.Transform, "Floor", new Vector2(inner, inner), Vector3.Zero);
        floor.Layer = groundLayer;
        ShowSet.Stripes(root.Transform, 2f * HalfSize, -HalfSize, HalfSize, 4f);
        var outer = 2f * (HalfSize + SetMargin) + 2f;
        ShowSet.Lawn(root.Transform, "SetLawn", new Vector2(outer, outer), new Vector3(0f, -0.02f, 0f), collide: false);
        ShowSet.Surround(root.Transform, HalfSize + SetMargin, -(HalfSize + SetMargin), HalfSize + SetMargin, height: 4f, backHeight: 6f, collide: false);
        var lamp = Materials.Glow("KnifeRailLamp", RailLamp);
        var o = HalfSize + WallThickness * 0.5f;
        foreach (var (name, pos, size) in new[]
        {
            ("RimNorth", new Vector3(0f, 0f, o), new Vector3(inner, WallHeight, WallThickness)),
            ("RimSouth", new Vector3(0f, 0f, -o), new Vector3(inner, WallHeight, WallThickness)),
            ("RimEast", new Vector3(o, 0f, 0f), new Vector3(WallThickness, WallHeight, inner)),
            ("RimWest", new Vector3(-o, 0f, 0f), new Vector3(WallThickness, WallHeight, inner)),
        })
        {
            var wall = ShowSet.Wall(root.Transform, name, size, pos);
            RailLampOn(wall.Transform, size, lamp);
        }
        return root;
    }

    /// <summary>The lit strip along the top of a wall's rail (the wall's centre is its origin).</summary>
    static void RailLampOn(Transform wall, Vector3 size, Material lamp)
    {
        var along = size.X >= size.Z;
        var strip = along ? new Vector3(size.X, 0.02f, 0.08f) : new Vector3(0.08f, 0.02f, size.Z);
        Box(wall, "RailLamp", strip, new Vector3(0f, size.Y * 0.5f + ShowSet.RailHeight + 0.01f, 0f), lamp, collide: false);
    }

    /// <summary>One crate, pillar or wall of a layout: centre on the floor, footprint, height and turn.</summary>
    public readonly record struct Piece(Vector2 At, Vector2 Size, float Height, float Yaw);

    /// <summary>Crates: scattered boxes of three sizes, some turned, standing between the patrol lanes.</summary>
    public static readonly Piece[] Crates =
    {
        new(new(-7.5f, -7.5f), new(1.6f, 1.6f), 1.4f, 15f), new(new(2.5f, -7.5f), new(2.2f, 1.2f), 1.2f, 0f),
        new(new(7.5f, -2.5f), new(1.2f, 1.2f), 1.2f, 35f), new(new(-2.5f, -2.5f), new(1.6f, 1.6f), 1.6f, 0f),
        new(new(-7.5f, 2.5f), new(1.2f, 2.2f), 1.2f, 0f), new(new(2.5f, 2.5f), new(1.4f, 1.4f), 1.4f, 45f),
        new(new(7.5f, 7.5f), new(1.6f, 1.6f), 1.6f, 20f), new(new(-2.5f, 7.5f), new(2.2f, 1.2f), 1.2f, 0f),
        new(new(-10.5f, -2.5f), new(1.2f, 1.2f), 1.2f, 10f), new(new(10.5f, 2.5f), new(1.2f, 1.2f), 1.2f, 60f),
        new(new(2.5f, 10.5f), new(1.2f, 1.2f), 1.0f, 0f),
    };

    /// <summary>Pillars: a regular grove of round columns, the lanes between them long and straight.</summary>
    public static readonly Piece[] Pillars = BuildPillars();

    static Piece[] BuildPillars()
    {
        var list = new List<Piece>();
        foreach (var x in new[] { -7.5f, -2.5f, 2.5f, 7.5f })
            foreach (var z in new[] { -7.5f, -2.5f, 2.5f, 7.5f })
                list.Add(new Piece(new Vector2(x, z), new Vector2(1.3f, 1.3f), 2.6f, 0f));
        return list.ToArray();
    }

    /// <summary>Walls: low partitions that make rooms and corridors with gaps to slip through.</summary>
    public static readonly Piece[] Walls =
    {
        Segment(-7.5f, 2.5f, -7.5f, 12f), Segment(-12f, -2.5f, -5f, -2.5f), Segment(2.5f, -7.5f, 2.5f, 2.5f),
        Segment(-2.5f, 7.5f, 7.5f, 7.5f), Segment(7.5f, -12f, 7.5f, -2.5f), Segment(5f, 2.5f, 12f, 2.5f),
        Segment(-7.5f, -7.5f, 0f, -7.5f),
    };

    static Piece Segment(float x0, float z0, float x1, float z1)
    {
        const float T = 0.5f;
        var horizontal = MathF.Abs(z1 - z0) < 1e-3f;
        var size = horizontal ? new Vector2(MathF.Abs(x1 - x0), T) : new Vector2(T, MathF.Abs(z1 - z0));
        return new Piece(new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f), size, 1.5f, 0f);
    }

    public static readonly Piece[][] Layouts = { Crates, Pillars, Walls };
    public static readonly string[] LayoutNames = { "MapCrates", "MapPillars", "MapWalls" };

    /// <summary>Layout <paramref name="index"/> as an inactive object; switching it on puts its colliders in the world.</summary>
    public static SceneObject Layout(int index)
    {
        var root = new SceneObject(LayoutNames[index]);
        var pieces = Layouts[index];
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            switch (index)
            {
                case 0: CrateAt(root.Transform, p); break;
                case 1: PillarAt(root.Transform, p); break;
                default: WallAt(root.Transform, p); break;
            }
        }
        root.SetActive(false);
        return root;
    }

    static void CrateAt(Transform parent, Piece p)
    {
        var size = new Vector3(p.Size.X, p.Height, p.Size.Y);
        var o = Box(parent, "Crate", size, new Vector3(p.At.X, p.Height * 0.5f, p.At.Y), Materials.Solid("KnifeCrate", Crate), collide: true);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * MathEx.Deg2Rad);
        // Dark bands round the top and bottom, as a crate's slats.
        var band = Materials.Solid("KnifeCrateBand", CrateBand);
        foreach (var y in new[] { -0.42f, 0.42f })
            Box(o.Transform, "Band", new Vector3(p.Size.X + 0.04f, p.Height * 0.12f, p.Size.Y + 0.04f), new Vector3(0f, y * p.Height, 0f), band, collide: false);
    }

    static void PillarAt(Transform parent, Piece p)
    {
        var r = p.Size.X * 0.5f;
        var o = new SceneObject("Pillar", parent);
        o.Transform.LocalPosition = new Vector3(p.At.X, p.Height * 0.5f, p.At.Y);
        var col = o.AddComponent<CapsuleCollider>();
        col.Radius = r;
        col.Height = p.Height + 2f * r; // flat-topped to the eye; the rounded ends sit out of reach
        Render(o, Mesh("Pillar", r, p.Height, () => Shapes.Cylinder("Pillar", r, r, p.Height, 20)), Materials.Solid("KnifePillar", Pillar));
        var cap = new SceneObject("Cap", o.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, p.Height * 0.5f, 0f);
        Render(cap, Mesh("PillarCap", r + 0.1f, 0.2f, () => Shapes.Cylinder("PillarCap", r + 0.1f, r + 0.1f, 0.2f, 20)), Materials.Solid("KnifePillarCap", PillarCap));
    }

    /// <summary>A partition is a stretch of the set's own wall: indigo, its rail on top making up the height.</summary>
    static void WallAt(Transform parent, Piece p)
    {
        var size = new Vector3(p.Size.X, p.Height - ShowSet.RailHeight, p.Size.Y);
        var wall = ShowSet.Wall(parent, "Wall", size, new Vector3(p.At.X, 0f, p.At.Y));
        RailLampOn(wall.Transform, size, Materials.Glow("KnifeRailLamp", RailLamp));
    }

    // ---- knives --------------------------------------------------------------------------

    /// <summary>The knives a fighter may draw, in the hand's scale (the thrown copy is scaled up to match).</summary>
    public static readonly (string Name, Color Blade, Color Handle, float Width)[] KnifeKinds =
    {
        ("Knife", Palette.SlateLight, Palette.Mint, 0.012f),
        ("Dagger", Palette.Amber, Palette.Ink, 0.01f),
        ("Cleaver", Palette.SlateLight, Palette.Coral, 0.02f),
    };

    /// <summary>
    /// One knife per kind in <paramref name="hand"/>, hidden: a <see cref="Bullet"/> on the knife, a spinning
    /// model under it. Thrown copies fly at <paramref name="speed"/> and aim at a body's chest.
    /// </summary>
    public static List<SceneObject> Knives(Transform hand, float speed, float spin, float life)
    {
        var list = new List<SceneObject>();
        foreach (var kind in KnifeKinds)
        {
            var o = new SceneObject(kind.Name, hand);
            o.Transform.LocalPosition = new Vector3(0f, -0.07f, 0.02f);
            o.Transform.LocalScale = new Vector3(PlayerThrowKnife.ThrownKnifeScale);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var model = new SceneObject("Model", o.Transform);
            var blade = new SceneObject("Blade", model.Transform);
            blade.Transform.LocalPosition = new Vector3(0f, 0f, 0.035f);
            Render(blade, Mesh("Blade", kind.Width, 0.065f, () => Shapes.Box("Blade", new Vector3(kind.Width, 0.002f, 0.065f))), Materials.Solid("Knife" + kind.Name, kind.Blade, 0.8f));
            var grip = new SceneObject("Grip", model.Transform);
            grip.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
            Render(grip, Mesh("Grip", 0.008f, 0.03f, () => Shapes.Box("Grip", new Vector3(0.008f, 0.007f, 0.03f))), Materials.Solid("Grip" + kind.Name, kind.Handle));
            var b = o.AddComponent<Bullet>();
            b.speed = speed;
            b.speedRotate = spin;
            b.timeLife = life;
            b.isFollow = false;
            b.launchAim = new Vector3(0f, 1.1f, 0f);
            b.renderObject = model;
            var whoosh = o.AddComponent<Engine.Audio.AudioSource>();
            whoosh.clip = Sounds.Whoosh;
            whoosh.volume = 0.6f;
            b.flySound = whoosh;
            o.SetActive(false);
            list.Add(o);
        }
        return list;
    }

    // ---- radar visuals -------------------------------------------------------------------

    /// <summary>A flat fan on the floor from <paramref name="near"/> to <paramref name="far"/> wide over <paramref name="length"/>, pointing +Z.</summary>
    public static Mesh Fan(float near, float far, float start, float length)
    {
        var m = new Mesh("RadarFan")
        {
            Vertices = new[]
            {
                new Vector3(-near * 0.5f, 0f, start), new Vector3(near * 0.5f, 0f, start),
                new Vector3(far * 0.5f, 0f, start + length), new Vector3(-far * 0.5f, 0f, start + length),
            },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            UVs = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) },
            Triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        return Shapes.FixWinding(m);
    }

    /// <summary>A soft ring, white, for the range marker: bright at the rim, a faint wash inside.</summary>
    public static Sprite RangeRing(int size = 256)
    {
        var tex = new Texture2D("RangeRing", size, size);
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var rim = MathF.Max(0f, 1f - MathF.Abs(d - 0.95f) / 0.05f);
                var wash = d < 0.95f ? 0.12f : 0f;
                var a = Math.Clamp(MathF.Max(rim, wash), 0f, 1f);
                tex.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        tex.MarkChanged();
        return Sprite.Whole("RangeRing", tex);
    }

    static Sprite? softDisc;

    /// <summary>A round glow, white, full in the middle and fading to nothing at the rim: pools of light on the floor.</summary>
    public static Sprite SoftDisc()
    {
        lock (meshes)
        {
            if (softDisc != null) return softDisc;
            const int Size = 128;
            var tex = new Texture2D("SoftDisc", Size, Size);
            var c = (Size - 1) * 0.5f;
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                {
                    var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                    var a = d >= 1f ? 0f : MathF.Pow(1f - d * d, 1.6f);
                    tex.SetPixel(x, y, Color.White.WithAlpha(a));
                }
            tex.MarkChanged();
            return softDisc = Sprite.Whole("SoftDisc", tex);
        }
    }

    // ---- helpers -------------------------------------------------------------------------

    static readonly Dictionary<(string, int, int, int), Mesh> meshes = new();

    static Mesh Mesh(string kind, float a, float b, Func<Mesh> make) => Mesh(kind, a, b, 0f, make);

    static Mesh Mesh(string kind, float a, float b, float c, Func<Mesh> make)
    {
        var key = (kind, (int)MathF.Round(a * 10000f), (int)MathF.Round(b * 10000f), (int)MathF.Round(c * 10000f));
        lock (meshes)
        {
            if (!meshes.TryGetValue(key, out var m)) meshes[key] = m = make();
            return m;
        }
    }

    public static SceneObject Box(Transform parent, string name, Vector3 size, Vector3 localPosition, Material material, bool collide)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        Render(o, Mesh("Box", size.X, size.Y, size.Z, () => Shapes.Box("Box", size)), material);
        if (collide) o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    static MeshRenderer Render(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }
}
