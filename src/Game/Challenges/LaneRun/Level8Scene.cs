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

    /// <summary>
    /// Layout 0 (rounds 0, 3, 6, …) teaches one thing at a time: walls of saws open at one rail (the
    /// first wall stands across the middle, where the player starts), a turning bar beside a saw, and
    /// one full-width ramp that shows the leap. Layout 1 adds hammers and narrower gaps; layout 2 is
    /// the longest, with a half-width ramp over a row of saws beside a turning bar. Every trap leaves
    /// at least 0.8 units of lane clear, and traps are 9 or more units apart (almost two seconds).
    /// </summary>
    public static readonly Hazard[][] Layouts =
    {
        new Hazard[]
        {
            // Walls of saws with one lane open at a rail, left, then right: a held key finds them,
            // a runner left where it is (or steered anyhow) meets a blade.
            new(Kind.Saw, -0.25f, -48f), new(Kind.Saw, 0.6f, -48f), new(Kind.Saw, 1.4f, -48f),
            new(Kind.Saw, 0.25f, -38f), new(Kind.Saw, -0.6f, -38f), new(Kind.Saw, -1.4f, -38f),
            new(Kind.Spinner, 1.0f, -28f), new(Kind.Saw, -1.3f, -28f),
            new(Kind.Ramp, -LaneRunProps.RoadHalfWidth, -17f, LaneRunProps.RoadHalfWidth),
            new(Kind.Saw, -1.1f, -14.7f), new(Kind.Saw, 0f, -14.7f), new(Kind.Saw, 1.1f, -14.7f),
            new(Kind.Spinner, -1.0f, -3f), new(Kind.Saw, 1.3f, -3f),
            new(Kind.Saw, -1.15f, 8f), new(Kind.Saw, -0.3f, 8f), new(Kind.Saw, 0.25f, 8f),
        },
        new Hazard[]
        {
            new(Kind.Saw, -0.9f, -66f), new(Kind.Saw, 0.9f, -66f),
            new(Kind.Spinner, -1.0f, -55f),
            new(Kind.Hammer, 1.2f, -44f),
            new(Kind.Ramp, -LaneRunProps.RoadHalfWidth, -34f, LaneRunProps.RoadHalfWidth),
            new(Kind.Saw, -1.1f, -31.7f), new(Kind.Saw, 0f, -31.7f), new(Kind.Saw, 1.1f, -31.7f),
            new(Kind.Saw, -0.25f, -21f), new(Kind.Saw, 0.6f, -21f), new(Kind.Saw, 1.4f, -21f),
            new(Kind.Spinner, 1.0f, -11f), new(Kind.Saw, -1.3f, -11f),
            new(Kind.Hammer, -1.2f, 0f),
            new(Kind.Saw, 0.25f, 10f), new(Kind.Saw, -0.6f, 10f), new(Kind.Saw, -1.4f, 10f),
        },
        new Hazard[]
        {
            new(Kind.Spinner, 1.0f, -82f),
            new(Kind.Saw, -1.0f, -72f), new(Kind.Saw, 0.6f, -72f),
            new(Kind.Hammer, -1.2f, -62f),
            new(Kind.Spinner, -1.0f, -52f),
            new(Kind.Ramp, 0f, -41f, LaneRunProps.RoadHalfWidth), new(Kind.Spinner, -1.1f, -38.5f),
            new(Kind.Saw, 0.45f, -38.7f), new(Kind.Saw, 1.35f, -38.7f),
            new(Kind.Hammer, 1.2f, -28f),
            new(Kind.Saw, 0f, -18f),
            new(Kind.Ramp, -LaneRunProps.RoadHalfWidth, -8f, LaneRunProps.RoadHalfWidth),
            new(Kind.Saw, -1.1f, -5.7f), new(Kind.Saw, 0f, -5.7f), new(Kind.Saw, 1.1f, -5.7f),
            new(Kind.Spinner, 1.0f, 6f),
        },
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

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        // The start view depends on where this round's layout starts, so it is worked out here the
        // same way the level picks the layout.
        var start = PointStarts[LevelContext.Of(world).Round % 3];
        var scene = LevelScene.Open<LevelRun>(world, "LevelRun", new LevelOpening
        {
            // A low afternoon sun from ahead-right: the deck keeps its colour and every trap throws a shadow across the lanes.
            sun = new Sunlight(new Vector3(48f, 35f, 0f), 0.85f, new Color(1f, 0.92f, 0.8f),
                new Color(0.5f, 0.6f, 0.76f), new Color(0.34f, 0.32f, 0.4f)),
            fog = new Fog(new Color(0.74f, 0.84f, 0.95f), 35f, 120f),
            // Runners pass through each other, the deck and the fallen; the rails (default layer) hold them.
            contestants = ContestantsPass.OnPlane,
            canvas = { countdown = false, hint = "Drag, hold the arrow keys or tilt the stick to steer past the traps" },
            home = CameraModeInfo.Fixed(start + new Vector3(-3.2f, 3.6f, -5.5f), new Vector3(20f, 24f, 0f)),
            // Low and close behind the runner, centred on the road so the lanes read straight, and
            // holding its height so a leap is seen to rise.
            playing = new CameraModeInfo { isFollow = true, height = 3.1f, distance = 5.4f, angle = 19f, freeX = true, freeY = true, camPos = Vector3.Zero },
            // The win has its own view and no confetti.
            confetti = false,
        });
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

    static void BuildDrop(Transform parent)
    {
        // Far below the road: a hazy lake, so the height is felt without drawing a landscape.
        LaneRunProps.Box(parent, "Lake", new Vector3(1600f, 1f, 1600f), new Vector3(0f, -40f, 0f),
            LaneRunProps.Solid("Lake", Color.FromHex("#4F7FB8"), 0.6f), shadows: false);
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
        LaneRunProps.Part(finish.Transform, "Pillar", LaneRunProps.CylinderMesh(1.6f, 40f), LaneRunProps.Solid("Pillar", LaneRunProps.Pillar),
            new Vector3(0f, -20.5f, 28f), shadows: false);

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
        var frame = LaneRunProps.Solid("Rail", LaneRunProps.Rail, 0.4f);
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
        LaneRunProps.Part(cabin.Transform, "Lamp", LaneRunProps.CylinderMesh(0.25f, 0.1f), LaneRunProps.Glow("Lamp", Color.FromHex("#FFF3C4")),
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
