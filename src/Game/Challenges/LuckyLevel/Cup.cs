using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>One of the shuffled cups: reports a tap to its level and shows the coin under itself.</summary>
public sealed class Cup : Component
{
    [NotCopied] public Action<Cup>? OnClickCup;
    public Transform? coin;
    /// <summary>Where the coin lies under this cup when it is lifted (local).</summary>
    public Vector3 pointCoin = new(0f, 0.466f, 0f);
    /// <summary>The tap volume; off until the shuffle is over.</summary>
    public Collider? mCollider;

    /// <summary>The cup takes taps now.</summary>
    public bool Tappable => mCollider.Alive() && mCollider.IsActiveAndEnabled;

    /// <summary>The player tapped this cup (through its collider, or its key).</summary>
    public void Tap()
    {
        if (!Tappable) return;
        OnClickCup?.Invoke(this);
    }

    /// <summary>Puts the coin under this cup and leaves it on the table as the cup rises.</summary>
    public void SetPosCoin()
    {
        if (!coin.Alive()) return;
        coin.SetParent(Transform, true);
        coin.LocalPosition = pointCoin;
        coin.SceneObject.SetActive(true);
        coin.Detach();
    }
}
