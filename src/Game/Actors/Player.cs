using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

using NineTrials.Game.Content;

namespace NineTrials.Game.Actors;

/// <summary>
/// A contestant that walks, runs or jumps. On its own it is the human contestant of the
/// red-light/green-light field; AI contestants, runners and the other challenges' contestants derive
/// from it. Every death swaps the body for its ragdoll; a revive puts the body back and blinks it for
/// two seconds, during which bullets and traps cannot kill it.
/// </summary>
public class Player : Component, ITakeDamage, IRevive
{
    /// <summary>Steering is clamped to this sideways share of a (x, 0, 0.5) heading: about 45 degrees.</summary>
    public const float MaxSteer = 0.5f;
    const float ReviveBlinkStep = 0.2f;
    /// <summary>Hold between crossing the line and the result scene, for the jump and the confetti.</summary>
    public const float ResultSceneDelay = 5f;
    const float GoalJumpForward = 1.2f;
    const float GoalJumpSeconds = 1f;

    public FloatingJoystick? joystick;
    public RigidBody? mRigidbody;
    public AnimationController? mAnimator;
    /// <summary>World z of the finish line.</summary>
    public float posGoal;
    public MoveCharacter? moveCharacter;
    /// <summary>Inactive child holding the ragdoll copy of the body.</summary>
    public SceneObject? ragDoll;
    /// <summary>This contestant is out (caught moving, fell or finished) and must not be caught again.</summary>
    public bool isDead;
    /// <summary>True only on the human contestant of the red-light/green-light field.</summary>
    public bool isRunningGame;
    /// <summary>Where the contestant last stood safely; a revive that must not return it to the spot of its death returns here.</summary>
    public Vector3 lastPoint;
    /// <summary>Set from a revive until its blinking ends; plain and explosive deaths are ignored meanwhile.</summary>
    public bool isRevive;
    public Renderer? mRender;
    public Color originColor = Color.White;
    public Color reviveColor = Color.White;
    public Color reviveColor_2 = Color.White;

    protected override void OnCreated()
    {
        mAnimator?.SetFloat(Animations.Blend, Rng.Range(0, 5));
        lastPoint = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (!isRunningGame || !ActorContext.IsRunning) return;
        if (Pointer.Down) moveCharacter?.StartMove();
        // Lifting the finger stops the body before the red-light test below sees it.
        if (Pointer.Up) StopMove(Rng.Range(0, 5));
        if (IsMove() && !isDead && !ActorContext.MayMove(this))
        {
            isDead = true;
            Caught();
        }
        if (Transform.Position.Z >= posGoal)
        {
            StopMove();
            ArrivedGoal();
        }
        if (joystick != null)
        {
            var x = Math.Clamp(joystick.Horizontal, -MaxSteer, MaxSteer);
            Transform.Forward = new Vector3(x, 0f, 0.5f);
        }
    }

    protected override void OnLateFrame() => KeepJoystickOffTheContestant();

    /// <summary>
    /// The floating joystick opens under the finger. Pressed on the contestant it would hide it, so
    /// its base is drawn just below the feet instead (above the head when there is no room below);
    /// steering still follows the finger from where it went down.
    /// </summary>
    void KeepJoystickOffTheContestant()
    {
        var stick = joystick?.background;
        if (stick == null || !stick.SceneObject.ActiveInHierarchy || Camera.Main is not { } cam) return;
        int w = Screen.Width, h = Screen.Height;
        var feet = cam.WorldToScreenPoint(Transform.Position, w, h);
        var head = cam.WorldToScreenPoint(Transform.Position + new Vector3(0f, Contestants.Height + 0.2f, 0f), w, h);
        if (feet.Z <= 0f || head.Z <= 0f) return;
        var half = MathF.Max((feet.Y - head.Y) * 0.4f, 8f);
        var r = stick.ScreenRect;
        if (r.X >= feet.X + half || r.XMax <= feet.X - half || r.Y >= feet.Y || r.YMax <= head.Y) return;
        // Screen pixels to the base's canvas units; canvas y runs up.
        var scale = r.Height / MathF.Max(stick.sizeDelta.Y, 1f);
        const float gap = 6f;
        var down = feet.Y + gap - r.Y;
        var up = r.YMax - (head.Y - gap);
        var roomBelow = feet.Y + gap + r.Height <= h;
        stick.anchoredPosition += new Vector2(0f, roomBelow ? -down / scale : up / scale);
    }

    // ---- hits and deaths ---------------------------------------------------------------

    public void TakeDamage() => Die();

    /// <summary>Once the level is won the winner is out of reach: a shot already in the air must not undo the win.</summary>
    protected static bool LevelWon
    {
        get
        {
            var level = ActorContext.Level;
            return level.Alive() && level.HasWon;
        }
    }

    /// <summary>The level has its outcome: an arrival after it wins nothing.</summary>
    protected static bool LevelEnded
    {
        get
        {
            var level = ActorContext.Level;
            return level.Alive() && level.HasEnded;
        }
    }

    /// <summary>Plain death (bullet, trap), with a revive offer.</summary>
    public virtual void Die()
    {
        if (isRevive || LevelWon) return;
        NoteDeath(blast: false);
        LeaveField();
        StopMove();
        SwapToRagdoll(0f, default, push: false);
        OfferRevive();
    }

