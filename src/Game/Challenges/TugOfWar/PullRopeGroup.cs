using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>A team on the rope. Its object is moved as a whole along z; its members are its children.</summary>
public sealed class PullRopeGroup : Component
{
    /// <summary>Between the two resting points, over the pit: where a beaten team slides to.</summary>
    public const float SinkZ = 764f;
    public const float SinkSeconds = 2f;

    /// <summary>Every member, dead or alive.</summary>
    public List<PlayerPull> listPlayer = new();

    public void StartPull()
    {
        for (var i = 0; i < listPlayer.Count; i++)
        {
            var m = listPlayer[i];
            if (!m.Alive()) continue;
            // Every second one holds the rope from the other side.
            if (i % 2 == 1) m.Mirror();
            if (m.mAnimator.Alive()) m.mAnimator.SetTrigger(Animations.Pull);
        }
    }

    public void Victory()
    {
        for (var i = 0; i < listPlayer.Count; i++)
        {
            var m = listPlayer[i];
            if (m.Alive() && m.mAnimator.Alive()) m.mAnimator.SetTrigger(Animations.Victory);
        }
    }

    /// <summary>The team goes stiff and slides into the pit.</summary>
    public void Die()
    {
        for (var i = 0; i < listPlayer.Count; i++)
        {
            var m = listPlayer[i];
            if (m.Alive() && m.mAnimator.Alive()) m.mAnimator.Enabled = false;
        }
        Transform.TweenMoveZ(SinkZ, SinkSeconds);
    }

    /// <summary>True when no member is left standing; an empty team counts as beaten.</summary>
    public bool DieAll()
    {
        for (var i = 0; i < listPlayer.Count; i++)
        {
            var m = listPlayer[i];
            if (m.Alive() && !m.isDead) return false;
        }
        return true;
    }
}
