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

namespace NineTrials.Game.Challenges.LaneRun;

/// <summary>
/// "Level_8", the lane run: a raised road over a drop, one of three layouts of saws, turning bars,
/// hammers and ramps by round, seven runners, the finish platform with the boss and the elevator.
/// </summary>
public static class Level8Scene
{
    public const string SceneName = "Level_8";

    // ---- designer values ---------------------------------------------------------------------

    /// <summary>5 units per second: quick enough to feel like a race, slow enough that a trap
    /// shows up about three seconds before it arrives. The speed factor is pace over the step.</summary>
    public const float RunPace = 5f;
    public static float PlayerSpeed => RunPace / Time.FixedDeltaTime;
    /// <summary>The finish line, in front of the finish platform (the elevator stands at z 29.6).</summary>
    public const float GoalZ = 20f;
    /// <summary>Positive: a death offers the revive whenever an ad is ready. The run has no clock.</summary>
    public const float TimeLeft = 1f;
    /// <summary>Six rivals: enough for a race and a few falls to see, few enough to keep the lanes readable.</summary>
    public const int RivalCount = 6;
    /// <summary>Where the runners stand for each layout: longer runs in later layouts.</summary>
    public static readonly Vector3[] PointStarts =
    {
        new(0f, PlayerRun.RoadHeight, -62f),
        new(0f, PlayerRun.RoadHeight, -80f),
        new(0f, PlayerRun.RoadHeight, -96f),
    };

    public enum Kind { Saw, Spinner, Hammer, Ramp }

    /// <summary>One hazard: x (for ramps x0..x1, for hammers the pivot), z of its centre (ramps: front edge).</summary>
    public readonly record struct Hazard(Kind Kind, float X, float Z, float X1 = 0f);

    /// <summary>A saw standing half out of the rail on that side (−1 left, 1 right).</summary>
    static Hazard RailSaw(float side, float z) => new(Kind.Saw, side * LaneRunProps.RoadHalfWidth, z);

    /// <summary>
    /// A wall of saws with one gap at <paramref name="side"/>: −1 left of the middle, 0 the middle, 1
    /// right of it. Every gap lies between two blades (a rail's blade at the sides), so a runner left at
    /// a rail, or steered anyhow, meets one; a runner has about half a metre of lane to aim for.
    /// </summary>
    static Hazard[] Wall(int side, float z) => side == 0
        ? new[] { new Hazard(Kind.Saw, -1.1f, z), new Hazard(Kind.Saw, 1.1f, z) }
        : new[] { new Hazard(Kind.Saw, -side * 0.56f, z), RailSaw(-1f, z), RailSaw(1f, z) };

    /// <summary>A row of blades across the whole road, only cleared by the ramp's leap in front of it.</summary>
    static Hazard[] Row(float z) => new[] { new Hazard(Kind.Saw, -1.1f, z), new Hazard(Kind.Saw, 0f, z), new Hazard(Kind.Saw, 1.1f, z) };

    /// <summary>A turning bar at <paramref name="side"/> × 1 with a rail's blade on the other side: the gap is the lane between.</summary>
    static Hazard[] BarGate(int side, float z) => new[] { new Hazard(Kind.Spinner, side * 1.0f, z), RailSaw(-side, z) };

