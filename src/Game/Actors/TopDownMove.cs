/*
 * Holds only public fields and overrides no callback; the references stay null until assigned and
 * speed starts at zero, so readers must check first.
 */
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Actors;

/// <summary>Movement settings some contestant objects carry; nothing drives it.</summary>
public sealed class TopDownMove : Component
{
    public FloatingJoystick? joystick;
    public AnimationController? mAnimator;
    public RigidBody? mRigidbody;
    public float speed;
    public AudioSource? audioRun;
}
