using NineTrials.Engine;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>
/// Sits on the tossing host: the toss clip's events land here and are handed to the level, which
/// lives on its own object.
/// </summary>
public sealed class TossHand : Component
{
    public TossCoinMan? level;

    public void Toss() => level?.Toss();
    public void PlayHoldHandSound() => level?.PlayHoldHandSound();
    public void MoveCamShowCoin() => level?.MoveCamShowCoin();
    public void ShowCoinSound() => level?.ShowCoinSound();
    public void ShowCoin() => level?.ShowCoin();
}
