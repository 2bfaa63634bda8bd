using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>
/// "Level_5", paper flip: a paved courtyard, a red folded tile on the ground, the contestant beside it
/// with a blue tile in hand, a guard watching from the wall, the aim square drawn round the red tile
/// and the power bar on the right of the screen.
/// </summary>
public static class Level5Scene
{
    public const string SceneName = "Level_5";

    // ---- designer values ---------------------------------------------------------------------

    /// <summary>12 s for two taps: enough to watch a full cycle of the aim and of the bar before
    /// committing, short enough that the clock is felt.</summary>
    public const float TimeLeft = 12f;
    /// <summary>One leg of the aim's movement lasts 1 s in round 0: a hop in and out of the square is
    /// easy to follow, and the aim spends roughly half of its time on target.</summary>
    public const float DurationMove = 1f;
    /// <summary>The good band is a tenth of the bar, high up, and the bar climbs slowly enough that it takes
    /// 0.18 s to cross in round 0: a player who times the climb hits it nine times in ten, a tap at random one in ten.</summary>
    public const float PowerMin = 0.67f, PowerMax = 0.77f;
    /// <summary>1.8 s for a sweep from empty to full in round 0: slow enough to time, quick enough to need timing.</summary>
    public const float PowerSweepTime = 1.8f;

    /// <summary>The red tile is as large as the aim square (±0.6), so on target means on the tile.</summary>
    public const float TileSize = 1.2f;
    public const float TileThickness = 0.1f;
    /// <summary>Heavy enough that the pop of 5 lifts the red tile a hand's breadth, not over the wall.</summary>
    public const float TileMass = 2.2f;
    /// <summary>The slammed tile is heavier, so the impulse of 50 brings it down fast but catchable by the floor.</summary>
    public const float BlueTileMass = 6f;

    /// <summary>Random hops from the centre out past the square's corners and edges and back, so the aim
    /// crosses in and out on every hop and a tap is a matter of timing, never of waiting at the middle.</summary>
    static readonly Vector3[] RandomTargets =
    {
        new(1.3f, 0f, 1.1f), new(-1.3f, 0f, 1.1f), new(1.3f, 0f, -1.1f), new(-1.3f, 0f, -1.1f),
        new(0f, 0f, 1.4f), new(0f, 0f, -1.4f), new(1.4f, 0f, 0.1f), new(-1.4f, 0f, -0.1f),
    };

    /// <summary>Route 0: a loop that sweeps across the tile twice per lap.</summary>
    static readonly Vector3[] Route0 =
    {
        new(1f, 0f, -0.5f), new(-1f, 0f, 0.5f), new(-1f, 0f, -0.5f), new(1f, 0f, 0.5f), new(1f, 0f, -0.5f),
    };

    /// <summary>Route 1: a zig-zag straight across the tile and back, each leg half inside the square.</summary>
    static readonly Vector3[] Route1 =
    {
        new(1f, 0f, -0.5f), new(-1.1f, 0f, 0.35f), new(1.1f, 0f, 0.35f), new(-1.1f, 0f, -0.35f), new(1.1f, 0f, 0.2f),
    };

    static readonly Vector3 TilePos = new(0f, 0f, 0f);
    /// <summary>Where the thrower stands: a stride back from the tile's corner, so a throw that falls short
    /// lands on open paving between the two, and the tile in hand keeps off the target in the aim view.</summary>
    static readonly Vector3 ThrowerPos = new(-1.3f, 0f, -1.4f);

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        var scene = LevelScene.Open<FlapPaper>(world, "FlapPaper", new LevelOpening
        {
            sun = new Sunlight(new Vector3(55f, -35f, 0f), 1f, new Color(1f, 0.96f, 0.88f),
                new Color(0.64f, 0.7f, 0.86f), new Color(0.5f, 0.46f, 0.4f)),
            canvas = { revive = false, hint = "Tap (mouse, Space or pad A) on GREEN to aim,\nthen tap again in the band for power" },
            home = CameraModeInfo.Fixed(new Vector3(0f, 4.5f, -7.5f), new Vector3(28f, 0f, 0f)),
            playing = CameraModeInfo.Fixed(new Vector3(0f, 3.4f, -2.15f), new Vector3(58f, 0f, 0f)),
            victory = CameraModeInfo.Fixed(new Vector3(0.6f, 1.7f, -4.2f), new Vector3(10f, -5f, 0f)),
            lose = CameraModeInfo.Fixed(new Vector3(4.5f, 3f, -5.5f), new Vector3(18f, -40f, 0f)),
        });
        var level = scene.Level;
        var levelObject = level.SceneObject;
        level.timeLeft = TimeLeft;
        level.angleLight = new Vector3(35f, 160f, 0f);
        var slam = levelObject.AddComponent<AudioSource>();
        slam.clip = PaperFlipArt.SlamSound;
        level.audioSource = slam;

