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

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// "Level_2", the glass bridge: a start platform high above the clouds, rows of paired panes, the
/// goal platform beyond, the human contestant at the start line with three AI contestants behind
/// it, two large jump buttons and the hint button.
/// </summary>
public static class Level2Scene
{
    public const string SceneName = "Level_2";

    // ---- designer values ---------------------------------------------------------------------

    /// <summary>Six rows in round 0: a pattern a newcomer can hold after one showing (about as many
    /// as a phone number's worth of left/right). One more row per round; round 9 has the full 15.</summary>
    public const int NumRow = 6;
    /// <summary>0.8 s from one row's flash to the next: slow enough to say "left, right…" along with it.</summary>
    public const float DelayPerBlink = 0.8f;
    /// <summary>A flash lit for 0.6 s, so a 0.2 s dark gap separates consecutive rows and each reads on its own.</summary>
    public const float DurationBlink = 0.6f;
    /// <summary>60 s for the crossing alone (the clock waits while the panes flash): round 0 needs 6–10 s
    /// of jumps, round 9 15–25 s, which leaves room for a fall, a 5 s revive ad and a second look.</summary>
    public const float TimeLeft = 60f;

    // ---- layout (world units) ---------------------------------------------------------------

    /// <summary>Row 0's panes: 2.23 past the start line at z 5; the rows then run along +z.</summary>
    public static readonly Vector3 BridgeOrigin = new(0f, GlassJump.PaneHeight, PlayerGlassBridgeAI.EdgeZ + GlassJump.FirstStep);
    /// <summary>The human waits on the start line, on the platform, dead centre (its first jump needs x = 0).</summary>
    public static readonly Vector3 HumanStart = new(0f, GlassRoad.GoalHeight, PlayerGlassBridgeAI.EdgeZ);
    /// <summary>The three AI contestants of the scene wait behind the human, spread so none hides it.</summary>
    public static readonly Vector3[] AiStarts =
    {
        new(-2f, GlassRoad.GoalHeight, 2.8f),
        new(1.4f, GlassRoad.GoalHeight, 1.8f),
        new(-0.6f, GlassRoad.GoalHeight, 0.4f),
    };
    /// <summary>The start platform ends just short of row 0's panes.</summary>
    public const float StartPlatformFrom = -9f, StartPlatformTo = 5.85f;
    /// <summary>The goal platform, relative to the goal object: it begins past the last row (which is
    /// <see cref="GlassRoad.GoalRowOffset"/> rows further on) and the landing point 4.5 on is well inside.</summary>
    public const float GoalPlatformFrom = (GlassRoad.GoalRowOffset - 1) * GlassRoad.RowSpacing + 1.45f, GoalPlatformDepth = 12f;
    public const float PlatformHalfWidth = 4.2f;
    /// <summary>Where falling ragdolls come to rest, far under the clouds and lost in the haze.</summary>
    public const float AbyssFloor = -45f;

    public static readonly Color Sky = new(0.58f, 0.8f, 0.98f);

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        var scene = LevelScene.Open<GlassRoad>(world, "GlassRoad", new LevelOpening
        {
            sun = new Sunlight(new Vector3(55f, -35f, 0f), 1f, new Color(1f, 0.96f, 0.88f),
                AmbientSky: new Color(0.66f, 0.78f, 0.95f), AmbientGround: new Color(0.62f, 0.6f, 0.7f)),
            // Haze the colour of the sky: the drop fades out instead of ending at a floor.
            fog = new Fog(Sky, 45f, 130f),
            background = Sky,
            farClip = 300f,
            // Contestants pass through each other, the ragdolls and the platforms (their jumps carry them);
            // ragdolls land on the platforms or far below.
            contestants = ContestantsPass.OnPlane,
            canvas = { hint = "Watch the lit panes, then jump LEFT or RIGHT:\nthe buttons, A/D or the arrows, the pad's stick or D-pad" },
            // The whole bridge from behind the start, high up, so the challenge reads before the tap.
            home = CameraModeInfo.Fixed(new Vector3(-7f, 24f, -9f), new Vector3(28f, 22f, 0f)),
            // Behind and above the human: the next rows and both panes of each stay in view for the flashes.
            playing = CameraModeInfo.Follow(height: 5f, distance: 6f, angle: 30f),
            victory = CameraModeInfo.Follow(height: 3.5f, distance: 6f, angle: 18f),
            lose = CameraModeInfo.Follow(height: 7.5f, distance: 8f, angle: 40f),
        });
        var canvas = scene.Canvas;
        var level = scene.Level;
        level.numRow = NumRow;
        level.delayPerBlink = DelayPerBlink;
        level.durationBlink = DurationBlink;
        level.timeLeft = TimeLeft;

