using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>
/// "Level_3", tug of war: two teams on two stone platforms with a pit between them, a rope across
/// it, a blade on a gantry over the middle, a saw machine at the bottom of the pit (odd rounds),
/// the power bar and a side-on camera that sees both teams and the rope move.
/// </summary>
public static class Level3Scene
{
    public const string SceneName = "Level_3";

    // ---- designer values ---------------------------------------------------------------------

    /// <summary>The enemy drains 10 power a second in round 0, one more each round (19 in round 9, the 20 cap after).
    /// Round 0 is held at just over two taps a second and won by anyone tapping briskly.</summary>
    public const float SpeedPull = 10f;
    /// <summary>A full bar; 100 makes the red warning (below <see cref="PowerWarning.ShowBelow"/>) the last fifth of it.</summary>
    public const float MaxPower = 100f;
    /// <summary>Each tap adds this. Round 0 at five taps a second wins in about 4 s; round 9 needs
    /// over four taps a second to hold and six wins it, in about 6 s on the bar, 17 s at the pit.</summary>
    public const float PowerPerTap = 4.5f;
    /// <summary>Both sides start level: the bar half full, the teams at their resting points.</summary>
    public const float StartPower = 50f;

    /// <summary>Team members, ordered from the pit edge back; 1.1 apart leaves room to lean.</summary>
    public const int TeamSize = 5;
    public const float MemberSpacing = 1.1f;
    /// <summary>The front member stands this far from its team's point, towards the pit.</summary>
    public const float FrontOffset = 1.5f;
    /// <summary>Members stand beside the rope, every second one on the other side.</summary>
    public const float BesideRope = 0.3f;
    /// <summary>A slim capsule: the pit's edge takes a puller when its body, not its elbow, is over it.</summary>
    public const float PullerRadius = 0.3f;

    /// <summary>The pit: between the two platform edges. At rest each front member is 3.9 units from
    /// its edge, more than the 3.03 a full bar moves a team, so even rounds never drop anyone early;
    /// a team slid to its sinking point (z 764) lies wholly inside.</summary>
    public const float PitNearZ = 759f, PitFarZ = 769f;
    public const float PitFloorY = -16f;
    public const float PlatformHalfWidth = 5f;
    public const float PlatformLength = 26f;

    /// <summary>The rope runs at hand height of the pulling poses, along x = 0.</summary>
    public const float RopeHeight = 0.95f;
    public const float RopeRadius = 0.05f;
    /// <summary>Segment length: short enough that the cut rope drops as a loose line of pieces.</summary>
    public const float RopeSegment = 0.7f;
    /// <summary>The rope runs this far behind each team's last member.</summary>
    public const float RopeTail = 1.2f;

    /// <summary>The blade waits this high above its cut and drops 0.2 s through the rope at the end; low
    /// enough that the gantry over it stays under the HUD's bar.</summary>
    public const float KnifeRestY = 1.4f;

