using NineTrials.Engine;

namespace NineTrials.Game;

/// <summary>Every scene of the game by name. Each scene's builder lives in Scenes/.</summary>
internal static partial class SceneCatalog
{
    public static void RegisterAll(World world)
    {
    }
}
