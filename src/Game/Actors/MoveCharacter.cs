using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Core;

using NineTrials.Game.Content;

namespace NineTrials.Game.Actors;

/// <summary>
/// The walker: drives the contestant's body along its forward direction while the screen is held.
/// The speed is per physics step, so the walking pace is <see cref="speed"/> × the step length per step.
/// </summary>
public class MoveCharacter : Component
{
    public AnimationController? mAnimator;
    public RigidBody? mRigidbody;
    /// <summary>Forward speed factor; velocity = forward × speed × step length.</summary>
    public float speed;
    public AudioSource? audioRun;

    protected override void OnFixedStep()
    {
        if (ActorContext.IsRunning && Pointer.Held) Move();
    }

    public void Move()
    {
        if (mAnimator != null)
        {
            mAnimator.SetBool(Animations.Idle, false);
            if (mRigidbody != null) mAnimator.SetFloat(Animations.Speed, mRigidbody.Velocity.Length());
        }
        if (mRigidbody != null) mRigidbody.Velocity = Transform.Forward * (speed * Time.DeltaTime);
    }

    public void StartMove()
    {
        audioRun?.Play();
        if (mAnimator != null)
        {
            mAnimator.SetBool(Animations.Pose, false);
            mAnimator.SetTrigger(Animations.Run);
        }
    }

    public void StopMove()
    {
        audioRun?.Stop();
        if (mAnimator != null)
        {
            mAnimator.SetFloat(Animations.Speed, -1f);
            mAnimator.SetTrigger(Animations.Idle);
        }
        if (mRigidbody != null) mRigidbody.Velocity = default;
    }
}

/// <summary>The AI walker: a random pace, and it moves only when its contestant tells it to.</summary>
public sealed class MoveCharacterAI : MoveCharacter
{
    public float maxSpeed;
    public float minSpeed;

    protected override void OnCreated() => speed = Rng.Range(minSpeed, maxSpeed);

    // AI walkers ignore the screen; PlayerAI calls Move itself.
    protected override void OnFixedStep() { }
}