    /// <summary>The two teams read apart at a glance: ours in the plain tracksuit, theirs in a kit of their own.</summary>
    public const string EnemyKit = "Noel";

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        var even = LevelContext.Of(world).Round % 2 == 0;
        // The pullers ride with their team: nothing pushes them and they push nothing, ragdolls and
        // the fallen rope included. Rope pieces pass through each other and pile on the stone.
        Physics.IgnoreLayerCollision(Layers.Contestant, Layers.PassThrough);
        var scene = LevelScene.Open<PullRope>(world, "PullRope", new LevelOpening
        {
            contestants = ContestantsPass.OnPlane,
            canvas =
            {
                countdown = false,
                revive = false,
                hint = even
                    ? "Tap fast (mouse, Space or pad A): fill the bar!"
                    : "Tap fast (mouse, Space or pad A): pull them into the pit!",
            },
            // A wide side view: both teams on the stage, the pit and the blade under the HUD, the start banner below.
            home = View(new Vector3(17f, -0.2f, 764f), new Vector3(0f, -3.9f, 764f)),
            // While pulling: side on from the front of the stage, a touch to our side, low enough that the
            // gantry stays under the bar: both whole teams at a readable size, the set's wall and the sky
            // behind; it slides along with the rope's travel.
            playing = Along(View(new Vector3(15.5f, -0.3f, 764.6f), new Vector3(0f, -3.6f, 763.9f))),
            // Both outcomes look down into the pit where the losers fall.
            lose = View(new Vector3(21f, 3f, 764f), new Vector3(0f, -8.5f, 764f)),
        }.UnderSky(hazeStart: 60f, hazeEnd: 150f));
        var canvas = scene.Canvas;
        var level = scene.Level;
        var levelObject = level.SceneObject;
        level.speedPull = SpeedPull;
        level.maxPower = MaxPower;
        level.powerPerTap = PowerPerTap;
        level.currentPower = StartPower;
        // Odd rounds end when a team's last puller reaches the pit (its capsule in the kill volume): that
        // travel is where the bar's knot reaches its end, about 8 units either way, the start in the middle.
        var lastBehind = (TeamSize - 1) * MemberSpacing - FrontOffset;
        level.oddWinShift = PitNearZ - PullerRadius - (PullRope.EnemyRestZ - lastBehind);
        level.oddLoseShift = PitFarZ + PullerRadius - (PullRope.PlayerRestZ + lastBehind);
        var sound = levelObject.AddComponent<AudioSource>();
        sound.clip = TugSounds.Pull;
        sound.loop = true;
        sound.volume = 0.7f;
        level.soundPull = sound;

        BuildHall();
        level.sawMachine = BuildSawMachine();

        level.enemyGroup = BuildTeam("EnemyTeam", PullRope.EnemyRestZ, facing: 1f, firstNumber: 101, kit: EnemyKit, level.listEnemies);
        level.playerGroup = BuildTeam("PlayerTeam", PullRope.PlayerRestZ, facing: -1f, firstNumber: 455, kit: Skins.Default, level.mListPlayers);
        level.rope = BuildRope(level.playerGroup.Transform);
        level.knife = BuildBlade();
        level.sliderPull = BuildPowerBar(canvas, level, StartPower / MaxPower);
        BuildWarning(canvas, level);

