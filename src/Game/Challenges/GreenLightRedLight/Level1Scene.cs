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
/// "Level_1", red light, green light: a wide sand field between walls, the start line, the finish
/// line, the doll beyond it, guards on both sides, the crowd, the mine and saw pools, the traffic
/// light and the human contestant with its floating joystick.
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
    /// <summary>The human starts on the start line, just behind the crowd (which gathers at z 14 to 17).</summary>
    public const float StartZ = 12.5f;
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
    const float SawRadius = 0.9f;
    const float BulletSpeed = 70f;

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        var scene = LevelScene.Open<GreenLightRedLight>(world, "GreenLightRedLight", new LevelOpening
        {
            // A warm, high sun: a bright show on a sunny afternoon, shadows short enough to keep the crowd readable.
            sun = new Sunlight(new Vector3(50f, -30f, 0f), 1f, new Color(1f, 0.96f, 0.88f),
                new Color(0.66f, 0.72f, 0.92f), new Color(0.5f, 0.62f, 0.45f)),
            fog = new Fog(Color.FromHex("#CFE3FA"), 70f, 160f),
            // A clear blue show sky over the set, fading to the fog at the horizon.
            background = Color.FromHex("#6FB6EE"),
            contestants = ContestantsPass.OnPlane,
            canvas = { hint = "Hold mouse, Space or pad A to walk; steer: A/D or stick\nBlinking GREEN warns of RED: stop on RED!" },
            home = CameraModeInfo.Fixed(new Vector3(0f, 12f, StartZ - 20f), new Vector3(24f, 0f, 0f)),
            playing = CameraModeInfo.Follow(height: 6.5f, distance: 9f, angle: 24f),
            victory = CameraModeInfo.Follow(height: 4f, distance: 7f, angle: 18f),
            lose = CameraModeInfo.Follow(height: 6.5f, distance: 9f, angle: 24f),
        });
        var canvas = scene.Canvas;
        var level = scene.Level;
        var levelObject = level.SceneObject;
        level.timeGreenMin = TimeGreenMin;
        level.timeGreenMax = TimeGreenMax;
        level.timeRedMin = TimeRedMin;
        level.timeRedMax = TimeRedMax;
        level.numMine = NumMine;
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

        var keys = levelObject.AddComponent<KeyboardWalk>();
        keys.joystick = joystick;

        scene.AddCamera(human.Transform);
    }

    // ---- field -------------------------------------------------------------------------------

    static void BuildField()
    {
        var root = new SceneObject("Field");
        // A mown lawn of the show's arena: lighter bands across it every few metres tell the walker how far is left.
        var turf = SceneProps.Solid("Turf", Palette.Lawn);
        var ground = SceneProps.Box(root.Transform, "Ground", new Vector3(2f * FieldHalfWidth + 6f, 1f, FieldLength + 20f),
            new Vector3(0f, -0.5f, FieldLength * 0.5f), turf, collide: true);
        ground.Layer = Layers.Ground;
        ground.Tag = Constant.TAG_FLOOR;
        var band = SceneProps.Solid("TurfBand", Palette.LawnStripe);
        for (var z = StartZ + 4f; z < GoalZ - 2f; z += 8f)
            SceneProps.Box(root.Transform, "TurfBand", new Vector3(2f * FieldHalfWidth, 0.01f, 4f), new Vector3(0f, 0.005f, z + 2f), band, collide: false);

        // The set: deep indigo panels with an amber rail, the show's own colours round the whole field.
        var wall = SceneProps.Solid("Wall", Palette.Indigo);
        var wallTop = SceneProps.Solid("WallTop", Palette.AmberDark, 0.4f);
        foreach (var side in new[] { -1f, 1f })
        {
            SceneProps.Box(root.Transform, side < 0 ? "WallLeft" : "WallRight", new Vector3(1f, 5f, FieldLength + 10f),
                new Vector3(side * (FieldHalfWidth + 0.5f), 2.5f, FieldLength * 0.5f), wall, collide: true);
            SceneProps.Box(root.Transform, "WallTop", new Vector3(1.3f, 0.3f, FieldLength + 10f),
                new Vector3(side * (FieldHalfWidth + 0.5f), 5.15f, FieldLength * 0.5f), wallTop, collide: false);
        }
        SceneProps.Box(root.Transform, "BackWall", new Vector3(2f * FieldHalfWidth + 2f, 9f, 1f),
            new Vector3(0f, 4.5f, FieldLength + 4.5f), wall, collide: true);
        SceneProps.Box(root.Transform, "BackWallBand", new Vector3(2f * FieldHalfWidth + 2.1f, 0.6f, 1.1f),
            new Vector3(0f, 6.2f, FieldLength + 4.5f), wallTop, collide: false);

        // Painted lines: cream where the walk starts, amber where it ends.
        SceneProps.Box(root.Transform, "StartLine", new Vector3(2f * FieldHalfWidth, 0.02f, 0.35f),
            new Vector3(0f, 0.01f, StartZ + 0.7f), SceneProps.Solid("Line", Palette.Cream), collide: false);
        SceneProps.Box(root.Transform, "FinishLine", new Vector3(2f * FieldHalfWidth, 0.02f, 0.6f),
            new Vector3(0f, 0.01f, GoalZ), SceneProps.Solid("Finish", Palette.Amber), collide: false);

        // Stacks of giant toy blocks either side of the singing toy frame it without hiding its head.
        var blocks = new[] { SceneProps.Solid("BlockCoral", Palette.Coral, 0.3f), SceneProps.Solid("BlockSky", Palette.Sky, 0.3f), SceneProps.Solid("BlockAmber", Palette.Amber, 0.3f) };
        foreach (var side in new[] { -1f, 1f })
        {
            var at = new Vector3(side * 9f, 0f, DollZ + 3f);
            var y = 0f;
            for (var k = 0; k < 3; k++)
            {
                var size = 3.2f - 0.7f * k;
                var block = SceneProps.Box(root.Transform, "ToyBlock", new Vector3(size), at + new Vector3(0f, y + size * 0.5f, 0f),
                    blocks[(k + (side < 0 ? 0 : 1)) % blocks.Length], collide: false);
                block.Transform.EulerAngles = new Vector3(0f, side * (12f + 17f * k), 0f);
                y += size;
            }
        }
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
        var casing = SceneProps.Solid("MineCasing", Palette.SlateDark);
        var blink = SceneProps.Glow("MineLight", Palette.Coral);
        var blast = SceneProps.Glow("Blast", Palette.Amber);
        blast.Transparent = true;
        blast.Color = Palette.Amber.WithAlpha(0.75f);
        var smoke = SceneProps.Solid("BlastSmoke", new Color(0.35f, 0.33f, 0.32f));
        smoke.Transparent = true;
        smoke.Color = new Color(0.35f, 0.33f, 0.32f).WithAlpha(0.55f);
        var scorch = SceneProps.Solid("Scorch", new Color(0.16f, 0.14f, 0.12f));
        for (var i = 0; i < MinePoolSize; i++)
        {
            var o = new SceneObject("Mine_" + (i + 1), mines.Transform);
            var trigger = o.AddComponent<SphereCollider>();
            trigger.Radius = MineTriggerRadius;
            trigger.IsTrigger = true;
            var mine = o.AddComponent<Mine>();
            mine.force = MineForce;
            var body = new SceneObject("Body", o.Transform);
            SceneProps.Cylinder(body.Transform, "Casing", 0.38f, 0.14f, Vector3.Zero, casing);
            SceneProps.Sphere(body.Transform, "Light", 0.07f, new Vector3(0f, 0.08f, 0f), blink);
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
        var steel = SceneProps.Solid("Steel", new Color(0.78f, 0.8f, 0.84f), 0.7f);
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
        var red = Lamp(housing.Rect, "RedLight", new Vector2(0f, 58f), 14f, "STOP");
        var green = Lamp(housing.Rect, "GreenLight", new Vector2(0f, -58f), 47f, "GO");
        green.color = GreenLightRedLight.LampGreen;
        return (stick, (green, red));
    }

    static Image Lamp(UiRect parent, string name, Vector2 offset, float corner, string word)
    {
        var lamp = UiFactory.Image(parent.Transform, name, GreenLightRedLight.LampOff, cornerRadius: corner);
        lamp.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(94f, 94f), offset);
        lamp.raycastTarget = false;
        var text = UiKit.Text(lamp.Rect, "Word", word, 30f, Color.White);
        text.Rect.Stretch(6f, 0f, 6f, 0f);
        text.bestFit = true;
        text.outlineWidth = 2f;
        text.raycastTarget = false;
        text.SceneObject.SetActive(name == "GreenLight");
        return lamp;
    }
}