        BuildBridge(level);
        BuildScenery();

        var (human, jumper) = BuildHuman();
        level.player = human;
        level.listPlayers.Add(human);
        for (var i = 0; i < AiStarts.Length; i++)
        {
            var ai = BuildAi("Contestant_" + (i + 2), i + 2, template: false);
            ai.Transform.Position = AiStarts[i];
            level.listAi.Add(ai);
        }
        level.playerAI = BuildAi("ContestantTemplate", 0, template: true).SceneObject;

        var hint = BuildHud(canvas, jumper);
        level.buttonHint = hint.SceneObject;

        scene.AddCamera(human.Transform);
    }

    // ---- the bridge --------------------------------------------------------------------------

    static void BuildBridge(GlassRoad level)
    {
        var bridge = new SceneObject("Bridge");
        bridge.Transform.Position = BridgeOrigin;
        var pane = BridgeProps.PaneMaterial();
        var flash = BridgeProps.FlashMaterial();
        // Pools for the longest bridge; the level takes as many as its round needs.
        for (var i = 0; i < GlassRoad.MaxRows; i++)
        {
            level.poolRoad.Add(BridgeProps.Row(bridge.Transform, i, pane, flash).SceneObject);
            level.poolEmpty.Add(BridgeProps.Spacer(bridge.Transform, i));
        }

        var start = BridgeProps.Platform(bridge.Transform, "StartPlatform", GlassRoad.GoalHeight - GlassJump.PaneHeight,
            StartPlatformFrom - BridgeOrigin.Z, StartPlatformTo - BridgeOrigin.Z, PlatformHalfWidth, Layers.Ground);
        // The start line: where the human stands and every AI takes off.
        BridgeProps.Box(start.Transform, "StartLine", new Vector3(2f * PlatformHalfWidth - 0.4f, 0.02f, 0.18f),
            new Vector3(0f, GlassRoad.GoalHeight - GlassJump.PaneHeight + 0.04f, PlayerGlassBridgeAI.EdgeZ + 0.45f - BridgeOrigin.Z),
            Materials.Solid("StartLine", BridgeProps.Steel), shadows: false);

        var goal = new SceneObject("Goal", bridge.Transform);
        var deck = BridgeProps.Platform(goal.Transform, "GoalPlatform", GlassRoad.GoalHeight - GlassJump.PaneHeight,
            GoalPlatformFrom, GoalPlatformFrom + GoalPlatformDepth, PlatformHalfWidth, Layers.Ground);
        // A gold finish strip and two flag posts mark where the bridge is won.
        BridgeProps.Box(deck.Transform, "FinishStrip", new Vector3(2f * PlatformHalfWidth - 0.4f, 0.02f, 0.5f),
            new Vector3(0f, GlassRoad.GoalHeight - GlassJump.PaneHeight + 0.04f, GoalPlatformFrom + 0.6f), Materials.Solid("Finish", Palette.Gold, 0.5f), shadows: false);
        foreach (var side in new[] { -1f, 1f })
        {
            var post = new Vector3(side * (PlatformHalfWidth - 0.3f), GlassRoad.GoalHeight - GlassJump.PaneHeight, GoalPlatformFrom + 0.6f);
            BridgeProps.Box(deck.Transform, "Post", new Vector3(0.16f, 3.2f, 0.16f), post + new Vector3(0f, 1.6f, 0f), Materials.Solid("Post", Palette.White, 0.4f));
            BridgeProps.Box(deck.Transform, "Flag", new Vector3(0.04f, 0.7f, 1.1f), post + new Vector3(0f, 2.8f, 0.6f), Materials.Solid("Flag", Palette.Gold, 0.3f));
        }
        level.goalObject = goal;
    }

    static void BuildScenery()
    {
        var root = new SceneObject("Scenery");
        // A fixed seed: the sky looks the same every time, and the game's own draws are left alone.
        var random = new GameRandom(2024);
        for (var i = 0; i < 22; i++)
        {
            var x = random.Range(-40f, 40f);
            if (MathF.Abs(x) < 6f) x += MathF.Sign(x == 0f ? 1f : x) * 6f;
            var at = new Vector3(x, random.Range(-2f, 8f), random.Range(-20f, 90f));
            BridgeProps.CloudAt(root.Transform, at, random.Range(2.5f, 5f), random);
        }
        // Clouds straight under the bridge, so looking down shows how far it is.
        for (var i = 0; i < 8; i++)
            BridgeProps.CloudAt(root.Transform, new Vector3(random.Range(-6f, 6f), random.Range(0f, 6f), 6f + i * 8f + random.Range(-2f, 2f)), random.Range(2f, 3.5f), random);

        var floor = new SceneObject("AbyssFloor", root.Transform);
        floor.Layer = Layers.Ground;
        floor.Transform.Position = new Vector3(0f, AbyssFloor - 0.5f, 30f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    // ---- contestants -------------------------------------------------------------------------

    static (BridgeContestant human, MoveLeftRight jumper) BuildHuman()
    {
        var figure = Contestants.PlayerFigure();
        var o = figure.Root;
        o.Tag = Constant.TAG_PLAYER;
        // Placed before the player component, whose creation takes this spot as its first checkpoint.
        o.Transform.Position = HumanStart;
        var player = Contestants.Create<BridgeContestant>(figure, Options(human: true));
        var body = Jumper(player);
        var jumper = o.AddComponent<MoveLeftRight>();
        jumper.mAnimator = figure.Animator;
        jumper.mRigidbody = body;
        jumper.audioJump = JumpSound(o, 0.7f);
        return (player, jumper);
    }

    static PlayerGlassBridgeAI BuildAi(string name, int number, bool template)
    {
        var figure = Figures.CreateContestant(name, number: number, template: template);
        var ai = Contestants.Create<PlayerGlassBridgeAI>(figure, Options(human: false));
        Jumper(ai);
        // One jump heard at a time is enough; the others are quieter.
        ai.audioJump = JumpSound(figure.Root, 0.25f);
        return ai;
    }

    /// <summary>Jumps and falls: off the plane, so the ragdolls drop.</summary>
    static ContestantOptions Options(bool human) => new()
    {
        isHuman = human,
        onPlane = false,
        humanStepsVolume = 0f,
        reviveColor = new Color(1f, 1f, 1f, 0.55f),
        reviveColor2 = Palette.Gold,
    };

    /// <summary>
    /// A contestant here is carried along its jump arcs: its body is kinematic (physics only tells
    /// the panes who landed) and its walker stays off, so holding the screen never walks it.
    /// </summary>
    static RigidBody Jumper(Player p)
    {
        var body = p.mRigidbody!;
        body.IsKinematic = true;
        body.UseGravity = false;
        if (p.moveCharacter != null) p.moveCharacter.Enabled = false;
        return body;
    }

    static AudioSource JumpSound(SceneObject o, float volume)
    {
        var a = o.AddComponent<AudioSource>();
        a.clip = Sounds.Jump;
        a.volume = volume;
        return a;
    }

    // ---- on-screen controls ------------------------------------------------------------------

    static HintButton BuildHud(LevelCanvasParts canvas, MoveLeftRight jumper)
    {
        var hud = canvas.HudLayer;
        // Two big thumb-sized buttons low in the corners, above the ad banner at the bottom;
        // they appear once the start screen is gone.
        var jumps = UiFactory.Group(hud.Transform, "JumpButtons");
        var jumpColour = new Color(0.13f, 0.62f, 0.72f, 0.92f);
        var left = UiKit.Button(jumps, "JumpLeft", "LEFT", jumpColour, new Vector2(0f, 0f), new Vector2(400f, 190f), new Vector2(260f, 300f));
        left.onClick += jumper.MoveLeft;
        var right = UiKit.Button(jumps, "JumpRight", "RIGHT", jumpColour, new Vector2(1f, 0f), new Vector2(400f, 190f), new Vector2(-260f, 300f));
        right.onClick += jumper.MoveRight;
        var pad = hud.SceneObject.AddComponent<JumpPad>();
        pad.pad = jumps.SceneObject;
        pad.left = left;
        pad.right = right;
        jumps.SceneObject.SetActive(false);

        // The hint: top left, away from the countdown; hidden until the first flashes are over.
        var hintButton = UiKit.Button(hud, "HintButton", "SHOW AGAIN", Palette.Amber,
            new Vector2(0f, 1f), new Vector2(330f, 110f), new Vector2(215f, -90f));
        UiKit.AdTag(hintButton);
        var hint = hintButton.SceneObject.AddComponent<HintButton>();
        hint.mButton = hintButton;
        hintButton.onClick += hint.OnClick;
        hintButton.SceneObject.SetActive(false);
        return hint;
    }
}
