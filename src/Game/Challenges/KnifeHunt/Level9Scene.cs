using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Navigation;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Challenges.KnifeHunt;

/// <summary>
/// "Level_9", the knife hunt: a walled arena with one of three layouts, up to thirty hunters on
/// patrol with their radar fans, and the contestant with its knife, range ring and floating joystick.
/// </summary>
public static class Level9Scene
{
    public const string SceneName = "Level_9";

    // ---- designer values ---------------------------------------------------------------------

    /// <summary>The camera's vertical field of view, degrees.</summary>
    public const float ViewAngle = 42f;

    /// <summary>Five hunters in round 0, two more each round, thirty from round 13: a first fight
    /// can be taken one hunter at a time, a late one never lets up.</summary>
    public const int NumAi = 5;
    /// <summary>30 s on the growing clock of rounds 0, 4, 8 (35 s, then 45 s): round 0 asks for three
    /// kills, about 8 s of walking and throwing each, with time to back off and try again.</summary>
    public const float BaseTime = 30f;

    /// <summary>The rule sets by round mod 4: kill three in the light, learning the throw (a stray
    /// hunter's knife can fell another, so an arena emptied that way counts too); survive 30 s in the dark;
    /// kill all in the light with a long clock; then six kills in the dark. In
    /// the survival round the pack nearest the contestant walks at it with lamps turned on it, so
    /// standing still is found within seconds; in the kill rounds they keep their beats, as a
    /// contestant standing still throws at whatever comes into its ring, and hunters walking up to it
    /// would hand a camper the win.</summary>
    public static Condition[] Conditions() => new[]
    {
        new Condition { isNumKillGame = true, isKillAll = true, NumToKill = 3, timeLeft = BaseTime, huntShare = KillHuntShare },
        new Condition { isTurnOffLight = true, timeLeft = 30f, huntShare = SurvivalHuntShare },
        new Condition { isKillAll = true, timeLeft = 60f, huntShare = KillHuntShare },
        new Condition { isTurnOffLight = true, isNumKillGame = true, NumToKill = 6, timeLeft = 50f, huntShare = KillHuntShare },
    };

    public const float SurvivalHuntShare = 1f, KillHuntShare = 0f;
    /// <summary>A hunter closing in stops 4.5 m short, where it can see the contestant: inside its
    /// radar's 5 m, so it finds one who stays put, and outside the contestant's dark ring, so a camper
    /// does not knife it first.</summary>
    public const float HuntStandOff = 4.5f;

    /// <summary>Walking pace (units per second), a brisk run that outpaces a hunter two to one.</summary>
    public const float PlayerPace = 4f;
    /// <summary>A throw every 0.7 s at most: a missed knife is soon followed by another.</summary>
    public const float PlayerDelayAttack = 0.7f;
    /// <summary>The range ring's radius in the light: longer than a hunter's radar reaches, so a
    /// careful player throws first.</summary>
    public const float SenseRadius = 6.5f;
    /// <summary>In the dark the ring and the range shrink to 60 %: closer than a radar's reach, so the
    /// dark is felt.</summary>
    public static readonly Vector3 RangeInDark = new(0.6f, 0.6f, 0.6f);
    /// <summary>The ring stands out more in the dark, where it is the only light on the floor.</summary>
    public const float AlphaRadar = 0.75f;
    /// <summary>The ring is cream on the lawn in the light, and glows cream in the dark.</summary>
    public const float RingAlphaLit = 0.75f;
    public static readonly Color RingLit = Palette.Cream, RingDark = Palette.Cream;
    /// <summary>The dark: the set's indigo night, in which the lawn, the walls and the figures still show as shapes.</summary>
    public static readonly Color ColorTurnOff = Palette.Indigo;
    /// <summary>The contestant's light: a warm pool a little wider than its dark ring, fading out at the edge.</summary>
    public static readonly Color PoolColor = Palette.Amber.WithAlpha(0.42f), LampColor = Palette.Cream;
    public const float PoolShare = 1.25f;
    /// <summary>In the dark a hunter wears a lamp on its brow and a coral glow at its feet, so it reads
    /// on the night lawn where its camouflage does not.</summary>
    public static readonly Color HunterLamp = Palette.LampRed, HunterGlow = Palette.Coral.WithAlpha(0.55f);
    public const float HunterGlowRadius = 0.75f;

