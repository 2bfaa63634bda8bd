using System.Numerics;
using NineTrials.Engine;
using NineTrials.Game.Content;

namespace NineTrials.Game.Actors;

/// <summary>
/// An AI contestant of the red-light/green-light field. It runs on green; at each red light it
/// freezes in a pose or, with its <see cref="percentForDie"/> chance, keeps going and is shot.
/// A doomed contestant stays doomed: its delayed lurch and shot are never cancelled.
/// </summary>
public sealed class PlayerAI : Player
{
    /// <summary>Red-light draws are over this many whole numbers, so the chance is in tenths of a percent.</summary>
    const int DieDrawRange = 1000;
    const float LurchDelayMin = 0.2f, LurchDelayMax = 1.0f;
    const float ShotDelay = 0.2f;

    /// <summary>Chance in percent (0..100) of keeping moving at a red light and being shot.</summary>
    public float percentForDie;
    /// <summary>In the running phase of the current green light.</summary>
    public bool isRunning;
    bool isGoal;

    public bool IsGoal => isGoal;

    [NotCopied] readonly Action randomMove, caught;

    public PlayerAI()
    {
        randomMove = RandomMove;
        caught = Caught;
    }

    protected override void OnCreated()
    {
        Transform.Position = new Vector3(Rng.Range(-7, 7), 0f, Rng.Range(14f, 17f));
        mAnimator?.SetFloat(Animations.Blend, Rng.Range(0, 5));
    }

    protected override void OnFixedStep()
    {
        if (!ActorContext.IsRunning)
        {
            isRunning = false;
            StopMove();
            return;
        }
        if (isGoal)
        {
            if (mRigidbody != null) mRigidbody.Velocity = default;
            return;
        }
        if (ActorContext.MayMove(this))
        {
            if (!isRunning)
            {
                isRunning = true;
                mAnimator?.SetFloat(Animations.RunPose, Rng.Range(0, 3));
                moveCharacter?.StartMove();
                RandomDirection();
            }
            moveCharacter?.Move();
        }
        else if (isRunning)
        {
            isRunning = false;
            // Doomed contestants keep the speed they had until they lurch again.
            if (CanDie()) Invoke(randomMove, Rng.Range(LurchDelayMin, LurchDelayMax));
            else StopMove(Rng.Range(0, 5));
        }
        if (Transform.Position.Z >= posGoal)
        {
            StopMove();
            ArrivedGoal();
        }
    }

    void RandomDirection() => Transform.Rotation = MathEx.Euler(0f, Rng.Range(-30, 30), 0f);

    internal void RandomMove()
    {
        moveCharacter?.Move();
        Invoke(caught, ShotDelay);
    }

    /// <summary>One draw over 0..999: (⌊percentForDie × 10⌋ + 1) chances in a thousand.</summary>
    bool CanDie() => percentForDie * 10f >= Rng.Range(0, DieDrawRange);

    /// <summary>Shot or cut: only the ragdoll; an AI death never touches the level's result.</summary>
    public override void Die()
    {
        LeaveField();
        StopMove();
        SwapToRagdoll(0f, default, push: false);
    }

    public override void DieExplosion(float _force, Vector3 _dir)
    {
        LeaveField();
        StopMove();
        SwapToRagdoll(_force, _dir, push: true);
    }

    public override void ArrivedGoal()
    {
        isRunning = false;
        isGoal = true;
        if (moveCharacter != null) moveCharacter.Enabled = false;
        if (mRigidbody != null)
        {
            mRigidbody.Velocity = default;
            mRigidbody.Sleep();
        }
        mAnimator?.SetTrigger(Animations.JumpGoal);
        JumpGoal();
        Enabled = false;
    }
}
