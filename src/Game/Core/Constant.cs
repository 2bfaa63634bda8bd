using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>Limits, pay, tags, preference keys and the rewarded ad identifier shared by the game.</summary>
public static class Constant
{
    public const int MAX_LEVEL = 60;
    public const int MAX_ROUND = 10;
    public const int LEVEL_BONUS_MONEY = 200;

    public const string TAG_FLOOR = "Floor";
    public const string TAG_PLAYER = "Player";
    public const string TAG_BONE = "Bone";

    public const string KEY_MONEY = "Money";
    public const string KEY_KEY = "Key";
    public const string KEY_BONUS = "Bonus";
    public const string KEY_LEVEL = "Level";
    public const string KEY_HAT = "Hat";
    public const string KEY_SKIN = "Skin";
    public const string KEY_CURRENT_ITEM_BONUS = "CurrentItemBonus";
    public const string KEY_CURRENT__TYPE_ITEM_BONUS = "CurrentTypeBonus";
    public const string KEY_SAVE_HAT = "ListHats";
    public const string KEY_SAVE_SKIN = "ListSkins";

    // Keys the design names only by their text; kept here so no caller spells them twice.
    public const string KEY_ROUND = "Round";
    public const string KEY_CURRENT_MONEY_LEVEL = "CurrentMoneyLevel";
    public const string KEY_MUTE = "Mute";
    public const string KEY_RATED = "Rated";
    public const string KEY_NEW_PLAY = "NewPlay";
    public const string KEY_DAY_PLAY = "DayPlay";
    public const string KEY_LAST_PLAYED = "LastPlayed";

    public const float TIME_CHECK_REWARD = 1.0f;

    // Identifiers come from settings.json, never from code.
    public static string ADMOB_REWARD => GameServices.Settings.rewardedAdUnit;
}
