using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Challenges.LaneRun;

/// <summary>
/// The pieces of the lane run: road deck, rails, pillars, ramps and the three kinds of trap
/// (spinning saws, turning bars, swinging hammers), all low-poly and in the palette's colours.
/// </summary>
public static class LaneRunProps
{
    /// <summary>The deck: lanes run between the rails at ±<see cref="RoadHalfWidth"/>; its top is where runners' feet are.</summary>
    public const float RoadHalfWidth = 1.8f;
    public const float RoadTop = PlayerRun.RoadHeight;
    public const float DeckThickness = 0.6f;
    public const float RailHeight = 0.34f;
    public const float RailThickness = 0.16f;
    public const float RampLength = 1.6f, RampHeight = 0.45f;
    public const float SawRadius = 0.62f;
    public const float SpinnerHeight = 0.75f;
    public const float HammerPivotHeight = 4.2f, HammerArm = 3.3f;
    /// <summary>The runway stands this high over the set's lawn: a fall is felt, the floor still reads.</summary>
    public const float DropDepth = 7f;
    /// <summary>Pillars stand from the lawn to the deck's underside (a top flush with the deck would show through it).</summary>
    public const float PillarLength = DropDepth - DeckThickness, PillarMidY = RoadTop - DeckThickness - PillarLength / 2f;

    // ---- colours: a wooden runway inside the show's set, its rails the set's indigo and amber --------

    public static readonly Color Deck = Palette.Wood;
    public static readonly Color DeckSide = Palette.WoodDark;
    public static readonly Color LaneLine = Palette.Cream;
    public static readonly Color Pillar = Palette.Slate;
    public static readonly Color Steel = Palette.SlateLight;
    public static readonly Color Warning = Palette.LampRed;
    public static readonly Color Hub = Palette.Amber;
    public static readonly Color RampTop = Palette.Amber;
    public static readonly Color RampStripe = Palette.Cream;
    public static readonly Color Finish = Palette.Amber;

    public static Material Solid(string name, Color color, float smoothness = 0.2f) => Materials.Solid("LaneRun." + name, color, smoothness);
    public static Material Glow(string name, Color color) => Materials.Glow("LaneRun." + name, color);

    // ---- parts ---------------------------------------------------------------------------------

    public static Mesh BoxMesh(Vector3 size) => SceneProps.BoxMesh(size);
    public static Mesh CylinderMesh(float radius, float height) => SceneProps.CylinderMesh(radius, radius, height);

