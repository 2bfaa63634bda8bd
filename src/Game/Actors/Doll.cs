using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Tweening;

namespace NineTrials.Game.Actors;

/// <summary>The giant doll; each call turns its head half a circle, towards the field or away.</summary>
public sealed class Doll : Component
{
    const float TurnSeconds = 0.5f;

    public Transform? head;
    public AudioSource? audioSource;

    public void RotateHead()
    {
        if (head == null) return;
        var euler = head.LocalEulerAngles;
        // Yaw 0 is the pose facing away, so this turn is towards the field.
        if (MathF.Abs(MathEx.DeltaAngle(euler.Y, 0f)) < 0.01f && audioSource.Alive()) audioSource.Play();
        head.TweenLocalRotate(new Vector3(-90f, euler.Y - 180f, 0f), TurnSeconds);
    }
}
