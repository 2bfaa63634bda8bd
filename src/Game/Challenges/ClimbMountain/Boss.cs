using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>The boss waiting on the roof: tougher each round, it strikes back at every missed tap.</summary>
public sealed class Boss : Component
{
    /// <summary>No round makes the boss take more than this many blows.</summary>
    public const int MaxHealthCap = 6;
    public const float WalkDistance = 5.5f, WalkSeconds = 1f;

    public AnimationController? mAnimator;
    public int currentHealth;
    public int maxHealth;
    public SceneObject? hpBar;

    [NotCopied] bool dead;

    public bool IsDead => dead;

    static ClimbMountain? Level => ClimbMountain.mInstance;

    /// <summary>The boss's health in round <paramref name="round"/>: one more per round, capped at 6.</summary>
    public static int HealthFor(int baseHealth, int round) => Math.Min(baseHealth + round, MaxHealthCap);

    /// <summary>Walks forward into the fight; its health is set for the round here.</summary>
    public void MoveToFightBoss()
    {
        var round = Level.Alive() ? Level.Context.Round : LevelContext.Of(SceneObject.World ?? World.Current).Round;
        var h = HealthFor(maxHealth, round);
        currentHealth = maxHealth = h;
        mAnimator?.SetTrigger("Walk");
        Transform.TweenLocalMoveZ(Transform.LocalPosition.Z - WalkDistance, WalkSeconds).OnComplete(IdleFight);
    }

    public void IdleFight() => mAnimator?.SetTrigger("IdleFight");

    /// <summary>A blow at the climber; which one (a jab or a knock-out) the animation decides.</summary>
    public void Attack()
    {
        if (dead) return;
        mAnimator?.SetInteger("AttackType", Rng.Range(0, 2));
        mAnimator?.SetTrigger(Animations.Attack);
    }

    /// <summary>Animation event at the impact of the boss's blow: <paramref name="num"/> 2 or more knocks the climber out.</summary>
    public void AttackHit(int num)
    {
        if (dead) return;
        var level = Level;
        var player = level?.player;
        if (!player.Alive()) return;
        level!.ShowHitEffect(player.HitPoint);
        player.Hitted(num);
    }

    public void Hitted()
    {
        if (dead) return;
        currentHealth -= Level?.damagePerAttack ?? 0;
        if (currentHealth > 0)
        {
            mAnimator?.SetTrigger("Hit");
            return;
        }
        currentHealth = 0;
        Die();
    }

    public void HittedFinish()
    {
        if (!dead) mAnimator?.SetTrigger("Hit");
    }

    public void Die()
    {
        if (dead) return;
        dead = true;
        var voice = GetComponent<AudioSource>();
        if (voice.Alive()) voice.Play();
        mAnimator?.SetTrigger("Death");
        var level = Level;
        if (level == null) return;
        level.isWin = true;
        level.OnBossDown();
        level.GameOver();
    }

    public void ShowHP()
    {
        if (hpBar.Alive()) hpBar.SetActive(true);
    }

    /// <summary>Chest height in front of the boss, where the climber's blows land.</summary>
    public Vector3 HitPoint => Transform.Position + new Vector3(0f, 1.26f * Transform.LocalScale.Y, 0f) + 0.26f * Transform.LocalScale.Z * Transform.Forward;
}
