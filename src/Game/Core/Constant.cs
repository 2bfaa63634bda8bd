using NineTrials.Game.Content;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>Tuning values, tags, animation parameters, preference keys and ad identifiers shared by the game.</summary>
public static class Constant
{
    public const int NUM_TO_SHOW_RATE = 5;
    public const int MAX_LEVEL = 60;
    public const int MAX_ROUND = 10;
    public const float HEIGHT_DRAG_OBJECT = 2.0f;
    public const float HEIGHT_DRAG_OBJECT_MAX = 2.0f;
    public const float TIME_CHECK_TARGET_NAV_PATH = 0.2f;
    public const int LEVEL_BONUS_MONEY = 200;
    public static float DELAY_BLINK_GLASS = 0.2f;

    public const string TAG_FLOOR = "Floor";
    public const string TAG_PLAYER = "Player";
    public const string TAG_BONE = "Bone";

    // Animation parameter names have one table, Animations; these are its names in the design's spelling.
    public const string ANIM_IDLE = Animations.Idle;
    public const string ANIM_IDLE_GUN = "IdleGun";
    public const string ANIM_WALK = Animations.Walk;
    public const string ANIM_RUN = Animations.Run;
    public const string ANIM_JUMP_DOWN = "JumpDown";
    public const string ANIM_JUMP = Animations.Jump;
    public const string ANIM_END_JUMP = "EndJump";
    public const string ANIM_GUN_ATTACK = "GunAttack";
    public const string ANIM_ATTACK = Animations.Attack;
    public const string ANIM_SHIELD = "Shield";
    public const string ANIM_VICTORY = Animations.Victory;

    public const int NUM_SHOW_RATE = 4;
    public const int COST_PER_UPDATE = 200;
    public const int EXP_PER_ADS = 800;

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
    public static string ADMOB_BANNER => GameServices.Settings.bannerAdUnit;
    public static string ADMOB_INTERSTITIAL => GameServices.Settings.interstitialAdUnit;
    public static string ADMOB_REWARD => GameServices.Settings.rewardedAdUnit;
    public static string APP_KEY_IRS => GameServices.Settings.adNetworkAppKey;
    public static string ADMOB_ID => GameServices.Settings.adNetworkAppId;
    public static string MAX_SDK_KEY => GameServices.Settings.mediationSdkKey;
}
