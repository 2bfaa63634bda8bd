using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.TugOfWar;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the tug of war: it taps start, then either taps the screen steadily at a person's
/// pace (win) or keeps its hands off (lose; with no clock and no revive here, "timeout" and
/// "revive" play the same way). Each beat is a little early or late, as a hand's are; the beats
/// follow the game clock, so the rate is the same at any frame rate that can show a press and a release.
/// "human" taps at the same pace with a person's spread, and digs in harder once it sees the knot
/// cross to its losing side, a reaction after it does.
/// </summary>
[ChallengeScript(typeof(PullRope))]
public sealed class TugOfWarScript : ScriptedPlayer<PullRope>
{
    /// <summary>Taps a second for "win": a brisk player's pace, enough to beat the strongest enemy pull.</summary>
    public const float HumanTapsPerSecond = 6f;
    /// <summary>How far a beat strays from the steady pace, as a share of it either way.</summary>
    public const float BeatSpread = 0.25f;
    /// <summary>A person losing ground mashes this much faster, a share of the pace.</summary>
    public const float DigIn = 0.15f;

    /// <summary>No hand keeps up taps closer than this, however it hurries.</summary>
    const double FastestBeat = 0.1;

    /// <summary>This run's pace; a test may set a slower or faster hand.</summary>
    public float TapsPerSecond = HumanTapsPerSecond;

    double nextDown = double.NaN, upAt;
    Seen<bool> losing;
    bool behind;

    public TugOfWarScript(AutoplayMode mode, PullRope level) : base(mode, level) { }

    protected override void Look(World world)
    {
        // The knot on our side of the centre line, as the eye caught it a reaction ago.
        if (HumanMode) behind = losing.Update(world.Clock.ElapsedPrecise, Level.sliderPull.Alive() && Level.sliderPull!.value < 0.5f, Hands);
    }

    protected override void Play(World world, ref RawInput input)
    {
        if (Mode != AutoplayMode.Win && !HumanMode)
        {
            input.PointerHeld = false;
            return;
        }
        var now = world.Clock.ElapsedPrecise;
        if (double.IsNaN(nextDown)) nextDown = now + (HumanMode ? Hands.NextReaction() : 0f);
        if (now >= nextDown)
        {
            double beat;
            if (HumanMode)
            {
                var pace = TapsPerSecond * (behind ? 1f + DigIn : 1f);
                beat = Math.Max(1.0 / pace + Hands.TimingError(), FastestBeat);
            }
            else beat = 1.0 / TapsPerSecond * (1.0 + (2.0 * Hands.Value - 1.0) * BeatSpread);
            // Down for about half of each beat, up for the rest.
            upAt = now + 0.5 * beat;
            nextDown = now + beat;
        }
        input.PointerPosition = Centre(world);
        input.PointerHeld = now < upAt;
    }
}
