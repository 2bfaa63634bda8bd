using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// The pieces of the bridge and its surroundings: steel frames, panes with their trigger and
/// shards, platforms and clouds. Meshes are built once per size and shared.
/// </summary>
public static class BridgeProps
{
    /// <summary>A pane's size: wide enough that both landing points of the right side (1.55 and 1.65) sit well inside.</summary>
    public static readonly Vector3 PaneSize = new(2.5f, 0.06f, 2.5f);
    /// <summary>The trigger reaches just above the surface, so a contestant counts as landed only at the end of its fall onto it.</summary>
    public const float TriggerAbove = 0.05f, TriggerBelow = 0.3f;
    /// <summary>Outer rails at ±this x; the middle rail runs along x = 0 between the two panes.</summary>
    public const float RailX = 2.95f;

    // Our bridge colours: warm coral steel over a bright sky, panes of pale sea-glass.
    public static readonly Color Steel = Color.FromHex("#E8684A");
    public static readonly Color SteelDark = Color.FromHex("#B4472F");
    /// <summary>Tinted enough that a missing pane reads as a hole at a glance.</summary>
    public static readonly Color PaneTint = new(0.62f, 0.9f, 0.97f, 0.62f);
    /// <summary>The flash must stand out against white cloud seen through the glass: a vivid green, "safe".</summary>
    public static readonly Color PaneFlash = Palette.Mint;
    public static readonly Color PlatformTop = Palette.White;
    public static readonly Color PlatformSide = Palette.Teal;
    public static readonly Color Cloud = new(1f, 1f, 1f, 0.92f);

    static readonly object gate = new();
    static Mesh? cloudBlob;

    public static MeshRenderer Box(Transform parent, string name, Vector3 size, Vector3 localPosition, Material material, bool shadows = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = SceneProps.BoxMesh(size);
        r.sharedMaterial = material;
        r.castShadows = shadows;
        return r;
    }

    public static Material PaneMaterial() => new("GlassPane", PaneTint) { Transparent = true, Smoothness = 0.95f };

    /// <summary>The flash: a bright glow that reads from the far end of the bridge.</summary>
    public static Material FlashMaterial() => Materials.Glow("GlassFlash", PaneFlash);

    /// <summary>
    /// A row: its frame and two panes, inactive, under <paramref name="parent"/>. Panes are left
    /// (index 0) then right (index 1), each with its trigger just over its surface and its shards.
    /// </summary>
    public static GlassRow Row(Transform parent, int index, Material pane, Material flash)
    {
        var o = new SceneObject("Row_" + (index + 1), parent);
        var row = o.AddComponent<GlassRow>();
        var steel = Materials.Solid("BridgeSteel", Steel, 0.5f);
        var half = PaneSize.Z / 2f + 0.05f;
        // Rails along the row and cross bars at both ends frame the two panes.
        foreach (var x in new[] { -RailX, 0f, RailX })
            Box(o.Transform, "Rail", new Vector3(x == 0f ? 0.36f : 0.3f, 0.3f, 2f * half), new Vector3(x, -0.18f, 0f), steel);
        foreach (var z in new[] { -half, half })
            Box(o.Transform, "Bar", new Vector3(2f * RailX + 0.3f, 0.16f, 0.12f), new Vector3(0f, -0.25f, z), steel);
        foreach (var side in new[] { -1, 1 })
            row.listGlass.Add(Pane(o.Transform, side, pane, flash));
        o.SetActive(false);
        return row;
    }

    /// <summary>A raised frame round the pane, lit with the flash: the safe panes read by shape as well as by colour.</summary>
    static SceneObject Outline(Transform pane)
    {
        // White against the green fill and the cloud below, and raised clear of the rails.
        const float bar = 0.14f, rise = 0.12f;
        var flash = Materials.Glow("GlassFlashFrame", Color.White);
        var frame = new SceneObject("Outline", pane);
        var (w, d) = (PaneSize.X, PaneSize.Z);
        Box(frame.Transform, "Near", new Vector3(w, bar, bar), new Vector3(0f, rise, -d / 2f), flash, shadows: false);
        Box(frame.Transform, "Far", new Vector3(w, bar, bar), new Vector3(0f, rise, d / 2f), flash, shadows: false);
        Box(frame.Transform, "Left", new Vector3(bar, bar, d), new Vector3(-w / 2f, rise, 0f), flash, shadows: false);
        Box(frame.Transform, "Right", new Vector3(bar, bar, d), new Vector3(w / 2f, rise, 0f), flash, shadows: false);
        frame.SetActive(false);
        return frame;
    }

