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
    /// <summary>Where the thrower stands: off to the left of the tile and a little back, outside everywhere
    /// the aim wanders (1.4 out and the reticle's 0.45), so neither the body nor the tile in hand ever
    /// covers the red tile or the cross-hair in the aim view, and a short throw lands on open paving.</summary>
    public static readonly Vector3 ThrowerPos = new(-2.7f, 0f, -1.1f);

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        var scene = LevelScene.Open<FlapPaper>(world, "FlapPaper", new LevelOpening
        {
            canvas = { revive = false, hint = "Tap (mouse, Space or pad A) on GREEN to aim,\nthen tap again in the band for power" },
            home = CameraModeInfo.Fixed(new Vector3(0f, 4.5f, -7.5f), new Vector3(28f, 0f, 0f)),
            playing = CameraModeInfo.Fixed(new Vector3(0f, 3.4f, -2.15f), new Vector3(58f, 0f, 0f)),
            // The tiles and the thrower beside them.
            victory = CameraModeInfo.Fixed(new Vector3(-1f, 1.8f, -4.6f), new Vector3(12f, 2f, 0f)),
            lose = CameraModeInfo.Fixed(new Vector3(4.5f, 3f, -5.5f), new Vector3(18f, -40f, 0f)),
        }.UnderSky());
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
        // A narrow window still sees the thrower beside the tile.
        WideView.On(scene.AddCamera(thrower.Transform));
    }

    /// <summary>The paved square the tiles lie on, in the middle of the set's lawn.</summary>
    public const float PavedHalfSize = 4.8f;

    static void BuildCourtyard()
    {
        var root = new SceneObject("Courtyard");
        var paving = new Material("Paving", Palette.Cream) { MainTexture = PaperFlipArt.Paving, Smoothness = 0.1f };
        // A thick slab so a hard slam never passes through the floor in one step.
        var floor = new SceneObject("Floor", root.Transform);
        floor.Tag = Constant.TAG_FLOOR;
        var slab = floor.AddComponent<BoxCollider>();
        slab.Size = new Vector3(30f, 1f, 30f);
        slab.Center = new Vector3(0f, -0.5f, 4f);
        var top = new SceneObject("Paving", floor.Transform);
        top.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var fr = top.AddComponent<MeshRenderer>();
        fr.mesh = PaperFlipArt.TiledFloor(2f * PavedHalfSize, 2f * PavedHalfSize, 2.4f);
        fr.sharedMaterial = paving;
        // The show's lawn all round, just under the paving, and the set's walls with their rail.
        ShowSet.Lawn(root.Transform, "Lawn", new Vector2(30f, 30f), new Vector3(0f, -0.012f, 4f), collide: false, depth: 0.2f);
        ShowSet.Stripes(root.Transform, 30f, -11f, 19f, 2.4f, top: -0.012f);
        ShowSet.Surround(root.Transform, halfWidth: 8f, zNear: -10f, zFar: 8f, height: 4f, backHeight: 4f);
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
        var red = Tile("PaperRed", PaperFlipArt.RedTile, PaperFlipArt.RedBack);
        red.Transform.Position = TilePos + new Vector3(0f, TileThickness * 0.5f, 0f);
        var rb = red.AddComponent<RigidBody>();
        rb.Mass = TileMass;
        rb.Friction = 0.8f;
        return red;
    }

    /// <summary>A folded tile: the folded face on top, the sheet's printed back underneath, so a flip is seen.</summary>
    static SceneObject Tile(string name, Texture2D texture, Texture2D back)
    {
        var o = new SceneObject(name);
        var half = TileThickness * 0.5f;
        var top = SceneProps.Box(o.Transform, "Folds", new Vector3(TileSize, half, TileSize), new Vector3(0f, half * 0.5f, 0f),
            new Material(name, Palette.Cream) { MainTexture = texture, Smoothness = 0.25f }, collide: false);
        top.GetComponent<MeshRenderer>()!.castShadows = true;
        SceneProps.Box(o.Transform, "Back", new Vector3(TileSize * 0.98f, half, TileSize * 0.98f), new Vector3(0f, -half * 0.5f, 0f),
            new Material(name + " back", Palette.Cream) { MainTexture = back, Smoothness = 0.1f }, collide: false);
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
        cross.openSprite = PaperFlipArt.Reticle;
        cross.lockedSprite = PaperFlipArt.LockedReticle;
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

        var blue = Tile("PaperBlue", PaperFlipArt.BlueTile, PaperFlipArt.BlueBack);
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

    /// <summary>
    /// On the right of the screen: the amber fill climbs inside a cream outline, and the good band is
    /// marked by mint brackets either side of the bar with GOOD beside them, so where to stop reads by
    /// position and shape, not by the band's tint alone.
    /// </summary>
    static SlidePowerSelect BuildPowerBar(LevelCanvasParts canvas)
    {
        var hud = canvas.HudLayer;
        var holder = UiFactory.Image(hud.Transform, "PowerBar", Palette.IndigoDeep.WithAlpha(0.9f), cornerRadius: 36f);
        holder.Rect.Place(new Vector2(1f, 0.5f), new Vector2(230f, 760f), new Vector2(-150f, 0f));
        holder.raycastTarget = false;
        var title = UiKit.Text(holder.Rect, "Title", "POWER", 34f, Palette.Cream);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(210f, 56f), new Vector2(0f, -38f));

        var slider = UiFactory.Slider(holder.Transform, "Slider", new Vector2(70f, 620f), Palette.Amber, handle: false);
        slider.direction = SliderDirection.BottomToTop;
        var track = slider.GetComponent<UiRect>()!;
        var trackImage = slider.GetComponent<Image>()!;
        // Shown, never dragged: taps anywhere belong to the throw.
        trackImage.raycastTarget = false;
        trackImage.color = Palette.Cream;
        trackImage.ringThickness = 4f;
        trackImage.cornerRadius = 24f;
        track.Place(new Vector2(0.5f, 0.5f), new Vector2(70f, 620f), new Vector2(-45f, -34f));
        var fill = slider.fillRect!;
        fill.GetComponent<Image>()!.cornerRadius = 20f;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(1f, 0f);
        fill.sizeDelta = new Vector2(-12f, 0f);

        // The good band: a faint wash inside the bar, mint brackets either side of it, and the word.
        var band = UiFactory.Image(track.Transform, "GoodBand", Palette.Mint.WithAlpha(0.3f), cornerRadius: 6f);
        band.raycastTarget = false;
        band.Rect.anchorMin = new Vector2(0f, PowerMin);
        band.Rect.anchorMax = new Vector2(1f, PowerMax);
        band.Rect.sizeDelta = Vector2.Zero;
        band.Rect.anchoredPosition = Vector2.Zero;
        foreach (var (name, x, pivot) in new[] { ("BandLeft", 0f, 1f), ("BandRight", 1f, 0f) })
        {
            var bracket = UiFactory.Image(track.Transform, name, Palette.Mint, cornerRadius: 4f);
            bracket.raycastTarget = false;
            bracket.Rect.anchorMin = new Vector2(x, PowerMin);
            bracket.Rect.anchorMax = new Vector2(x, PowerMax);
            bracket.Rect.pivot = new Vector2(pivot, 0.5f);
            bracket.Rect.sizeDelta = new Vector2(10f, 0f);
            bracket.Rect.anchoredPosition = new Vector2(x > 0f ? 6f : -6f, 0f);
        }
        // As large as the title, so it reads in a small window too.
        var good = UiKit.Text(holder.Rect, "Good", "GOOD", 34f, Palette.Mint);
        good.Rect.anchorMin = good.Rect.anchorMax = new Vector2(1f, 0f);
        good.Rect.pivot = new Vector2(1f, 0.5f);
        good.Rect.sizeDelta = new Vector2(100f, 44f);
        // Level with the band's middle: the bar's foot is 36 px over the panel's (760 − 620, halved, less its 34 down).
        good.Rect.anchoredPosition = new Vector2(-6f, 36f + 620f * (PowerMin + PowerMax) * 0.5f);
        good.raycastTarget = false;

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
