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

namespace NineTrials.Game.Challenges.GreenLightRedLight;

/// <summary>
/// "Level_1", red light, green light: the show's lawn between indigo walls, the start line, the
/// finish line, the owl on its stage beyond it, guards on both sides, the crowd, the mine and saw
/// pools, the traffic light and the human contestant, in front of the crowd, with its floating joystick.
/// </summary>
public static class Level1Scene
{
    public const string SceneName = "Level_1";

    // ---- designer values ---------------------------------------------------------------------

    /// <summary>Green lights of 4.5 to 6.5 s in round 0: long enough to watch the lamp and the song
    /// together; from round 5 on they are 2.0 to 4.0 s. The minimum stays above the 2.5 s round shift.</summary>
    public const float TimeGreenMin = 4.5f, TimeGreenMax = 6.5f;
    /// <summary>Red lights of 2 to 3.5 s: long enough that standing still is felt, short enough not to bore.</summary>
    public const float TimeRedMin = 2f, TimeRedMax = 3.5f;
    /// <summary>50 s for a 39.5-unit walk that takes about 11 s of green: round 0 needs about 25 s,
    /// round 9 about 30 s with detours round the mines, so the clock matters only to the hesitant.</summary>
    public const float MaxTime = 50f;
    /// <summary>10 base mines: round 1 has 15, round 3 25, round 9 the full 50.</summary>
    public const float NumMine = 10f;
    /// <summary>A blast that throws a ragdoll a few metres, visible from the follow camera.</summary>
    public const float MineForce = 18f;
    /// <summary>Eight saws on even rounds: enough to weave round, never a wall.</summary>
    public const int SawCount = 8;
    /// <summary>Walking pace (units per second) that matches the run clip, so feet do not slide;
    /// the walker's speed factor is this over the physics step.</summary>
    public const float WalkPace = 3.6f;
    /// <summary>AI paces around the human's, so some lead and some trail.</summary>
    public const float AiPaceMin = 2.8f, AiPaceMax = 4.2f;
    /// <summary>A crowd that fills the field without hiding the human contestant.</summary>
    public const int CrowdSize = 24;
    /// <summary>Most AI freeze well; a few in each red light do not, so the guards are seen to mean it.</summary>
    public const float AiDieChanceMin = 4f, AiDieChanceMax = 18f;

    /// <summary>Walls stand at ±this x; hazards land between −15 and 14.</summary>
    public const float FieldHalfWidth = 17f;
    /// <summary>The human starts on the start line, in front of the crowd, so the camera behind it looks at it and not through them.</summary>
    public const float StartZ = 12.5f;
    /// <summary>The crowd gathers this far behind where it would (z 14 to 17), behind the start line...</summary>
    public const float CrowdBack = 5.5f;
    /// <summary>...and clear of the player's lane by this much on either side.</summary>
    public const float CrowdLaneGap = 2.5f;
    /// <summary>The follow camera stays within ±this x, so walking along a wall it looks along the field, not at the wall.</summary>
    public const float CameraHalfWidth = FieldHalfWidth - 8f;
    /// <summary>Finish line: 39.5 units from the start, past the last row where hazards land (z 49).</summary>
    public const float GoalZ = 52f;
    public const float DollZ = 61f;
    public const float FieldLength = 70f;