    /// <summary>Player knives are quick (under 0.3 s across the ring) so one thrown at a standing
    /// hunter always lands; they spin three turns a second of flight.</summary>
    public const float PlayerKnifeSpeed = 22f, KnifeSpin = 1080f, PlayerKnifeLife = 0.6f;
    /// <summary>Hunter knives fly at half that: a contestant on the move slips them.</summary>
    public const float HunterKnifeSpeed = 9f, HunterKnifeLife = 0.8f;

    /// <summary>Hunters stroll (2 u/s) between patrol points, changing their mind every 3 to 7 s.</summary>
    public const float HunterSpeed = 2f, TimeChangePath = 7f;
    /// <summary>A sighted contestant has this long, with the fan locked on it and lit, before the
    /// throw begins (the throw itself lets go a quarter second later): a person who sees the lock
    /// reacts in time to step aside, one standing still does not.</summary>
    public const float HunterWindUp = 0.45f;
    /// <summary>Three seconds between a hunter's throws: after it misses there is time to strike back.</summary>
    public const float HunterDelayAttack = 3f;
    /// <summary>Radar fans sweep 45 to 90 degrees a second, so a full turn takes 4 to 8 s.</summary>
    public const float MinScan = 45f, MaxScan = 90f;
    /// <summary>A radar reaches 5 m ahead and 2.6 m across at its far end.</summary>
    public const float RadarReach = 5f, RadarWidth = 2.6f, RadarNearWidth = 0.9f, RadarStart = 0.3f;
    /// <summary>Coral fans, the show's alarm colour, strong enough to read on the lawn and glowing in
    /// the dark; a fan locked on the contestant stops and turns a deeper, brighter lamp red.</summary>
    public static readonly Color RadarColor = Palette.Coral.WithAlpha(0.55f), RadarLocked = Palette.LampRed.WithAlpha(0.8f);

    /// <summary>A fallen hunter's ragdoll leaves the physics this long after the fall: it has landed by then.</summary>
    public const float RagdollRestSeconds = 3f;

    /// <summary>The contestant starts at the south edge, facing the arena.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -10f);
    /// <summary>A hunter patrols the lattice points within this distance of its start (three to nine of them).</summary>
    public const float BeatRadius = 7.5f;
    /// <summary>No hunter starts closer than this to the contestant.</summary>
    public const float SafeStart = 7f;

    /// <summary>Patrol points on a 5 m lattice, every one open floor in all three layouts, but none
    /// near the contestant's start: no beat walks over the spot where it gets its bearings.</summary>
    public static Vector3[] PatrolPoints()
    {
        var list = new List<Vector3>();
        for (var z = -10; z <= 10; z += 5)
            for (var x = -10; x <= 10; x += 5)
                if (Vector3.Distance(new Vector3(x, 0f, z), PlayerStart) >= SafeStart) list.Add(new Vector3(x, 0f, z));
        return list.ToArray();
    }

    /// <summary>Where the hunters stand at the start: each next spot as far as it can be from the
    /// contestant and the hunters already placed, so the round's first hunters are spread out and do
    /// not start in each other's radar. Beyond the lattice they stand 1.25 m beside its points.</summary>
    public static Vector3[] HunterSpawns()
    {
        var points = PatrolPoints().ToList();
        var free = points.Concat(points.Select(p => p + new Vector3(1.25f, 0f, 0f))).ToList();
        var chosen = new List<Vector3>();
        while (chosen.Count < LevelThrowKnife.MaxHunters && free.Count > 0)
        {
            var best = 0;
            var bestD = float.NegativeInfinity;
            for (var i = 0; i < free.Count; i++)
            {
                var d = Vector3.Distance(free[i], PlayerStart);
                foreach (var c in chosen) d = MathF.Min(d, Vector3.Distance(free[i], c));
                if (d > bestD + 1e-4f) { bestD = d; best = i; }
            }
            chosen.Add(free[best]);
            free.RemoveAt(best);
        }
        return chosen.ToArray();
    }

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        // The range ring and the radar fans only ever meet bodies.
        foreach (var other in new[] { Layers.Default, Layers.PassThrough, Layers.Ragdoll, Layers.Ground, Layers.Sensor })
            Physics.IgnoreLayerCollision(Layers.Sensor, other);
        var conditions = Conditions();
        var scene = LevelScene.Open<LevelThrowKnife>(world, "LevelThrowKnife", new LevelOpening
        {
            // Bodies walk on a plane over the floor and bump into each other; ragdolls fall onto the
            // floor and leave the living alone.
            contestants = ContestantsPass.Ground | ContestantsPass.Ragdolls,
            canvas = { hint = Hint },
            // A long lens from high up: figures at the sides of the view stand upright instead of leaning out.
            fieldOfView = ViewAngle,
            home = CameraModeInfo.Fixed(new Vector3(0f, 34f, -26f), new Vector3(55f, 0f, 0f)),
            playing = PlayView(),
            victory = CameraModeInfo.Follow(height: 5f, distance: 7f, angle: 28f),
            lose = PlayView(),
        }.UnderSky());
        var canvas = scene.Canvas;
        var level = scene.Level;
        level.listCondition.AddRange(conditions);
        level.timeLeft = BaseTime;
        level.numAi = NumAi;
        level.colorTurnOff = ColorTurnOff;

