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
/// "Level_2", the glass bridge: a deep pit in the show's set (indigo walls with the amber rail, a
/// dark floor far below), the start tower, rows of paired panes, the goal tower beyond, the human
/// contestant at the start line with three AI contestants waiting at the sides of the tower, two
/// large jump buttons, the saves gauge and the hint button.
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
    /// <summary>The three AI contestants of the scene wait at the sides of the tower, level with the
    /// human or ahead of the camera's line to it, so none stands between the camera and the player.</summary>
    public static readonly Vector3[] AiStarts =
    {
        new(-3.3f, GlassRoad.GoalHeight, 4.2f),
        new(3.3f, GlassRoad.GoalHeight, 3.6f),
        new(-3.3f, GlassRoad.GoalHeight, 2.6f),
    };
    /// <summary>The start platform ends just short of row 0's panes.</summary>
    public const float StartPlatformFrom = -9f, StartPlatformTo = 5.85f;
    /// <summary>The goal platform, relative to the goal object: it begins past the last row (which is
    /// <see cref="GlassRoad.GoalRowOffset"/> rows further on) and the landing point 4.5 on is well inside.</summary>
    public const float GoalPlatformFrom = (GlassRoad.GoalRowOffset - 1) * GlassRoad.RowSpacing + 1.45f, GoalPlatformDepth = 12f;
    public const float PlatformHalfWidth = 4.2f;
    /// <summary>The pit's floor, where falling ragdolls come to rest: deep enough to fear, near enough to see.</summary>
    public const float AbyssFloor = 0f;
    /// <summary>The pit's indigo walls stand at ±this x, clear of the jump buttons' side of the view.</summary>
    public const float PitHalfWidth = 13f;
    public const float PitNear = -16f, PitFar = 96f;

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        var scene = LevelScene.Open<GlassRoad>(world, "GlassRoad", new LevelOpening
        {
            farClip = 300f,
            // Contestants pass through each other, the ragdolls and the platforms (their jumps carry them);
            // ragdolls land on the platforms or far below.
            contestants = ContestantsPass.OnPlane,
            canvas = { hint = "Watch the lit panes, jump LEFT/RIGHT (A/D, arrows, pad)\nA wrong pane cracks while SAVES last: HOP ACROSS!" },
            // The whole bridge from behind the start, high up, so the challenge reads before the tap.
            home = CameraModeInfo.Fixed(new Vector3(-7f, 24f, -9f), new Vector3(28f, 22f, 0f)),
            // While the panes flash, high over the whole bridge below the HUD; then behind and above the human.
            playing = new CameraModeInfo { isFollow = true, height = 5f, distance = 6f, angle = 30f, followRule = BridgeCamera.Rule },
            victory = CameraModeInfo.Follow(height: 3.5f, distance: 6f, angle: 18f),
            lose = CameraModeInfo.Follow(height: 7.5f, distance: 8f, angle: 40f),
        }.UnderSky(hazeStart: 90f, hazeEnd: 220f));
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

        var hint = BuildHud(canvas, jumper, level);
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
            Materials.Solid("StartLine", Palette.Cream), shadows: false);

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
        // The show's set round a deep pit: indigo walls capped by the amber rail, a dark floor below.
        ShowSet.Surround(root.Transform, PitHalfWidth, PitNear, PitFar, height: GlassRoad.GoalHeight + 3f,
            backHeight: GlassRoad.GoalHeight + 9f, floor: AbyssFloor, collide: false);
        var floor = SceneProps.Box(root.Transform, "PitFloor", new Vector3(2f * PitHalfWidth, 1f, PitFar - PitNear),
            new Vector3(0f, AbyssFloor - 0.5f, (PitNear + PitFar) * 0.5f), BridgeProps.PitMaterial(), collide: true);
        floor.Layer = Layers.Ground;
        // Lit bands across the pit floor every few rows: the drop reads as depth, not as a void.
        var band = Materials.Glow("PitBand", Palette.IndigoLight);
        for (var z = PitNear + 6f; z < PitFar - 4f; z += 2f * GlassRoad.RowSpacing)
            BridgeProps.Box(root.Transform, "PitBand", new Vector3(2f * PitHalfWidth, 0.02f, 0.5f), new Vector3(0f, AbyssFloor + 0.01f, z), band, shadows: false);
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
        reviveColor = Palette.Cream.WithAlpha(0.55f),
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

    static HintButton BuildHud(LevelCanvasParts canvas, MoveLeftRight jumper, GlassRoad level)
    {
        var hud = canvas.HudLayer;
        // Two big thumb-sized buttons low in the corners, above the ad banner at the bottom;
        // they appear once the start screen is gone.
        var jumps = UiFactory.Group(hud.Transform, "JumpButtons");
        var jumpColour = Palette.Mint.WithAlpha(0.92f);
        var left = UiKit.Button(jumps, "JumpLeft", "LEFT", jumpColour, new Vector2(0f, 0f), new Vector2(400f, 190f), new Vector2(260f, 300f));
        left.onClick += jumper.MoveLeft;
        var right = UiKit.Button(jumps, "JumpRight", "RIGHT", jumpColour, new Vector2(1f, 0f), new Vector2(400f, 190f), new Vector2(-260f, 300f));
        right.onClick += jumper.MoveRight;
        var pad = hud.SceneObject.AddComponent<JumpPad>();
        pad.pad = jumps.SceneObject;
        pad.left = left;
        pad.right = right;
        jumps.SceneObject.SetActive(false);

        // The hint: top left under the pause button, away from the countdown; hidden until the first flashes are over.
        var hintButton = UiKit.Button(hud, "HintButton", "SHOW AGAIN", Palette.Amber,
            new Vector2(0f, 1f), new Vector2(330f, 110f), new Vector2(30f, -165f));
        UiKit.AdTag(hintButton);
        var hint = hintButton.SceneObject.AddComponent<HintButton>();
        hint.mButton = hintButton;
        hintButton.onClick += hint.OnClick;
        hintButton.SceneObject.SetActive(false);

        // With the jump buttons: on screen only in play, off the start screen's buttons.
        BuildSaves(jumps, level);
        return hint;
    }

    /// <summary>Most saves a bridge has (15 rows).</summary>
    const int MaxSaves = (GlassRoad.MaxRows + GlassRoad.RowsPerSave - 1) / GlassRoad.RowsPerSave;

    /// <summary>
    /// The saves gauge, top right: a pane icon for each save, full while it is left and shrunk to a
    /// chip once spent, so it reads without its colour; and the prompt that points at the pane to hop to.
    /// </summary>
    static void BuildSaves(UiRect hud, GlassRoad level)
    {
        var panel = UiFactory.Image(hud.Transform, "Saves", Palette.IndigoDeep.WithAlpha(0.92f), cornerRadius: 30f);
        panel.Rect.Place(new Vector2(1f, 1f), new Vector2(166f + 56f * MaxSaves, 78f), new Vector2(-24f, -24f));
        panel.raycastTarget = false;
        var label = UiKit.Text(panel.Rect, "SavesLabel", "SAVES", 30f, Palette.Cream);
        label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(130f, 60f), new Vector2(20f, 0f));
        label.raycastTarget = false;
        for (var i = 0; i < MaxSaves; i++)
        {
            var icon = UiFactory.Image(panel.Rect.Transform, "Save_" + (i + 1), GlassRoad.SaveLit, cornerRadius: 8f);
            icon.Rect.Place(new Vector2(0f, 0.5f), GlassRoad.SaveIconSize, new Vector2(160f + 56f * i, 0f));
            icon.raycastTarget = false;
            level.saveIcons.Add(icon);
        }
        level.hopLeft = HopPrompt(hud, "HopLeft", "HOP LEFT!", new Vector2(0.3f, 0.5f));
        level.hopRight = HopPrompt(hud, "HopRight", "HOP RIGHT!", new Vector2(0.7f, 0.5f));
    }

    static SceneObject HopPrompt(UiRect hud, string name, string text, Vector2 anchor)
    {
        var pill = UiFactory.Image(hud.Transform, name, Palette.Amber, cornerRadius: 45f);
        pill.Rect.Place(anchor, new Vector2(330f, 90f), new Vector2(0f, 150f));
        pill.raycastTarget = false;
        pill.shadowOffset = new Vector2(0f, -6f);
        var label = UiKit.Text(pill.Rect, "Label", text, 40f, Palette.Ink);
        label.Rect.Stretch(16f, 0f, 16f, 0f);
        label.bestFit = true;
        label.raycastTarget = false;
        pill.SceneObject.SetActive(false);
        return pill.SceneObject;
    }
}
