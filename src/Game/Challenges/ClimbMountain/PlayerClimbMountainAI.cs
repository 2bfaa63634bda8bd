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
/// A rival climber: sticks to the wall, waits, jumps with a random force and shoots its plunger as
/// its jump tops out, as a climber does. It is set on the wall when it first lands softly on the
/// floor and makes its first jump once the race has started.
/// </summary>
public sealed class PlayerClimbMountainAI : Component
{
    public const float WaitOnWallMin = 1f, WaitOnWallMax = 3f;
    public const float ForceMin = 800f, ForceMax = 1200f;
    /// <summary>How long after the top of its jump a rival shoots: a climber's reaction, so the rivals do not move as one.</summary>
    public const float ShootAfterTopMin = 0.05f, ShootAfterTopMax = 0.35f;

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
        var from = pointToCheckWall.Alive() ? pointToCheckWall.Position : Transform.Position;
        if (Physics.Raycast(from, Transform.Forward, out var hit, ClimbMountain.WallRayLength, layerClimb)
            && hit.Collider.Tag == ClimbMountain.TagGlass)
        {
            ClimbMoves.Hold(mRigidbody);
            isJumping = false;
            if (audioSource.Alive()) audioSource.Play();
            StartSequence(CoJump());
            return;
        }
        mAnimator?.SetTrigger("InAir");
    }

    public IEnumerator CoJump()
    {
        // Nobody moves before the start: the rivals set off with the player.
        while (!ActorContext.IsRunning) yield return null;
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

    // A shot seconds after take-off found the rival back on the mat: it shoots near the top instead.
    IEnumerator CoFly()
    {
        while (isJumping && mRigidbody != null && mRigidbody.Velocity.Y > 0f) yield return null;
        yield return Wait.Seconds(Rng.Range(ShootAfterTopMin, ShootAfterTopMax));
        if (!dead) ConnectWall();
    }

    /// <summary>Falls off the wall as a ragdoll.</summary>
    public void Die()
    {
        if (dead) return;
        dead = true;
        if (ragDoll.Alive())
        {
            ragDoll.Transform.Detach();
            ragDoll.SetActive(true);
        }
        if (plungerTmp.Alive()) plungerTmp.Transform.Detach();
        SceneObject.SetActive(false);
    }
}
