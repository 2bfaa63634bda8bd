using NineTrials.Engine;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Core;

// Level, round, coins and pay: what a win moves on, and practice, which moves nothing.
public sealed partial class GameManager
{
    public int currentMoney;
    public int processBonus;
    public int currentLevel = 1;
    public int currentRound;
    public int currentMoneyPerLevel = FirstLevelPay;
    public string currentItemBonus = "";
    public TypeItem currentTypeItem;

    /// <summary>What a fresh game pays for its first won level.</summary>
    public const int FirstLevelPay = 200;
    /// <summary>Each win raises the pay of the next by this much.</summary>
    public const int PayStep = Constant.LEVEL_BONUS_MONEY;
    /// <summary>Levels in a round; the level after the last one is level 1 of the next round.</summary>
    public const int LevelsPerRound = 9;

    public void PassLevel()
    {
        if (practice is { } from)
        {
            // A practised level is passed without moving the saved progress; the coins stay won.
            practice = null;
            currentLevel = from.Level;
            currentRound = from.Round;
            currentMoneyPerLevel = from.Pay;
            Instance!.SaveInfo();
            return;
        }
        currentLevel += 1;
        if (currentLevel > LevelsPerRound)
        {
            currentLevel = 1;
            currentRound = AddClamped(currentRound, 1);
        }
        Instance!.SaveInfo();
    }

    /// <summary>Adds coins (any sign); stops at the 32-bit limits instead of wrapping. Does not save.</summary>
    public void GetMoney(int _money) => currentMoney = AddClamped(currentMoney, _money);

    /// <summary>a + b, held at the int limits: coins and pay never wrap negative.</summary>
    public static int AddClamped(int a, int b)
    {
        var sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    // ---- practice ----------------------------------------------------------------------

    readonly record struct Progress(int Level, int Round, int Pay);

    [NotCopied] Progress? practice;

    /// <summary>True between choosing a level to practise and passing it.</summary>
    public bool IsPractising => practice != null;

    /// <summary>
    /// Plays level <paramref name="level"/> (1..<see cref="Constant.MAX_LEVEL"/>) with the round rules
    /// it would have in the chain of levels, without saving: <see cref="currentLevel"/> is the level,
    /// the scene is the one that plays it. Passing it returns to the progress from before.
    /// </summary>
    public void PlayPractice(int level)
    {
        level = Math.Clamp(level, 1, Constant.MAX_LEVEL);
        practice ??= new Progress(currentLevel, currentRound, currentMoneyPerLevel);
        currentLevel = level;
        currentRound = (level - 1) / LevelsPerRound;
        gameState = GameState.Start;
        World.Current.Scenes.Load(LevelSceneName(level));
    }
}
