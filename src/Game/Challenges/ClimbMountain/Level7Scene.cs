using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>
/// "Level_7", the wall climb: a 138-unit wall of blocks with breakable glass panels in the
/// player's column, four rival climbers beside the player, and on the roof the boss and the
/// timing-bar fight.
/// </summary>
public static class Level7Scene
{
    public const string SceneName = "Level_7";

    // ---- designer values ---------------------------------------------------------------------

    /// <summary>150 s: about 10 jumps of 2 to 4 s each get a first-timer up in 40 to 70 s, with falls and
    /// retries from the floor, and the fight takes 10 to 20 s more; the clock should only press the idle.</summary>
    public const float TimeLeft = 150f;
    /// <summary>4 panels in round 0 (they sit 3 to 18 units apart, so all in the lower half), 6 in round 1, the full 20 from round 8.</summary>
    public const int NumRow = 4;
    /// <summary>Mass of a climber; the rivals' impulses of 800 to 1200 throw it 9 to 20 units up.</summary>
    public const float ClimberMass = 60f;
    /// <summary>A full charge throws the player about 17 units up (v = 18.3): from any panel-free spot there is a holding
    /// block within reach, and a fall from the top of such a jump is far past the fatal speed, so a catch matters.</summary>
    public const float MaxForce = 1100f;
    /// <summary>Charge per second of holding: full in about 1.5 s, slow enough to stop half way for a short hop.</summary>
    public const float DurationHold = 720f;
    /// <summary>The first charge starts a little way in, so the first tap already makes a small hop.</summary>
    public const float FirstForce = 150f;
    /// <summary>Four rivals, one falling off every 3 to 5 s: they are gone within about 20 s, the race is felt but short.</summary>
    public const int RivalCount = 4;
    /// <summary>Three blows in round 0, one more each round up to six.</summary>
    public const int BossHealth = 3;
    /// <summary>One health point per landed blow, so the boss's bar shows every blow.</summary>
    public const int DamagePerAttack = 1;
    /// <summary>90 degrees per second: a sweep across the bar takes 1.2 s in round 0; round 7 reaches the cap of 300.</summary>
    public const float BarSpeed = 90f;
    /// <summary>A 126-unit zone is 24 degrees wide: a quarter of a second of needle in round 0.</summary>
    public const float SizeGreenArea = 126f;

    /// <summary>The player climbs in the panels' column; the rivals keep clear of it.</summary>
    public const float PlayerX = ClimbMountain.PanelX;
    static readonly float[] RivalX = { -5.1f, -3.1f, 1.9f, 3.9f };
    /// <summary>The camera sits a little to the right of the climber, so the wall above and a rival or two are in view.</summary>
    const float CamX = PlayerX + 1.4f;

    /// <summary>Physics layers: climbers fall onto the floor and pass through each other, the wall and ragdolls;
    /// the plunger's ray sees only the wall layer.</summary>
    public const int LayerClimber = Layers.Contestant, LayerRagdoll = Layers.Ragdoll, LayerGround = Layers.Ground, LayerWall = Layers.Climbable;

    /// <summary>Where the fighters meet: the boss stops 2 units in front of the climber's usual spot.</summary>
    const float BossStartZ = 765.8f;

    /// <summary>The start screen's line: how to climb, and the one rule a first climb cannot guess.</summary>
    public const string Hint = "Hold, let go to jump, press to stick: glass panes break!";