        KnifeHuntProps.Arena(Layers.Ground);
        for (var i = 0; i < KnifeHuntProps.Layouts.Length; i++) level.listMap.Add(KnifeHuntProps.Layout(i));
        var nav = new SceneObject("NavSurface").AddComponent<NavSurface>();
        nav.size = new Vector2(2f * KnifeHuntProps.HalfSize, 2f * KnifeHuntProps.HalfSize);
        nav.cellSize = 0.25f;
        nav.agentRadius = Contestants.Radius;
        level.navSurface = nav;

        var joystick = BuildHud(canvas, level);
        level.player = BuildPlayer(joystick);

        var patrol = new SceneObject("PatrolPoints");
        var points = new List<Transform>();
        foreach (var p in PatrolPoints())
        {
            var o = new SceneObject("Point", patrol.Transform);
            o.Transform.Position = p;
            points.Add(o.Transform);
        }
        var spawns = HunterSpawns();
        for (var i = 0; i < spawns.Length; i++)
            level.listEnemies.Add(BuildHunter(i, spawns[i], points));
        scene.AddCamera(level.player.Transform);
    }

    /// <summary>Steep enough that a hunter a crate's length away is not hidden behind it, and the
    /// view reaches about 10 m ahead and 7 m behind: the whole width of the arena is in sight.</summary>
    static CameraModeInfo PlayView()
    {
        var view = CameraModeInfo.Follow(height: 18f, distance: 18f / MathF.Tan(68f * MathEx.Deg2Rad), angle: 68f);
        view.fieldOfView = ViewAngle;
        view.followRule = ArenaFollow.Rule;
        return view;
    }

    /// <summary>How to walk with each control; the throw is the same for all of them. The round's
    /// goal is the round note above it.</summary>
    const string Hint = "Drag, WASD or the stick to walk. Stand still to throw!";

    // ---- contestant --------------------------------------------------------------------------

    static PlayerThrowKnife BuildPlayer(FloatingJoystick joystick)
    {
        var figure = Contestants.PlayerFigure(graph: Animations.Thrower);
        var p = Contestants.Create<PlayerThrowKnife>(figure, new ContestantOptions { isHuman = true, reviveColor2 = Palette.Gold });
        var o = figure.Root;
        o.Tag = Constant.TAG_PLAYER;
        o.Transform.Position = PlayerStart;
        // This fighter walks by the stick, not by the hold-to-walk walker.
        p.moveCharacter!.Enabled = false;
        p.audioRun = p.moveCharacter.audioRun;
        p.joystick = joystick;
        p.speed = PlayerPace / Time.FixedDeltaTime;
        p.delayAttack = PlayerDelayAttack;
        p.rangeInDark = RangeInDark;
        p.alphaRadar = AlphaRadar;
        p.listKnife.AddRange(KnifeHuntProps.Knives(figure.Bone(HumanRig.HandR), PlayerKnifeSpeed, KnifeSpin, PlayerKnifeLife));
        foreach (var k in p.listKnife) k.GetComponent<Bullet>()!.isPlayer = true;

        // The range ring: the sensing volume and its marker share one object, so the dark shrinks both.
        var radar = new SceneObject("Radar", o.Transform) { Layer = Layers.Sensor };
        radar.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var sense = radar.AddComponent<SphereCollider>();
        sense.Radius = SenseRadius;
        sense.IsTrigger = true;
        var ring = new SceneObject("Ring", radar.Transform);
        ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var sprite = ring.AddComponent<SpriteRenderer>();
        sprite.sprite = KnifeHuntProps.RangeRing();
        sprite.pixelsPerUnit = sprite.sprite.Width / (2f * SenseRadius);
        sprite.color = RingLit.WithAlpha(RingAlphaLit);
        p.radar = radar;
        p.spriteRadar = sprite;

        // The contestant's own light in the dark: a warm pool on the floor that fades out past the
        // dark ring, and a lamp that lights the figures near it.
        var lamp = new SceneObject("LightPoint", o.Transform);
        lamp.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var poolRadius = SenseRadius * RangeInDark.X * PoolShare;
        FloorGlow(lamp.Transform, "LightPool", poolRadius, PoolColor);
        var point = lamp.AddComponent<Light>();
        point.type = LightType.Point;
        point.range = poolRadius * 1.4f;
        point.color = LampColor;
        lamp.SetActive(false);
        p.lightPoint = lamp;
        return p;
    }

    // ---- hunters -----------------------------------------------------------------------------

    static PathFindingAI BuildHunter(int index, Vector3 at, List<Transform> patrol)
    {
        var figure = Figures.CreateContestant("Hunter_" + (index + 1), number: 101 + index, skin: "Camo", graph: HuntAnimations.Hunter);
        var o = figure.Root;
        o.Layer = Layers.Contestant;
        o.Transform.Position = at;
        // Facing away from the arena's middle, so no one starts staring at the contestant.
        var away = new Vector3(at.X, 0f, at.Z);
        o.Transform.Forward = away.LengthSquared() > 0.01f ? away : Vector3.UnitZ;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = Contestants.Mass;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        AddCapsule(o);

        var agent = o.AddComponent<NavAgent>();
        agent.angularSpeed = 360f;
        var ai = o.AddComponent<PathFindingAI>();
        ai.mAnimator = figure.Animator;
        ai.meshAgent = agent;
        ai.moveSpeed = HunterSpeed;
        ai.delayAttack = HunterDelayAttack;
        ai.timeChangePath = TimeChangePath;
        ai.huntStandOff = HuntStandOff;
        ai.windUp = HunterWindUp;
        ai.minScanSpeed = MinScan;
        ai.maxScanSpeed = MaxScan;
        // Each hunter walks its own beat, the lattice points near where it starts: beats overlap, so
        // hunters still meet (and knife each other), but not all at once in the middle.
        foreach (var t in patrol)
            if (Vector3.Distance(t.Position, at) <= BeatRadius) ai.listDes.Add(t);
        ai.listKnife.AddRange(KnifeHuntProps.Knives(figure.Bone(HumanRig.HandR), HunterKnifeSpeed, KnifeSpin, HunterKnifeLife));
        if (figure.Ragdoll != null)
        {
            var rag = Contestants.RagdollOn(figure);
            rag.audioSpurce!.volume = 0.35f;
            Contestants.SetLayer(rag.Transform, Layers.Ragdoll);
            var rest = rag.SceneObject.AddComponent<RagdollRest>();
            rest.restAfter = RagdollRestSeconds;
            rest.SizeLists();
            ai.ragDoll = rag.SceneObject;
        }

        var radarObject = new SceneObject("Radar", o.Transform) { Layer = Layers.Sensor };
        var radar = radarObject.AddComponent<Radar>();
        radar.owner = ai;
        radar.nearWidth = RadarNearWidth;
        radar.farWidth = RadarWidth;
        radar.start = RadarStart;
        radar.reach = RadarReach;
        var scanner = radarObject.AddComponent<RigidBody>();
        scanner.Mass = 1f;
        scanner.IsKinematic = true;
        scanner.UseGravity = false;
        var box = radarObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Room for the contestant's body round the fan: the fan's own shape decides a sighting.
        var pad = 2f * Contestants.Radius;
        box.Size = new Vector3(RadarWidth + pad, 2f, RadarReach - RadarStart + pad);
        box.Center = new Vector3(0f, 1f, RadarStart + (RadarReach - RadarStart) * 0.5f);
        var fan = new SceneObject("Fan", radarObject.Transform);
        fan.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        radar.fan = fan.Transform;
        var fr = fan.AddComponent<MeshRenderer>();
        fr.mesh = FanMesh;
        fr.sharedMaterial = FanMaterial;
        radar.fanRenderer = fr;
        radar.sweeping = FanMaterial;
        radar.locked = FanLockedMaterial;
        fr.castShadows = false;
        ai.radar = radar;

        // Its lamps for the dark: a brow lamp and a glow at its feet, lit only when the lights go out.
        var lamps = new SceneObject("DarkLamps", o.Transform);
        FloorGlow(lamps.Transform, "Glow", HunterGlowRadius, HunterGlow).Transform.LocalPosition = new Vector3(0f, 0.035f, 0f);
        var head = figure.Bone(HumanRig.Head);
        var brow = new SceneObject("BrowLamp", head);
        brow.Transform.LocalPosition = new Vector3(0f, 0.12f, 0.14f);
        var br = brow.AddComponent<MeshRenderer>();
        br.mesh = BrowMesh;
        br.sharedMaterial = Materials.Glow("HunterBrowLamp", HunterLamp);
        br.castShadows = false;
        ai.darkLamps = lamps;
        ai.browLamp = brow;
        ai.ShowLamps(false);
        return ai;
    }

    static readonly Mesh BrowMesh = Shapes.Sphere("BrowLamp", 0.06f, 10, 6);

    /// <summary>A soft disc of light lying on the floor under <paramref name="parent"/>.</summary>
    static SpriteRenderer FloorGlow(Transform parent, string name, float radius, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.sprite = KnifeHuntProps.SoftDisc();
        sprite.pixelsPerUnit = sprite.sprite.Width / (2f * radius);
        sprite.color = color;
        sprite.castShadows = false;
        return sprite;
    }

    static readonly Mesh FanMesh = KnifeHuntProps.Fan(RadarNearWidth, RadarWidth, RadarStart, RadarReach - RadarStart);
    static readonly Material FanMaterial = FanLook("RadarFan", RadarColor), FanLockedMaterial = FanLook("RadarFanLocked", RadarLocked);

    static Material FanLook(string name, Color c) => new(name, c) { Unlit = true, Transparent = true, Emission = c.WithAlpha(1f) };

    static void AddCapsule(SceneObject o)
    {
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = Contestants.Radius;
        capsule.Height = Contestants.Height;
        capsule.Center = new Vector3(0f, Contestants.Height / 2f, 0f);
    }

    // ---- on-screen controls ------------------------------------------------------------------

    static FloatingJoystick BuildHud(LevelCanvasParts canvas, LevelThrowKnife level)
    {
        var hud = canvas.HudLayer;

        // The whole screen is the stick's area: press anywhere and drag to walk.
        var stick = LevelCanvas.Joystick(canvas);
        stick.deadZone = 0.1f;

        // Goal panels, top left, hidden until the level shows its own.
        level.lblNumToKill = GoalPanel(hud, "KillPanel", "KILLS LEFT", "00");
        level.lblKillAll = GoalPanel(hud, "KillAllPanel", "TAKE DOWN", "ALL");
        level.lbltimeLeft = canvas.TimeText;
        return stick;
    }

    static Label GoalPanel(UiRect hud, string name, string title, string value)
    {
        var box = UiFactory.Image(hud.Transform, name, Palette.IndigoDeep.WithAlpha(0.72f), cornerRadius: 36f);
        box.Rect.Place(new Vector2(0f, 1f), new Vector2(300f, 150f), new Vector2(190f, -111f));
        box.shadowOffset = new Vector2(0f, -6f);
        box.raycastTarget = false;
        var t = UiKit.Text(box.Rect, "Title", title, 34f, Palette.Amber);
        t.Rect.Place(new Vector2(0.5f, 1f), new Vector2(280f, 50f), new Vector2(0f, -12f));
        t.raycastTarget = false;
        var v = UiKit.Text(box.Rect, "Value", value, 72f, Color.White);
        v.Rect.Place(new Vector2(0.5f, 0f), new Vector2(280f, 90f), new Vector2(0f, 6f));
        v.raycastTarget = false;
        box.SceneObject.SetActive(false);
        return v;
    }
}
