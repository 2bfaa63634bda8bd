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

    /// <summary>The blade waits this high above its cut and drops 0.2 s through the rope at the end.</summary>
    public const float KnifeRestY = 2.6f;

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
            // From the camera's side and above, so the figures are lit and their shadows fall into the pit.
            sun = new Sunlight(new Vector3(52f, -70f, 0f), 0.95f, new Color(1f, 0.95f, 0.88f),
                AmbientSky: new Color(0.66f, 0.72f, 0.86f), AmbientGround: new Color(0.42f, 0.36f, 0.34f)),
            fog = new Fog(new Color(0.8f, 0.84f, 0.92f), 45f, 120f),
            contestants = ContestantsPass.OnPlane,
            canvas =
            {
                countdown = false,
                revive = false,
                hint = even
                    ? "Tap fast (mouse, Space or pad A): fill the bar!"
                    : "Tap fast (mouse, Space or pad A): pull them into the pit!",
            },
            // A wide side view: both platforms, the pit and the blade, with the start banner below.
            home = View(new Vector3(17.5f, 1.5f, 764f), new Vector3(0f, -5.2f, 764f)),
            // While pulling: over our team's shoulder, the rope running away to them across the pit.
            playing = View(new Vector3(11.5f, 0.6f, 783f), new Vector3(0f, -4.8f, 762.5f)),
            // Both outcomes look down into the pit where the losers fall.
            lose = View(new Vector3(21f, 3f, 764f), new Vector3(0f, -8.5f, 764f)),
        });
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
        level.sliderPull = BuildPowerBar(canvas, StartPower / MaxPower);
        BuildWarning(canvas, level);

        scene.AddCamera(level.playerGroup.Transform);
    }

    /// <summary>A fixed camera pose at <paramref name="from"/> looking at <paramref name="at"/>.</summary>
    static CameraModeInfo View(Vector3 from, Vector3 at)
    {
        var d = Vector3.Normalize(at - from);
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        return CameraModeInfo.Fixed(from, new Vector3(pitch, yaw, 0f));
    }

    // ---- the hall ----------------------------------------------------------------------------

    static readonly Color Stone = new(0.62f, 0.52f, 0.46f);
    static readonly Color StoneEdge = new(0.66f, 0.63f, 0.58f);
    static readonly Color PitStone = new(0.38f, 0.34f, 0.36f);
    static readonly Color Steel = new(0.78f, 0.8f, 0.84f);
    static readonly Color Frame = new(0.22f, 0.24f, 0.3f);
    static readonly Color Warning = new(0.98f, 0.55f, 0.12f);

    static void BuildHall()
    {
        var root = new SceneObject("Hall");
        var stone = Materials.Solid("TugStone", Stone);
        var edge = Materials.Solid("TugStoneEdge", StoneEdge);
        var pit = Materials.Solid("TugPit", PitStone);
        var top = PullRope.TeamY;
        var height = top - PitFloorY;

        // Two platforms whose tops are the teams' floor: warm stone sides under a pale slab, a light lip at each pit edge.
        foreach (var (name, near, dir) in new[] { ("EnemyPlatform", PitNearZ, -1f), ("PlayerPlatform", PitFarZ, 1f) })
        {
            var centreZ = near + dir * PlatformLength * 0.5f;
            var p = TugProps.Box(root.Transform, name, new Vector3(2f * PlatformHalfWidth, height, PlatformLength),
                new Vector3(0f, top - height * 0.5f, centreZ), stone, collide: true);
            p.Layer = Layers.Ground;
            p.Tag = Constant.TAG_FLOOR;
            TugProps.Box(root.Transform, name + "Top", new Vector3(2f * PlatformHalfWidth + 0.3f, 0.3f, PlatformLength + 0.3f),
                new Vector3(0f, top - 0.14f, centreZ), edge);
            TugProps.Box(root.Transform, name + "Lip", new Vector3(2f * PlatformHalfWidth + 0.4f, 0.12f, 0.45f),
                new Vector3(0f, top + 0.03f, near + dir * 0.22f), Materials.Solid("TugLip", Warning));
        }

        // The pit: a dark floor and a back wall, open towards the camera so the fall is seen.
        var floor = TugProps.Box(root.Transform, "PitFloor", new Vector3(2f * PlatformHalfWidth + 8f, 1f, PitFarZ - PitNearZ + 2f),
            new Vector3(0f, PitFloorY - 0.5f, (PitNearZ + PitFarZ) * 0.5f), pit, collide: true);
        floor.Layer = Layers.Ground;
        var back = TugProps.Box(root.Transform, "PitWall", new Vector3(1f, height + 1f, PitFarZ - PitNearZ + 2f),
            new Vector3(-PlatformHalfWidth - 0.5f, PitFloorY + (height + 1f) * 0.5f - 0.5f, (PitNearZ + PitFarZ) * 0.5f), pit, collide: true);
        back.Layer = Layers.Ground;

        // The hall: the set's indigo wall behind the pit, an end wall behind each team, a floor far below.
        var wall = Materials.Solid("TugHallWall", Palette.Indigo);
        var endWall = Materials.Solid("TugHallEnd", Palette.IndigoDeep);
        TugProps.Box(root.Transform, "HallWall", new Vector3(1f, 50f, 240f), new Vector3(-24f, 5f, 764f), wall);
        TugProps.Box(root.Transform, "HallEndNear", new Vector3(60f, 50f, 1f), new Vector3(6f, 5f, 712f), endWall);
        TugProps.Box(root.Transform, "HallFloor", new Vector3(80f, 1f, 240f), new Vector3(6f, PitFloorY - 1.2f, 764f), pit);

        // The kill volume fills the pit from the bottom to above the platforms' height, edge to edge.
        var die = new SceneObject("PullDieArea", root.Transform);
        die.Transform.Position = new Vector3(0f, (PitFloorY + top + 1.2f) * 0.5f, (PitNearZ + PitFarZ) * 0.5f);
        var trigger = die.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f * PlatformHalfWidth + 6f, top + 1.2f - PitFloorY, PitFarZ - PitNearZ);
        trigger.IsTrigger = true;
        die.AddComponent<PullDieArea>();
    }

    static SceneObject BuildSawMachine()
    {
        // In the mouth of the pit, just under the platforms' edge: two big discs spinning on a beam
        // from the back wall, in sight of the pullers and of the camera, with their own whine.
        var machine = new SceneObject("SawMachine");
        var axleY = PullRope.TeamY - 3.1f;
        machine.Transform.Position = new Vector3(0f, axleY, (PitNearZ + PitFarZ) * 0.5f);
        var housing = Materials.Solid("SawHousing", Frame, 0.5f);
        var stripe = Materials.Solid("SawStripe", Warning);
        var steel = Materials.Solid("SawSteel", Steel, 0.7f);
        var hub = Materials.Solid("SawHub", new Color(0.85f, 0.2f, 0.15f));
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
        var light = Materials.Solid("RopeLight", new Color(0.86f, 0.72f, 0.48f), 0.1f);
        var dark = Materials.Solid("RopeDark", new Color(0.66f, 0.5f, 0.3f), 0.1f);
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
        var red = Materials.Solid("RopeRibbon", new Color(0.95f, 0.2f, 0.3f));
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
        var frame = Materials.Solid("GantryFrame", Frame, 0.4f);
        var stripe = Materials.Solid("GantryStripe", Warning);
        var steel = Materials.Solid("BladeSteel", Steel, 0.8f);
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
        TugProps.Rod(knife.Transform, "Rod", 0.07f, 2.4f, new Vector3(0f, 2.1f, 0f), frame);
        return knife.Transform;
    }

    // ---- power bar ---------------------------------------------------------------------------

    static readonly Color OurColour = new(0.12f, 0.72f, 0.6f);
    static readonly Color TheirColour = new(0.93f, 0.38f, 0.32f);

    /// <summary>Across the top: our colour fills towards "YOU" on the right, where our team stands on screen.
    /// The slider sits on the whole frame, so showing or hiding it takes the labels along.</summary>
    static Slider BuildPowerBar(LevelCanvasParts canvas, float start)
    {
        var holder = UiFactory.Image(canvas.HudLayer.Transform, "SliderPull", Palette.IndigoDeep.WithAlpha(0.6f), cornerRadius: 40f);
        holder.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1100f, 110f), new Vector2(0f, -155f));
        holder.raycastTarget = false;
        var slider = holder.SceneObject.AddComponent<Slider>();
        slider.interactable = false;

        // The bar leaves room at both ends for the team words, the knot included at its ends.
        var barSize = new Vector2(700f, 46f);
        var track = UiFactory.Image(holder.Transform, "Track", new Color(0.16f, 0.16f, 0.24f, 0.9f), cornerRadius: barSize.Y * 0.5f);
        track.Rect.Place(new Vector2(0.5f, 0.5f), barSize, Vector2.Zero);
        track.raycastTarget = false;
        var fillArea = UiFactory.Group(track.Transform, "Fill Area");
        var fill = UiFactory.Image(fillArea.Transform, "Fill", OurColour, cornerRadius: barSize.Y * 0.5f);
        fill.raycastTarget = false;
        fill.Rect.anchorMin = Vector2.Zero;
        fill.Rect.anchorMax = new Vector2(0f, 1f);
        fill.Rect.sizeDelta = Vector2.Zero;
        slider.fillRect = fill.Rect;
        // The centre line: even, where both rounds start; the knot's side of it says who is winning.
        var centre = UiFactory.Image(track.Transform, "CentreLine", Palette.Cream.WithAlpha(0.9f), cornerRadius: 3f);
        centre.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(6f, barSize.Y + 24f), Vector2.Zero);
        centre.raycastTarget = false;
        var handleArea = UiFactory.Group(track.Transform, "Handle Area");
        // The knot: the rope's red tie, riding where the tug stands.
        var knot = UiFactory.Image(handleArea.Transform, "Handle", Palette.Coral, cornerRadius: 32f);
        knot.Rect.sizeDelta = new Vector2(64f, 64f);
        knot.shadowOffset = new Vector2(0f, -4f);
        knot.raycastTarget = false;
        slider.handleRect = knot.Rect;

        var them = UiKit.Text(holder.Rect, "Them", "THEM", 40f, TheirColour);
        them.Rect.Place(new Vector2(0f, 0.5f), new Vector2(130f, 80f), new Vector2(20f, 0f));
        them.outlineWidth = 2f;
        var us = UiKit.Text(holder.Rect, "Us", "YOU", 40f, OurColour);
        us.Rect.Place(new Vector2(1f, 0.5f), new Vector2(130f, 80f), new Vector2(-20f, 0f));
        us.outlineWidth = 2f;
        slider.value = start;
        return slider;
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
