using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.GlassBridge;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the glass bridge that watches the flashes as a person would, remembers the lit
/// pane of each row, and jumps with the steer keys of the input map once the showing is over.
/// <list type="bullet">
/// <item>win: jumps on the remembered pane of every row.</item>
/// <item>lose: jumps on the dark pane of the first row.</item>
/// <item>timeout: taps start and stays on the platform.</item>
/// <item>revive: crosses the first row, jumps on the dark pane of the second, accepts the revive and then crosses.</item>
/// <item>hint: buys the replay of the flashes before crossing, and checks it against what it saw.</item>
/// </list>
/// </summary>
[ChallengeScript(typeof(GlassRoad))]
public sealed class GlassBridgeScript : IChallengeScript
{
    /// <summary>A breath between landing and the next press, as a person takes.</summary>
    const float PauseAfterLanding = 0.25f;

    readonly AutoplayMode mode;
    readonly GlassRoad level;
    ScriptTap tap;
    readonly ScriptRevive revive = new();
    // Which pane (0 left, 1 right) lit in each row; −1 not seen yet.
    readonly int[] seen = new int[GlassRoad.MaxRows];
    readonly int[] seenAgain = new int[GlassRoad.MaxRows];
    bool diedOnPurpose;
    bool hintBought;
    bool hintSeen;
    bool replayStarted;
    double landedAt = -1;
    Key pressed = Key.None;
    InputMap? map;

    public GlassBridgeScript(AutoplayMode mode, GlassRoad level)
    {
        this.mode = mode;
        this.level = level;
        Array.Fill(seen, -1);
        Array.Fill(seenAgain, -1);
        if (mode is AutoplayMode.Revive or AutoplayMode.Hint) ScriptRevive.MakeAdsFill();
    }

    /// <summary>The pane the script saw lit in row <paramref name="row"/> (0 left, 1 right, −1 none).</summary>
    public int Seen(int row) => seen[row];
    /// <summary>The pane lit in row <paramref name="row"/> during the bought replay.</summary>
    public int SeenInReplay(int row) => seenAgain[row];
    /// <summary>The replay has been bought and watched to its end.</summary>
    public bool HintSeen => hintSeen;

    public void Poll(World world, ref RawInput input)
    {
        map ??= world.Input.Actions.Map;
        if (pressed != Key.None)
        {
            // A key press lasts one frame.
            input.SetKey(pressed, false);
            pressed = Key.None;
        }
        if (tap.Step(ref input)) return;
        var gm = GameManager.Instance;
        if (!gm.Alive() || !level.Alive()) { input.PointerHeld = false; return; }
        Watch();
        switch (gm!.gameState)
        {
            case GameState.Start:
                var gui = GUIManager.Instance;
                if (gui.Alive() && gui!.playButton.Alive() && gui.playButton!.ActiveInHierarchy)
                    tap.Start(new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f));
                return;
            case GameState.Running:
                Play(world, ref input);
                return;
            default:
                if (mode == AutoplayMode.Revive) revive.Step(ref tap);
                return;
        }
    }

    /// <summary>Notes which pane of each row is lit this frame.</summary>
    void Watch()
    {
        var rows = level.listGlassRow;
        var replay = hintBought && !hintSeen;
        for (var i = 0; i < rows.Count && i < seen.Length; i++)
        {
            var panes = rows[i].listGlass;
            for (var k = 0; k < panes.Count; k++)
            {
                var g = panes[k];
                if (g.render == null || g.colorBlink == null || !ReferenceEquals(g.render.sharedMaterial, g.colorBlink)) continue;
                if (replay) seenAgain[i] = k;
                else if (seen[i] < 0) seen[i] = k;
            }
        }
    }

    void Play(World world, ref RawInput input)
    {
        if (mode == AutoplayMode.Timeout) return;
        var human = level.player;
        if (!human.Alive() || !human!.SceneObject.ActiveInHierarchy) return;
        var jumper = human.GetComponent<MoveLeftRight>();
        if (jumper == null || jumper.IsMoving) { landedAt = -1; return; }
        var now = world.Clock.ElapsedPrecise;
        if (landedAt < 0) landedAt = now;
        if (now - landedAt < PauseAfterLanding) return;

        var hint = level.buttonHint;
        var showingOver = hint.Alive() && hint!.ActiveSelf && !level.IsBlinking;
        if (mode == AutoplayMode.Hint && !hintSeen)
        {
            if (!hintBought)
            {
                if (showingOver && BuyHint(hint!)) hintBought = true;
                return;
            }
            if (ScriptRevive.WatchAd()) return;
            // Bought: the button goes while the replay runs and comes back at its end.
            if (!replayStarted) { replayStarted = level.IsBlinking; return; }
            if (!showingOver) return;
            hintSeen = true;
        }
        // The row after the pane it stands on: the human's own jump count tells where it is.
        var row = RowOf(human);
        if (row >= level.listGlassRow.Count) return;
        if (seen[row] < 0) return;
        var safe = seen[row];
        var side = safe;
        if (mode == AutoplayMode.Lose) side = 1 - safe;
        if (mode == AutoplayMode.Revive && !diedOnPurpose && row == 1)
        {
            side = 1 - safe;
            diedOnPurpose = true;
        }
        // Only the win, hint and revive runs wait for the whole showing before setting off.
        if (mode != AutoplayMode.Lose && !showingOver) return;
        var keys = side == 0 ? map!.SteerLeft : map!.SteerRight;
        if (keys.Length > 0) Press(ref input, keys[0]);
    }

    /// <summary>The row in front of the contestant, from where it stands.</summary>
    static int RowOf(Player human)
    {
        var z = human.Transform.Position.Z - Level2Scene.BridgeOrigin.Z;
        if (z < -1f) return 0;
        return (int)MathF.Floor(z / GlassRoad.RowSpacing + 0.5f) + 1;
    }

    void Press(ref RawInput input, Key key)
    {
        input.SetKey(key, true);
        pressed = key;
        landedAt = -1;
    }

    bool BuyHint(SceneObject hint)
    {
        var button = hint.GetComponent<Button>();
        var rect = hint.GetComponent<UiRect>();
        if (button == null || rect == null || !button.IsInteractable()) return false;
        Array.Fill(seenAgain, -1);
        tap.Start(rect.ScreenRect.Center);
        return true;
    }
}
