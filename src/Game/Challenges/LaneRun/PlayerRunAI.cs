using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.LaneRun;

/// <summary>
/// A rival runner: runs at its own pace, drifts to another lane every two or three seconds, leaps
/// off ramps like the player and dies in traps like anyone. Its fate never changes the level's.
/// </summary>
public sealed class PlayerRunAI : Component, ITakeDamage, IJump
{
    /// <summary>The road's lanes end here; runners are held inside.</summary>
    public const float LaneLimit = 1.21f;
    /// <summary>At or beyond this a lane change always turns back inward.</summary>
    public const float TurnInAt = 1f;
    public const float LaneYaw = 15f;
    public const float LaneReturnSeconds = 0.8f;
    public const int SpeedMin = 200, SpeedMax = 300;
    public const float ChangeLaneMin = 2f, ChangeLaneMax = 3f;
    /// <summary>A rival closer than this ahead of the chase camera would fill the view: it is not drawn.</summary>
    public const float CameraShyAhead = 4.4f;

    public SceneObject? ragDoll;
    public float posGoal;
    public RigidBody? mRigidbody;
    public AnimationController? mAnimator;
    public bool isGoal;
    public float speed;
    public float timeChangeLane;
    public float timeReturnForward;
    public bool isJumping;

    [NotCopied] readonly Vector3[] leap = new Vector3[3];
    [NotCopied] Action? landed;
    [NotCopied] Renderer[] looks = Array.Empty<Renderer>();
    [NotCopied] bool outOfView;

    static bool Running => ActorContext.IsRunning;

    protected override void OnStart()
    {
        speed = Rng.Range(SpeedMin, SpeedMax);
        timeChangeLane = Rng.Range(ChangeLaneMin, ChangeLaneMax);
        mAnimator?.SetFloat(Animations.Blend, Rng.Range(0, 5));
        // The inactive ragdoll is left out: it is drawn on its own once the rival falls.
        looks = SceneObject.GetComponentsInChildren<Renderer>().ToArray();
    }

    /// <summary>Drawn or not by where the chase camera is: one that is overtaken drops out of the picture as it nears the lens.</summary>
    void StayOutOfTheView()
    {
        var cam = CameraControl.Instance;
        if (!cam.Alive()) return;
        var ahead = Transform.Position.Z - cam!.Transform.Position.Z;
        Show(!(ahead > -1f && ahead < CameraShyAhead));
    }

    void Show(bool drawn)
    {
        if (outOfView != drawn) return;
        outOfView = !drawn;
        for (var i = 0; i < looks.Length; i++)
            if (looks[i].Alive()) looks[i].Enabled = drawn;
    }

    protected override void OnFrame()
    {
        StayOutOfTheView();
        if (!Running) return;
        var p = Transform.Position;
        if (p.X > LaneLimit) Transform.Position = new Vector3(LaneLimit, p.Y, p.Z);
        else if (p.X < -LaneLimit) Transform.Position = new Vector3(-LaneLimit, p.Y, p.Z);
    }

    protected override void OnFixedStep()
    {
        if (isGoal || isJumping) return;
        // A runner on the line finishes whatever the level is doing.
        if (Transform.Position.Z >= posGoal)
        {
            mAnimator?.SetFloat(Animations.Speed, -1f);
            ArrivedGoal();
            return;
        }
        if (Running) Move();
    }

    public void Move()
    {
        if (mRigidbody == null) return;
        mAnimator?.SetFloat(Animations.Speed, mRigidbody.Velocity.Length());
        mRigidbody.Velocity = Transform.Forward * speed * Time.FixedDeltaTime;
        ChangeLane();
    }

    void ChangeLane()
    {
        var dt = Time.FixedDeltaTime;
        var x = Transform.Position.X;
        timeChangeLane -= dt;
        if (timeChangeLane <= 0f)
        {
            var yaw = x <= -TurnInAt ? LaneYaw : x >= TurnInAt ? -LaneYaw : LaneYaw * Rng.Range(-1, 2);
            Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            timeReturnForward = LaneReturnSeconds;
            timeChangeLane = Rng.Range(ChangeLaneMin, ChangeLaneMax);
        }
        if (timeReturnForward <= 0f || x > LaneLimit || x < -LaneLimit)
        {
            Transform.LocalEulerAngles = Vector3.Zero;
            timeReturnForward = 0f;
        }
        else
        {
            timeReturnForward -= dt;
        }
    }

    public void Jump()
    {
        isJumping = true;
        mAnimator?.SetTrigger(Animations.Jump);
        if (mRigidbody != null) mRigidbody.Velocity = Vector3.Zero;
        PlayerRun.Leap(Transform, leap).OnComplete(landed ??= () => isJumping = false);
    }

    public void ArrivedGoal()
    {
        if (mRigidbody != null) mRigidbody.Velocity = Vector3.Zero;
        JumpGoal();
        isGoal = true;
    }

    public void JumpGoal()
    {
        mAnimator?.SetTrigger(Animations.JumpGoal);
        Transform.TweenMove(Transform.Position + 1.2f * Transform.Forward, 1f);
    }

    public void TakeDamage() => Die();

    public void Die()
    {
        Show(true);
        if (mRigidbody != null) mRigidbody.Velocity = Vector3.Zero;
        if (ragDoll.Alive())
        {
            ragDoll.Transform.Detach();
            ragDoll.SetActive(true);
        }
        SceneObject.SetActive(false);
    }
}
