using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.PaperFlip;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the paper flip who watches the aim and the bar as a person would.
/// <list type="bullet">
/// <item>win: taps when the cross-hair is well inside the square, then when the bar is well inside its band.</item>
/// <item>lose: a good aim, then a tap with the bar clearly below its band.</item>
/// <item>timeout: taps start and never again.</item>
/// <item>human: taps a reaction after it sees the cross-hair turn green; then, watching the bar climb
/// from the bottom, times a tap for the middle of the band, early or late by a hand's spread.</item>
/// </list>
/// The challenge has no revive: a revive run plays to win.
/// </summary>
[ChallengeScript(typeof(FlapPaper))]
public sealed class PaperFlipScript : ScriptedPlayer<FlapPaper>
{
    /// <summary>How far inside the square (tile units) the aim must be, so one frame of movement cannot carry it out.</summary>
    const float AimMargin = 0.15f;
    /// <summary>How far inside the band the bar must be: more than one frame of sweep.</summary>
    const float PowerMargin = 0.04f;
    /// <summary>How far below the band a losing tap lands.</summary>
    const float LowBy = 0.15f;
    /// <summary>Seconds spent watching each phase before tapping, as a person reads the motion first.</summary>
    const float WatchSeconds = 1.2f;
    /// <summary>A person plans the power tap once the bar has climbed this far from the bottom, fast enough to judge its pace.</summary>
    const float PlanFrom = 0.15f;

    int phase;
    double phaseSince;
    Seen<bool> green;
    bool greenBefore;
    float lastBar = float.NaN;
    double lastBarAt, tapAt = double.NaN;

    public PaperFlipScript(AutoplayMode mode, FlapPaper level) : base(mode, level) { }

    protected override void Play(World world, ref RawInput input)
    {
        input.PointerHeld = false;
        if (Mode == AutoplayMode.Timeout) return;
        var centre = Centre(world);
        var aim = Level.crossHair;
        var bar = Level.sliderPower;
        var now = world.Clock.ElapsedPrecise;
        var current = aim.Alive() && aim!.SceneObject.ActiveInHierarchy ? 1 : bar.Alive() && bar!.SceneObject.ActiveInHierarchy ? 2 : 0;
        if (current != phase)
        {
            phase = current;
            phaseSince = now;
            tapAt = double.NaN;
            lastBar = float.NaN;
        }
        if (HumanMode)
        {
            if (PlayHuman(now, world.Clock.DeltaTime, aim, bar)) Tap.Start(centre);
            return;
        }
        if (now - phaseSince < WatchSeconds) return;
        if (phase == 1)
        {
            var p = aim!.Transform.LocalPosition;
            var h = CrossHairPaper.TargetHalfSize - AimMargin;
            if (MathF.Abs(p.X) <= h && MathF.Abs(p.Z) <= h) Tap.Start(centre);
            return;
        }
        if (phase == 2)
        {
            var v = bar!.Value;
            var want = Mode == AutoplayMode.Lose
                ? v <= bar.minValue - LowBy && v > 0.05f
                : v >= bar.minValue + PowerMargin && v <= bar.maxValue - PowerMargin;
            if (want) Tap.Start(centre);
        }
    }

    /// <summary>Whether the human taps now, from what the screen shows: the reticle's colour, the bar's fill and its band.</summary>
    bool PlayHuman(double now, float frame, CrossHairPaper? aim, SlidePowerSelect? bar)
    {
        if (phase == 1)
        {
            // The hand answers the reticle turning green, not its being green: a green it was
            // already showing gives no moment to go on.
            var seen = green.Update(now, aim!.IsGreen, Hands);
            var turned = seen && !greenBefore;
            greenBefore = seen;
            return turned && now - phaseSince >= WatchSeconds;
        }
        if (phase != 2) return false;
        var v = bar!.Value;
        var rising = !float.IsNaN(lastBar) && v > lastBar;
        var speed = rising ? (v - lastBar) / (float)(now - lastBarAt) : 0f;
        lastBar = v;
        lastBarAt = now;
        if (double.IsNaN(tapAt))
        {
            // Once a whole sweep has been watched, a climb seen low on the bar is timed for the band's middle.
            if (now - phaseSince >= WatchSeconds && rising && speed > 0f && v >= PlanFrom && v < bar.minValue)
                tapAt = now + ((bar.minValue + bar.maxValue) * 0.5f - v) / speed + Hands.TimingError();
            return false;
        }
        // A press started now lands on the next frame, so the hand goes down a frame ahead of its moment.
        if (now + frame < tapAt) return false;
        tapAt = double.NaN;
        return true;
    }
}
