using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.TugOfWar;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the tug of war: it taps start, then either taps the screen steadily and fast
/// (win) or keeps its hands off (lose; with no clock and no revive here, "timeout" and "revive"
/// play the same way). The taps follow the game clock, so the rate is the same at any frame
/// rate that can show a press and a release.
/// </summary>
[ChallengeScript(typeof(PullRope))]
public sealed class TugOfWarScript : IChallengeScript
{
    /// <summary>Taps a second for "win": a quick player's pace, enough to beat the strongest enemy pull.</summary>
    public const float TapsPerSecond = 10f;

    readonly AutoplayMode mode;
    readonly PullRope level;
    bool startTapped;
    int startFrames;

    public TugOfWarScript(AutoplayMode mode, PullRope level)
    {
        this.mode = mode;
        this.level = level;
    }

    public void Poll(World world, ref RawInput input)
    {
        var gm = GameManager.Instance;
        if (!gm.Alive() || !level.Alive())
        {
            input.PointerHeld = false;
            return;
        }
        var centre = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
        switch (gm!.gameState)
        {
            case GameState.Start:
                // One press and release on the start screen, held for a frame.
                var gui = GUIManager.Instance;
                var waiting = gui.Alive() && gui!.playButton.Alive() && gui.playButton!.ActiveInHierarchy;
                if (!startTapped && waiting)
                {
                    input.PointerPosition = centre;
                    input.PointerHeld = startFrames++ == 1;
                    if (startFrames > 2) startTapped = true;
                    return;
                }
                input.PointerHeld = false;
                return;
            case GameState.Running when mode == AutoplayMode.Win:
                // Down for the first half of each beat, up for the second.
                var beat = world.Clock.ElapsedPrecise * TapsPerSecond;
                input.PointerPosition = centre;
                input.PointerHeld = beat - Math.Floor(beat) < 0.5;
                return;
            default:
                input.PointerHeld = false;
                return;
        }
    }
}
