using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Challenges.LuckyLevel;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>What both lucky games' players share.</summary>
static class LuckyPlay
{
    /// <summary>Seconds a player watches before it picks, once picking is possible.</summary>
    public const float LookSeconds = 0.8f;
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
public sealed class CupChangeManScript : ScriptedPlayer<CupChangeMan>
{
    static readonly Key[] SlotKeys = { Key.Digit1, Key.Digit2, Key.Digit3 };

    bool chose;
    double readySince = -1;

    public CupChangeManScript(AutoplayMode mode, CupChangeMan level) : base(mode, level) { }

    protected override void Play(World world, ref RawInput input)
    {
        if (chose || Mode == AutoplayMode.Timeout || !Level.ShuffleDone) return;
        if (readySince < 0) readySince = world.Clock.ElapsedPrecise;
        if (world.Clock.ElapsedPrecise - readySince < LuckyPlay.LookSeconds) return;

        var coinCup = Level.CupAt(Level.indexCup);
        if (coinCup == null) return;
        chose = true;
        if (Mode != AutoplayMode.Lose)
        {
            var cam = CameraControl.Instance;
            if (!cam.Alive() || cam!.mCamera == null) return;
            // The middle of the cup's side, where a player would click.
            var p = cam.mCamera.WorldToScreenPoint(coinCup.Transform.TransformPoint(new Vector3(0f, 0.45f, 0f)), world.Screen.Width, world.Screen.Height);
            Tap.Start(new Vector2(p.X, p.Y));
            return;
        }
        var order = Level.SortedByX();
        for (var i = 0; i < order.Length && i < SlotKeys.Length; i++)
        {
            if (order[i] == coinCup) continue;
            PressKey(ref input, SlotKeys[i]);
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
public sealed class TossCoinManScript : ScriptedPlayer<TossCoinMan>
{
    /// <summary>Seeds tried when looking for one with the wanted first draw.</summary>
    const int SeedsTried = 10000;

    bool called;
    double readySince = -1;

    public TossCoinManScript(AutoplayMode mode, TossCoinMan level) : base(mode, level)
    {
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

    protected override void Play(World world, ref RawInput input)
    {
        if (called || Mode == AutoplayMode.Timeout) return;
        if (readySince < 0) readySince = world.Clock.ElapsedPrecise;
        if (world.Clock.ElapsedPrecise - readySince < LuckyPlay.LookSeconds) return;

        called = true;
        if (Mode == AutoplayMode.Lose)
        {
            PressKey(ref input, Key.T);
            return;
        }
        var left = Level.sideButtons[0];
        var rect = left.Alive() ? left!.GetComponent<UiRect>() : null;
        if (rect != null) Tap.Start(rect.ScreenRect.Center);
    }
}