    public static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, bool shadows = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.castShadows = shadows;
        return o;
    }

    public static SceneObject Box(Transform parent, string name, Vector3 size, Vector3 localPosition, Material material, bool shadows = true)
        => Part(parent, name, BoxMesh(size), material, localPosition, shadows);

    static BoxCollider Trigger(SceneObject o, Vector3 size, Vector3 center = default)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        c.IsTrigger = true;
        return c;
    }

    static AudioSource Sound(SceneObject o, AudioClip clip, float volume = 0.8f)
    {
        var a = o.AddComponent<AudioSource>();
        a.clip = clip;
        a.volume = volume;
        return a;
    }

    // ---- road ----------------------------------------------------------------------------------

    /// <summary>A straight stretch of deck from <paramref name="fromZ"/> to <paramref name="toZ"/>, with rails and pillars down into the drop.</summary>
    public static void Road(Transform parent, float fromZ, float toZ)
    {
        var length = toZ - fromZ;
        var mid = (fromZ + toZ) / 2f;
        var road = new SceneObject("Road", parent);
        var deck = Box(road.Transform, "Deck", new Vector3(2f * RoadHalfWidth + 0.6f, DeckThickness, length),
            new Vector3(0f, RoadTop - DeckThickness / 2f, mid), Solid("Deck", Deck, 0.15f));
        // The fallen land on the deck; runners pass over it on their plane.
        deck.Layer = Layers.Ground;
        deck.AddComponent<BoxCollider>().Size = new Vector3(2f * RoadHalfWidth + 0.6f, DeckThickness, length);
        // A darker lip under the top shows the deck's thickness from the chase camera.
        Box(road.Transform, "DeckEdge", new Vector3(2f * RoadHalfWidth + 0.7f, 0.25f, length),
            new Vector3(0f, RoadTop - DeckThickness - 0.1f, mid), Solid("DeckSide", DeckSide), shadows: false);
        // Dashed lane lines give the eye a sense of speed.
        var line = Solid("LaneLine", LaneLine);
        for (var z = fromZ + 1.5f; z < toZ - 1f; z += 4f)
        {
            foreach (var x in new[] { -0.6f, 0.6f })
                Box(road.Transform, "Dash", new Vector3(0.09f, 0.012f, 1.6f), new Vector3(x, RoadTop + 0.006f, z + 0.8f), line, shadows: false);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var rail = Box(road.Transform, side < 0 ? "RailLeft" : "RailRight", new Vector3(RailThickness, RailHeight, length),
                new Vector3(side * (RoadHalfWidth + RailThickness / 2f), RoadTop + RailHeight / 2f, mid), ShowSet.WallMaterial());
            rail.Layer = Layers.Default;
            rail.AddComponent<BoxCollider>().Size = new Vector3(RailThickness, RailHeight, length);
            Box(road.Transform, "RailCap", new Vector3(RailThickness + 0.06f, 0.06f, length),
                new Vector3(side * (RoadHalfWidth + RailThickness / 2f), RoadTop + RailHeight + 0.03f, mid), ShowSet.RailMaterial(), shadows: false);
        }
        var pillar = Solid("Pillar", Pillar);
        for (var z = fromZ + 6f; z < toZ; z += 12f)
            Part(road.Transform, "Pillar", CylinderMesh(0.55f, PillarLength), pillar, new Vector3(0f, PillarMidY, z), shadows: false);
    }

    /// <summary>A ramp across [<paramref name="x0"/>, <paramref name="x1"/>] whose front edge is at <paramref name="frontZ"/>; any runner that touches it leaps.</summary>
    public static SceneObject Ramp(Transform parent, float x0, float x1, float frontZ)
    {
        var width = x1 - x0;
        var o = new SceneObject("Ramp", parent);
        o.Transform.LocalPosition = new Vector3((x0 + x1) / 2f, RoadTop, frontZ);
        var slope = MathF.Atan2(RampHeight, RampLength) * 180f / MathF.PI;
        var slab = Box(o.Transform, "Slope", new Vector3(width, 0.12f, MathF.Sqrt(RampLength * RampLength + RampHeight * RampHeight)),
            new Vector3(0f, RampHeight / 2f, RampLength / 2f), Solid("Ramp", RampTop, 0.3f));
        slab.Transform.LocalEulerAngles = new Vector3(-slope, 0f, 0f);
        var stripe = Solid("RampStripe", RampStripe);
        for (var k = 0; k < 3; k++)
        {
            var s = Box(slab.Transform, "Chevron", new Vector3(width * 0.8f, 0.02f, 0.12f), new Vector3(0f, 0.07f, -0.45f + 0.45f * k), stripe, shadows: false);
            s.Transform.LocalEulerAngles = Vector3.Zero;
        }
        Box(o.Transform, "Back", new Vector3(width, RampHeight, 0.12f), new Vector3(0f, RampHeight / 2f, RampLength - 0.06f), Solid("DeckSide", DeckSide));
        // The volume starts at the front edge, so a runner is thrown as it sets foot on the slope.
        Trigger(o, new Vector3(width, 1.2f, RampLength), new Vector3(0f, 0.6f, RampLength / 2f));
        o.AddComponent<JumpPlane>().audioSource = Sound(o, Sounds.Jump);
        return o;
    }

    // ---- traps ---------------------------------------------------------------------------------

    /// <summary>
    /// A saw blade standing across the lane at (<paramref name="x"/>, <paramref name="z"/>), spinning up out
    /// of a slot in the deck, its face to the runners so it reads as a blade from the chase view. One at
    /// a rail (x = ±<see cref="RoadHalfWidth"/>) comes half out of the rail.
    /// </summary>
    public static SceneObject Saw(Transform parent, float x, float z)
    {
        var o = new SceneObject("Saw", parent);
        o.Transform.LocalPosition = new Vector3(x, RoadTop, z);
        Box(o.Transform, "Slot", new Vector3(2f * SawRadius + 0.3f, 0.03f, 0.24f), new Vector3(0f, 0.015f, 0f), Solid("Slot", Palette.Ink), shadows: false);
        var blade = new SceneObject("Blade", o.Transform);
        blade.Transform.LocalPosition = new Vector3(0f, SawRadius * 0.55f, 0f);
        var steel = Solid("Steel", Steel, 0.7f);
        FacingDisc(blade.Transform, "Disc", SawRadius, 0.05f, steel);
        FacingDisc(blade.Transform, "Hub", 0.2f, 0.1f, Solid("Hub", Hub, 0.5f));
        // A red ring inside the teeth: a spinning blade still reads as danger when the steel catches the sky.
        FacingDisc(blade.Transform, "Band", SawRadius * 0.72f, 0.07f, Solid("Warning", Warning, 0.35f));
        FacingDisc(blade.Transform, "Face", SawRadius * 0.6f, 0.08f, steel);
        for (var k = 0; k < 10; k++)
        {
            var a = k * MathF.PI / 5f;
            var tooth = Box(blade.Transform, "Tooth", new Vector3(0.16f, 0.16f, 0.045f),
                new Vector3(MathF.Cos(a) * SawRadius, MathF.Sin(a) * SawRadius, 0f), steel, shadows: false);
            tooth.Transform.LocalEulerAngles = new Vector3(0f, 0f, k * 36f + 45f);
        }
        blade.AddComponent<RotateObject>().rotateSpeed = new Vector3(0f, 0f, 600f);
        Trigger(o, new Vector3(2f * SawRadius * 0.9f, SawRadius * 1.5f, 0.24f), new Vector3(0f, SawRadius * 0.75f, 0f));
        o.AddComponent<TrapObject>().audioSource = Sound(o, Sounds.Saw);
        return o;
    }

    /// <summary>A disc facing along the run (its axis along z).</summary>
    static SceneObject FacingDisc(Transform parent, string name, float radius, float thickness, Material material)
    {
        // A spinning blade would redraw the shadow map every frame for a sliver of shadow.
        var o = Part(parent, name, CylinderMesh(radius, thickness), material, Vector3.Zero, shadows: false);
        o.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        return o;
    }

    /// <summary>A post with a bar turning about it at knee height; the bar sweeps a circle of <paramref name="reach"/>.</summary>
    public static SceneObject Spinner(Transform parent, float x, float z, float reach, float degreesPerSecond)
    {
        var o = new SceneObject("Spinner", parent);
        o.Transform.LocalPosition = new Vector3(x, RoadTop, z);
        Part(o.Transform, "Base", CylinderMesh(0.32f, 0.12f), Solid("Hub", Hub, 0.5f), new Vector3(0f, 0.06f, 0f));
        Part(o.Transform, "Post", CylinderMesh(0.13f, SpinnerHeight + 0.2f), Solid("Steel", Steel, 0.7f), new Vector3(0f, (SpinnerHeight + 0.2f) / 2f, 0f));
        var head = new SceneObject("Turn", o.Transform);
        head.Transform.LocalPosition = new Vector3(0f, SpinnerHeight, 0f);
        head.AddComponent<RotateObject>().rotateSpeed = new Vector3(0f, degreesPerSecond, 0f);
        var bar = Box(head.Transform, "Bar", new Vector3(2f * reach, 0.18f, 0.18f), Vector3.Zero, Solid("Warning", Warning, 0.35f));
        foreach (var side in new[] { -1f, 1f })
            Box(bar.Transform, "Tip", new Vector3(0.3f, 0.22f, 0.22f), new Vector3(side * (reach - 0.15f), 0f, 0f), Solid("RampStripe", RampStripe), shadows: false);
        // The bar hurts from shin to hip, so it cannot be hopped over on foot.
        Trigger(bar, new Vector3(2f * reach, 0.7f, 0.3f));
        bar.AddComponent<TrapObject>().audioSource = Sound(bar, Sounds.Saw, 0.6f);
        return o;
    }

    /// <summary>A gantry over the road with a hammer swinging across it from a pivot above <paramref name="pivotX"/>.</summary>
    public static SceneObject Hammer(Transform parent, float pivotX, float z)
    {
        var o = new SceneObject("Hammer", parent);
        o.Transform.LocalPosition = new Vector3(0f, RoadTop, z);
        var frame = ShowSet.WallMaterial();
        foreach (var side in new[] { -1f, 1f })
            Box(o.Transform, "Leg", new Vector3(0.22f, HammerPivotHeight + 0.3f, 0.22f), new Vector3(side * (RoadHalfWidth + 0.45f), (HammerPivotHeight + 0.3f) / 2f, 0f), frame);
        Box(o.Transform, "Beam", new Vector3(2f * RoadHalfWidth + 1.2f, 0.26f, 0.3f), new Vector3(0f, HammerPivotHeight + 0.2f, 0f), ShowSet.RailMaterial());
        var pivot = new SceneObject(LaneRunAnimations.Arm, o.Transform);
        pivot.Transform.LocalPosition = new Vector3(pivotX, HammerPivotHeight, 0f);
        Box(pivot.Transform, "Rod", new Vector3(0.08f, HammerArm, 0.08f), new Vector3(0f, -HammerArm / 2f, 0f), Solid("Steel", Steel, 0.7f), shadows: false);
        var head = Box(pivot.Transform, "Head", new Vector3(0.55f, 0.55f, 0.9f), new Vector3(0f, -HammerArm, 0f), Solid("Warning", Warning, 0.35f));
        Box(head.Transform, "Band", new Vector3(0.57f, 0.12f, 0.92f), Vector3.Zero, Solid("Hub", Hub, 0.5f), shadows: false);
        Trigger(head, new Vector3(0.55f, 0.55f, 0.9f));
        var anim = head.AddComponent<AnimationController>();
        anim.graph = LaneRunAnimations.Hammer;
        anim.rigRoot = o.Transform;
        head.AddComponent<TrapObject>().audioSource = Sound(head, Sounds.Saw, 0.6f);
        return o;
    }
}
