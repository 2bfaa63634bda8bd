using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>One contestant on the rope: pulls, cheers, and at death hands its body to its ragdoll.</summary>
public sealed class PlayerPull : Component, ITakeDamage
{
    public AnimationController? mAnimator;
    /// <summary>Inactive ragdoll copy of the body, swapped in at death.</summary>
    public SceneObject? ragDoll;
    public bool isDead;

    protected override void OnStart()
    {
        // One of two heaves, so a team does not move as one body.
        if (mAnimator.Alive()) mAnimator!.SetFloat(Animations.Blend, Rng.Range(0, 2));
    }

    /// <summary>Pulls from the other side of the rope: the pose is the mirror image, drawn the normal way round.</summary>
    public void Mirror()
    {
        if (mAnimator.Alive()) mAnimator!.SetFloat(TugAnimations.Mirror, 1f);
    }

    public bool IsMirrored => mAnimator.Alive() && mAnimator!.GetFloat(TugAnimations.Mirror) > 0.5f;

    public void TakeDamage() => Die();

    public void Die()
    {
        // Two kill volumes in one step would otherwise drop a second ragdoll.
        if (isDead) return;
        if (ragDoll.Alive())
        {
            ragDoll!.Transform.Detach();
            ragDoll.SetActive(true);
        }
        else
        {
            Log.Warn($"{this}: no ragdoll; the contestant just vanishes.");
        }
        SceneObject.SetActive(false);
        var level = PullRope.mInstance;
        if (level.Alive())
        {
            if (!level!.mListPlayers.Remove(this)) level.listEnemies.Remove(this);
        }
        isDead = true;
    }
}