    /// <summary>Death by a blast centred at the world point <paramref name="_dir"/>.</summary>
    public virtual void DieExplosion(float _force, Vector3 _dir)
    {
        if (isRevive || LevelWon) return;
        NoteDeath(blast: true);
        LeaveField();
        StopMove();
        var cam = CameraControl.Instance;
        if (cam != null)
        {
            var hip = ragDoll?.GetComponent<Ragdoll>()?.hipRigid;
            if (hip != null) cam.target = hip.Transform;
            if (cam.loseMode != null) cam.ChangeModeCam(cam.loseMode, false);
            cam.isFalling = true;
        }
        SwapToRagdoll(_force, _dir, push: true);
        OfferRevive();
    }

    /// <summary>Time-out death: no second chance; the level is over.</summary>
    public void AutoDie()
    {
        if (LevelWon) return;
        LeaveField();
        SwapToRagdoll(0f, default, push: false);
        ActorContext.Level?.Lose();
    }

    /// <summary>Drops out of the level's list of contestants still on the field.</summary>
    protected void LeaveField()
    {
        var list = ActorContext.Level?.listPlayers;
        if (list != null && list.Count > 0) list.Remove(this);
    }

    /// <summary>Detaches the ragdoll in the body's pose, shows it (optionally pushed by a blast) and hides the body.</summary>
    protected void SwapToRagdoll(float force, Vector3 center, bool push)
    {
        if (SceneObject.Tag == Constant.TAG_PLAYER) Haptics.Death(SceneObject.World);
        if (ragDoll == null)
        {
            Log.Warn($"{this}: died without a ragdoll.");
            SceneObject.SetActive(false);
            return;
        }
        ragDoll.Transform.Detach();
        ragDoll.SetActive(true);
        if (push) ragDoll.GetComponent<Ragdoll>()?.AddForceExplosion(force, center);
        SceneObject.SetActive(false);
    }

    /// <summary>The contestant is out: the level offers its second chance, or the level is lost.</summary>
    protected virtual void OfferRevive() => ActorContext.Level?.Down(this, ResultSceneDelay, deathReason);

    /// <summary>What the player is told of this contestant's last death.</summary>
    [NotCopied] protected string? deathReason;

    /// <summary>Takes the level's word for this death, for the loss it may become.</summary>
    protected void NoteDeath(bool blast) => deathReason = ActorContext.Level?.DeathReason(blast);

    // ---- revive ------------------------------------------------------------------------

    /// <summary>The revive earned at the prompt: back in the field, blinking.</summary>
    public virtual void Revive()
    {
        isRevive = true;
        if (isRunningGame) ActorContext.Level?.listPlayers.Add(this);
        ReturnToField();
        StartSequence(ReviveEffect());
    }

    /// <summary>The body back in place of its ragdoll, on the spot where it died, and the camera on it again.</summary>
    public virtual void ReturnToField()
    {
        if (ragDoll != null)
        {
            ragDoll.Transform.SetParent(Transform);
            ragDoll.Transform.LocalPosition = Vector3.Zero;
            ragDoll.SetActive(false);
        }
        SceneObject.SetActive(true);
        isDead = false;
        var cam = CameraControl.Instance;
        if (cam != null)
        {
            cam.isFalling = false;
            cam.target = Transform;
            if (cam.playingMode != null) cam.ChangeModeCam(cam.playingMode, true);
        }
    }

    /// <summary>The blinking after a revive; immunity ends with it, after ten waits of 0.2 s.</summary>
    public IEnumerator ReviveEffect()
    {
        Material? mat = null;
        if (mRender != null && mRender.sharedMaterial != null)
        {
            mat = new Material(mRender.sharedMaterial);
            mRender.sharedMaterial = mat;
        }
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < 5; i++)
            {
                mat?.SetColor(Material.ColorProperty, i % 2 == 0 ? reviveColor : reviveColor_2);
                yield return Wait.Seconds(ReviveBlinkStep);
            }
            mat?.SetColor(Material.ColorProperty, reviveColor_2);
        }
        mat?.SetColor(Material.ColorProperty, originColor);
        isRevive = false;
    }

    // ---- moving ------------------------------------------------------------------------

    /// <summary>Any velocity at all counts, vertical included.</summary>
    public bool IsMove() => mRigidbody != null && mRigidbody.Velocity.Length() > 0f;

    /// <summary>Caught moving when it may not: the level decides what befalls it.</summary>
    public void Caught() => ActorContext.Level?.CaughtMoving(this);

    public void StopMove() => moveCharacter?.StopMove();

    /// <summary>Stops dead in a freeze pose.</summary>
    public void StopMove(int _pose)
    {
        moveCharacter?.audioRun?.Stop();
        if (mRigidbody != null) mRigidbody.Velocity = default;
        if (mAnimator != null)
        {
            mAnimator.SetFloat(Animations.Speed, -1f);
            mAnimator.SetFloat(Animations.PoseValue, _pose);
            mAnimator.SetTrigger(Animations.Pose);
        }
    }

    // ---- goal --------------------------------------------------------------------------

    /// <summary>Red-light/green-light win.</summary>
    public virtual void ArrivedGoal()
    {
        if (LevelEnded) return;
        if (mRigidbody != null) mRigidbody.Velocity = default;
        JumpGoal();
        var level = ActorContext.Level;
        if (level == null) return;
        level.StopAllSoundRunning();
        level.Finish(Outcome.Win, ResultSceneDelay);
    }

    public void JumpGoal()
    {
        mAnimator?.SetTrigger(Animations.JumpGoal);
        Transform.TweenMove(Transform.Position + GoalJumpForward * Transform.Forward, GoalJumpSeconds);
    }
}
