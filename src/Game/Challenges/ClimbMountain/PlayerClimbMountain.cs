using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>
/// The player's climber: hold to charge a jump straight up, release to jump, tap in the air to
/// shoot the plunger at the wall. At the top it becomes the fighter of the boss fight.
/// </summary>
public sealed class PlayerClimbMountain : Component, IRevive
{
    public const float FightRunDistance = 8.5f;
    public const float FightRunSeconds = 1f;
    public const float GoalJumpSeconds = 1f;
    public const float GoalJumpRise = 5f, GoalJumpLanding = 0.5f, GoalJumpForward = 3f;
    public const float DeathCameraRise = 5f, DeathCameraSeconds = 0.5f;
    public const float LoseSceneDelay = 5f;
    public const float CupAboveAim = 1.1f;

    public static readonly Color AimGood = Palette.Mint.WithAlpha(0.95f);
    public static readonly Color AimBad = Palette.LampRed.WithAlpha(0.95f);

    public AnimationController? mAnimator;
    public RigidBody? mRigidbody;
    public bool isJumping;
    public float force;
    public float maxForce;
    public float durationHold;
    public Transform? pointToCheckWall;
    public int layerClimb;
    public bool canJump;
    public bool canFallDie;
    public SceneObject? plunger;
    public SceneObject? plungerTmp;
    public bool isFightBoss;
    public SceneObject? ragDoll;
    public CameraModeInfo? camModeJumpGoal;
    public SpriteRenderer? crossHair;
    /// <summary>The marker's two shapes: a ring with a dot where the plunger holds, a struck-through ring where it does not.</summary>
    public Sprite? aimHolds, aimNoHold;
    public AudioSource? audioSource;
    public AudioClip? bapAudio;
    public AudioClip? uAudio;
    /// <summary>The cord drawn from the hand to the plunger; optional.</summary>
    public PlungerLine? line;

    [NotCopied] bool dead;
    [NotCopied] bool knockedOut;

    public bool IsDead => dead;
    /// <summary>Felled by the boss and waiting for a revive or the lose scene.</summary>
    public bool IsKnockedOut => knockedOut;

    static ClimbMountain? Level => ClimbMountain.mInstance;

    static bool Running
    {
        get
        {
            return ActorContext.IsRunning;
        }
    }

    protected override void OnFrame()
    {
        if (!Running || isFightBoss || dead) return;
        if (!isJumping)
        {
            if (ClimbInput.Pressed)
            {
                canJump = true;
                mAnimator?.SetBool("Jump", false);
                mAnimator?.SetTrigger("HoldForce");
            }
            if (ClimbInput.Held && canJump)
            {
                force += durationHold * Time.DeltaTime;
                if (force >= maxForce) force = maxForce;
                mAnimator?.SetFloat("Force", maxForce > 0f ? force / maxForce : 1f);
            }
            if (ClimbInput.Released && canJump)
            {
                canJump = false;
                Jump();
            }
            return;
        }

        if (Transform.Position.Y > ClimbMountain.TopHeight)
        {
            ClimbMoves.Hold(mRigidbody);
            JumpGoal();
            return;
        }
        CheckWall();
        if (ClimbInput.Pressed) ConnectWall();
        if (isJumping && mRigidbody != null) canFallDie = mRigidbody.Velocity.Length() >= ClimbMountain.FatalSpeed;
    }

    // ---- climbing ------------------------------------------------------------------------

    public void Jump()
    {
        ClimbMoves.ToDepth(Transform, ClimbMountain.TakeOffZ);
        if (crossHair.Alive()) crossHair.SceneObject.SetActive(true);
        isJumping = true;
        line?.Hide();
        mAnimator?.SetTrigger("Jump");
        ClimbMoves.Launch(mRigidbody, force);
        if (audioSource.Alive() && uAudio != null) audioSource.PlayOneShot(uAudio);
        force = 0f;
    }

    bool CastWall(out RaycastHit hit)
    {
        var from = pointToCheckWall.Alive() ? pointToCheckWall! : Transform;
        return Physics.Raycast(from.Position, Transform.Forward, out hit, ClimbMountain.WallRayLength, layerClimb);
    }

    /// <summary>The aim marker: green on a surface that holds, red anywhere else.</summary>
    void CheckWall()
    {
        if (!crossHair.Alive()) return;
        if (!CastWall(out var hit))
        {
            ShowAim(false);
            return;
        }
        ShowAim(hit.Collider.Tag == ClimbMountain.TagGlass);
        // A hair in front of the surface, so the marker is never hidden in it.
        crossHair.Transform.Position = hit.Point + hit.Normal * 0.03f;
    }