        BuildCourtyard();
        var red = BuildRedTile();
        level.paperRed = red;
        level.crossHair = BuildAim(red.Transform.Position);

        var (thrower, blue) = BuildThrower();
        level.player = thrower;
        level.paperBlueTmp = blue;
        level.armedGuard = BuildGuard();

        level.sliderPower = BuildPowerBar(scene.Canvas);
        (level.missCallout, level.missWords) = BuildMissCallout(scene.Canvas);

        // The throw view: low and to the side, the thrower and both tiles in frame.
        level.posCamFlap = new Vector3(3.4f, 1.6f, -1.8f);
        level.angleCamFlap = new Vector3(14f, -62f, 0f);
        scene.AddCamera(thrower.Transform);
    }

    static void BuildCourtyard()
    {
        var root = new SceneObject("Courtyard");
        var paving = new Material("Paving", Color.White) { MainTexture = PaperFlipArt.Paving, Smoothness = 0.1f };
        // A thick slab so a hard slam never passes through the floor in one step.
        var floor = new SceneObject("Floor", root.Transform);
        floor.Tag = Constant.TAG_FLOOR;
        var slab = floor.AddComponent<BoxCollider>();
        slab.Size = new Vector3(30f, 1f, 30f);
        slab.Center = new Vector3(0f, -0.5f, 4f);
        var top = new SceneObject("Paving", floor.Transform);
        top.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        var fr = top.AddComponent<MeshRenderer>();
        fr.mesh = PaperFlipArt.TiledFloor(30f, 30f, 2.4f);
        fr.sharedMaterial = paving;
        var wall = SceneProps.Solid("Wall", Palette.Indigo);
        var coping = SceneProps.Solid("Coping", Palette.Amber);
        SceneProps.Box(root.Transform, "BackWall", new Vector3(30f, 4f, 0.6f), new Vector3(0f, 2f, 8f), wall, collide: true);
        SceneProps.Box(root.Transform, "BackCoping", new Vector3(30.4f, 0.25f, 0.9f), new Vector3(0f, 4.1f, 8f), coping, collide: false);
        foreach (var side in new[] { -1f, 1f })
        {
            SceneProps.Box(root.Transform, "SideWall", new Vector3(0.6f, 4f, 20f), new Vector3(side * 8f, 2f, 0f), wall, collide: true);
            SceneProps.Box(root.Transform, "SideCoping", new Vector3(0.9f, 0.25f, 20.4f), new Vector3(side * 8f, 4.1f, 0f), coping, collide: false);
        }
        // Planters by the back wall give the yard scale and colour.
        var pot = SceneProps.Solid("Planter", Palette.Coral);
        var leaves = SceneProps.Solid("Leaves", Palette.MintDark);
        foreach (var x in new[] { -5.5f, -2.5f, 2.5f, 5.5f })
        {
            SceneProps.Box(root.Transform, "Planter", new Vector3(1.2f, 0.7f, 0.8f), new Vector3(x, 0.35f, 7.1f), pot, collide: false);
            SceneProps.Sphere(root.Transform, "Shrub", 0.65f, new Vector3(x, 1.05f, 7.1f), leaves);
        }
    }

    static SceneObject BuildRedTile()
    {
        var red = Tile("PaperRed", PaperFlipArt.RedTile, new Color(0.98f, 0.9f, 0.82f));
        red.Transform.Position = TilePos + new Vector3(0f, TileThickness * 0.5f, 0f);
        var rb = red.AddComponent<RigidBody>();
        rb.Mass = TileMass;
        rb.Friction = 0.8f;
        return red;
    }

    /// <summary>A folded tile: the folded face on top, the plain back underneath, so a flip is seen.</summary>
    static SceneObject Tile(string name, Texture2D texture, Color back)
    {
        var o = new SceneObject(name);
        var half = TileThickness * 0.5f;
        var top = SceneProps.Box(o.Transform, "Folds", new Vector3(TileSize, half, TileSize), new Vector3(0f, half * 0.5f, 0f),
            new Material(name, Color.White) { MainTexture = texture, Smoothness = 0.25f }, collide: false);
        top.GetComponent<MeshRenderer>()!.castShadows = true;
        SceneProps.Box(o.Transform, "Back", new Vector3(TileSize * 0.98f, half, TileSize * 0.98f), new Vector3(0f, -half * 0.5f, 0f),
            SceneProps.Solid(name + " back", back, 0.1f), collide: false);
        o.AddComponent<BoxCollider>().Size = new Vector3(TileSize, TileThickness, TileSize);
        return o;
    }

    static CrossHairPaper BuildAim(Vector3 tile)
    {
        var area = new SceneObject("AimArea");
        area.Transform.Position = new Vector3(tile.X, 0.13f, tile.Z);

        // The square that counts, drawn on the ground in glowing strips.
        var frame = SceneProps.Glow("AimFrame", Palette.Mint);
        var h = CrossHairPaper.TargetHalfSize;
        const float w = 0.05f;
        var strips = new SceneObject("AimSquare", area.Transform);
        // Just outside the tile's edges, on the ground, so the tile never hides it.
        var e = h + w * 0.5f;
        const float y = -0.11f;
        SceneProps.Box(strips.Transform, "FrameN", new Vector3(2f * e + w, 0.02f, w), new Vector3(0f, y, e), frame, collide: false);
        SceneProps.Box(strips.Transform, "FrameS", new Vector3(2f * e + w, 0.02f, w), new Vector3(0f, y, -e), frame, collide: false);
        SceneProps.Box(strips.Transform, "FrameE", new Vector3(w, 0.02f, 2f * e + w), new Vector3(e, y, 0f), frame, collide: false);
        SceneProps.Box(strips.Transform, "FrameW", new Vector3(w, 0.02f, 2f * e + w), new Vector3(-e, y, 0f), frame, collide: false);

        var o = new SceneObject("CrossHair", area.Transform);
        o.Transform.LocalPosition = CrossHairPaper.PathStart;
        var art = new SceneObject("Reticle", o.Transform);
        // Lying flat on the ground, facing up.
        art.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var sprite = art.AddComponent<SpriteRenderer>();
        sprite.sprite = PaperFlipArt.Reticle;
        sprite.pixelsPerUnit = PaperFlipArt.ReticlePixels / 0.9f;
        var cross = o.AddComponent<CrossHairPaper>();
        cross.durationMove = DurationMove;
        cross.pos = RandomTargets;
        cross.listPath.Add(new PathForPaper { listPoint = Route0, loopType = LoopType.Restart });
        cross.listPath.Add(new PathForPaper { listPoint = Route1, loopType = LoopType.Yoyo });
        cross.spriteRender = sprite;
        cross.frame = strips;
        strips.SetActive(false);
        o.SetActive(false);
        return cross;
    }

    static (SceneObject thrower, SceneObject blue) BuildThrower()
    {
        var figure = Contestants.PlayerFigure(graph: FlapAnimations.Thrower);
        var o = figure.Root;
        o.Tag = Constant.TAG_PLAYER;
        o.Transform.Position = ThrowerPos;
        o.Transform.LookAt(new Vector3(TilePos.X + 0.6f, 0f, TilePos.Z + 0.4f));

        if (figure.Ragdoll != null) o.AddComponent<PaperThrower>().ragdoll = Contestants.RagdollOn(figure);

        var blue = Tile("PaperBlue", PaperFlipArt.BlueTile, new Color(0.86f, 0.9f, 0.98f));
        var hand = figure.Bone(HumanRig.HandR);
        blue.Transform.SetParent(hand, keepWorldPose: false);
        blue.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.3f);
        blue.Transform.LocalScale = new Vector3(0.6f, 0.8f, 0.6f);
        var rb = blue.AddComponent<RigidBody>();
        rb.Mass = BlueTileMass;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return (o, blue);
    }

    static ArmedGuard BuildGuard()
    {
        var figure = Figures.CreateGuard("Guard", gunVisible: false);
        var g = figure.Root;
        g.Transform.Position = new Vector3(3.6f, 0f, 3.2f);
        g.Transform.LookAt(ThrowerPos);
        var guard = Contestants.Guard(figure, 0f);
        var shot = g.AddComponent<AudioSource>();
        shot.clip = Sounds.GunShot;
        return guard;
    }

    /// <summary>MISS, big, with how the throw went wrong under it, where the verdict will stand (it takes over 2 s later).</summary>
    static (SceneObject callout, Label words) BuildMissCallout(LevelCanvasParts canvas)
    {
        var group = UiFactory.Group(canvas.HudLayer.Transform, "MissCallout");
        group.Place(new Vector2(0.5f, 0.5f), new Vector2(1200f, 250f), new Vector2(0f, 250f));
        var miss = UiKit.Text(group, "Miss", "MISS", 170f, Palette.Coral);
        miss.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1200f, 170f), Vector2.Zero);
        miss.outlineWidth = 4f;
        miss.outlineColor = Palette.IndigoDeep;
        miss.raycastTarget = false;
        var words = UiKit.Text(group, "Why", "", 64f, Palette.Cream);
        words.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1200f, 80f), Vector2.Zero);
        words.outlineWidth = 3f;
        words.outlineColor = Palette.IndigoDeep;
        words.raycastTarget = false;
        group.SceneObject.SetActive(false);
        return (group.SceneObject, words);
    }

    static SlidePowerSelect BuildPowerBar(LevelCanvasParts canvas)
    {
        var hud = canvas.HudLayer;
        var holder = UiFactory.Image(hud.Transform, "PowerBar", Palette.IndigoDeep.WithAlpha(0.72f), cornerRadius: 36f);
        holder.Rect.Place(new Vector2(1f, 0.5f), new Vector2(190f, 760f), new Vector2(-150f, 0f));
        holder.raycastTarget = false;
        var title = UiKit.Text(holder.Rect, "Title", "POWER", 34f, Color.White);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(170f, 56f), new Vector2(0f, -38f));

        var slider = UiFactory.Slider(holder.Transform, "Slider", new Vector2(90f, 620f), Palette.Amber, handle: false);
        slider.direction = SliderDirection.BottomToTop;
        var track = slider.GetComponent<UiRect>()!;
        var trackImage = slider.GetComponent<Image>()!;
        // Shown, never dragged: taps anywhere belong to the throw.
        trackImage.raycastTarget = false;
        trackImage.cornerRadius = 24f;
        track.Place(new Vector2(0.5f, 0.5f), new Vector2(90f, 620f), new Vector2(0f, -34f));
        var fill = slider.fillRect!;
        fill.GetComponent<Image>()!.cornerRadius = 24f;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(1f, 0f);
        fill.sizeDelta = Vector2.Zero;

        // The good band, drawn over the track so the player sees where to stop.
        var band = UiFactory.Image(track.Transform, "GoodBand", Palette.Mint.WithAlpha(0.6f), cornerRadius: 10f);
        band.raycastTarget = false;
        band.Rect.anchorMin = new Vector2(-0.25f, PowerMin);
        band.Rect.anchorMax = new Vector2(1.25f, PowerMax);
        band.Rect.sizeDelta = Vector2.Zero;
        band.Rect.anchoredPosition = Vector2.Zero;

        var power = holder.SceneObject.AddComponent<SlidePowerSelect>();
        power.minValue = PowerMin;
        power.maxValue = PowerMax;
        power.timeMove = PowerSweepTime;
        power.slider = slider;
        slider.value = 0f;
        holder.SceneObject.SetActive(false);
        return power;
    }
}
