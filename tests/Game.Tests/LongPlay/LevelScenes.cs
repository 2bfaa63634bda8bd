using NineTrials.Engine;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.LongPlay;

/// <summary>Which level scenes this build has, and stand-ins for the rest.</summary>
public static class LevelScenes
{
    /// <summary>Numbers of the levels whose scene is built, in order.</summary>
    public static readonly int[] Built = Enumerable.Range(1, GameManager.LevelsPerRound)
        .Where(n => SceneCatalog.Builders.Any(b => b.Name == GameManager.LevelSceneName(n))).ToArray();

    /// <summary>Numbers of the levels not built yet.</summary>
    public static int[] Missing => Enumerable.Range(1, GameManager.LevelsPerRound).Except(Built).ToArray();

    /// <summary>A level that is not built yet is an empty scene, so a win or a skip before it has somewhere to go.</summary>
    public static void StandInsForMissing(World world)
    {
        foreach (var n in Missing) world.Scenes.Register(GameManager.LevelSceneName(n), _ => new SceneObject("Stand-in for a level not built yet"));
    }
}