    /// <summary>The boss stands a head and a half over the climber: a big warden chief.</summary>
    public const float BossSize = 1.7f;

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        Physics.IgnoreLayerCollision(LayerClimber, LayerWall);
        var opening = new LevelOpening
        {
            // Climbers fall onto the floor.
            contestants = ContestantsPass.EachOther | ContestantsPass.Ragdolls,
            canvas = { hint = Hint },
            // Low at the foot of the wall, looking a little up it; the climbing view keeps this turn.
            home = CameraModeInfo.Fixed(new Vector3(CamX, 0.55f, ClimbMountain.AttachZ + 12f), new Vector3(-6f, 180f, 0f)),
            // Rises with the climber, the climber a little below the middle of the screen (clear of the banner) and
            // about seven units of wall in view above it; its depth stays put, so jumping off the wall does not jolt the view.
            playing = new CameraModeInfo { isFollow = true, followRule = WallFollow.Rule, freeZ = true, camPos = new Vector3(CamX, 0f, 0f), height = 1.5f, distance = -12f },
        }.UnderSky(90f, 260f);
        // The show's sun, turned to come low over the players' shoulders, so the wall's face is lit and its holds read.
        opening.sun = ShowSet.Sun with { Angles = new Vector3(38f, 215f, 0f) };
        var scene = LevelScene.Open<ClimbMountain>(world, "ClimbMountain", opening);
        var canvas = scene.Canvas;
        var level = scene.Level;
        var root = level.SceneObject;
        level.timeLeft = TimeLeft;
        level.numRow = NumRow;
        level.damagePerAttack = DamagePerAttack;
        level.audioSource = root.AddComponent<AudioSource>();
        level.clipFalling = Sounds.FallScream;

        BuildGround(root.Transform);
        var blocks = new SceneObject("Blocks", root.Transform);
        for (var i = 0; i < ClimbMountain.BlockCount; i++) level.poolBlockBuilding.Add(ClimbProps.WallBlock(blocks.Transform, i, LayerWall));
        var panels = new SceneObject("Panels", root.Transform);
        for (var i = 0; i < ClimbMountain.MaxRows; i++) level.poolWallBuilding.Add(ClimbProps.Panel(panels.Transform, i, LayerWall).SceneObject);
        level.goalObject = ClimbProps.Roof(root.Transform, LayerWall);

        var effect = HitEffect();
        level.effectHit = effect;

        var player = BuildPlayer(world);
        level.player = player;
        for (var i = 0; i < RivalCount; i++) level.listAi.Add(BuildRival(i));

        BuildHeightMeter(canvas, player);
        var fight = BuildFightUi(canvas, level);
        level.boss = BuildBoss(fight.HpBar);
        fight.HpBar.GetComponent<HpBar>()!.boss = level.boss;
        level.countdown = canvas.Countdown;

        // The fight is seen from the climber's right, a little behind, both fighters in frame.
        // (Back far enough that the big boss stands whole in the frame.)
        var fighters = new Vector3(PlayerX, ClimbMountain.GoalLocal.Y + 0.5f + 1.5f, BossStartZ + Boss.WalkDistance + 1.1f);
        level.posCamFight = fighters + new Vector3(4.5f, 1.2f, 3.0f);
        level.angleCamFight = LookAngles(level.posCamFight, fighters);