    void ShowAim(bool holds)
    {
        crossHair!.color = holds ? AimGood : AimBad;
        var sprite = holds ? aimHolds : aimNoHold;
        if (sprite != null && crossHair.sprite != sprite) crossHair.sprite = sprite;
    }

    /// <summary>The plunger shot: it holds on the wall, shatters a panel, or finds nothing.</summary>
    public void ConnectWall()
    {
        ClimbMoves.ToDepth(Transform, ClimbMountain.AttachZ);
        mAnimator?.SetBool("InAir", false);
        mAnimator?.SetTrigger("ConnectWall");
        if (!CastWall(out var hit))
        {
            mAnimator?.SetTrigger("InAir");
            var from = pointToCheckWall.Alive() ? pointToCheckWall.Position : Transform.Position;
            line?.Miss(from + Transform.Forward * ClimbMountain.WallRayLength);
            return;
        }
        var tag = hit.Collider.Tag;
        if (tag == ClimbMountain.TagGlass)
        {
            ClimbMoves.Hold(mRigidbody);
            isJumping = false;
            // The cup sits above the head, where the raised hand reaches, so the cord shows.
            line?.Stick(hit.Point + new Vector3(0f, CupAboveAim, 0f));
            if (hit.Collider.SceneObject.Name == ClimbMountain.GoalName) JumpGoal();
            if (audioSource.Alive() && bapAudio != null) audioSource.PlayOneShot(bapAudio);
            if (crossHair.Alive()) crossHair.SceneObject.SetActive(false);
        }
        else if (tag == ClimbMountain.TagGlassBroken)
        {
            var glass = hit.Collider.GetComponentInParent<GlassBuilding>();
            if (glass != null) glass.Broken();
            else Log.Warn($"{this}: panel '{hit.Collider.Name}' has no GlassBuilding.");
            Die();
            FollowRagdoll();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (dead || isFightBoss || collision.Collider.Tag != Constant.TAG_FLOOR) return;
        if (canFallDie)
        {
            Die();
            FollowRagdoll();
            return;
        }
        ClimbMoves.AboveFloor(Transform, collision.Transform);
        // A landing sticks only to what holds: in front of glass the climber stands on the mat, as
        // the player never chose to shoot at that pane.
        if (CastWall(out var hit) && hit.Collider.Tag == ClimbMountain.TagGlassBroken) StandOnMat();
        else ConnectWall();
    }

    void StandOnMat()
    {
        ClimbMoves.ToDepth(Transform, ClimbMountain.AttachZ);
        ClimbMoves.Hold(mRigidbody);
        isJumping = false;
        canFallDie = false;
        line?.Hide();
        mAnimator?.SetBool("InAir", false);
        if (crossHair.Alive()) crossHair.SceneObject.SetActive(false);
    }

    /// <summary>Over the top: the plunger stays on the wall and the climber jumps onto the roof.</summary>
    public void JumpGoal()
    {
        isJumping = false;
        if (crossHair.Alive()) crossHair.SceneObject.SetActive(false);
        isFightBoss = true;
        if (plunger.Alive()) plunger.SetActive(false);
        line?.Hide();
        mAnimator?.SetTrigger("JumpGoal");
        var p = Transform.Position;
        if (plungerTmp.Alive())
        {
            plungerTmp.Transform.Detach();
            // Left stuck on the wall face in front of where the climber went over.
            var at = plungerTmp.Transform.Position;
            plungerTmp.Transform.Position = new Vector3(at.X, at.Y, ClimbMountain.PanelZ + 0.15f);
            plungerTmp.SetActive(true);
        }
        var goalY = Level.Alive() && Level.goalObject.Alive() ? Level.goalObject.Transform.Position.Y : ClimbMountain.GoalLocal.Y;
        var f = Transform.Forward;
        var path = new[]
        {
            p,
            new Vector3(p.X, goalY + GoalJumpRise, p.Z),
            new Vector3(p.X + GoalJumpForward * f.X, goalY + GoalJumpLanding, p.Z + GoalJumpForward * f.Z),
        };
        Transform.TweenPath(path, GoalJumpSeconds, PathType.Linear, 10).OnComplete(OnGoalJumpLanded);
    }

    void OnGoalJumpLanded()
    {
        var cam = CameraControl.Instance;
        var level = Level;
        if (!cam.Alive() || camModeJumpGoal == null)
        {
            level?.PreToFight();
            return;
        }
        cam!.Transform.TweenLocalRotate(camModeJumpGoal.camRotate, cam.durationChangeMode).OnComplete(() => Level?.PreToFight());
        cam.ChangeModeCam(camModeJumpGoal, false);
    }

    /// <summary>Falls as a ragdoll; during the climb that is the end of the level.</summary>
    public void Die()
    {
        if (dead) return;
        dead = true;
        if (ragDoll.Alive())
        {
            ragDoll.Transform.Detach();
            ragDoll.SetActive(true);
        }
        else Log.Warn($"{this}: died without a ragdoll.");
        if (plungerTmp.Alive())
        {
            plungerTmp.Transform.Detach();
            plungerTmp.SetActive(true);
            var c = plungerTmp.GetComponent<Collider>();
            if (c != null) c.Enabled = true;
            var rb = plungerTmp.GetComponent<RigidBody>();
            if (rb != null)
            {
                rb.IsKinematic = false;
                rb.UseGravity = true;
            }
        }
        line?.Hide();
        if (crossHair.Alive()) crossHair.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
        // A fall from the wall has no second chance.
        if (!isFightBoss) Level?.Finish(Outcome.Lose, LoseSceneDelay, reason: "Fell from the wall");
    }

    /// <summary>The camera circles the falling body.</summary>
    public void FollowRagdoll()
    {
        var cam = CameraControl.Instance;
        if (!cam.Alive()) return;
        var hip = ragDoll.Alive() ? ragDoll.GetComponent<Ragdoll>()?.hipRigid : null;
        cam.target = hip != null ? hip.Transform : Transform;
        cam.isFalling = true;
    }

    // ---- the fight -----------------------------------------------------------------------

    public void MoveToFightBoss()
    {
        mAnimator?.SetTrigger(Animations.Run);
        Transform.TweenMoveZ(Transform.Position.Z - FightRunDistance, FightRunSeconds)
            .OnComplete(() => mAnimator?.SetTrigger("IdleFight"));
    }

    /// <summary>A landed tap: an ordinary blow, or the finishing move when this blow empties the boss.</summary>
    public void Attack()
    {
        var level = Level;
        var boss = level?.boss;
        if (level == null || !boss.Alive()) return;
        if (level.damagePerAttack < boss.currentHealth)
        {
            mAnimator?.SetFloat("FightType", Rng.Range(0, 3));
            mAnimator?.SetTrigger(Animations.Attack);
        }
        else
        {
            mAnimator?.SetInteger("TypeFinish", Rng.Range(0, 3));
            mAnimator?.SetTrigger("Finish");
        }
    }

    /// <summary>Animation event: a blow that costs the boss health.</summary>
    public void AttackHit()
    {
        if (knockedOut) return;
        var boss = Level?.boss;
        if (!boss.Alive()) return;
        Level!.ShowHitEffect(boss.HitPoint);
        boss.Hitted();
    }

    /// <summary>Animation event: a blow of the finishing move that only rocks the boss.</summary>
    public void AttackHitFinish()
    {
        if (knockedOut) return;
        var boss = Level?.boss;
        if (!boss.Alive()) return;
        Level!.ShowHitEffect(boss.HitPoint);
        boss.HittedFinish();
    }

    /// <summary>Struck by the boss: 1 or less only staggers, more knocks the climber out.</summary>
    public void Hitted(int num)
    {
        if (knockedOut) return;
        if (num <= 1)
        {
            mAnimator?.SetTrigger("Hit");
            return;
        }
        knockedOut = true;
        Level?.HideFight();
        mAnimator?.SetTrigger("Death");
        var cam = CameraControl.Instance;
        if (cam.Alive())
        {
            cam.Transform.TweenMoveY(cam.Transform.Position.Y + DeathCameraRise, DeathCameraSeconds);
            cam.target = Transform;
            cam.isFalling = true;
        }
        var level = Level;
        // Knocked out by the time-out's blow: the level is already over.
        if (level == null || level.timeLeft <= 0f) return;
        level.Down(this, LoseSceneDelay, "Knocked out by the boss");
    }

    /// <summary>The revive earned at the prompt: back on guard where the climber fell, and the fight resumes.</summary>
    public void Revive()
    {
        if (ragDoll.Alive())
        {
            ragDoll.Transform.SetParent(Transform);
            ragDoll.Transform.LocalPosition = Vector3.Zero;
            ragDoll.Transform.LocalRotation = Quaternion.Identity;
            ragDoll.SetActive(false);
        }
        SceneObject.SetActive(true);
        knockedOut = false;
        mAnimator?.SetTrigger("IdleFight");
        var cam = CameraControl.Instance;
        if (cam.Alive())
        {
            cam.isFalling = false;
            cam.target = Transform;
        }
        LevelManager.Instance?.Revive();
    }

    /// <summary>Chest height in front of the climber, where the boss's blows land.</summary>
    public Vector3 HitPoint => Transform.Position + new Vector3(0f, 1.3f, 0f) + 0.25f * Transform.Forward;
}