        // A narrow window sees both whole teams too.
        WideView.On(scene.AddCamera(level.playerGroup.Transform));
    }

    /// <summary>A fixed camera pose at <paramref name="from"/> looking at <paramref name="at"/>.</summary>
    static CameraModeInfo View(Vector3 from, Vector3 at)
    {
        var d = Vector3.Normalize(at - from);
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        return CameraModeInfo.Fixed(from, new Vector3(pitch, yaw, 0f));
    }

    /// <summary><paramref name="view"/>'s pose, slid along with the teams (<see cref="RopeFollow"/>).</summary>
    static CameraModeInfo Along(CameraModeInfo view)
    {
        view.isFollow = true;
        view.followRule = RopeFollow.Rule;
        return view;
    }

    // ---- the stage ---------------------------------------------------------------------------

    /// <summary>The stage runs from the set's back wall (−x) out past the camera (+x); the pit is a trench
    /// cut across it, closed at its back end where the saw machine hangs.</summary>
    public const float StageBack = -15f, StageFront = 24f, TrenchBack = -PlatformHalfWidth - 0.5f;
    /// <summary>The set's walls stand this high over the stage: the teams read against indigo, the sky above.</summary>
    public const float SetWallHeight = 3.2f;

    static void BuildHall()
    {
        var root = new SceneObject("Hall");
        var top = PullRope.TeamY;
        var depth = top - PitFloorY;
        var body = ShowSet.WallMaterial();
        var pitWall = SceneProps.Solid("TugPit", Palette.IndigoDeep);
        var lip = ShowSet.RailMaterial();
        var mid = (PitNearZ + PitFarZ) * 0.5f;

        // Two lawn platforms, one a side of the trench, from its closed end out to the stage front;
        // their pit edges carry the set's amber rail so the drop reads at a glance.
        var width = StageFront - TrenchBack;
        var cx = (StageFront + TrenchBack) * 0.5f;
        foreach (var (name, near, dir) in new[] { ("EnemyPlatform", PitNearZ, -1f), ("PlayerPlatform", PitFarZ, 1f) })
        {
            var centreZ = near + dir * PlatformLength * 0.5f;
            Platform(root.Transform, name, new Vector2(width, PlatformLength), new Vector3(cx, top, centreZ), depth, body);
            TugProps.Box(root.Transform, name + "Lip", new Vector3(width, 0.12f, 0.45f), new Vector3(cx, top + 0.03f, near + dir * 0.22f), lip);
        }
        // Behind the trench's end the stage is whole, up to the set's back wall.
        var backLength = 2f * PlatformLength + PitFarZ - PitNearZ;
        Platform(root.Transform, "BackStage", new Vector2(TrenchBack - StageBack, backLength), new Vector3((TrenchBack + StageBack) * 0.5f, top, mid), depth, body);
        TugProps.Box(root.Transform, "TrenchEndLip", new Vector3(0.45f, 0.12f, PitFarZ - PitNearZ), new Vector3(TrenchBack - 0.22f, top + 0.03f, mid), lip);

        // The trench: a deep floor and its closed end, open towards the camera so the fall is seen.
        var floor = TugProps.Box(root.Transform, "PitFloor", new Vector3(width + 2f, 1f, PitFarZ - PitNearZ + 2f),
            new Vector3(cx, PitFloorY - 0.5f, mid), pitWall, collide: true);
        floor.Layer = Layers.Ground;
        var end = TugProps.Box(root.Transform, "PitWall", new Vector3(1f, depth + 1f, PitFarZ - PitNearZ + 2f),
            new Vector3(TrenchBack - 0.5f, PitFloorY + (depth + 1f) * 0.5f - 0.5f, mid), pitWall, collide: true);
        end.Layer = Layers.Ground;

        // The set: its indigo wall with the amber rail along the back of the stage and across both ends.
        var ends = backLength;
        ShowSet.Wall(root.Transform, "SetWallBack", new Vector3(1f, SetWallHeight, ends), new Vector3(StageBack - 0.5f, top, mid), collide: false);
        foreach (var (name, z) in new[] { ("SetWallThem", mid - ends * 0.5f - 0.5f), ("SetWallUs", mid + ends * 0.5f + 0.5f) })
            ShowSet.Wall(root.Transform, name, new Vector3(StageFront - StageBack + 1f, SetWallHeight, 1f), new Vector3((StageFront + StageBack) * 0.5f - 0.5f, top, z), collide: false);

        // The kill volume fills the pit from the bottom to above the platforms' height, edge to edge.
        var die = new SceneObject("PullDieArea", root.Transform);
        die.Transform.Position = new Vector3(0f, (PitFloorY + top + 1.2f) * 0.5f, mid);
        var trigger = die.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f * PlatformHalfWidth + 6f, top + 1.2f - PitFloorY, PitFarZ - PitNearZ);
        trigger.IsTrigger = true;
        die.AddComponent<PullDieArea>();
    }

    /// <summary>A block of the stage: the show's lawn (mown across) on an indigo body <paramref name="depth"/> deep.</summary>
    static void Platform(Transform parent, string name, Vector2 size, Vector3 topCentre, float depth, Material body)
    {
        const float turf = 0.2f;
        var p = TugProps.Box(parent, name, new Vector3(size.X, depth - turf, size.Y),
            new Vector3(topCentre.X, topCentre.Y - turf - (depth - turf) * 0.5f, topCentre.Z), body, collide: true);
        p.Layer = Layers.Ground;
        p.Tag = Constant.TAG_FLOOR;
        ShowSet.Lawn(parent, name + "Lawn", size, topCentre, depth: turf);
        ShowSet.Stripes(parent, size.X, topCentre.Z - size.Y * 0.5f, topCentre.Z + size.Y * 0.5f, 2.2f, topCentre.Y, topCentre.X);
    }

    static SceneObject BuildSawMachine()
    {
        // In the mouth of the pit, just under the platforms' edge: two big discs spinning on a beam
        // from the back wall, in sight of the pullers and of the camera, with their own whine.
        var machine = new SceneObject("SawMachine");
        var axleY = PullRope.TeamY - 3.1f;
        machine.Transform.Position = new Vector3(0f, axleY, (PitNearZ + PitFarZ) * 0.5f);
        var housing = Materials.Solid("SawHousing", Palette.SlateDark, 0.5f);
        var stripe = Materials.Solid("SawStripe", Palette.Amber);
        var steel = Materials.Solid("SawSteel", Palette.SlateLight, 0.7f);
        var hub = Materials.Solid("SawHub", Palette.LampRed);
        TugProps.Box(machine.Transform, "Beam", new Vector3(0.8f, 0.8f, 7.6f), new Vector3(-1.1f, 0f, 0f), housing);
        TugProps.Box(machine.Transform, "BeamStripe", new Vector3(0.82f, 0.18f, 7.62f), new Vector3(-1.1f, 0.25f, 0f), stripe);
        foreach (var z in new[] { -3.2f, 0f, 3.2f })
            TugProps.Box(machine.Transform, "Bracket", new Vector3(4f, 0.5f, 0.5f), new Vector3(-3.6f, 0f, z), housing);
        foreach (var z in new[] { -2.4f, 2.4f })
        {
            TugProps.Rod(machine.Transform, "Axle", 0.16f, 1.4f, new Vector3(-0.45f, 0f, z), housing, new Vector3(0f, 0f, 90f));
            var disc = TugProps.SawDisc(machine.Transform, "Saw", 2.1f, new Vector3(0.2f, 0f, z), steel, hub, 16);
            disc.AddComponent<RotateObject>().rotateSpeed = new Vector3(z > 0 ? 420f : -420f, 0f, 0f);
        }
        var whine = machine.AddComponent<AudioSource>();
        whine.clip = Sounds.Saw;
        whine.loop = true;
        whine.volume = 0.35f;
        whine.playOnStart = true;
        machine.SetActive(false);
        return machine;
    }

    // ---- teams and rope ----------------------------------------------------------------------

    /// <summary>A team facing the pit along z (<paramref name="facing"/> +1 or −1), members from the edge back.</summary>
    static PullRopeGroup BuildTeam(string name, float restZ, float facing, int firstNumber, string kit, List<PlayerPull> alive)
    {
        var team = new SceneObject(name);
        team.Transform.Position = new Vector3(0f, PullRope.TeamY, restZ);
        var group = team.AddComponent<PullRopeGroup>();
        for (var i = 0; i < TeamSize; i++)
        {
            var member = Member(team.Transform, name + "_" + (i + 1), firstNumber + i, kit, facing, i);
            group.listPlayer.Add(member);
            alive.Add(member);
        }
        return group;
    }

    static PlayerPull Member(Transform team, string name, int number, string kit, float facing, int index)
    {
        // The front puller of our team is the player's own; everyone else keeps the team kit and may wear a hat.
        var human = kit != EnemyKit && index == 0;
        var figure = human ? Contestants.PlayerFigure(name, team, TugAnimations.Puller) : Figures.CreateContestant(name, team, number: number, skin: kit, graph: TugAnimations.Puller);
        if (!human) Dressing.Dress(figure, DressAs.CrowdKeepKit);
        var o = figure.Root;
        o.Layer = Layers.Contestant;
        // Facing the pit; the figure's right hand is on +x when it faces +z.
        o.Transform.LocalEulerAngles = new Vector3(0f, facing > 0f ? 0f : 180f, 0f);
        var rightX = facing;
        // Unmirrored pullers keep the rope on their right; every second one is mirrored and stands across it.
        var side = index % 2 == 0 ? -rightX : rightX;
        o.Transform.LocalPosition = new Vector3(side * BesideRope, 0f, facing * (FrontOffset - index * MemberSpacing));

        // Moved with their team, not by physics; the body is there for the pit's kill volume.
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = Contestants.Mass;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = PullerRadius;
        capsule.Height = Contestants.Height;
        capsule.Center = new Vector3(0f, Contestants.Height * 0.5f, 0f);

        var pull = o.AddComponent<PlayerPull>();
        pull.mAnimator = figure.Animator;
        if (figure.Ragdoll != null)
        {
            var rag = Contestants.RagdollOn(figure);
            Contestants.SetLayer(rag.Transform, Layers.Ragdoll);
            // Every second one cries out, or a team falling at once is a wall of noise.
            rag.audioSpurce!.volume = index % 2 == 0 ? 0.6f : 0f;
            pull.ragDoll = rag.SceneObject;
        }
        return pull;
    }

    static Rope BuildRope(Transform follow)
    {
        var start = PullRope.EnemyRestZ + FrontOffset - (TeamSize - 1) * MemberSpacing - RopeTail;
        var end = PullRope.PlayerRestZ - FrontOffset + (TeamSize - 1) * MemberSpacing + RopeTail;
        var count = (int)MathF.Ceiling((end - start) / RopeSegment);
        var o = new SceneObject("Rope");
        o.Transform.Position = new Vector3(0f, PullRope.TeamY + RopeHeight, 0f);
        var rope = o.AddComponent<Rope>();
        // Alternate strands make the rope's travel readable even when the teams barely move.
        var light = Materials.Solid("RopeLight", Palette.Wood, 0.1f);
        var dark = Materials.Solid("RopeDark", Palette.WoodDark, 0.1f);
        var length = (end - start) / count;
        var mid = count / 2;
        for (var i = 0; i < count; i++)
        {
            var piece = TugProps.Rod(o.Transform, "RopePiece_" + (i + 1), RopeRadius, length * 1.02f,
                new Vector3(0f, 0f, start + (i + 0.5f) * length), i % 2 == 0 ? light : dark, new Vector3(90f, 0f, 0f));
            piece.Layer = Layers.PassThrough;
            piece.GetComponent<MeshRenderer>()!.castShadows = true;
            var body = piece.AddComponent<RigidBody>();
            body.Mass = 0.4f;
            body.IsKinematic = true;
            body.UseGravity = false;
            var box = piece.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.4f * RopeRadius, length, 2.4f * RopeRadius);
            box.Enabled = false;
            rope.pieces.Add(piece);
            if (i == mid) Ribbon(piece.Transform);
        }
        rope.follow = follow;
        return rope;
    }

    /// <summary>A bright tie at the middle of the rope: where it hangs over the pit shows who is winning.</summary>
    static void Ribbon(Transform piece)
    {
        // The bar's knot is this tie: the same coral.
        var red = Materials.Solid("RopeRibbon", Palette.Coral);
        // The piece lies along z with its own y along the rope; the tails hang down in world terms.
        TugProps.Box(piece, "Knot", new Vector3(0.16f, 0.14f, 0.16f), Vector3.Zero, red);
        var tail = TugProps.Box(piece, "RibbonTail", new Vector3(0.12f, 0.04f, 0.5f), new Vector3(0f, 0.04f, 0.28f), red);
        tail.Transform.LocalEulerAngles = new Vector3(-10f, 0f, 0f);
        var tail2 = TugProps.Box(piece, "RibbonTail", new Vector3(0.12f, 0.04f, 0.45f), new Vector3(0f, -0.05f, 0.25f), red);
        tail2.Transform.LocalEulerAngles = new Vector3(12f, 0f, 0f);
    }

    /// <summary>The gantry over the middle of the pit and its blade; returns the blade, which drops in local y.</summary>
    static Transform BuildBlade()
    {
        var frame = Materials.Solid("GantryFrame", Palette.SlateDark, 0.4f);
        var stripe = Materials.Solid("GantryStripe", Palette.Amber);
        var steel = Materials.Solid("BladeSteel", Palette.SlateLight, 0.8f);
        var z = (PitNearZ + PitFarZ) * 0.5f;
        var ropeY = PullRope.TeamY + RopeHeight;
        var gantry = new SceneObject("Gantry");
        gantry.Transform.Position = new Vector3(0f, 0f, z);
        var topY = ropeY + KnifeRestY + 2.2f;
        var postH = topY - PitFloorY;
        // One post at the back of the pit and an arm over the rope, so nothing stands between the camera and the tug.
        const float postX = -3.4f;
        TugProps.Box(gantry.Transform, "Post", new Vector3(0.4f, postH, 0.4f), new Vector3(postX, PitFloorY + postH * 0.5f, 0f), frame);
        TugProps.Box(gantry.Transform, "PostBand", new Vector3(0.43f, 0.3f, 0.43f), new Vector3(postX, ropeY, 0f), stripe);
        TugProps.Box(gantry.Transform, "Arm", new Vector3(-postX + 0.6f, 0.4f, 0.45f), new Vector3((postX + 0.6f) * 0.5f, topY, 0f), frame);
        TugProps.Box(gantry.Transform, "Brace", new Vector3(0.25f, 2.2f, 0.25f), new Vector3(postX + 0.8f, topY - 0.8f, 0f), frame)
            .Transform.LocalEulerAngles = new Vector3(0f, 0f, -40f);

        // The blade's parent sits 0.91 above the rope, so the cut at local −0.91 goes clean through it.
        var rig = new SceneObject("BladeRig", gantry.Transform);
        rig.Transform.Position = new Vector3(0f, ropeY - PullRope.KnifeCutY, z);
        var knife = new SceneObject("Knife", rig.Transform);
        knife.Transform.LocalPosition = new Vector3(0f, KnifeRestY, 0f);
        // The edge sits just under the knife's origin; the heavy block and the rod ride above it.
        TugProps.Box(knife.Transform, "Blade", new Vector3(1.5f, 0.7f, 0.12f), new Vector3(0f, 0.25f, 0f), steel);
        TugProps.Box(knife.Transform, "Edge", new Vector3(1.5f, 0.14f, 0.05f), new Vector3(0f, -0.17f, 0f), steel);
        TugProps.Box(knife.Transform, "Weight", new Vector3(1.7f, 0.4f, 0.3f), new Vector3(0f, 0.8f, 0f), frame);
        TugProps.Box(knife.Transform, "WeightStripe", new Vector3(1.72f, 0.1f, 0.32f), new Vector3(0f, 0.8f, 0f), stripe);
        // The rod runs from the weight up to the arm's top, no higher (the arm is 1.29 over the knife).
        TugProps.Rod(knife.Transform, "Rod", 0.07f, 1f, new Vector3(0f, 1f, 0f), frame);
        return knife.Transform;
    }

    // ---- power bar ---------------------------------------------------------------------------

    /// <summary>The bar's panel: the HUD's dark gauge panel, opaque enough for cream and team words over the sky.</summary>
    static readonly Color BarPanel = Palette.IndigoDeep.WithAlpha(0.9f);

    /// <summary>
    /// Across the top: our mint fills from the left up to the knot, which rides towards whoever is winning,
    /// "YOU" on the right where our team stands on screen. Nothing rests on hue alone: the track is a cream
    /// outline the fill stands out in, a centre line marks even, the words name the ends and under each
    /// a pip stands for a puller still on the rope (theirs square, ours round; hollow once fallen).
    /// The slider sits on the whole frame, so showing or hiding it takes the labels along.
    /// </summary>
    static Slider BuildPowerBar(LevelCanvasParts canvas, PullRope level, float start)
    {
        var holder = UiFactory.Image(canvas.HudLayer.Transform, "SliderPull", BarPanel, cornerRadius: 40f);
        holder.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1100f, 120f), new Vector2(0f, -160f));
        holder.raycastTarget = false;
        var slider = holder.SceneObject.AddComponent<Slider>();
        slider.interactable = false;

        // The bar leaves room at both ends for the team words, the knot included at its ends.
        var barSize = new Vector2(700f, 46f);
        var track = UiFactory.Image(holder.Transform, "Track", Palette.Cream, cornerRadius: barSize.Y * 0.5f);
        track.ringThickness = 4f;
        track.Rect.Place(new Vector2(0.5f, 0.5f), barSize, Vector2.Zero);
        track.raycastTarget = false;
        var fillArea = UiFactory.Group(track.Transform, "Fill Area");
        var fill = UiFactory.Image(fillArea.Transform, "Fill", Palette.Mint, cornerRadius: barSize.Y * 0.5f);
        fill.raycastTarget = false;
        fill.Rect.anchorMin = Vector2.Zero;
        fill.Rect.anchorMax = new Vector2(0f, 1f);
        fill.Rect.sizeDelta = Vector2.Zero;
        slider.fillRect = fill.Rect;
        // The centre line: even, where both rounds start; the knot's side of it says who is winning.
        var centre = UiFactory.Image(track.Transform, "CentreLine", Palette.Cream, cornerRadius: 3f);
        centre.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(6f, barSize.Y + 24f), Vector2.Zero);
        centre.raycastTarget = false;
        var handleArea = UiFactory.Group(track.Transform, "Handle Area");
        // The knot: the rope's coral tie, riding where the tug stands, in an ink rim that parts it from the fill.
        var knot = UiFactory.Image(handleArea.Transform, "Handle", Palette.Coral, cornerRadius: 32f);
        knot.Rect.sizeDelta = new Vector2(64f, 64f);
        knot.shadowOffset = new Vector2(0f, -4f);
        knot.raycastTarget = false;
        var rim = UiFactory.Image(knot.Transform, "Rim", Palette.Ink, cornerRadius: 32f);
        rim.ringThickness = 5f;
        rim.Rect.Stretch();
        rim.raycastTarget = false;
        slider.handleRect = knot.Rect;

        var pips = holder.SceneObject.AddComponent<TeamPips>();
        pips.level = level;
        TeamEnd(holder.Rect, "Them", "THEM", new Vector2(0f, 0.5f), 20f, Palette.Coral, 3f, pips.theirs);
        TeamEnd(holder.Rect, "Us", "YOU", new Vector2(1f, 0.5f), -20f, Palette.Mint, 9f, pips.ours);
        slider.value = start;
        return slider;
    }

    /// <summary>One end of the bar: the team's word in cream and a row of its pips under it.</summary>
    static void TeamEnd(UiRect holder, string name, string word, Vector2 anchor, float inset, Color team, float corner, Image[] pips)
    {
        var label = UiKit.Text(holder, name, word, 40f, Palette.Cream);
        label.Rect.Place(anchor, new Vector2(130f, 60f), new Vector2(inset, 12f));
        label.outlineWidth = 2f;
        label.outlineColor = Palette.IndigoDeep;
        const float pip = 18f, gap = 6f;
        var row = TeamSize * pip + (TeamSize - 1) * gap;
        for (var i = 0; i < pips.Length; i++)
        {
            var p = UiFactory.Image(holder.Transform, name + "Pip_" + (i + 1), team, cornerRadius: corner);
            p.raycastTarget = false;
            // Centred under the word, counted from the bar's outer edge inwards.
            var x = MathF.Sign(inset) * (MathF.Abs(inset) + (130f - row) * 0.5f + i * (pip + gap));
            p.Rect.Place(anchor, new Vector2(pip, pip), new Vector2(x, -30f));
            pips[i] = p;
        }
    }

    /// <summary>The red wash, over the bar and under the start screen; the level object drives it.</summary>
    static void BuildWarning(LevelCanvasParts canvas, PullRope level)
    {
        var red = UiFactory.Image(canvas.HudLayer.Transform, "RedScreen", Palette.LampRed.WithAlpha(0.26f));
        red.Rect.Stretch();
        red.raycastTarget = false;
        red.SceneObject.SetActive(false);
        var warning = level.SceneObject.AddComponent<PowerWarning>();
        warning.level = level;
        warning.wash = red.SceneObject;
    }
}
