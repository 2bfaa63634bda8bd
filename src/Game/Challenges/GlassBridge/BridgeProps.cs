using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// The pieces of the bridge: amber frames, panes with their trigger, cracks and shards, and the
/// towers it spans between, dressed as the show's set. Meshes are built once per size and shared.
/// </summary>
public static class BridgeProps
{
    /// <summary>A pane's size: wide enough that both landing points of the right side (1.55 and 1.65) sit well inside.</summary>
    public static readonly Vector3 PaneSize = new(2.5f, 0.06f, 2.5f);
    /// <summary>The trigger reaches just above the surface, so a contestant counts as landed only at the end of its fall onto it.</summary>
    public const float TriggerAbove = 0.05f, TriggerBelow = 0.3f;
    /// <summary>Outer rails at ±this x; the middle rail runs along x = 0 between the two panes.</summary>
    public const float RailX = 2.95f;

    // The set's own amber carries the frames; the panes are pale haze over the dark pit.
    public static readonly Color Steel = Palette.AmberDark;
    public static readonly Color SteelDark = Palette.Indigo;
    /// <summary>Pale over the dark floor, so a missing pane reads as a hole at a glance.</summary>
    public static readonly Color PaneTint = Palette.Haze.WithAlpha(0.55f);
    /// <summary>A vivid green, "safe", that stands out from the pale glass and the dark pit below.</summary>
    public static readonly Color PaneFlash = Palette.Mint;
    /// <summary>Cracks read as a warning: coral lines across the pale glass.</summary>
    public static readonly Color Crack = Palette.Coral;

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

    /// <summary>The pit's floor far below: the set's deep indigo, so the panes and their flashes stand out over it.</summary>
    public static Material PitMaterial() => Materials.Solid("PitFloor", Palette.IndigoDeep, 0.1f);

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

    /// <summary>A star of cracks from near the pane's middle, shown while a wrong pane holds for a moment.</summary>
    static SceneObject Cracks(Transform pane)
    {
        var crack = Materials.Glow("GlassCrack", Crack);
        var o = new SceneObject("Cracks", pane);
        // Lengths and turns picked by eye: uneven, so the star reads as broken glass, not a pattern.
        var arms = new (float length, float yaw)[] { (2.1f, 12f), (1.6f, 58f), (1.9f, 104f), (1.3f, 147f), (1.7f, 171f) };
        foreach (var (length, yaw) in arms)
        {
            var arm = Box(o.Transform, "Crack", new Vector3(0.07f, 0.02f, length), new Vector3(0.15f, 0.02f, -0.1f), crack, shadows: false);
            arm.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }
        o.SetActive(false);
        return o;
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
        fx.colors = new[] { Palette.Haze.WithAlpha(0.85f), Palette.Cream.WithAlpha(0.9f), Palette.Sky.WithAlpha(0.8f) };
        var crash = shards.AddComponent<AudioSource>();
        crash.clip = Sounds.GlassBreak;
        crash.playOnStart = true;
        crash.volume = 0.8f;
        shards.SetActive(false);

        var glass = o.AddComponent<Glass>();
        glass.outline = Outline(o.Transform);
        glass.cracks = Cracks(o.Transform);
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

    /// <summary>
    /// A tower of the set whose lawn top is at <paramref name="top"/>, from z0 to z1, rising from the pit
    /// floor: indigo sides, the amber rail round its edge and the show's lawn on top.
    /// </summary>
    public static SceneObject Platform(Transform parent, string name, float top, float z0, float z1, float halfWidth, int groundLayer)
    {
        var o = new SceneObject(name, parent);
        var depth = z1 - z0;
        var zc = (z0 + z1) / 2f;
        // Local y of the pit floor: the towers stand on it, wherever the bridge object sits.
        var floor = Level2Scene.AbyssFloor - parent.Position.Y;
        var tower = ShowSet.Wall(o.Transform, "Tower", new Vector3(2f * halfWidth, top - ShowSet.RailHeight - floor, depth),
            new Vector3(0f, floor, zc), collide: false);
        tower.Layer = groundLayer;
        ShowSet.Lawn(o.Transform, "Top", new Vector2(2f * halfWidth - 0.3f, depth - 0.3f), new Vector3(0f, top + 0.02f, zc), collide: false, depth: 0.1f);
        var deck = o.AddComponent<BoxCollider>();
        deck.Size = new Vector3(2f * halfWidth, 1f, depth);
        deck.Center = new Vector3(0f, top - 0.5f, zc);
        o.Layer = groundLayer;
        return o;
    }
}
