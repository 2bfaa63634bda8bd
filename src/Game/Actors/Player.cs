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
/// red-light/green-light field and of the glass bridge; AI contestants and runners derive from it.
/// Every death swaps the body for its ragdoll; a revive puts the body back and blinks it for
/// two seconds, during which bullets and traps cannot kill it.
/// </summary>
public class Player : Component, ITakeDamage, IRevive
{
    /// <summary>Steering is clamped to this sideways share of a (x, 0, 0.5) heading: about 45 degrees.</summary>
    public const float MaxSteer = 0.5f;
    const float ReviveBlinkStep = 0.2f;
    const float ResultSceneDelay = 5f;
    const float GoalJumpForward = 1.2f;
    const float GoalJumpSeconds = 1f;
    /// <summary>The goal platform of the glass bridge: height, peak of the jump, distance past the last row.</summary>
    const float GlassGoalHeight = 15.26f;
    const float GlassJumpPeak = 16.26f;
    const float GlassGoalDistance = 4.5f;

    public FloatingJoystick? joystick;
    public RigidBody? mRigidbody;
    public AnimationController? mAnimator;
    /// <summary>World z of the finish line.</summary>
    public float posGoal;
    public MoveCharacter? moveCharacter;
    /// <summary>Inactive child holding the ragdoll copy of the body.</summary>
    public SceneObject? ragDoll;
    /// <summary>A shot has been ordered at this contestant (glass-bridge AI: it fell or finished).</summary>
    public bool isDead;
    /// <summary>True only on the human contestant of the red-light/green-light field.</summary>
    public bool isRunningGame;
    /// <summary>Where the contestant last stood safely; the glass-bridge revive returns here.</summary>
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
            GetGun();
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

    // ---- hits and deaths ---------------------------------------------------------------

    public void TakeDamage() => Die();

    /// <summary>Once the level is won the winner is out of reach: a shot already in the air must not undo the win.</summary>
    protected static bool LevelWon
    {
        get
        {
            var level = ActorContext.Level;
            return level.Alive() && level!.HasWon;
        }
    }

    /// <summary>Plain death (bullet, trap), with a revive offer.</summary>
    public virtual void Die()
    {
        if (isRevive || LevelWon) return;
        LeaveField();
        StopMove();
        SwapToRagdoll(0f, default, push: false);
        ActorContext.Level?.Lose();
        OfferRevive();
    }

    /// <summary>Death by a blast centred at the world point <paramref name="_dir"/>.</summary>
    public virtual void DieExplosion(float _force, Vector3 _dir)
    {
        if (isRevive || LevelWon) return;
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
        ActorContext.Level?.Lose();
        OfferRevive();
    }

    /// <summary>Fell through a glass pane; kills even during the revive blinking.</summary>
    public virtual void DieGlass()
    {
        if (LevelWon) return;
        StopMove();
        var cam = CameraControl.Instance;
        if (cam != null)
        {
            if (cam.loseMode != null) cam.ChangeModeCam(cam.loseMode, false);
            cam.isFalling = true;
        }
        SwapToRagdoll(0f, default, push: false);
        ActorContext.Level?.Lose();
        OfferRevive();
    }

    /// <summary>Time-out death; the caller ends the level, so no revive is offered.</summary>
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

    /// <summary>The revive prompt if the scene has one, an ad is ready and time is left; else "Lose" in 5 s.</summary>
    protected virtual void OfferRevive()
    {
        var gui = GUIManager.Instance;
        var ads = AdManager.Instance;
        var level = ActorContext.Level;
        if (gui == null || gui.revive == null || ads == null || !ads.HasReward() || level == null || level.timeLeft <= 0f)
            GameManager.Instance?.LoadScenenAsync(ResultSceneDelay, "Lose");
        else
            gui.ShowRevive(this);
    }

    // ---- revive ------------------------------------------------------------------------

    /// <summary>The revive earned at the prompt.</summary>
    public virtual void Reive()
    {
        isRevive = true;
        if (isRunningGame)
        {
            ActorContext.Level?.listPlayers.Add(this);
            ReviveGreenRed();
        }
        else
        {
            ReviveGlassBridge();
        }
        StartSequence(ReviveEffect());
    }

    /// <summary>Back on the spot where it died.</summary>
    public void ReviveGreenRed()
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

    /// <summary>Back on the last safe pane (or the start).</summary>
    public void ReviveGlassBridge()
    {
        Transform.Position = lastPoint;
        ReviveGreenRed();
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

    /// <summary>A random guard gun of the level fires at this contestant.</summary>
    public void GetGun()
    {
        var guns = ActorContext.Level?.listGun;
        if (guns == null || guns.Count == 0)
        {
            Log.Warn($"{this}: no guard gun in the level to shoot it.");
            return;
        }
        var gun = guns[Rng.Range(0, guns.Count)];
        gun.target = Transform;
        gun.Fire();
    }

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
        if (LevelWon) return;
        if (mRigidbody != null) mRigidbody.Velocity = default;
        JumpGoal();
        var level = ActorContext.Level;
        if (level != null)
        {
            level.StopAllSoundRunning();
            level.Win();
        }
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.PassLevel();
            gm.LoadScenenAsync(ResultSceneDelay, "Win");
        }
    }

    public void JumpGoal()
    {
        mAnimator?.SetTrigger(Animations.JumpGoal);
        Transform.TweenMove(Transform.Position + GoalJumpForward * Transform.Forward, GoalJumpSeconds);
    }

    /// <summary>Glass-bridge win.</summary>
    public virtual void ArrivedGoalGlass()
    {
        if (LevelWon) return;
        if (mRigidbody != null) mRigidbody.Velocity = default;
        JumpGoalGlass();
        ActorContext.Level?.Win();
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.PassLevel();
            gm.LoadScenenAsync(ResultSceneDelay, "Win");
        }
    }

    /// <summary>The jump from the last row of panes onto the goal platform on the line x = 0.</summary>
    public virtual void JumpGoalGlass()
    {
        var p = Transform.Position;
        var path = new[]
        {
            p,
            new Vector3(p.X / 2f, GlassJumpPeak, p.Z + GlassGoalDistance / 2f),
            new Vector3(0f, GlassGoalHeight, p.Z + GlassGoalDistance),
        };
        mAnimator?.SetTrigger(Animations.Jump);
        Transform.TweenPath(path, 0.6f, PathType.Linear, 10).SetDelay(0.2f).OnComplete(() =>
        {
            mAnimator?.SetFloat(Animations.Blend, Rng.Range(0, 2));
            mAnimator?.SetTrigger(Animations.Victory);
        });
    }
}
