/*
 * Runs a rival climber as a loop of timed sequences. A floor contact below the fatal speed leads
 * to ConnectWall, which casts a ray forward; on glass it freezes the body and starts CoJump.
 * CoJump waits, launches the body through Jump and starts CoFly, which calls ConnectWall again
 * after the flight. When the ray finds no glass no sequence is started, so the body flies on until
 * a floor contact either restarts the loop or ends it in Die.
 */
using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.ClimbMoutain;

/// <summary>
/// A rival climber: sticks to the wall, waits, jumps with a random force and shoots its plunger a
/// few seconds later, wherever it is by then. It starts when it first lands softly on the floor.
/// </summary>
public sealed class PlayerClimbMoutainAI : Component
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
    /// <summary>
    /// Refreshed only in mid-jump while the game runs; otherwise it keeps its last value, which
    /// OnCollisionEnter reads on landing.
    /// </summary>
    public bool canFallDie;
    public SceneObject? plungerTmp;
    public SceneObject? ragDoll;
    public AudioSource? audioSource;

    [NotCopied] bool dead;

    public bool IsDead => dead;

    public void StartGame() { }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive() || gm!.gameState != GameState.Running || !isJumping || mRigidbody == null) return;
        canFallDie = mRigidbody.Velocity.Length() >= ClimbMoutain.FatalSpeed;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (dead || collision.Collider.Tag != Constant.TAG_FLOOR) return;
        if (canFallDie)
        {
            Die();
            return;
        }
        var p = Transform.Position;
        // Height comes from the floor object's own position, not the contact point: a floor at y =
        // 2 puts the climber at y = 3.
        Transform.Position = new Vector3(p.X, collision.Transform.Position.Y + 1f, p.Z);
        ConnectWall();
    }

    public void ConnectWall()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, ClimbMoutain.AttachZ);
        mAnimator?.SetBool("InAir", false);
        mAnimator?.SetTrigger("ConnectWall");
        var from = pointToCheckWall.Alive() ? pointToCheckWall!.Position : Transform.Position;
        if (Physics.Raycast(from, Transform.Forward, out var hit, ClimbMoutain.WallRayLength, layerClimb)
            && hit.Collider.Tag == ClimbMoutain.TagGlass)
        {
            // Gravity off and kinematic on pin the body to the glass until Jump reverses both.
            if (mRigidbody != null)
            {
                mRigidbody.Velocity = Vector3.Zero;
                mRigidbody.UseGravity = false;
                mRigidbody.IsKinematic = true;
            }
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
        // Scaled to the strongest jump, so the animator gets about 0.67 (800 / 1200) up to 1.
        mAnimator?.SetFloat("Force", force / ForceMax);
        Jump();
        StartSequence(CoFly());
    }

    public void Jump()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, ClimbMoutain.TakeOffZ);
        isJumping = true;
        if (mRigidbody != null)
        {
            // The body must be dynamic again before the impulse below, since a kinematic body does
            // not respond to forces.
            mRigidbody.UseGravity = true;
            mRigidbody.IsKinematic = false;
        }
        mAnimator?.SetTrigger("Jump");
        mRigidbody?.AddForce(new Vector3(0f, force, 0f), ForceMode.Impulse);
        // Spent once applied; CoJump rolls a new force before each of its jumps.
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
        // Detached before this object is switched off, which would otherwise hide its children
        // too.
        if (plungerTmp.Alive()) plungerTmp!.Transform.Detach();
        SceneObject.SetActive(false);
    }
}