        scene.AddCamera(player.Transform);
        // At the top: up and closer, looking down onto the roof.
        player.camModeJumpGoal = new CameraModeInfo
        {
            isFollow = true, followRule = WallFollow.Rule, camPos = new Vector3(CamX, 0f, 0f), height = 4.5f, distance = -8f,
            camRotate = new Vector3(20f, 180f, 0f),
        };
    }

    /// <summary>Euler angles (degrees) of a camera at <paramref name="from"/> looking at <paramref name="to"/>.</summary>
    public static Vector3 LookAngles(Vector3 from, Vector3 to)
    {
        var d = Vector3.Normalize(to - from);
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = MathF.Asin(-d.Y) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0f);
    }

    static void BuildGround(Transform set)
    {
        var floor = new SceneObject("Floor") { Tag = Constant.TAG_FLOOR, Layer = LayerGround };
        // Its object sits on the surface, so "floor y + 1" is one unit above the ground.
        var c = floor.AddComponent<BoxCollider>();
        c.Size = new Vector3(120f, 1f, 120f);
        c.Center = new Vector3(0f, -0.5f, 0f);
        floor.Transform.Position = new Vector3(0f, 0f, ClimbMountain.AttachZ);
        ShowSet.Lawn(floor.Transform, "Grass", new Vector2(160f, 160f), Vector3.Zero, collide: false);
        ShowSet.Stripes(floor.Transform, 34f, -4f, 20f, 2.4f, x: WallX);
        // A soft mat at the foot of the wall, where climbers start and land; thin, so a body lies on it, not in it.
        SceneProps.Box(floor.Transform, "Mat", new Vector3(13f, 0.03f, 4.5f), new Vector3(-0.7f, 0.015f, 1.2f), Materials.Solid("ClimbMat", Palette.Cobalt, 0.1f), collide: false);

        // The show's set round the climb: its walls along the lawn and, either side of the climbing
        // wall, tall indigo wings that frame it all the way up, so the climb stands in the set, not in the sky.
        ShowSet.Surround(set, 17f, WallFaceZ - 3f, ClimbMountain.AttachZ + 16f, height: 5f, collide: false, x: WallX);
        var wingWidth = 18f;
        var wingHeight = ClimbMountain.GoalLocal.Y + 3f;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = WallX + side * (ClimbProps.BlockSize.X / 2f + wingWidth / 2f);
            ShowSet.Wall(set, side < 0 ? "WingLeft" : "WingRight", new Vector3(wingWidth, wingHeight, 2f), new Vector3(x, 0f, WallFaceZ - 2f), collide: false);
        }
    }

    /// <summary>The climbing wall's middle and its face.</summary>
    const float WallX = -0.72f;
    const float WallFaceZ = 779.4f + 2.55f;

    static SceneObject HitEffect()
    {
        var o = new SceneObject("EffectHit");
        var p = o.AddComponent<ParticleSystem>();
        p.shape = ParticleShape.Quad;
        p.burst = 18;
        p.duration = 0.1f;
        p.direction = Vector3.UnitY;
        p.spreadAngle = 180f;
        p.speedMin = 2f; p.speedMax = 5f;
        p.lifetimeMin = 0.25f; p.lifetimeMax = 0.45f;
        p.sizeMin = 0.12f; p.sizeMax = 0.22f;
        p.endSize = 0.2f;
        p.gravity = 0.2f;
        p.colors = new[] { Palette.Cream, Palette.Amber, Palette.White };
        p.material = Materials.Glow("ClimbSpark", Palette.Cream);
        var thud = o.AddComponent<AudioSource>();
        thud.clip = Sounds.Click;
        thud.playOnStart = true;
        var hide = o.AddComponent<AutoHide>();
        hide.delay = 0.5f;
        o.SetActive(false);
        return o;
    }

    // ---- climbers ----------------------------------------------------------------------------

    readonly record struct Climber(Figure Figure, RigidBody Body, Transform Aim, SceneObject PlungerTmp, SceneObject Ragdoll);

    static Climber BuildClimber(string name, int number, Vector3 at, bool human)
    {
        var f = human ? Contestants.PlayerFigure(name, graph: ClimbAnimations.Climber) : Figures.CreateContestant(name, number: number, graph: ClimbAnimations.Climber);
        if (!human) Dressing.Dress(f, DressAs.Crowd);
        var o = f.Root;
        o.Layer = LayerClimber;
        o.Transform.Position = at;
        // Facing the wall (−z).
        o.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        var body = o.AddComponent<RigidBody>();
        body.Mass = ClimberMass;
        body.FreezeRotation = true;
        body.Friction = 0f;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var aim = new SceneObject("PointToCheckWall", o.Transform);
        aim.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);

        // The loose plunger: left on the wall at the top, flung off at a death.
        var tmp = ClimbProps.Plunger(o.Transform, "PlungerTmp");
        tmp.Transform.LocalPosition = new Vector3(0.15f, 1.9f, 0.9f);
        tmp.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        var box = tmp.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.22f, 0.62f, 0.22f);
        box.Center = new Vector3(0f, -0.3f, 0f);
        box.Enabled = false;
        var tb = tmp.AddComponent<RigidBody>();
        tb.Mass = 1f;
        tb.UseGravity = false;
        tmp.Layer = LayerRagdoll;
        tmp.SetActive(false);

        var rag = Contestants.RagdollOn(f);
        rag.audioSpurce!.volume = human ? 1f : 0.4f;
        Contestants.SetLayer(f.Ragdoll!.Transform, LayerRagdoll);
        return new Climber(f, body, aim.Transform, tmp, f.Ragdoll);
    }

    static PlayerClimbMountain BuildPlayer(World world)
    {
        // Starts stuck to the wall one unit above the floor.
        var c = BuildClimber("Player", 27, new Vector3(PlayerX, 1f, ClimbMountain.AttachZ), human: true);
        var o = c.Figure.Root;
        o.Tag = Constant.TAG_PLAYER;
        c.Body.IsKinematic = true;
        c.Body.UseGravity = false;
        var p = o.AddComponent<PlayerClimbMountain>();
        p.mAnimator = c.Figure.Animator;
        p.mRigidbody = c.Body;
        p.force = FirstForce;
        p.maxForce = MaxForce;
        p.durationHold = DurationHold;
        p.pointToCheckWall = c.Aim;
        p.layerClimb = Physics.LayerMask(LayerWall);
        p.plungerTmp = c.PlungerTmp;
        p.ragDoll = c.Ragdoll;
        var hand = c.Figure.Bones[HumanRig.IndexOf(HumanRig.HandR)];
        p.plunger = ClimbProps.Plunger(hand, "Plunger");
        p.plunger.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);

        var aimMarker = new SceneObject("CrossHair");
        var sr = aimMarker.AddComponent<SpriteRenderer>();
        sr.sprite = ClimbProps.NoHoldSprite();
        p.aimHolds = ClimbProps.AimSprite();
        p.aimNoHold = sr.sprite;
        // Larger than the body, so the ring shows round the climber in front of it.
        sr.pixelsPerUnit = 42f;
        sr.color = PlayerClimbMountain.AimBad;
        aimMarker.SetActive(false);
        p.crossHair = sr;

        var voice = o.AddComponent<AudioSource>();
        p.audioSource = voice;
        p.bapAudio = Sounds.Click;
        p.uAudio = Sounds.Jump;

        var lineObject = new SceneObject("PlungerLine");
        var line = lineObject.AddComponent<PlungerLine>();
        var (cord, cup) = ClimbProps.PlungerShot(lineObject.Transform);
        line.hand = hand;
        line.cord = cord;
        line.cup = cup;
        p.line = line;
        return p;
    }

    static PlayerClimbMountainAI BuildRival(int i)
    {
        // Dropped just above the floor: the soft landing starts each rival's climb.
        var c = BuildClimber("Rival_" + (i + 1), 11 + 17 * i, new Vector3(RivalX[i], 0.3f, ClimbMountain.AttachZ), human: false);
        var ai = c.Figure.Root.AddComponent<PlayerClimbMountainAI>();
        ai.mAnimator = c.Figure.Animator;
        ai.mRigidbody = c.Body;
        ai.pointToCheckWall = c.Aim;
        ai.layerClimb = Physics.LayerMask(LayerWall);
        ai.plungerTmp = c.PlungerTmp;
        ai.ragDoll = c.Ragdoll;
        var hand = c.Figure.Bones[HumanRig.IndexOf(HumanRig.HandR)];
        ClimbProps.Plunger(hand, "Plunger").Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        var stick = c.Figure.Root.AddComponent<AudioSource>();
        stick.clip = Sounds.Click;
        stick.volume = 0.3f;
        ai.audioSource = stick;
        return ai;
    }

    // ---- the boss ----------------------------------------------------------------------------

    static Boss BuildBoss(SceneObject hpBar)
    {
        // Its spot is turned round, so walking "back" along its own z brings the boss forward to the climber.
        var spot = new SceneObject("BossSpot");
        spot.Transform.Position = new Vector3(PlayerX, ClimbMountain.GoalLocal.Y + 0.5f, BossStartZ);
        spot.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        var f = Figures.CreateBoss("Boss", spot.Transform, withRagdoll: false);
        f.Root.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        f.Root.Transform.LocalScale = new Vector3(BossSize);
        var boss = f.Root.AddComponent<Boss>();
        boss.mAnimator = f.Animator;
        boss.maxHealth = BossHealth;
        boss.currentHealth = BossHealth;
        boss.hpBar = hpBar;
        var voice = f.Root.AddComponent<AudioSource>();
        voice.clip = Sounds.DeathCries[4];
        return boss;
    }

    // ---- the fight's controls ----------------------------------------------------------------

    readonly record struct FightUi(SceneObject Root, SceneObject HpBar);

    static FightUi BuildFightUi(LevelCanvasParts canvas, ClimbMountain level)
    {
        var hud = canvas.HudLayer;
        var ui = UiFactory.Group(hud.Transform, "UIFightBoss");

        // The gauge: an arc over a hub at the bottom centre, the green zone on it, the needle swinging.
        var gauge = UiFactory.Group(ui.Transform, "Gauge");
        // Bottom right, above the banner, at a little over half size: the fighters keep the middle of the screen.
        // (Scaling the whole gauge keeps the zone's width and its angle in step.)
        gauge.Place(new Vector2(1f, 0f), new Vector2(10f, 10f), new Vector2(-330f, 215f));
        gauge.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        const float radius = 300f;
        var arcBack = UiFactory.Image(gauge.Transform, "ArcBack", Palette.IndigoDeep.WithAlpha(0.72f));
        ArcShape(arcBack, radius + 44f, 112f, 128f);
        var arc = UiFactory.Image(gauge.Transform, "Arc", Palette.Coral);
        ArcShape(arc, radius + 30f, 110f, 100f);

        var group = UiFactory.Group(gauge.Transform, "SizeGreenGroup");
        group.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        var green = UiFactory.Image(group.Transform, "SizeGreen", Palette.Mint, cornerRadius: 8f);
        green.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(SizeGreenArea, 100f), new Vector2(0f, radius - 20f));
        green.raycastTarget = false;
        // Not by hue alone: ink posts at the zone's edges and HIT in it, MISS on the arc either side.
        foreach (var edge in new[] { 0f, 1f })
        {
            var post = UiFactory.Image(green.Rect.Transform, edge == 0f ? "EdgeLeft" : "EdgeRight", Palette.Ink, cornerRadius: 4f);
            post.Rect.Place(new Vector2(edge, 0.5f), new Vector2(10f, 130f), Vector2.Zero);
            post.Rect.pivot = new Vector2(0.5f, 0.5f);
            post.raycastTarget = false;
        }
        var hitWord = UiKit.Text(green.Rect, "Hit", "HIT", 52f, Palette.Ink);
        hitWord.Rect.Stretch();
        hitWord.shadowOffset = Vector2.Zero;
        hitWord.raycastTarget = false;
        foreach (var side in new[] { -1f, 1f })
        {
            var miss = UiKit.Text(gauge, side < 0 ? "MissLeft" : "MissRight", "MISS", 44f, Palette.Ink);
            miss.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(120f, 44f), new Vector2(side * 0.64f * (radius - 20f), 0.77f * (radius - 20f)));
            miss.Rect.Transform.LocalRotation = MathEx.Euler(0f, 0f, -side * 40f);
            miss.shadowOffset = Vector2.Zero;
            miss.raycastTarget = false;
        }

        var effect = UiFactory.Group(gauge.Transform, "EffectClick");
        effect.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        var flash = UiFactory.Image(effect.Transform, ClimbAnimations.FlashBone, Palette.Cream.WithAlpha(0.85f), cornerRadius: 30f);
        flash.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), new Vector2(0f, 150f));
        flash.raycastTarget = false;
        flash.SceneObject.SetActive(false);
        var anim = effect.SceneObject.AddComponent<AnimationController>();
        anim.graph = ClimbAnimations.TapFlash;
        anim.rigRoot = effect.Transform;
        effect.SceneObject.AddComponent<TapFlash>().flash = flash.SceneObject;

        var needle = UiFactory.Group(gauge.Transform, "Arrow");
        needle.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        // An ink needle edged in cream: it stands out on the green, on the red and on the set behind.
        var edgeShaft = UiFactory.Image(needle.Transform, "ShaftEdge", Palette.Cream, cornerRadius: 12f);
        edgeShaft.Rect.pivot = new Vector2(0.5f, 0f);
        edgeShaft.Rect.anchorMin = edgeShaft.Rect.anchorMax = new Vector2(0.5f, 0.5f);
        edgeShaft.Rect.sizeDelta = new Vector2(26f, radius + 46f);
        edgeShaft.shadowOffset = new Vector2(0f, -4f);
        edgeShaft.raycastTarget = false;
        var shaft = UiFactory.Image(needle.Transform, "Shaft", Palette.Ink, cornerRadius: 6f);
        shaft.Rect.pivot = new Vector2(0.5f, 0f);
        shaft.Rect.anchorMin = shaft.Rect.anchorMax = new Vector2(0.5f, 0.5f);
        shaft.Rect.sizeDelta = new Vector2(12f, radius + 40f);
        shaft.raycastTarget = false;
        var hub = UiFactory.Image(gauge.Transform, "Hub", Palette.Cream, cornerRadius: 34f);
        hub.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(68f, 68f), Vector2.Zero);
        hub.raycastTarget = false;

        // Over the gauge, clear of the boss's health bar.
        var hint = UiKit.Text(ui, "FightHint", "TAP WHEN THE NEEDLE IS ON HIT!", 44f, Palette.Cream);
        hint.Rect.Place(new Vector2(1f, 0f), new Vector2(620f, 64f), new Vector2(-30f, 445f));
        hint.outlineWidth = 3f;
        hint.bestFit = true;

        // What each tap did, for a moment: under the fighters, left of the gauge (no face behind it) and
        // over the banner that comes back when the level ends.
        var caption = UiKit.Text(hud, "FightCaption", "", 60f, Palette.Cream);
        caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 84f), new Vector2(-120f, 150f));
        caption.outlineWidth = 3f;
        caption.bestFit = true;
        caption.raycastTarget = false;
        level.fightCaption = caption;

        var bar = ui.SceneObject.AddComponent<BossHitBar>();
        bar.arrow = needle.Transform;
        bar.speed = BarSpeed;
        bar.sizeGreenArea = SizeGreenArea;
        bar.sizeGreenGroup = group;
        bar.sizeGreen = green.Rect;
        bar.effectClick = effect.Transform;
        bar.effectAnim = anim;
        level.botHitBar = bar;
        ui.SceneObject.SetActive(false);
        level.uiFightBoss = ui.SceneObject;

        // The boss's health in the top right corner, clear of the clock, shown when the fight starts.
        var bars = UiFactory.Group(hud.Transform, "FighterBars");
        var hp = FighterBar(bars, "HpBar", "BOSS", Palette.Coral, out var slider);
        hp.GetComponent<UiRect>()!.Place(new Vector2(1f, 1f), new Vector2(260f, 70f), new Vector2(-60f, -60f));
        var hpBar = hp.AddComponent<HpBar>();
        hpBar.sliderHP = slider;
        var count = UiKit.Text(hp.GetComponent<UiRect>()!, "Count", "", 30f, Palette.Cream);
        count.Rect.Place(new Vector2(0.5f, 0f), new Vector2(260f, 40f), new Vector2(0f, -44f));
        count.outlineWidth = 2f;
        hpBar.count = count;
        hp.SetActive(false);
        // The climber's own bar over its head, with the fight's controls.
        var mine = FighterBar(ui, "ClimberHp", "YOU", Palette.Mint, out var mySlider);
        var myBar = mine.AddComponent<ClimberHealthBar>();
        myBar.slider = mySlider;
        myBar.player = level.player;
        var follow = mine.AddComponent<ScreenFollow>();
        follow.target = level.player!.Transform;
        follow.heightAbove = 2.75f;
        return new FightUi(ui.SceneObject, hp);
    }

    /// <summary>A track up the left edge with the climber's marker on it and the roof at its top.</summary>
    static void BuildHeightMeter(LevelCanvasParts canvas, PlayerClimbMountain player)
    {
        const float height = 560f;
        var root = UiFactory.Group(canvas.HudLayer.Transform, "HeightMeter");
        root.Place(new Vector2(0f, 0.5f), new Vector2(44f, height), new Vector2(70f, -40f));
        var track = UiFactory.Image(root.Transform, "Track", Palette.IndigoDeep.WithAlpha(0.55f), cornerRadius: 22f);
        track.Rect.Stretch();
        track.raycastTarget = false;
        var fill = UiFactory.Image(root.Transform, "Fill", Palette.Mint.WithAlpha(0.95f), cornerRadius: 22f);
        fill.Rect.Stretch(6f, 6f, 6f, 6f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillOrigin = FillOrigin.Bottom;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var flag = UiKit.Text(root, "Top", "TOP", 30f, Palette.Cream);
        flag.Rect.Place(new Vector2(0.5f, 1f), new Vector2(120f, 40f), new Vector2(0f, 44f));
        flag.outlineWidth = 2f;
        var rider = UiFactory.Image(root.Transform, "Marker", Palette.Amber, cornerRadius: 20f);
        rider.Rect.Place(new Vector2(0.5f, 0f), new Vector2(40f, 40f), Vector2.Zero);
        rider.Rect.pivot = new Vector2(0.5f, 0.5f);
        rider.raycastTarget = false;
        rider.shadowOffset = new Vector2(0f, -4f);
        var meter = root.SceneObject.AddComponent<HeightMeter>();
        meter.player = player;
        meter.fill = fill;
        meter.marker = rider.Rect;
        meter.trackHeight = height;
    }

    static SceneObject FighterBar(UiRect parent, string name, string caption, Color fill, out Slider slider)
    {
        var o = new SceneObject(name, parent.Transform);
        var rect = o.AddComponent<UiRect>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(260f, 70f), Vector2.Zero);
        var label = UiKit.Text(rect, "Name", caption, 34f, Palette.Cream);
        label.Rect.Place(new Vector2(0.5f, 1f), new Vector2(260f, 40f), new Vector2(0f, 8f));
        label.outlineWidth = 2f;
        slider = UiFactory.Slider(o.Transform, "Slider", new Vector2(260f, 30f), fill, handle: false);
        slider.interactable = false;
        var back = slider.GetComponent<Image>()!;
        back.raycastTarget = false;
        back.color = Palette.IndigoDeep.WithAlpha(0.8f);
        slider.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(260f, 30f), Vector2.Zero);
        slider.value = 1f;
        return o;
    }

    // An arc of 'degrees' centred on straight up: a ring filled radially from the top, turned back by half its sweep.
    static void ArcShape(Image img, float outer, float degrees, float thickness)
    {
        img.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(2f * outer, 2f * outer), Vector2.Zero);
        img.cornerRadius = outer;
        img.ringThickness = thickness;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = FillOrigin.RadialTop;
        img.fillClockwise = true;
        img.fillAmount = degrees / 360f;
        img.raycastTarget = false;
        img.Transform.LocalRotation = MathEx.Euler(0f, 0f, degrees / 2f);
    }
}

/// <summary>Shows and hides the tap flash at the moments its animation calls for.</summary>
public sealed class TapFlash : Component
{
    public SceneObject? flash;
    public void FlashOn() { if (flash.Alive()) flash.SetActive(true); }
    public void FlashOff() { if (flash.Alive()) flash.SetActive(false); }
}