    static Hazard[] Layout(params Hazard[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// Layout 0 (rounds 0, 3, 6, …) teaches one thing at a time: a wall with its gap beside the middle
    /// (the player starts in the middle, so the first move is a small one), the gap on the other side, a
    /// turning bar gated by a blade, one full-width ramp that shows the leap over a row of blades, and a
    /// gap in the middle to finish. Layout 1 adds hammers; layout 2 is the longest, with a half-width
    /// ramp beside a turning bar. Traps are 10 or more units apart (two seconds of run).
    /// </summary>
    public static readonly Hazard[][] Layouts =
    {
        Layout(
            Wall(-1, -48f),
            Wall(1, -38f),
            BarGate(1, -28f),
            new[] { new Hazard(Kind.Ramp, -LaneRunProps.RoadHalfWidth, -17f, LaneRunProps.RoadHalfWidth) }, Row(-14.7f),
            BarGate(-1, -3f),
            Wall(0, 8f)),
        Layout(
            Wall(0, -66f),
            BarGate(-1, -55f),
            new[] { new Hazard(Kind.Hammer, 1.2f, -44f) },
            new[] { new Hazard(Kind.Ramp, -LaneRunProps.RoadHalfWidth, -34f, LaneRunProps.RoadHalfWidth) }, Row(-31.7f),
            Wall(1, -21f),
            BarGate(1, -11f),
            new[] { new Hazard(Kind.Hammer, -1.2f, 0f) },
            Wall(0, 10f)),
        Layout(
            BarGate(1, -82f),
            Wall(1, -72f),
            new[] { new Hazard(Kind.Hammer, -1.2f, -62f) },
            BarGate(-1, -52f),
            new[]
            {
                new Hazard(Kind.Ramp, 0f, -41f, LaneRunProps.RoadHalfWidth), new Hazard(Kind.Spinner, -1.1f, -38.5f),
                new Hazard(Kind.Saw, 0.45f, -38.7f), new Hazard(Kind.Saw, 1.35f, -38.7f),
            },
            new[] { new Hazard(Kind.Hammer, 1.2f, -28f) },
            Wall(-1, -18f),
            new[] { new Hazard(Kind.Ramp, -LaneRunProps.RoadHalfWidth, -8f, LaneRunProps.RoadHalfWidth) }, Row(-5.7f),
            BarGate(1, 6f)),
    };

    /// <summary>Turning bars: a full turn in about three seconds, so the sweep is seen coming.</summary>
    public const float SpinnerSpeed = 120f;
    public const float SpinnerReach = 1.0f;

    /// <summary>The boss waits on the platform, facing the runners, a few steps short of the elevator.</summary>
    public static readonly Vector3 BossStart = new(0f, PlayerRun.RoadHeight, 26.6f);
    /// <summary>The win view: high behind the finish arch, over the runner to the boss and the elevator.</summary>
    public static readonly CameraModeInfo WinView = CameraModeInfo.Fixed(new Vector3(-2f, 5.5f, 13.5f), new Vector3(13.5f, 8f, 0f));

    /// <summary>Runners are a little slimmer than walkers, so one fits past a trap in a 0.8 unit gap.</summary>
    public const float RunnerRadius = 0.3f;

    const float PlatformEnd = 36f;
    /// <summary>The chase view's height over the deck: the sight line to the deck four metres past the runner clears its head.</summary>
    const float ChaseHeight = 5f;

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        // The start view depends on where this round's layout starts, so it is worked out here the
        // same way the level picks the layout.
        var start = PointStarts[LevelContext.Of(world).Round % 3];
        var scene = LevelScene.Open<LevelRun>(world, "LevelRun", new LevelOpening
        {
            // Runners pass through each other, the deck and the fallen; the rails (default layer) hold them.
            contestants = ContestantsPass.OnPlane,
            canvas = { countdown = false, hint = "Drag, tap or hold the arrow keys, or tilt the stick: steer through the gaps" },
            home = CameraModeInfo.Fixed(start + new Vector3(-3.2f, ChaseHeight, -5.5f), new Vector3(27f, 24f, 0f)),
            // Close behind the runner and high enough to see the traps over its head, centred on the
            // road so the lanes read straight, and holding the start view's height so a leap is seen to rise.
            playing = new CameraModeInfo { isFollow = true, height = ChaseHeight, distance = 5.6f, angle = 30f, freeX = true, freeY = true, camPos = Vector3.Zero },
            // The win has its own view and no confetti.
            confetti = false,
        }.UnderSky(hazeStart: 60f, hazeEnd: 190f));
        var canvas = scene.Canvas;
        var level = scene.Level;
        level.timeLeft = TimeLeft;
        level.winCamMode = WinView;
        level.pointStarts.AddRange(PointStarts);

        var scenery = new SceneObject("Scenery");
        BuildDrop(scenery.Transform);
        for (var k = 0; k < Layouts.Length; k++) level.listRoad.Add(BuildLayout(k));
        BuildFinish(scenery.Transform, level);

        var group = new SceneObject("Runners");
        level.groupPlayer = group;
        var player = BuildPlayer(group.Transform);
        level.listPlayers.Add(player);
        for (var i = 0; i < RivalCount; i++) BuildRival(group.Transform, i);

        BuildTouchArea(canvas, player);
        scene.AddCamera(player.Transform);
    }

    /// <summary>The set's walls stand this far either side of the runway, tall enough to frame the chase view.</summary>
    const float SetHalfWidth = 15f, SetWallHeight = LaneRunProps.DropDepth + 2.5f;

    static void BuildDrop(Transform parent)
    {
        // The runway crosses the show's own set: its lawn below, its indigo walls and amber rails on
        // both sides and behind the finish, so the run is one more challenge on the same stage.
        var floor = PlayerRun.RoadHeight - LaneRunProps.DropDepth;
        var near = PointStarts[^1].Z - 30f;
        var far = PlatformEnd + 14f;
        ShowSet.Lawn(parent, "SetLawn", new Vector2(2f * SetHalfWidth, far - near), new Vector3(0f, floor, (near + far) / 2f));
        ShowSet.Stripes(parent, 2f * SetHalfWidth, near, far, 6f, floor);
        ShowSet.Surround(parent, SetHalfWidth, near, far, SetWallHeight, backHeight: SetWallHeight + 12f, floor: floor, collide: false);
    }

    static SceneObject BuildLayout(int k)
    {
        var root = new SceneObject("Layout_" + k);
        var startZ = PointStarts[k].Z;
        LaneRunProps.Road(root.Transform, startZ - 8f, GoalZ);
        foreach (var h in Layouts[k])
        {
            switch (h.Kind)
            {
                case Kind.Saw: LaneRunProps.Saw(root.Transform, h.X, h.Z); break;
                case Kind.Spinner: LaneRunProps.Spinner(root.Transform, h.X, h.Z, SpinnerReach, h.X > 0 ? SpinnerSpeed : -SpinnerSpeed); break;
                case Kind.Hammer: LaneRunProps.Hammer(root.Transform, h.X, h.Z); break;
                case Kind.Ramp: LaneRunProps.Ramp(root.Transform, h.X, h.X1, h.Z); break;
            }
        }
        root.SetActive(false);
        return root;
    }

    static void BuildFinish(Transform parent, LevelRun level)
    {
        var finish = new SceneObject("Finish", parent);
        var deck = LaneRunProps.Solid("Deck", LaneRunProps.Deck, 0.15f);
        var platform = LaneRunProps.Box(finish.Transform, "Platform", new Vector3(9f, 0.8f, PlatformEnd - GoalZ),
            new Vector3(0f, PlayerRun.RoadHeight - 0.4f, (GoalZ + PlatformEnd) / 2f), deck);
        platform.Layer = Layers.Ground;
        platform.AddComponent<BoxCollider>().Size = new Vector3(9f, 0.8f, PlatformEnd - GoalZ);
        LaneRunProps.Box(finish.Transform, "PlatformEdge", new Vector3(9.1f, 0.3f, PlatformEnd - GoalZ + 0.1f),
            new Vector3(0f, PlayerRun.RoadHeight - 0.95f, (GoalZ + PlatformEnd) / 2f), LaneRunProps.Solid("DeckSide", LaneRunProps.DeckSide), shadows: false);
        LaneRunProps.Part(finish.Transform, "Pillar", LaneRunProps.CylinderMesh(1.6f, LaneRunProps.PillarLength), LaneRunProps.Solid("Pillar", LaneRunProps.Pillar),
            new Vector3(0f, LaneRunProps.PillarMidY, 28f), shadows: false);

        // The line: a band of gold and white blocks under an arch of the same.
        var gold = LaneRunProps.Solid("Finish", LaneRunProps.Finish, 0.4f);
        var white = LaneRunProps.Solid("RampStripe", LaneRunProps.RampStripe);
        for (var i = 0; i < 8; i++)
            LaneRunProps.Box(finish.Transform, "Line", new Vector3(0.45f, 0.02f, 0.6f), new Vector3(-1.575f + i * 0.45f, PlayerRun.RoadHeight + 0.01f, GoalZ + 0.3f), i % 2 == 0 ? gold : white, shadows: false);
        foreach (var side in new[] { -1f, 1f })
            LaneRunProps.Box(finish.Transform, "ArchPost", new Vector3(0.35f, 3.6f, 0.35f), new Vector3(side * 2.4f, PlayerRun.RoadHeight + 1.8f, GoalZ + 0.3f), gold);
        for (var i = 0; i < 7; i++)
            LaneRunProps.Box(finish.Transform, "ArchTop", new Vector3(0.71f, 0.5f, 0.4f), new Vector3(-2.13f + i * 0.71f, PlayerRun.RoadHeight + 3.6f, GoalZ + 0.3f), i % 2 == 0 ? white : gold);

        BuildElevator(finish.Transform, level);

        var bossFigure = Figures.CreateBoss("Boss", withRagdoll: false);
        bossFigure.Root.Transform.Position = BossStart;
        // He watches the runners come in, and turns his back on them when one gets through.
        bossFigure.Root.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        level.boss = bossFigure.Root.Transform;
        level.animatorBoss = bossFigure.Animator;
    }

    static void BuildElevator(Transform parent, LevelRun level)
    {
        const float z = LevelRun.BossWalkEndZ;
        var shaft = new SceneObject("Elevator", parent);
        shaft.Transform.Position = new Vector3(0f, PlayerRun.RoadHeight, z);
        var frame = ShowSet.RailMaterial();
        const float height = 16f;
        foreach (var x in new[] { -1.7f, 1.7f })
        {
            foreach (var dz in new[] { -1.3f, 1.3f })
                LaneRunProps.Box(shaft.Transform, "Mast", new Vector3(0.22f, height, 0.22f), new Vector3(x, height / 2f, dz + 0.3f), frame);
        }
        for (var y = 3.5f; y < height; y += 3.5f)
            LaneRunProps.Box(shaft.Transform, "Brace", new Vector3(3.62f, 0.14f, 0.14f), new Vector3(0f, y, 1.6f), frame, shadows: false);

        var cabin = new SceneObject(LaneRunAnimations.Cabin, shaft.Transform);
        var body = LaneRunProps.Solid("Cabin", Palette.Cream, 0.3f);
        var trim = LaneRunProps.Solid("Finish", LaneRunProps.Finish, 0.4f);
        LaneRunProps.Box(cabin.Transform, "Floor", new Vector3(3f, 0.2f, 2.6f), new Vector3(0f, -0.1f, 0.3f), trim);
        LaneRunProps.Box(cabin.Transform, "Roof", new Vector3(3f, 0.2f, 2.6f), new Vector3(0f, 3.6f, 0.3f), trim);
        LaneRunProps.Box(cabin.Transform, "Back", new Vector3(3f, 3.6f, 0.12f), new Vector3(0f, 1.8f, 1.55f), body);
        foreach (var x in new[] { -1.45f, 1.45f })
            LaneRunProps.Box(cabin.Transform, "Side", new Vector3(0.1f, 3.6f, 2.6f), new Vector3(x, 1.8f, 0.3f), body);
        LaneRunProps.Part(cabin.Transform, "Lamp", LaneRunProps.CylinderMesh(0.25f, 0.1f), LaneRunProps.Glow("Lamp", Palette.Cream),
            new Vector3(0f, 3.45f, 0.3f), shadows: false);

        var rider = Figures.CreateBoss("BossInElevator", cabin.Transform, withRagdoll: false);
        rider.Root.Transform.LocalPosition = Vector3.Zero;
        rider.Root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        rider.Animator.SetTrigger(Animations.IdleFight);
        rider.Root.SetActive(false);
        level.bossInElevator = rider.Root;

        var anim = shaft.AddComponent<AnimationController>();
        anim.graph = LaneRunAnimations.Elevator;
        anim.rigRoot = shaft.Transform;
        anim.Enabled = false;
        level.animatorElevator = anim;
    }

    // ---- runners ---------------------------------------------------------------------------------

    /// <summary>Where the runners stand in their group, relative to the layout's start point.</summary>
    static readonly Vector3[] RivalSpots =
    {
        new(-1.1f, 0f, 0.6f), new(1.1f, 0f, 0.6f), new(-0.55f, 0f, 1.8f),
        new(0.55f, 0f, 1.8f), new(-1.1f, 0f, -1.2f), new(1.1f, 0f, -1.2f),
    };

    static PlayerRun BuildPlayer(Transform group)
    {
        var figure = Contestants.PlayerFigure("Player", group, LaneRunAnimations.Runner);
        var run = Contestants.Create<PlayerRun, RunnerFeet>(figure, new ContestantOptions
        {
            isHuman = true,
            radius = RunnerRadius,
            reviveColor2 = Palette.Amber,
        });
        var o = figure.Root;
        o.Tag = Constant.TAG_PLAYER;
        run.speed = PlayerSpeed;
        run.posGoal = GoalZ;
        run.audioSource = run.moveCharacter?.audioRun;
        return run;
    }

    static void BuildRival(Transform group, int index)
    {
        var figure = Figures.CreateContestant("Rival_" + (index + 1), group, number: index + 2, graph: LaneRunAnimations.Runner);
        Dressing.Dress(figure, DressAs.Crowd);
        var o = figure.Root;
        o.Transform.LocalPosition = RivalSpots[index % RivalSpots.Length];
        o.Layer = Layers.Contestant;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = Contestants.Mass;
        // Runners keep to the deck's height (ramps carry them up and back) and never tip.
        rb.UseGravity = false;
        rb.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        rb.Friction = 0f;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = RunnerRadius;
        capsule.Height = Contestants.Height;
        capsule.Center = new Vector3(0f, Contestants.Height / 2f, 0f);
        var rag = Contestants.RagdollOn(figure);
        Contestants.SetLayer(rag.Transform, Layers.Ragdoll);
        rag.audioSpurce!.volume = 0.35f;

        var ai = o.AddComponent<PlayerRunAI>();
        ai.mRigidbody = rb;
        ai.mAnimator = figure.Animator;
        ai.posGoal = GoalZ;
        ai.ragDoll = rag.SceneObject;
    }

    static void BuildTouchArea(LevelCanvasParts canvas, PlayerRun player)
    {
        // Under the start screen: once that is gone, the whole screen steers.
        var area = UiFactory.Image(canvas.HudLayer.Transform, "TouchArea", Color.Clear);
        area.Rect.Stretch();
        var events = area.SceneObject.AddComponent<PointerEvents>();
        events.onClick += _ => player.OnClick();
        events.onBeginDrag += player.OnBeginDrag;
        events.onDrag += player.OnDrag;
        events.onEndDrag += player.OnEndDrag;
    }
}
