using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.TugOfWar;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the tug of war: it taps start, then either taps the screen steadily and fast
/// (win) or keeps its hands off (lose; with no clock and no revive here, "timeout" and "revive"
/// play the same way). The taps follow the game clock, so the rate is the same at any frame
/// rate that can show a press and a release.
/// </summary>
[ChallengeScript(typeof(PullRope))]
public sealed class TugOfWarScript : ScriptedPlayer<PullRope>
{
    /// <summary>Taps a second for "win": a quick player's pace, enough to beat the strongest enemy pull.</summary>
    public const float TapsPerSecond = 10f;

    public TugOfWarScript(AutoplayMode mode, PullRope level) : base(mode, level) { }

    protected override void Play(World world, ref RawInput input)
    {
        if (Mode != AutoplayMode.Win)
        {
            input.PointerHeld = false;
            return;
        }
        // Down for the first half of each beat, up for the second.
        var beat = world.Clock.ElapsedPrecise * TapsPerSecond;
        input.PointerPosition = Centre(world);
        input.PointerHeld = beat - Math.Floor(beat) < 0.5;
    }
}