    public const int MinePoolSize = GreenLightRedLight.MaxMines;
    /// <summary>Bits of casing a blast throws out: enough to read as a burst, few enough for fifty mines.</summary>
    const int BlastDebris = 6;
    /// <summary>Mines sit this high; the scorch lies on the lawn below them.</summary>
    const float MineHeightOverGround = GreenLightRedLight.MineHeight - 0.02f;
    const float MineTriggerRadius = 0.45f;
    /// <summary>The amber warning ring round each mine: a little wider than its trigger, so what looks safe is.</summary>
    const float MineRingRadius = 0.62f;
    const float SawRadius = 0.9f;
    const float BulletSpeed = 70f;

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        var follow = new CameraModeInfo { isFollow = true, height = 6.5f, distance = 9f, angle = 24f, followRule = FieldFollow.Rule };
        var scene = LevelScene.Open<GreenLightRedLight>(world, "GreenLightRedLight", new LevelOpening
        {
            contestants = ContestantsPass.OnPlane,
            canvas = { hint = "Hold mouse, Space or pad A to walk; steer: A/D or stick\nBlinking GREEN warns of RED: stop on RED!" },
            home = CameraModeInfo.Fixed(new Vector3(0f, 12f, StartZ - 20f), new Vector3(24f, 0f, 0f)),
            playing = follow,
            victory = CameraModeInfo.Follow(height: 4f, distance: 7f, angle: 18f),
            lose = follow.Copy(),
        }.UnderSky());
        var canvas = scene.Canvas;
        var level = scene.Level;
        var levelObject = level.SceneObject;
        level.timeGreenMin = TimeGreenMin;
        level.timeGreenMax = TimeGreenMax;
        level.timeRedMin = TimeRedMin;
        level.timeRedMax = TimeRedMax;
        level.numMine = NumMine;
        level.crowdBack = CrowdBack;
        level.crowdLaneGap = CrowdLaneGap;
        level.maxTime = MaxTime;
        var song = levelObject.AddComponent<AudioSource>();
        song.clip = Sounds.Song;
        song.volume = 0.8f;
        song.music = true;
        level.audioSource = song;

        BuildField();
        level.doll = BuildDoll();
        BuildGuards(level);
        BuildHazards(level);

        var (joystick, lamps) = BuildHud(canvas);
        level.greenLight = lamps.green;
        level.redLight = lamps.red;

        var human = BuildHuman(joystick);
        level.listPlayers.Add(human);
        for (var i = 0; i < CrowdSize; i++) level.listPlayers.Add(BuildAi(i));

        var view = levelObject.AddComponent<ClearView>();
        view.player = human;
        for (var i = 1; i < level.listPlayers.Count; i++) view.crowd.Add(level.listPlayers[i]);

        var keys = levelObject.AddComponent<KeyboardWalk>();
        keys.joystick = joystick;

