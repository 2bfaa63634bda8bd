using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>The props of the wall climb: wall blocks with holds, glass panels, the roof, the plunger and the aim marker.</summary>
public static class ClimbProps
{
    public static readonly Vector3 BlockSize = new(12f, 6f, 5.1f);
    public static readonly Vector3 PanelSize = new(2.6f, 2.4f, 0.14f);
    public static readonly Vector3 RoofSize = new(14f, 1f, 27f);
    /// <summary>The panels' column in a block's own frame.</summary>
    static readonly float PanelColumnX = ClimbMountain.PanelX - ClimbMountain.BlockOrigin.X;

    // Two warm tones in stripes, so the climb's progress reads at a glance; the holds in the kits' bright colours.
    static readonly Color WallA = Palette.Wood;
    static readonly Color WallB = Palette.Cream;
    static readonly Color[] HoldColors = { Palette.Cobalt, Palette.Amber, Palette.MintDark, Palette.IndigoLight, Palette.Coral };

    static MeshRenderer Mesh(Transform parent, string name, Mesh mesh, Material material, Vector3 localPos, bool shadows = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPos;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.castShadows = shadows;
        return r;
    }

    /// <summary>One storey of the wall: its pivot at the bottom centre, holds dotted over the climbing face (+z).</summary>
    public static SceneObject WallBlock(Transform parent, int index, int layer)
    {
        var o = new SceneObject("Block_" + index, parent) { Tag = ClimbMountain.TagGlass, Layer = layer };
        var c = o.AddComponent<BoxCollider>();
        c.Size = BlockSize;
        c.Center = new Vector3(0f, BlockSize.Y / 2f, 0f);
        var tone = index % 2 == 0 ? WallA : WallB;
        Mesh(o.Transform, "Face", Shapes.Box("WallBlock", BlockSize), Materials.Solid("ClimbWall" + (index % 2), tone, 0.1f), new Vector3(0f, BlockSize.Y / 2f, 0f));
        // A thin band where storeys meet.
        Mesh(o.Transform, "Seam", Shapes.Box("WallSeam", new Vector3(BlockSize.X + 0.1f, 0.18f, BlockSize.Z + 0.1f)), Materials.Solid("ClimbSeam", Palette.AmberDark, 0.1f), new Vector3(0f, 0.09f, 0f), shadows: false);
        Mesh(o.Transform, "Holds", Holds(index), Materials.Solid("ClimbHolds", Color.White, 0.35f), new Vector3(0f, 0f, BlockSize.Z / 2f));
        o.SetActive(false);
        return o;
    }

