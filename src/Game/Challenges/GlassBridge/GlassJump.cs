using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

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

    /// <summary>
    /// Jumps <paramref name="who"/> from where it stands to (tx, <see cref="PaneHeight"/>, tz) through a
    /// peak half way. <paramref name="path"/> is the caller's own three-point buffer, so a jump builds no array.
    /// </summary>
    public static Tween Start(Transform who, Vector3[] path, float tx, float tz, AnimationController? animator, AudioSource? sound, Action landed)
    {
        var p = who.Position;
        path[0] = p;
        path[1] = new Vector3((tx + p.X) * 0.5f, p.Y + Rise, (tz + p.Z) * 0.5f);
        path[2] = new Vector3(tx, PaneHeight, tz);
        animator?.SetTrigger(Animations.Jump);
        if (sound.Alive()) sound!.Play();
        return who.TweenPath(path, Flight, PathType.Linear).SetDelay(Crouch).OnComplete(landed);
    }
}