    static Glass Pane(Transform row, int side, Material pane, Material flash)
    {
        var o = new SceneObject(side < 0 ? "Left" : "Right", row);
        o.Transform.LocalPosition = new Vector3(side * GlassJump.RightX, 0f, 0f);
        var look = Box(o.Transform, "Glass", PaneSize, new Vector3(0f, -PaneSize.Y / 2f, 0f), pane, shadows: false);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(PaneSize.X, TriggerAbove + TriggerBelow, PaneSize.Z);
        trigger.Center = new Vector3(0f, (TriggerAbove - TriggerBelow) / 2f, 0f);

        var shards = new SceneObject("Shards", o.Transform);
        var fx = shards.AddComponent<ParticleSystem>();
        fx.shape = ParticleShape.Shard;
        fx.burst = 60;
        // Room for one burst only: the particle store is made with the scene, so keep it small.
        fx.maxParticles = 60;
        fx.duration = 0f;
        fx.spawnBox = new Vector3(PaneSize.X, 0.05f, PaneSize.Z);
        fx.direction = -Vector3.UnitY;
        fx.spreadAngle = 70f;
        fx.speedMin = 0.5f;
        fx.speedMax = 2.5f;
        fx.lifetimeMin = 2.5f;
        fx.lifetimeMax = 3.5f;
        fx.sizeMin = 0.22f;
        fx.sizeMax = 0.5f;
        fx.drag = 0.1f;
        fx.colors = new[] { new Color(0.8f, 0.96f, 1f, 0.85f), new Color(1f, 1f, 1f, 0.9f), new Color(0.6f, 0.88f, 0.92f, 0.8f) };
        var crash = shards.AddComponent<AudioSource>();
        crash.clip = Sounds.GlassBreak;
        crash.playOnStart = true;
        crash.volume = 0.8f;
        shards.SetActive(false);

        var glass = o.AddComponent<Glass>();
        glass.outline = Outline(o.Transform);
        glass.colorNormal = pane;
        glass.colorBlink = flash;
        glass.render = look;
        glass.mCollider = trigger;
        glass.glassBroken = shards;
        return glass;
    }

    /// <summary>The piece between two rows: the three rails carried on across the gap.</summary>
    public static SceneObject Spacer(Transform parent, int index)
    {
        var o = new SceneObject("Spacer_" + (index + 1), parent);
        var steel = Materials.Solid("BridgeSteelDark", SteelDark, 0.4f);
        var gap = GlassRoad.RowSpacing - PaneSize.Z - 0.1f;
        foreach (var x in new[] { -RailX, 0f, RailX })
            Box(o.Transform, "Rail", new Vector3(x == 0f ? 0.36f : 0.3f, 0.3f, gap), new Vector3(x, -0.18f, 0f), steel);
        o.SetActive(false);
        return o;
    }

    /// <summary>A platform whose top is at <paramref name="top"/>, from z0 to z1, standing on a pillar that vanishes into the clouds.</summary>
    public static SceneObject Platform(Transform parent, string name, float top, float z0, float z1, float halfWidth, int groundLayer)
    {
        var o = new SceneObject(name, parent);
        var depth = z1 - z0;
        var centre = new Vector3(0f, top - 0.5f, (z0 + z1) / 2f);
        Box(o.Transform, "Deck", new Vector3(2f * halfWidth, 1f, depth), centre, Materials.Solid("PlatformSide", PlatformSide, 0.3f));
        Box(o.Transform, "Top", new Vector3(2f * halfWidth - 0.2f, 0.04f, depth - 0.2f), new Vector3(0f, top + 0.01f, centre.Z), Materials.Solid("PlatformTop", PlatformTop, 0.3f));
        Box(o.Transform, "Pillar", new Vector3(2.2f, 40f, 2.2f), new Vector3(0f, top - 21f, centre.Z), Materials.Solid("PlatformPillar", Palette.TealDark, 0.2f));
        var deck = o.AddComponent<BoxCollider>();
        deck.Size = new Vector3(2f * halfWidth, 1f, depth);
        deck.Center = centre;
        o.Layer = groundLayer;
        return o;
    }

    /// <summary>A soft low-poly cloud: a few flattened blobs.</summary>
    public static void CloudAt(Transform parent, Vector3 at, float size, GameRandom random)
    {
        var o = new SceneObject("Cloud", parent);
        o.Transform.Position = at;
        var mat = Materials.Solid("Cloud", Cloud, 0.05f);
        Mesh blob;
        lock (gate) blob = cloudBlob ??= Shapes.Blob("Cloud", new Vector3(1f, 0.45f, 0.8f), 1f, 10, 6);
        for (var i = 0; i < 4; i++)
        {
            var part = new SceneObject("Puff", o.Transform);
            part.Transform.LocalPosition = new Vector3(random.Range(-1f, 1f) * size, random.Range(0f, 0.3f) * size, random.Range(-0.7f, 0.7f) * size);
            part.Transform.LocalScale = new Vector3(size * random.Range(0.7f, 1.2f));
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = blob;
            r.sharedMaterial = mat;
            r.castShadows = false;
        }
    }
}
