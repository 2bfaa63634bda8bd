namespace NineTrials.Game.Services;

/// <summary>Advertisement kinds; the value names go out as analytics parameter values.</summary>
public enum TypeAds
{
    Interstitial = 0,
    Reward = 1,
    Banner = 2,
}

/// <summary>What a rewarded advertisement is watched for. Stored only; it never changes what happens.</summary>
public enum TypeReward
{
    None = 0,
    Money = 1,
    Item = 2,
    ItemBonus = 3,
    Weapon = 4,
    Treasure = 5,
    TreasureKey = 6,
    Retry = 7,
}
