using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.LaneRun;

/// <summary>
/// The player's runner: runs ahead on its own and turns by up to 45° while the finger drags
/// sideways; half a second after the finger stops moving it straightens up again. Ramps make it
/// leap, traps kill it, and crossing the finish line wins the level.
/// </summary>
public sealed class PlayerRun : Player, IJump
{
    /// <summary>Steering is read as one degree per screen pixel from the reference, up to this.</summary>
    public const float MaxYaw = 45f;
    public const float ReturnDelay = 0.5f;
    public const float ReturnSeconds = 0.5f;
    /// <summary>A steer key turns the runner this much the moment it goes down, then more the longer it
    /// is held, up to <see cref="MaxYaw"/>; let go, it straightens at once. So a tap nudges the runner a
    /// fraction of a lane and a held key carries it across.</summary>
    public const float KeyYawStart = 8f, KeyYawPerSecond = 160f, KeyReturnSeconds = 0.12f;
    /// <summary>A ramp's leap: 5 units forward in 0.8 s, 2 units up at the top, landing on the road.</summary>
    public const float LeapSeconds = 0.8f;
    public const float LeapLength = 5f;
    public const float LeapPeak = 2f;
    public const float RoadHeight = 0.192f;
    /// <summary>The runner keeps this far inside the rails, so its swinging arms stay over the deck.</summary>
    public const float LaneLimit = LaneRunProps.RoadHalfWidth - 0.42f;

    /// <summary>Run speed factor: the velocity is forward × speed × the physics step.</summary>
    public float speed;
    public float timeReturnForward;
    public Vector3 angle;
    public bool isJumping;
    public AudioSource? audioSource;
    public Vector3 oldPos;
    /// <summary>The steering reference: where the pointer last rested, or where the drag began or ended.</summary>
    public Vector3 oldPosMove;

    // One path buffer per runner: a leap never allocates its waypoints.
    [NotCopied] readonly Vector3[] leap = new Vector3[3];
    [NotCopied] Action? landed;
    [NotCopied] float keyHeld, keySide;

    static bool Running => ActorContext.IsRunning;

    protected override void OnStart() => mAnimator?.SetFloat(Animations.Blend, 2f);

    // ---- touch area ----------------------------------------------------------------------

    public void OnClick()
    {
        var gm = GameManager.Instance;
        if (gm.Alive() && gm.gameState == GameState.Start && GUIManager.Instance.Alive()) GUIManager.Instance.OnClickStartGame();
    }

    public void OnBeginDrag(PointerEventData data) => SetReference(data);

    public void OnEndDrag(PointerEventData data) => SetReference(data);

