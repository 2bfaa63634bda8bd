using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.PaperFlip;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the paper flip who watches the aim and the bar as a person would.
/// <list type="bullet">
/// <item>win: taps when the cross-hair is well inside the square, then when the bar is well inside its band.</item>
/// <item>lose: a good aim, then a tap with the bar clearly below its band.</item>
/// <item>timeout: taps start and never again.</item>
/// </list>
/// The challenge has no revive: a revive run plays to win.
/// </summary>
[ChallengeScript(typeof(FlapPaper))]
public sealed class PaperFlipScript : IChallengeScript
{
    /// <summary>How far inside the square (tile units) the aim must be, so one frame of movement cannot carry it out.</summary>
    const float AimMargin = 0.15f;
    /// <summary>How far inside the band the bar must be: more than one frame of sweep.</summary>
    const float PowerMargin = 0.04f;
    /// <summary>How far below the band a losing tap lands.</summary>
    const float LowBy = 0.15f;
    /// <summary>Seconds spent watching each phase before tapping, as a person reads the motion first.</summary>
    const float WatchSeconds = 1.2f;

    readonly AutoplayMode mode;
    readonly FlapPaper level;
    ScriptTap tap;
    int phase;
    double phaseSince;

    public PaperFlipScript(AutoplayMode mode, FlapPaper level)
    {
        this.mode = mode;
        this.level = level;
    }

    public void Poll(World world, ref RawInput input)
    {
        if (tap.Step(ref input)) return;
        input.PointerHeld = false;
        var gm = GameManager.Instance;
        if (!gm.Alive() || !level.Alive()) return;
        var centre = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
        // A retry keeps the last level's game-over state until the start tap, so the start screen
        // itself says when to tap.
        var gui = GUIManager.Instance;
        if (gui.Alive() && gui!.playButton.Alive() && gui.playButton!.ActiveInHierarchy)
        {
            if (gm!.gameState != GameState.Running) tap.Start(centre);
            return;
        }
        if (gm!.gameState != GameState.Running || mode == AutoplayMode.Timeout) return;

        var aim = level.crossHair;
        var bar = level.sliderPower;
        var now = world.Clock.ElapsedPrecise;
        var current = aim.Alive() && aim!.SceneObject.ActiveInHierarchy ? 1 : bar.Alive() && bar!.SceneObject.ActiveInHierarchy ? 2 : 0;
        if (current != phase)
        {
            phase = current;
            phaseSince = now;
        }
        if (now - phaseSince < WatchSeconds) return;
        if (phase == 1)
        {
            var p = aim!.Transform.LocalPosition;
            var h = CrossHairPaper.TargetHalfSize - AimMargin;
            if (MathF.Abs(p.X) <= h && MathF.Abs(p.Z) <= h) tap.Start(centre);
            return;
        }
        if (phase == 2)
        {
            var v = bar!.Value;
            var want = mode == AutoplayMode.Lose
                ? v <= bar.minValue - LowBy && v > 0.05f
                : v >= bar.minValue + PowerMargin && v <= bar.maxValue - PowerMargin;
            if (want) tap.Start(centre);
        }
    }
}