    // The same scatter on every run: a block's holds are drawn from its own index.
    static Mesh Holds(int index)
    {
        var rnd = new System.Random(1000 + index);
        var parts = new List<Mesh>();
        for (var i = 0; i < 18; i++)
        {
            var x = (float)(rnd.NextDouble() * (BlockSize.X - 1.2f) - (BlockSize.X - 1.2f) / 2f);
            var y = (float)(rnd.NextDouble() * (BlockSize.Y - 0.8f) + 0.4f);
            var s = 0.12f + (float)rnd.NextDouble() * 0.13f;
            // The panels' column stays bare, so a hold never pokes through a pane.
            if (MathF.Abs(x - PanelColumnX) < PanelSize.X / 2f + s * 1.3f) continue;
            var blob = Shapes.Blob("Hold", new Vector3(s * 1.3f, s, s * 0.6f), 0.8f, 7, 5);
            var turned = Shapes.Transformed(blob, new Vector3(x, y, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)rnd.NextDouble() * 3f));
            parts.Add(Shapes.Tint(turned, HoldColors[rnd.Next(HoldColors.Length)]));
        }
        return Shapes.Merge("Holds_" + index, parts.ToArray());
    }

    /// <summary>A breakable glass panel with its amber frame; the pane shatters into falling shards.</summary>
    public static GlassBuilding Panel(Transform parent, int index, int layer)
    {
        var o = new SceneObject("Panel_" + index, parent) { Tag = ClimbMountain.TagGlassBroken, Layer = layer };
        var c = o.AddComponent<BoxCollider>();
        c.Size = PanelSize;
        var glass = new SceneObject("Glass", o.Transform);
        var pane = Materials.Solid("ClimbPane", Palette.Sky.WithAlpha(0.45f), 0.9f);
        pane.Transparent = true;
        Mesh(glass.Transform, "Pane", Shapes.Box("Pane", new Vector3(PanelSize.X - 0.2f, PanelSize.Y - 0.2f, 0.06f)), pane, Vector3.Zero, shadows: false);
        // Two white glints across the pane.
        var glint = Materials.Glow("ClimbGlint", Palette.Cream.WithAlpha(0.8f));
        var g1 = Mesh(glass.Transform, "Glint", Shapes.Box("Glint", new Vector3(0.09f, 1.3f, 0.01f)), glint, new Vector3(-0.5f, 0.1f, 0.045f), false);
        g1.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f);
        var g2 = Mesh(glass.Transform, "Glint", Shapes.Box("Glint2", new Vector3(0.05f, 0.8f, 0.01f)), glint, new Vector3(-0.25f, 0.25f, 0.045f), false);
        g2.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f);
        // Cracks running out from a knock near a corner: glass that is already giving way.
        Mesh(glass.Transform, "Cracks", Cracks(index), Materials.Glow("ClimbCrack", Palette.Cream.WithAlpha(0.9f)), new Vector3(0f, 0f, 0.04f), false);

        var frame = Materials.Solid("ClimbPanelFrame", Palette.Amber, 0.4f);
        var w = PanelSize.X; var h = PanelSize.Y; const float t = 0.12f;
        Mesh(o.Transform, "FrameTop", Shapes.Box("FrameH", new Vector3(w, t, PanelSize.Z)), frame, new Vector3(0f, h / 2f - t / 2f, 0f));
        Mesh(o.Transform, "FrameBottom", Shapes.Box("FrameH", new Vector3(w, t, PanelSize.Z)), frame, new Vector3(0f, -h / 2f + t / 2f, 0f));
        Mesh(o.Transform, "FrameLeft", Shapes.Box("FrameV", new Vector3(t, h, PanelSize.Z)), frame, new Vector3(-w / 2f + t / 2f, 0f, 0f));
        Mesh(o.Transform, "FrameRight", Shapes.Box("FrameV", new Vector3(t, h, PanelSize.Z)), frame, new Vector3(w / 2f - t / 2f, 0f, 0f));

        var broken = new SceneObject("GlassBroken", o.Transform);
        broken.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        var shards = broken.AddComponent<ParticleSystem>();
        shards.shape = ParticleShape.Shard;
        shards.burst = 36;
        shards.duration = 0.1f;
        shards.spawnBox = new Vector3(PanelSize.X - 0.3f, PanelSize.Y - 0.3f, 0.05f);
        shards.direction = Vector3.UnitZ;
        shards.spreadAngle = 70f;
        shards.speedMin = 1.5f; shards.speedMax = 4.5f;
        shards.lifetimeMin = 1.5f; shards.lifetimeMax = 2.5f;
        shards.sizeMin = 0.12f; shards.sizeMax = 0.3f;
        shards.colors = new[] { Palette.Haze.WithAlpha(0.9f), Palette.Sky.WithAlpha(0.9f) };
        shards.material = pane;
        shards.seed = 70 + index;
        var crash = broken.AddComponent<AudioSource>();
        crash.clip = Sounds.GlassBreak;
        crash.playOnStart = true;
        broken.SetActive(false);

        var gb = o.AddComponent<GlassBuilding>();
        gb.glass = glass;
        gb.glassBroken = broken;
        o.SetActive(false);
        return gb;
    }

    // A star of cracks from a point near one of the pane's corners (the corner differs pane to pane).
    static Mesh Cracks(int index)
    {
        var rnd = new System.Random(500 + index);
        var hx = (PanelSize.X - 0.2f) / 2f;
        var hy = (PanelSize.Y - 0.2f) / 2f;
        var origin = new Vector2((index % 2 == 0 ? -1f : 1f) * hx * 0.55f, (index % 3 == 0 ? -1f : 1f) * hy * 0.5f);
        var parts = new List<Mesh>();
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f + (float)rnd.NextDouble() * 0.6f;
            var length = 0.35f + (float)rnd.NextDouble() * 0.45f;
            var mid = origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * length * 0.5f;
            var line = Shapes.Box("Crack", new Vector3(length, 0.018f, 0.005f));
            parts.Add(Shapes.Transformed(line, new Vector3(mid.X, mid.Y, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a)));
        }
        // A ring of short cross-cracks round the knock.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f + 0.5f;
            var at = origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.2f;
            parts.Add(Shapes.Transformed(Shapes.Box("Crack", new Vector3(0.14f, 0.014f, 0.005f)), new Vector3(at.X, at.Y, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + MathF.PI / 2f)));
        }
        return Shapes.Merge("Cracks_" + index, parts.ToArray());
    }

    /// <summary>The roof at the top: a collider named "Goal" that holds like the wall, and the fight's painted ring.</summary>
    public static SceneObject Roof(Transform parent, int layer)
    {
        var o = new SceneObject(ClimbMountain.GoalName, parent) { Tag = ClimbMountain.TagGlass, Layer = layer };
        var c = o.AddComponent<BoxCollider>();
        c.Size = RoofSize;
        Mesh(o.Transform, "Slab", Shapes.Box("Roof", RoofSize), ShowSet.WallMaterial(), Vector3.Zero);
        var top = RoofSize.Y / 2f;
        // The fight's ring, where the two fighters meet (about 2.5 units in from the roof's centre towards the wall).
        var ring = Mesh(o.Transform, "Ring", Shapes.Cylinder("FightRing", 4.2f, 4.2f, 0.02f, 32), Materials.Solid("ClimbRing", Palette.Amber, 0.2f), new Vector3(0.2f, top + 0.01f, 3.6f), false);
        Mesh(o.Transform, "RingInner", Shapes.Cylinder("FightRingInner", 3.8f, 3.8f, 0.025f, 32), ShowSet.LawnMaterial(), new Vector3(0.2f, top + 0.015f, 3.6f), false);
        _ = ring;
        // The roof's edges are the set's amber rail.
        var ledge = ShowSet.RailMaterial();
        Mesh(o.Transform, "LedgeLeft", Shapes.Box("LedgeSide", new Vector3(0.4f, 0.5f, RoofSize.Z)), ledge, new Vector3(-RoofSize.X / 2f + 0.2f, top + 0.25f, 0f));
        Mesh(o.Transform, "LedgeRight", Shapes.Box("LedgeSide", new Vector3(0.4f, 0.5f, RoofSize.Z)), ledge, new Vector3(RoofSize.X / 2f - 0.2f, top + 0.25f, 0f));
        Mesh(o.Transform, "LedgeBack", Shapes.Box("LedgeBack", new Vector3(RoofSize.X, 0.5f, 0.4f)), ledge, new Vector3(0f, top + 0.25f, -RoofSize.Z / 2f + 0.2f));
        // Lamps on posts at the ring's corners.
        var post = Materials.Solid("ClimbPost", Palette.Black, 0.3f);
        var lamp = Materials.Glow("ClimbLamp", Palette.Cream);
        foreach (var (x, z) in new[] { (-5.5f, -1f), (5.5f, -1f), (-5.5f, 8.5f), (5.5f, 8.5f) })
        {
            Mesh(o.Transform, "Post", Shapes.Cylinder("LampPost", 0.08f, 0.1f, 2.6f, 8), post, new Vector3(x, top + 1.3f, z));
            Mesh(o.Transform, "Lamp", Shapes.Sphere("LampBulb", 0.22f, 10, 6), lamp, new Vector3(x, top + 2.7f, z), false);
        }
        return o;
    }

    static Mesh? plungerMesh;
    static readonly object gate = new();

    /// <summary>A wooden handle with a red rubber cup, the cup at local −y (the hand's reach).</summary>
    public static Mesh PlungerMesh()
    {
        lock (gate)
        {
            if (plungerMesh != null) return plungerMesh;
            var stick = Shapes.Tint(Shapes.Transformed(Shapes.Cylinder("Stick", 0.025f, 0.025f, 0.5f, 8), new Vector3(0f, -0.2f, 0f), Quaternion.Identity), Palette.Wood);
            var cup = Shapes.Tint(Shapes.Transformed(Shapes.Cylinder("Cup", 0.05f, 0.11f, 0.12f, 12), new Vector3(0f, -0.5f, 0f), Quaternion.Identity), Palette.LampRed);
            return plungerMesh = Shapes.Merge("Plunger", stick, cup);
        }
    }

    public static SceneObject Plunger(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = PlungerMesh();
        r.sharedMaterial = Materials.Solid("ClimbPlunger", Color.White, 0.3f);
        return o;
    }

    /// <summary>The cord and the flying cup of the plunger shot, hidden until a shot.</summary>
    public static (Transform Cord, Transform Cup) PlungerShot(Transform parent)
    {
        var cord = new SceneObject("PlungerCord", parent);
        var cr = cord.AddComponent<MeshRenderer>();
        cr.mesh = Shapes.Transformed(Shapes.Box("Cord", new Vector3(0.03f, 0.03f, 1f)), new Vector3(0f, 0f, 0.5f), Quaternion.Identity);
        cr.sharedMaterial = Materials.Solid("ClimbCord", Palette.Cream, 0.2f);
        cr.castShadows = false;
        var cup = new SceneObject("PlungerCup", parent);
        var up = cup.AddComponent<MeshRenderer>();
        // Its rim faces forward, onto the wall.
        up.mesh = Shapes.Transformed(Shapes.Cylinder("FlyingCup", 0.05f, 0.12f, 0.12f, 12), new Vector3(0f, 0f, -0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        up.sharedMaterial = Materials.Solid("ClimbCup", Palette.LampRed, 0.35f);
        return (cord.Transform, cup.Transform);
    }

    static Texture2D? aim, noHold;

    /// <summary>A ring with a dot: the plunger holds here. The marker's colour tints it.</summary>
    public static Sprite AimSprite()
    {
        lock (gate) return Sprite.Whole("ClimbAim", aim ??= AimTexture("ClimbAim", slash: false));
    }

    /// <summary>A ring struck through: nothing to hold here. Its shape says it as well as its colour.</summary>
    public static Sprite NoHoldSprite()
    {
        lock (gate) return Sprite.Whole("ClimbNoHold", noHold ??= AimTexture("ClimbNoHold", slash: true));
    }

    static Texture2D AimTexture(string name, bool slash)
    {
        const int n = 64;
        var t = new Texture2D(name, n, n);
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var p = new Vector2(x + 0.5f - n / 2f, y + 0.5f - n / 2f);
            var d = p.Length();
            var ring = 1f - Math.Clamp(MathF.Abs(d - 24f) - 3f, 0f, 1f);
            // The dot in the middle, or a bar across the ring from corner to corner.
            var mark = slash
                ? (d < 26f ? 1f - Math.Clamp(MathF.Abs(p.X - p.Y) / MathF.Sqrt(2f) - 3f, 0f, 1f) : 0f)
                : 1f - Math.Clamp(d - 5f, 0f, 1f);
            t.SetPixel(x, y, Palette.White.WithAlpha(MathF.Max(ring, mark)));
        }
        t.MarkChanged();
        return t;
    }
}
