using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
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
public class PlayerGlassBridgeAI : BridgeContestant
{
    /// <summary>World z of the platform's edge the contestant runs to before its first jump.</summary>
    public const float EdgeZ = 5f;
    public const float RunToEdge = 0.5f;
    /// <summary>Seconds of hesitation before a guess.</summary>
    public const float Hesitation = 3f;
    /// <summary>A guess goes left when a draw of 0..99 is at most this: 51 times in 100.</summary>
    public const int LeftIfAtMost = 50;
    /// <summary>The hop onto the goal platform: a shorter crouch and flight than a pane-to-pane jump.</summary>
    public const float GoalCrouch = 0.2f, GoalFlight = 0.6f;

    public float speed;
    [NotCopied] bool isMoving;
    public AudioSource? audioJump;
    [NotCopied] int rowIndex = -1;

    [NotCopied] JumpArc arc;
    [NotCopied] int side;
    [NotCopied] Leg leg;
    [NotCopied] Sequence? loop;
    [NotCopied] WaitSeconds? runWait, hesitation;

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
        var p = Transform.Position;
        var edge = new Vector3(p.X, p.Y, EdgeZ);
        leg = Leg.Run;
        arc.Begin(p, (p + edge) * 0.5f, edge, Time.ElapsedPrecise, 0f, RunToEdge);
        yield return runWait ??= Wait.Seconds(RunToEdge);
        var road = GlassRoad.mInstance;
        while (!isDead && road.Alive() && rowIndex + 1 != road.listGlassRow.Count)
        {
            if (!isMoving && !Decide(road.listGlassRow[rowIndex + 1]))
            {
                // No clue on this row: a pause, then a guess that later news does not change.
                var left = Rng.Range(0, 100) <= LeftIfAtMost;
                yield return hesitation ??= Wait.Seconds(Hesitation);
                if (left) MoveLeft(); else MoveRight();
            }
            yield return null;
        }
    }

    /// <summary>Jumps where the panes say; false when they say nothing and the contestant hesitates.</summary>
    bool Decide(GlassRow row)
    {
        if (row.listGlass.Count < 2) return true;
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
            return false;
        }
        return true;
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
        side = right ? 1 : 0;
        leg = Leg.Jump;
        GlassJump.Start(ref arc, Transform, tx, tz, mAnimator, audioJump);
    }

    protected override void OnFrame()
    {
        if (!arc.Step(Transform, Time.ElapsedPrecise)) return;
        if (leg == Leg.Jump) Landed();
        else if (leg == Leg.Goal) Cheer();
    }

    void Landed()
    {
        mAnimator?.SetFloat(Animations.Blend, 0f);
        mAnimator?.SetTrigger(Animations.Idle);
        rowIndex++;
        var road = GlassRoad.mInstance;
        if (road.Alive() && rowIndex < road.listGlassRow.Count)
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
        leg = Leg.Goal;
        arc.Begin(p, new Vector3((p.X + a) / 2f, GlassRoad.GoalHeight + 1f, p.Z + GlassRoad.GoalDistance / 2f),
            new Vector3(a, GlassRoad.GoalHeight, p.Z + GlassRoad.GoalDistance), Time.ElapsedPrecise, GoalCrouch, GoalFlight);
        mAnimator?.SetTrigger(Animations.Jump);
    }

    void Cheer()
    {
        mAnimator?.SetFloat(Animations.Blend, Rng.Range(0, 2));
        mAnimator?.SetTrigger(Animations.Victory);
    }

    /// <summary>What the contestant's current move is: the run to the edge, a jump between panes, or the hop onto the goal.</summary>
    enum Leg { Run, Jump, Goal }
}
