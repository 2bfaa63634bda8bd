using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.TugOfWar;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the tug of war: it taps start, then either taps the screen steadily at a person's
/// pace (win) or keeps its hands off (lose; with no clock and no revive here, "timeout" and
/// "revive" play the same way). Each beat is a little early or late, as a hand's are; the beats
/// follow the game clock, so the rate is the same at any frame rate that can show a press and a release.
/// </summary>
[ChallengeScript(typeof(PullRope))]
public sealed class TugOfWarScript : ScriptedPlayer<PullRope>
{
    /// <summary>Taps a second for "win": a brisk player's pace, enough to beat the strongest enemy pull.</summary>
    public const float HumanTapsPerSecond = 6f;
    /// <summary>How far a beat strays from the steady pace, as a share of it either way.</summary>
    public const float BeatSpread = 0.25f;

    /// <summary>This run's pace; a test may set a slower or faster hand.</summary>
    public float TapsPerSecond = HumanTapsPerSecond;

    readonly GameRandom hand;
    double nextDown = double.NaN, upAt;

    public TugOfWarScript(AutoplayMode mode, PullRope level) : base(mode, level) => hand = new GameRandom(Rng.Range(1, int.MaxValue));

    protected override void Play(World world, ref RawInput input)
    {
        if (Mode != AutoplayMode.Win)
        {
            input.PointerHeld = false;
            return;
        }
        var now = world.Clock.ElapsedPrecise;
        if (double.IsNaN(nextDown)) nextDown = now;
        if (now >= nextDown)
        {
            var beat = 1.0 / TapsPerSecond * (1.0 + hand.Range(-BeatSpread, BeatSpread));
            // Down for about half of each beat, up for the rest.
            upAt = now + 0.5 * beat;
            nextDown = now + beat;
        }
        input.PointerPosition = Centre(world);
        input.PointerHeld = now < upAt;
    }
}
