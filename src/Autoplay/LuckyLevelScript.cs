using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Challenges.LuckyLevel;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>What both lucky games' players share: the start tap and a short look before acting.</summary>
static class LuckyPlay
{
    /// <summary>Seconds a player watches before it picks, once picking is possible.</summary>
    public const float LookSeconds = 0.8f;

    public static bool TapStart(World world, ref ScriptTap tap)
    {
        var gui = GUIManager.Instance;
        if (!gui.Alive() || !gui!.playButton.Alive() || !gui.playButton!.ActiveInHierarchy) return false;
        tap.Start(new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f));
        return true;
    }

    /// <summary>Holds <paramref name="key"/> for this frame only (the next poll clears it).</summary>
    public static void Key(ref RawInput input, Key key) => input.SetKey(key, true);
}

/// <summary>
/// A player of the cup shuffle. It keeps its eye on the coin's cup through the shuffle, then:
/// <list type="bullet">
/// <item>win: clicks that cup.</item>
/// <item>lose: presses the number key of another cup.</item>
/// <item>timeout: never chooses.</item>
/// </list>
/// </summary>
[ChallengeScript(typeof(CupChangeMan))]
public sealed class CupChangeManScript : IChallengeScript
{
    static readonly Key[] SlotKeys = { Key.Digit1, Key.Digit2, Key.Digit3 };

    readonly AutoplayMode mode;
    readonly CupChangeMan level;
    ScriptTap tap;
    bool chose;
    Key held;
    double readySince = -1;

    public CupChangeManScript(AutoplayMode mode, CupChangeMan level)
    {
        this.mode = mode;
        this.level = level;
    }

    public void Poll(World world, ref RawInput input)
    {
        if (held != Key.None) { input.SetKey(held, false); held = Key.None; }
        if (tap.Step(ref input)) return;
        var gm = GameManager.Instance;
        if (!gm.Alive() || !level.Alive()) return;
        if (gm!.gameState == GameState.Start) { LuckyPlay.TapStart(world, ref tap); return; }
        if (gm.gameState != GameState.Running || chose || mode == AutoplayMode.Timeout || !level.ShuffleDone) return;
        if (readySince < 0) readySince = world.Clock.ElapsedPrecise;
        if (world.Clock.ElapsedPrecise - readySince < LuckyPlay.LookSeconds) return;

        var coinCup = level.CupAt(level.indexCup);
        if (coinCup == null) return;
        chose = true;
        if (mode != AutoplayMode.Lose)
        {
            var cam = CameraControl.Instance;
            if (!cam.Alive() || cam!.mCamera == null) return;
            // The middle of the cup's side, where a player would click.
            var p = cam.mCamera.WorldToScreenPoint(coinCup.Transform.TransformPoint(new Vector3(0f, 0.45f, 0f)), world.Screen.Width, world.Screen.Height);
            tap.Start(new Vector2(p.X, p.Y));
            return;
        }
        var order = level.SortedByX();
        for (var i = 0; i < order.Length && i < SlotKeys.Length; i++)
        {
            if (order[i] == coinCup) continue;
            held = SlotKeys[i];
            LuckyPlay.Key(ref input, held);
            return;
        }
    }
}

/// <summary>
/// A player of the coin toss. The toss is pure chance, so the win and lose players seed the
/// level's own random source with a seed whose first draw makes the call come true (win) or not
/// (lose); they call a side once the buttons show:
/// <list type="bullet">
/// <item>win: clicks the left button.</item>
/// <item>lose: presses the key of the right button.</item>
/// <item>timeout: never calls.</item>
/// </list>
/// </summary>
[ChallengeScript(typeof(TossCoinMan))]
public sealed class TossCoinManScript : IChallengeScript
{
    /// <summary>Seeds tried when looking for one with the wanted first draw.</summary>
    const int SeedsTried = 10000;

    readonly AutoplayMode mode;
    readonly TossCoinMan level;
    ScriptTap tap;
    bool called;
    Key held;
    double readySince = -1;

    public TossCoinManScript(AutoplayMode mode, TossCoinMan level)
    {
        this.mode = mode;
        this.level = level;
        if (mode is AutoplayMode.Win or AutoplayMode.Lose) level.random = new GameRandom(SeedFor(mode == AutoplayMode.Win, level.rate));
    }

    /// <summary>A seed whose first draw makes a call come true (or not) at <paramref name="rate"/>; 1 when none does.</summary>
    public static int SeedFor(bool comesTrue, int rate)
    {
        for (var seed = 1; seed <= SeedsTried; seed++)
        {
            var draw = new GameRandom(seed).Range(0, TossCoinMan.DrawCount);
            if (TossCoinMan.CallComesTrue(draw, rate) == comesTrue) return seed;
        }
        return 1;
    }

    public void Poll(World world, ref RawInput input)
    {
        if (held != Key.None) { input.SetKey(held, false); held = Key.None; }
        if (tap.Step(ref input)) return;
        var gm = GameManager.Instance;
        if (!gm.Alive() || !level.Alive()) return;
        if (gm!.gameState == GameState.Start) { LuckyPlay.TapStart(world, ref tap); return; }
        if (gm.gameState != GameState.Running || called || mode == AutoplayMode.Timeout) return;
        if (readySince < 0) readySince = world.Clock.ElapsedPrecise;
        if (world.Clock.ElapsedPrecise - readySince < LuckyPlay.LookSeconds) return;

        called = true;
        if (mode == AutoplayMode.Lose)
        {
            held = Key.T;
            LuckyPlay.Key(ref input, held);
            return;
        }
        var left = level.sideButtons[0];
        var rect = left.Alive() ? left!.GetComponent<UiRect>() : null;
        if (rect != null) tap.Start(rect.ScreenRect.Center);
    }
}