    void SetReference(PointerEventData data)
    {
        if (!Running || isJumping) return;
        oldPosMove = new Vector3(data.position.X, data.position.Y, 0f);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!Running || isJumping) return;
        var px = data.position.X;
        var d = MathF.Abs(px - oldPosMove.X);
        var from = MathF.Truncate(oldPosMove.X);
        var to = MathF.Truncate(px);
        // Within the same whole pixel the finger has not really moved.
        if (from == to) return;
        Steer(from < to ? MathF.Min(d, MaxYaw) : -MathF.Min(d, MaxYaw));
    }

    /// <summary>Turns the runner to <paramref name="yaw"/> degrees now, as a drag step does.</summary>
    public void Steer(float yaw)
    {
        angle = new Vector3(0f, yaw, 0f);
        timeReturnForward = ReturnDelay;
        Transform.LocalEulerAngles = angle;
        Transform.KillTweens();
    }

    /// <summary>The keys' and stick's steering: −1 to 1 this frame (0 when nothing is held).</summary>
    void SteerByKeys(float keys)
    {
        var side = MathF.Sign(keys);
        if (side == 0)
        {
            if (keyHeld <= 0f) return;
            // A released key is a deliberate "enough": no half-second hold, the runner straightens now.
            keyHeld = 0f;
            keySide = 0f;
            angle = Vector3.Zero;
            timeReturnForward = 0f;
            Transform.TweenRotate(Vector3.Zero, KeyReturnSeconds);
            return;
        }
        // Turning the other way starts the ramp afresh.
        if (side != keySide) keyHeld = 0f;
        keySide = side;
        keyHeld += Time.DeltaTime;
        Steer(keys * MathF.Min(MaxYaw, KeyYawStart + KeyYawPerSecond * keyHeld));
    }

    // ---- per frame and per step -------------------------------------------------------------

    protected override void OnFrame()
    {
        if (!Running || isJumping) return;
        var p = Engine.Input.Pointer.Position;
        var pointer = new Vector3(p.X, p.Y, 0f);
        if (Vector3.Distance(oldPos, pointer) > 0f) oldPos = pointer;
        else oldPosMove = pointer;

        SteerByKeys(Engine.Input.Actions.Steer);

        if (timeReturnForward < 0f)
        {
            timeReturnForward = 0f;
            // Only a runner that is turned starts the turn back; a straight one has nothing to undo.
            if (angle != Vector3.Zero)
            {
                angle = Vector3.Zero;
                Transform.TweenRotate(Vector3.Zero, ReturnSeconds);
            }
        }
        else
        {
            timeReturnForward -= Time.DeltaTime;
        }
    }

    protected override void OnFixedStep()
    {
        if (!Running || isJumping) return;
        if (Transform.Position.Z >= posGoal)
        {
            mAnimator?.SetFloat(Animations.Speed, -1f);
            ArrivedGoal();
        }
        else
        {
            KeepInside();
            Move();
        }
    }

    void KeepInside()
    {
        var p = Transform.Position;
        if (MathF.Abs(p.X) > LaneLimit) Transform.Position = new Vector3(MathF.CopySign(LaneLimit, p.X), p.Y, p.Z);
    }

    public void Move()
    {
        if (mRigidbody == null) return;
        mAnimator?.SetFloat(Animations.Speed, mRigidbody.Velocity.Length());
        mRigidbody.Velocity = Transform.Forward * speed * Time.FixedDeltaTime;
        if (audioSource.Alive() && !audioSource.IsPlaying) audioSource.Play();
    }

    // ---- ramps, finish, death, revive ---------------------------------------------------------

    public void Jump()
    {
        isJumping = true;
        mAnimator?.SetTrigger(Animations.Jump);
        if (audioSource.Alive()) audioSource.Stop();
        // The leap carries the runner; the body must not drift on under it.
        if (mRigidbody != null) mRigidbody.Velocity = Vector3.Zero;
        Leap(Transform, leap).OnComplete(landed ??= () => isJumping = false);
    }

    /// <summary>The ramp leap shared by every runner: straight segments, linear, landing on the road.</summary>
    internal static Tween Leap(Transform t, Vector3[] path)
    {
        var p = t.Position;
        path[0] = p;
        path[1] = new Vector3(p.X, LeapPeak, p.Z + LeapLength / 2f);
        path[2] = new Vector3(p.X, RoadHeight, p.Z + LeapLength);
        return t.TweenPath(path, LeapSeconds, PathType.Linear, 10).SetEase(Ease.Linear);
    }

    public override void ArrivedGoal()
    {
        if (mRigidbody != null) mRigidbody.Velocity = Vector3.Zero;
        if (audioSource.Alive()) audioSource.Stop();
        JumpGoal();
        var level = LevelRun.mInstance;
        if (level.Alive()) level.Finish(Outcome.Win, LevelRun.WinSceneDelay);
    }

    public override void Die()
    {
        if (isRevive) return;
        LeaveField();
        if (mRigidbody != null) mRigidbody.Velocity = Vector3.Zero;
        if (audioSource.Alive()) audioSource.Stop();
        SwapToRagdoll(0f, default, push: false);
        NoteDeath(blast: false);
        OfferRevive();
    }

    public override void Revive()
    {
        isRevive = true;
        // Back on the spot where it fell; the camera's arrival resumes the run.
        ReturnToField();
        StartSequence(ReviveEffect());
    }
}