        scene.AddCamera(human.Transform);
    }

    // ---- field -------------------------------------------------------------------------------

    static void BuildField()
    {
        var root = new SceneObject("Field");
        // The show's lawn; its mown stripes every few metres tell the walker how far is left.
        ShowSet.Lawn(root.Transform, "Ground", new Vector2(2f * FieldHalfWidth + 6f, FieldLength + 20f), new Vector3(0f, 0f, FieldLength * 0.5f));
        ShowSet.Stripes(root.Transform, 2f * FieldHalfWidth, StartZ + 4f, GoalZ - 2f, 8f);

        // The set's indigo walls with the amber rail round the whole field; the back wall is taller.
        ShowSet.Surround(root.Transform, FieldHalfWidth, -10f, FieldLength + 4f, height: 5f, backHeight: 9f);

        // Painted lines: cream where the walk starts, amber where it ends.
        SceneProps.Box(root.Transform, "StartLine", new Vector3(2f * FieldHalfWidth, 0.02f, 0.35f),
            new Vector3(0f, 0.01f, StartZ + 0.7f), SceneProps.Solid("Line", Palette.Cream), collide: false);
        SceneProps.Box(root.Transform, "FinishLine", new Vector3(2f * FieldHalfWidth, 0.02f, 0.6f),
            new Vector3(0f, 0.01f, GoalZ), SceneProps.Solid("Finish", Palette.Amber), collide: false);

        BuildStage(root.Transform);
    }

    /// <summary>
    /// The owl's stage: a round indigo floor ringed in amber under it, and the show's arch over it, two
    /// indigo towers and a lintel hung with lamps, wide and high enough to frame the owl and never hide it.
    /// </summary>
    static void BuildStage(Transform parent)
    {
        var stage = new SceneObject("Stage", parent);
        SceneProps.Cylinder(stage.Transform, "StageRim", 4.6f, 0.06f, new Vector3(0f, 0.03f, DollZ), ShowSet.RailMaterial());
        SceneProps.Cylinder(stage.Transform, "StageFloor", 4.2f, 0.08f, new Vector3(0f, 0.04f, DollZ), ShowSet.WallMaterial());
        const float archHalf = 7.5f, archHeight = 9f, towerWidth = 2.4f;
        var z = DollZ + 1.5f;
        foreach (var side in new[] { -1f, 1f })
            ShowSet.Wall(stage.Transform, side < 0 ? "ArchLeft" : "ArchRight", new Vector3(towerWidth, archHeight, towerWidth),
                new Vector3(side * archHalf, 0f, z), collide: false);
        ShowSet.Wall(stage.Transform, "ArchTop", new Vector3(2f * archHalf + towerWidth, 1.4f, 1.2f), new Vector3(0f, archHeight, z), collide: false);
        var lamp = SceneProps.Glow("StageLamp", Palette.Amber);
        for (var k = -4; k <= 4; k++)
            SceneProps.Sphere(stage.Transform, "StageLamp", 0.22f, new Vector3(k * 1.6f, archHeight + 0.7f, z - 0.65f), lamp);
        // Lamps down the towers' faces too, so the arch reads as a stage from the far end of the field.
        foreach (var side in new[] { -1f, 1f })
            for (var k = 0; k < 5; k++)
                SceneProps.Sphere(stage.Transform, "StageLamp", 0.2f, new Vector3(side * archHalf, 1.2f + k * 1.7f, z - towerWidth * 0.5f - 0.05f), lamp);
    }

    static Doll BuildDoll()
    {
        // The figure faces +z, away from the field; its head carries the (−90, yaw, 0) angles the level sets.
        var figure = Figures.CreateDoll("Doll");
        figure.Root.Transform.Position = new Vector3(0f, 0f, DollZ);
        return Contestants.Doll(figure);
    }

    static void BuildGuards(GreenLightRedLight level)
    {
        var bullet = Contestants.BulletTemplate(BulletSpeed);
        // Two by the finish on each side, two half way, so every part of the field is covered.
        var spots = new[]
        {
            new Vector3(-FieldHalfWidth + 1.5f, 0f, GoalZ + 4f), new Vector3(FieldHalfWidth - 1.5f, 0f, GoalZ + 4f),
            new Vector3(-FieldHalfWidth + 1.2f, 0f, GoalZ - 14f), new Vector3(FieldHalfWidth - 1.2f, 0f, GoalZ - 14f),
        };
        var visors = new[] { GuardVisor.Amber, GuardVisor.Tangerine, GuardVisor.Honey, GuardVisor.Tangerine };
        for (var i = 0; i < spots.Length; i++)
        {
            var figure = Figures.CreateGuard("Guard_" + (i + 1), visor: visors[i], gunVisible: true);
            var g = figure.Root;
            g.Transform.Position = spots[i];
            g.Transform.LookAt(new Vector3(0f, 0f, (GoalZ + StartZ) * 0.5f));
            // The shot leaves from shoulder height in front of the guard, where the rifle points.
            var aim = new SceneObject("Aim", g.Transform);
            aim.Transform.LocalPosition = new Vector3(0.25f, 1.35f, 0.6f);
            var gun = aim.AddComponent<Gun>();
            gun.bullet = bullet;
            level.listGun.Add(gun);

            Contestants.Guard(figure, blend: i % 3);
        }
    }

    static void BuildHazards(GreenLightRedLight level)
    {
        var mines = new SceneObject("Mines");
        var casing = SceneProps.Solid("MineCasing", Palette.Ink, 0.5f);
        var ring = SceneProps.Glow("MineRing", Palette.Amber);
        var blink = SceneProps.Glow("MineLight", Palette.LampRed);
        var blast = SceneProps.Glow("Blast", Palette.Amber);
        blast.Transparent = true;
        blast.Color = Palette.Amber.WithAlpha(0.75f);
        var smoke = SceneProps.Solid("BlastSmoke", Palette.Slate);
        smoke.Transparent = true;
        smoke.Color = Palette.Slate.WithAlpha(0.55f);
        var scorch = SceneProps.Solid("Scorch", Palette.Ink);
        for (var i = 0; i < MinePoolSize; i++)
        {
            var o = new SceneObject("Mine_" + (i + 1), mines.Transform);
            var trigger = o.AddComponent<SphereCollider>();
            trigger.Radius = MineTriggerRadius;
            trigger.IsTrigger = true;
            var mine = o.AddComponent<Mine>();
            mine.force = MineForce;
            // Read at a glance from the follow camera: an amber ring on the lawn, a dark casing, a red dome on top.
            var body = new SceneObject("Body", o.Transform);
            SceneProps.Cylinder(body.Transform, "Ring", MineRingRadius, 0.02f, new Vector3(0f, -MineHeightOverGround + 0.012f, 0f), ring);
            SceneProps.Cylinder(body.Transform, "Casing", 0.42f, 0.16f, Vector3.Zero, casing);
            SceneProps.Sphere(body.Transform, "Light", 0.15f, new Vector3(0f, 0.09f, 0f), blink);
            var fx = new SceneObject("Explosion", o.Transform);
            var fireball = SceneProps.Sphere(fx.Transform, "Fireball", 1.4f, new Vector3(0f, 0.6f, 0f), blast);
            var smokePuff = SceneProps.Sphere(fx.Transform, "Smoke", 1f, new Vector3(0f, 0.6f, 0f), smoke);
            var bits = new Transform[BlastDebris];
            for (var k = 0; k < bits.Length; k++)
                bits[k] = SceneProps.Box(fx.Transform, "Debris", new Vector3(0.16f), Vector3.Zero, casing, collide: false).Transform;
            var burst = fx.AddComponent<Blast>();
            burst.fireball = fireball.Transform;
            burst.smoke = smokePuff.Transform;
            burst.debris = bits;
            fx.AddComponent<AudioSource>().clip = Sounds.Explosion;
            fx.GetComponent<AudioSource>()!.playOnStart = true;
            fx.SetActive(false);
            // The scorch stays where the mine was: flat and dark, it hides nothing.
            var mark = SceneProps.Cylinder(o.Transform, "Scorch", 0.8f, 0.01f, new Vector3(0f, -MineHeightOverGround, 0f), scorch);
            mark.SetActive(false);
            mine.scorch = mark;
            mine.mine = body;
            mine.effectExplosion = fx;
            o.SetActive(false);
            level.poolMine.Add(o);
        }

        var saws = new SceneObject("Saws");
        var steel = SceneProps.Solid("Steel", Palette.SlateLight, 0.7f);
        var hub = SceneProps.Solid("Hub", Palette.Amber);
        for (var i = 0; i < SawCount; i++)
        {
            var o = new SceneObject("Saw_" + (i + 1), saws.Transform);
            var trigger = o.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(0.4f, 2f * SawRadius, 2f * SawRadius);
            trigger.Center = new Vector3(0f, SawRadius * 0.5f, 0f);
            trigger.IsTrigger = true;
            o.AddComponent<TrapObject>().audioSource = AddClip(o, Sounds.Saw);
            var blade = new SceneObject("Blade", o.Transform);
            blade.Transform.LocalPosition = new Vector3(0f, SawRadius * 0.5f, 0f);
            // A disc standing across the walk: its axis along x, spinning fast.
            var disc = SceneProps.Cylinder(blade.Transform, "Disc", SawRadius, 0.06f, Vector3.Zero, steel);
            disc.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            var centre = SceneProps.Cylinder(blade.Transform, "Centre", 0.22f, 0.1f, Vector3.Zero, hub);
            centre.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            for (var k = 0; k < 8; k++)
            {
                var tooth = SceneProps.Box(blade.Transform, "Tooth", new Vector3(0.05f, 0.22f, 0.22f), Vector3.Zero, steel, collide: false);
                var a = k * MathF.PI / 4f;
                tooth.Transform.LocalPosition = new Vector3(0f, MathF.Sin(a) * SawRadius, MathF.Cos(a) * SawRadius);
                tooth.Transform.LocalEulerAngles = new Vector3(k * 45f + 45f, 0f, 0f);
            }
            blade.AddComponent<RotateObject>().rotateSpeed = new Vector3(540f, 0f, 0f);
            o.SetActive(false);
            level.poolSaw.Add(o);
        }
    }

    static AudioSource AddClip(SceneObject o, AudioClip clip)
    {
        var a = o.AddComponent<AudioSource>();
        a.clip = clip;
        return a;
    }

    // ---- contestants -------------------------------------------------------------------------

    static Player BuildHuman(FloatingJoystick joystick)
    {
        var player = Contestants.Create<Player>(Contestants.PlayerFigure(), new ContestantOptions { isHuman = true });
        var o = player.SceneObject;
        o.Tag = Constant.TAG_PLAYER;
        o.Transform.Position = new Vector3(0f, 0f, StartZ);
        player.moveCharacter!.speed = WalkPace / Time.FixedDeltaTime;
        player.isRunningGame = true;
        player.joystick = joystick;
        player.posGoal = GoalZ;
        return player;
    }

    static Player BuildAi(int index)
    {
        var ai = Contestants.Create<PlayerAI>("Contestant_" + (index + 1), index + 2);
        var move = (MoveCharacterAI)ai.moveCharacter!;
        move.minSpeed = AiPaceMin / Time.FixedDeltaTime;
        move.maxSpeed = AiPaceMax / Time.FixedDeltaTime;
        ai.percentForDie = AiDieChanceMin + (AiDieChanceMax - AiDieChanceMin) * (index % 5) / 4f;
        ai.posGoal = GoalZ;
        return ai;
    }

    // ---- on-screen controls ------------------------------------------------------------------

    static (FloatingJoystick joystick, (Image green, Image red) lamps) BuildHud(LevelCanvasParts canvas)
    {
        var hud = canvas.HudLayer;

        // The whole screen is the stick's area: press anywhere to walk, drag sideways to steer.
        var stick = LevelCanvas.Joystick(canvas);

        // The traffic light, top left: big round lamps that read at a glance.
        var housing = UiFactory.Image(hud.Transform, "TrafficLight", Palette.IndigoDeep.WithAlpha(0.92f), cornerRadius: 60f);
        housing.Rect.Place(new Vector2(0f, 1f), new Vector2(130f, 250f), new Vector2(105f, -165f));
        housing.shadowOffset = new Vector2(0f, -6f);
        housing.raycastTarget = false;
        // Told apart by more than colour: red is a square block that says STOP, green a round lamp that says GO.
        var red = Lamp(housing.Rect, "RedLight", new Vector2(0f, 58f), 14f, "STOP", GreenLightRedLight.LampRed);
        var green = Lamp(housing.Rect, "GreenLight", new Vector2(0f, -58f), 47f, "GO", GreenLightRedLight.LampGreen);
        green.color = GreenLightRedLight.LampGreen;
        return (stick, (green, red));
    }

    /// <summary>A lamp of the traffic light; its word, in the ink that reads on its lit colour, shows only while it is lit.</summary>
    static Image Lamp(UiRect parent, string name, Vector2 offset, float corner, string word, Color lit)
    {
        var lamp = UiFactory.Image(parent.Transform, name, GreenLightRedLight.LampOff, cornerRadius: corner);
        lamp.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(94f, 94f), offset);
        lamp.raycastTarget = false;
        var text = UiKit.Text(lamp.Rect, "Word", word, 30f, Palette.TextOn(lit));
        text.Rect.Stretch(6f, 0f, 6f, 0f);
        text.bestFit = true;
        text.outlineWidth = 2f;
        text.raycastTarget = false;
        text.SceneObject.SetActive(name == "GreenLight");
        return lamp;
    }
}
