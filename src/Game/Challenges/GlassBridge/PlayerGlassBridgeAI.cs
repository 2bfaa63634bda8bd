using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// An AI contestant on the bridge. Sent by the level, it runs to the edge and then takes the rows
/// one by one: it avoids a pane that broke under someone, follows a pane another AI crossed, and
/// otherwise hesitates three seconds and guesses. Its run ends when it falls or reaches the goal;
/// neither ends the level.
/// </summary>
public class PlayerGlassBridgeAI : Player
{
    /// <summary>World z of the platform's edge the contestant runs to before its first jump.</summary>
    public const float EdgeZ = 5f;
    public const float RunToEdge = 0.5f;
    /// <summary>Seconds of hesitation before a guess.</summary>
    public const float Hesitation = 3f;
    /// <summary>A guess goes left when a draw of 0..99 is at most this: 51 times in 100.</summary>
    public const int LeftIfAtMost = 50;

    public float speed;
    [NotCopied] bool isMoving;
    public AudioSource? audioJump;
    [NotCopied] int rowIndex = -1;

    [NotCopied] readonly Vector3[] path = new Vector3[3];
    [NotCopied] Action? landedLeft, landedRight, cheer;
    [NotCopied] Sequence? loop;
    [NotCopied] WaitSeconds? runWait;

    /// <summary>The row it stands on; −1 before the bridge.</summary>
    public int RowIndex => rowIndex;
    /// <summary>A jump is decided or in the air.</summary>
    public bool IsMoving => isMoving;
    /// <summary>The level has sent it on its way.</summary>
    public bool HasStarted => loop != null;

    protected override void OnCreated()
    {
        // Its own idle variant; the checkpoint is not needed, an AI is never revived.
        mAnimator?.SetFloat(Animations.Blend, Rng.Range(0, 5));
    }

    public void StartJump()
    {
        if (loop != null) return;
        loop = StartSequence(CheckRowGlass());
    }

    public IEnumerator CheckRowGlass()
    {
        mAnimator?.SetTrigger(Animations.Run);
        Transform.TweenMoveZ(EdgeZ, RunToEdge);
        yield return runWait ??= Wait.Seconds(RunToEdge);
        var road = GlassRoad.mInstance;
        while (!isDead && road.Alive() && rowIndex + 1 != road!.listGlassRow.Count)
        {
            if (!isMoving) Decide(road.listGlassRow[rowIndex + 1]);
            yield return null;
        }
    }

    void Decide(GlassRow row)
    {
        if (row.listGlass.Count < 2) return;
        var left = row.listGlass[0];
        var right = row.listGlass[1];
        if (left.IsBroken && !left.hasPlayer) MoveRight();
        else if (right.IsBroken && !right.hasPlayer) MoveLeft();
        else if (left.isMarked && !left.hasPlayer) MoveLeft();
        else if (right.isMarked && !right.hasPlayer) MoveRight();
        else
        {
            isMoving = true;
            mAnimator?.SetFloat(Animations.Blend, 0f);
            mAnimator?.SetTrigger(Animations.Idle);
            var r = Rng.Range(0, 100);
            Invoke(r <= LeftIfAtMost ? nameof(MoveLeft) : nameof(MoveRight), Hesitation);
        }
    }

    public void MoveLeft() => Jump(false);
    public void MoveRight() => Jump(true);

    void Jump(bool right)
    {
        if (isDead) return;
        isMoving = true;
        var p = Transform.Position;
        var tz = p.Z + (p.Z <= EdgeZ ? GlassJump.FirstStep : GlassJump.RowStep);
        var tx = right ? GlassJump.AiRightX : GlassJump.LeftX;
        var done = right ? landedRight ??= () => Landed(1) : landedLeft ??= () => Landed(0);
        GlassJump.Start(Transform, path, tx, tz, mAnimator, audioJump, done);
    }

    void Landed(int side)
    {
        mAnimator?.SetFloat(Animations.Blend, 0f);
        mAnimator?.SetTrigger(Animations.Idle);
        rowIndex++;
        var road = GlassRoad.mInstance;
        if (road.Alive() && rowIndex < road!.listGlassRow.Count)
        {
            var panes = road.listGlassRow[rowIndex].listGlass;
            // A pane that held is marked for those behind; a broken one speaks for itself.
            if (side < panes.Count && !panes[side].canDestroy) panes[side].isMarked = true;
        }
        isMoving = false;
    }

    public override void Die() => Fall();

    public override void DieGlass() => Fall();

    void Fall()
    {
        if (isDead && !SceneObject.ActiveSelf) return;
        isDead = true;
        SwapToRagdoll(0f, default, push: false);
    }

    public override void ArrivedGoalGlass()
    {
        if (mRigidbody != null) mRigidbody.Velocity = default;
        isDead = true;
        JumpGoalGlass();
    }

    public override void JumpGoalGlass()
    {
        var p = Transform.Position;
        var a = Rng.Range(-2, 2);
        path[0] = p;
        path[1] = new Vector3((p.X + a) / 2f, GlassRoad.GoalHeight + 1f, p.Z + GlassRoad.GoalDistance / 2f);
        path[2] = new Vector3(a, GlassRoad.GoalHeight, p.Z + GlassRoad.GoalDistance);
        mAnimator?.SetTrigger(Animations.Jump);
        Transform.TweenPath(path, 0.6f, PathType.Linear).SetDelay(0.2f).OnComplete(cheer ??= Cheer);
    }

    void Cheer()
    {
        mAnimator?.SetFloat(Animations.Blend, Rng.Range(0, 2));
        mAnimator?.SetTrigger(Animations.Victory);
    }
}
