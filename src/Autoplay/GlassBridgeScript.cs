using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.GlassBridge;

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
/// <item>human: remembers each flash but misremembers one in ten, jumps a reaction after landing,
/// and when a pane cracks under it hops across once it has seen the prompt.</item>
/// </list>
/// </summary>
[ChallengeScript(typeof(GlassRoad))]
public sealed class GlassBridgeScript : ScriptedPlayer<GlassRoad>
{
    /// <summary>A breath between landing and the next press, as a person takes.</summary>
    const float PauseAfterLanding = 0.25f;
    /// <summary>How often a person recalls a flash as the other pane.</summary>
    public const float MisrememberChance = 0.1f;

    // Which pane (0 left, 1 right) lit in each row; −1 not seen yet.
    readonly int[] seen = new int[GlassRoad.MaxRows];
    readonly int[] seenAgain = new int[GlassRoad.MaxRows];
    bool diedOnPurpose;
    bool hintBought;
    bool hintSeen;
    bool replayStarted;
    double landedAt = -1;
    InputMap? map;
    float pause = PauseAfterLanding;
    Seen<int> hopPrompt;

    public GlassBridgeScript(AutoplayMode mode, GlassRoad level) : base(mode, level)
    {
        Array.Fill(seen, -1);
        Array.Fill(seenAgain, -1);
        // The hint is bought with an ad.
        if (Mode == AutoplayMode.Hint) ScriptRevive.MakeAdsFill();
    }

    /// <summary>The pane the script saw lit in row <paramref name="row"/> (0 left, 1 right, −1 none).</summary>
    public int Seen(int row) => seen[row];
    /// <summary>The pane lit in row <paramref name="row"/> during the bought replay.</summary>
    public int SeenInReplay(int row) => seenAgain[row];
    /// <summary>The replay has been bought and watched to its end.</summary>
    public bool HintSeen => hintSeen;

    /// <summary>Notes which pane of each row is lit this frame.</summary>
    protected override void Look(World world)
    {
        map ??= world.Input.Actions.Map;
        var rows = Level.listGlassRow;
        var replay = hintBought && !hintSeen;
        for (var i = 0; i < rows.Count && i < seen.Length; i++)
        {
            var panes = rows[i].listGlass;
            for (var k = 0; k < panes.Count; k++)
            {
                var g = panes[k];
                if (g.render == null || g.colorBlink == null || !ReferenceEquals(g.render.sharedMaterial, g.colorBlink)) continue;
                if (replay) seenAgain[i] = k;
                else if (seen[i] < 0) seen[i] = HumanMode && Hands.Slips(MisrememberChance) ? 1 - k : k;
            }
        }
    }

    protected override void Play(World world, ref RawInput input)
    {
        if (Mode == AutoplayMode.Timeout) return;
        var human = Level.player;
        if (!human.Alive() || !human!.SceneObject.ActiveInHierarchy) return;
        var jumper = human.GetComponent<MoveLeftRight>();
        var now = world.Clock.ElapsedPrecise;
        if (HumanMode && HopAcross(now, ref input)) return;
        if (jumper == null || jumper.IsMoving) { landedAt = -1; return; }
        if (landedAt < 0)
        {
            landedAt = now;
            pause = HumanMode ? Hands.NextReaction() : PauseAfterLanding;
        }
        if (now - landedAt < pause) return;

        var hint = Level.buttonHint;
        var showingOver = hint.Alive() && hint!.ActiveSelf && !Level.IsBlinking;
        if (Mode == AutoplayMode.Hint && !hintSeen)
        {
            if (!hintBought)
            {
                if (showingOver && BuyHint(hint!)) hintBought = true;
                return;
            }
            if (ScriptRevive.WatchAd()) return;
            // Bought: the button goes while the replay runs and comes back at its end.
            if (!replayStarted) { replayStarted = Level.IsBlinking; return; }
            if (!showingOver) return;
            hintSeen = true;
        }
        // The row after the pane it stands on: the human's own jump count tells where it is.
        var row = RowOf(human);
        if (row >= Level.listGlassRow.Count) return;
        if (seen[row] < 0) return;
        var safe = seen[row];
        var side = safe;
        if (Mode == AutoplayMode.Lose) side = 1 - safe;
        if (Mode == AutoplayMode.Revive && !diedOnPurpose && row == 1)
        {
            side = 1 - safe;
            diedOnPurpose = true;
        }
        // Only the win, hint and revive runs wait for the whole showing before setting off.
        if (Mode != AutoplayMode.Lose && !showingOver) return;
        var keys = side == 0 ? map!.SteerLeft : map!.SteerRight;
        if (keys.Length > 0) Press(ref input, keys[0]);
    }

    /// <summary>
    /// A person on a cracking pane: once the prompt has been on screen a reaction, the key it points
    /// to, and the row is known from then on. True while the prompt is what the hands answer.
    /// </summary>
    bool HopAcross(double now, ref RawInput input)
    {
        var shows = Shown(Level.hopLeft) ? -1 : Shown(Level.hopRight) ? 1 : 0;
        var acting = hopPrompt.Update(now, shows, Hands);
        if (acting == 0) return shows != 0;
        var human = Level.player;
        if (human.Alive())
        {
            var row = RowOf(human!) - 1;
            if (row >= 0 && row < seen.Length) seen[row] = acting < 0 ? 0 : 1;
        }
        var keys = acting < 0 ? map!.SteerLeft : map!.SteerRight;
        if (keys.Length > 0 && shows != 0) Press(ref input, keys[0]);
        return true;
    }

    static bool Shown(SceneObject? o) => o.Alive() && o!.ActiveInHierarchy;

    /// <summary>The row in front of the contestant, from where it stands.</summary>
    static int RowOf(Player human)
    {
        var z = human.Transform.Position.Z - Level2Scene.BridgeOrigin.Z;
        if (z < -1f) return 0;
        return (int)MathF.Floor(z / GlassRoad.RowSpacing + 0.5f) + 1;
    }

    void Press(ref RawInput input, Key key)
    {
        PressKey(ref input, key);
        landedAt = -1;
    }

    bool BuyHint(SceneObject hint)
    {
        var button = hint.GetComponent<Button>();
        var rect = hint.GetComponent<UiRect>();
        if (button == null || rect == null || !button.IsInteractable()) return false;
        Array.Fill(seenAgain, -1);
        Tap.Start(rect.ScreenRect.Center);
        return true;
    }
}
