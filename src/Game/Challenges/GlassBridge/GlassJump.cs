using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>The hop from pane to pane that the human and the AI contestants share.</summary>
public static class GlassJump
{
    /// <summary>Height of the pane surfaces; every jump lands here.</summary>
    public const float PaneHeight = 14.4f;
    /// <summary>Centre of the left and right panes; the AI lands a little right of the right centre.</summary>
    public const float LeftX = -1.55f, RightX = 1.55f, AiRightX = 1.65f;
    /// <summary>Distance from the start line to the first row, and between rows.</summary>
    public const float FirstStep = 2.23f, RowStep = 3.8f;
    /// <summary>How far the arc rises above the take-off point.</summary>
    public const float Rise = 1f;
    /// <summary>A short crouch before leaving the pane, then the flight: one second a jump.</summary>
    public const float Crouch = 0.2f, Flight = 0.8f;

    /// <summary>Starts <paramref name="arc"/> from where <paramref name="who"/> stands to (tx, <see cref="PaneHeight"/>, tz), peaking half way.</summary>
    public static void Start(ref JumpArc arc, Transform who, float tx, float tz, AnimationController? animator, AudioSource? sound)
    {
        var p = who.Position;
        arc.Begin(p, new Vector3((tx + p.X) * 0.5f, p.Y + Rise, (tz + p.Z) * 0.5f), new Vector3(tx, PaneHeight, tz), Time.ElapsedPrecise, Crouch, Flight);
        animator?.SetTrigger(Animations.Jump);
        if (sound.Alive()) sound.Play();
    }
}

/// <summary>
/// A jump along two straight legs through a peak, eased as the game's tweens are. Its owner moves
/// it on each frame; where the jumper is follows from game time alone, so a jump looks and lands
/// the same at any frame rate, and a jump builds nothing, as a tween would.
/// </summary>
public struct JumpArc
{
    Vector3 from, peak, to;
    float firstLeg, length, delay, duration;
    double start;

    /// <summary>The jump has begun and not yet landed.</summary>
    public bool Active { get; private set; }

    public void Begin(Vector3 from, Vector3 peak, Vector3 to, double now, float delay, float duration)
    {
        this.from = from;
        this.peak = peak;
        this.to = to;
        firstLeg = Vector3.Distance(from, peak);
        length = firstLeg + Vector3.Distance(peak, to);
        start = now;
        this.delay = delay;
        this.duration = MathF.Max(duration, 1e-4f);
        Active = true;
    }

    /// <summary>Ends the jump where the jumper is.</summary>
    public void Stop() => Active = false;

    /// <summary>Puts <paramref name="who"/> where the jump is at <paramref name="now"/>; true on the frame it lands.</summary>
    public bool Step(Transform who, double now)
    {
        if (!Active) return false;
        var u = (float)((now - start - delay) / duration);
        if (u < 0f) return false;
        if (u >= 1f)
        {
            who.Position = to;
            Active = false;
            return true;
        }
        var d = Easing.Evaluate(Easing.Default, u) * length;
        who.Position = d <= firstLeg
            ? Vector3.Lerp(from, peak, firstLeg > 0f ? d / firstLeg : 1f)
            : Vector3.Lerp(peak, to, length > firstLeg ? (d - firstLeg) / (length - firstLeg) : 1f);
        return false;
    }
}
