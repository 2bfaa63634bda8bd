using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>
/// A rival climber: sticks to the wall, waits, jumps with a random force and shoots its plunger a
/// few seconds later, wherever it is by then. It starts when it first lands softly on the floor.
/// </summary>
public sealed class PlayerClimbMountainAI : Component
{
    public const float WaitOnWallMin = 1f, WaitOnWallMax = 3f;
    public const float ForceMin = 800f, ForceMax = 1200f;
    public const float FlightMin = 3f, FlightMax = 5f;

    public AnimationController? mAnimator;
    public RigidBody? mRigidbody;
    public bool isJumping;
    public float force;
    public Transform? pointToCheckWall;
    public int layerClimb;
    public bool canFallDie;
    public SceneObject? plungerTmp;
    public SceneObject? ragDoll;
    public AudioSource? audioSource;

    [NotCopied] bool dead;

    public bool IsDead => dead;

    public void StartGame() { }

    protected override void OnFrame()
    {
        if (!ActorContext.IsRunning || !isJumping || mRigidbody == null) return;
        canFallDie = mRigidbody.Velocity.Length() >= ClimbMountain.FatalSpeed;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (dead || collision.Collider.Tag != Constant.TAG_FLOOR) return;
        if (canFallDie)
        {
            Die();
            return;
        }
        ClimbMoves.AboveFloor(Transform, collision.Transform);
        ConnectWall();
    }

    public void ConnectWall()
    {
        ClimbMoves.ToDepth(Transform, ClimbMountain.AttachZ);
        mAnimator?.SetBool("InAir", false);
        mAnimator?.SetTrigger("ConnectWall");
        var from = pointToCheckWall.Alive() ? pointToCheckWall!.Position : Transform.Position;
        if (Physics.Raycast(from, Transform.Forward, out var hit, ClimbMountain.WallRayLength, layerClimb)
            && hit.Collider.Tag == ClimbMountain.TagGlass)
        {
            ClimbMoves.Hold(mRigidbody);
            isJumping = false;
            if (audioSource.Alive()) audioSource!.Play();
            StartSequence(CoJump());
            return;
        }
        mAnimator?.SetTrigger("InAir");
    }

    public IEnumerator CoJump()
    {
        yield return Wait.Seconds(Rng.Range(WaitOnWallMin, WaitOnWallMax));
        mAnimator?.SetTrigger("HoldForce");
        force = Rng.Range(ForceMin, ForceMax);
        mAnimator?.SetFloat("Force", force / ForceMax);
        Jump();
        StartSequence(CoFly());
    }

    public void Jump()
    {
        ClimbMoves.ToDepth(Transform, ClimbMountain.TakeOffZ);
        isJumping = true;
        mAnimator?.SetTrigger("Jump");
        ClimbMoves.Launch(mRigidbody, force);
        force = 0f;
    }

    IEnumerator CoFly()
    {
        yield return Wait.Seconds(Rng.Range(FlightMin, FlightMax));
        ConnectWall();
    }

    /// <summary>Falls off the wall as a ragdoll.</summary>
    public void Die()
    {
        if (dead) return;
        dead = true;
        if (ragDoll.Alive())
        {
            ragDoll!.Transform.Detach();
            ragDoll.SetActive(true);
        }
        if (plungerTmp.Alive()) plungerTmp!.Transform.Detach();
        SceneObject.SetActive(false);
    }
}
