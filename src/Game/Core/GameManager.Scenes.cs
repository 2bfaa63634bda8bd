using System.Collections;
using NineTrials.Engine;

namespace NineTrials.Game.Core;

// Which scene plays which level, and the switches between scenes.
public sealed partial class GameManager
{
    public const string LevelScenePrefix = "Level_";

    /// <summary>
    /// The scene that plays level <paramref name="level"/>: "Level_" and the number, counted round
    /// the nine scenes, so a practised level 60 (or a retry of it) plays Level_6.
    /// </summary>
    public static string LevelSceneName(int level) => LevelScenePrefix + NumberText.Of(SceneOfLevel(level));

    /// <summary>1..9: the scene number that plays level <paramref name="level"/> (any level of 1 and up).</summary>
    public static int SceneOfLevel(int level) => level < 1 ? 1 : (level - 1) % LevelsPerRound + 1;

    /// <summary>The level number of a scene named "Level_N" with N in 1..9.</summary>
    public static bool TryParseLevelScene(string? scene, out int level)
    {
        level = 0;
        if (scene == null || !scene.StartsWith(LevelScenePrefix, StringComparison.Ordinal)) return false;
        var digits = scene.AsSpan(LevelScenePrefix.Length);
        if (digits.Length == 0 || digits[0] == '+' || digits[0] == '-') return false;
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level)
            && level >= 1 && level <= LevelsPerRound;
    }

    /// <summary>Loads "Level_" + <see cref="currentLevel"/> at once.</summary>
    public void LoadCurrentLevel() => World.Current.Scenes.Load(LevelSceneName(currentLevel));

    /// <summary>Loads <paramref name="_name"/> after <paramref name="time"/> seconds of game time; never cancelled.</summary>
    public void LoadSceneAfter(float time, string _name) => StartSequence(CoChangeScene(time, _name));

    IEnumerator CoChangeScene(float time, string name)
    {
        yield return Wait.Seconds(time);
        World.Current.Scenes.Load(name);
    }

    public void ShowSkinScene()
    {
        if (itemShopManager.Alive()) itemShopManager.Show();
    }
}
