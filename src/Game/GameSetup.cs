using NineTrials.Engine;

namespace NineTrials.Game;

/// <summary>The one entry point hosts use: register every scene of the game with a world.</summary>
public static class GameSetup
{
    /// <summary>The scene a fresh launch opens.</summary>
    public const string FirstScene = "Boot";

    public static void Register(World world)
    {
        SceneCatalog.RegisterAll(world);
    }
}
