using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// A contestant on the glass bridge: a weak pane drops it even while it blinks after a revive, a
/// revive puts it back on the last pane that held, and the last row's pane hops it onto the goal.
/// </summary>
public class BridgeContestant : Player
{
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
        OfferRevive();
    }

    /// <summary>Back on the last safe pane (or the start).</summary>
    public override void ReturnToField()
    {
        Transform.Position = lastPoint;
        base.ReturnToField();
    }

    /// <summary>Reached the goal platform.</summary>
    public virtual void ArrivedGoalGlass()
    {
        if (LevelEnded) return;
        if (mRigidbody != null) mRigidbody.Velocity = default;
        JumpGoalGlass();
        ActorContext.Level?.Finish(Outcome.Win, ResultSceneDelay);
    }

    /// <summary>The jump from the last row of panes onto the goal platform on the line x = 0.</summary>
    public virtual void JumpGoalGlass()
    {
        var p = Transform.Position;
        var path = new[]
        {
            p,
            new Vector3(p.X / 2f, GlassRoad.GoalHeight + 1f, p.Z + GlassRoad.GoalDistance / 2f),
            new Vector3(0f, GlassRoad.GoalHeight, p.Z + GlassRoad.GoalDistance),
        };
        mAnimator?.SetTrigger(Animations.Jump);
        Transform.TweenPath(path, 0.6f, PathType.Linear, 10).SetDelay(0.2f).OnComplete(() =>
        {
            mAnimator?.SetFloat(Animations.Blend, Rng.Range(0, 2));
            mAnimator?.SetTrigger(Animations.Victory);
        });
    }
}
