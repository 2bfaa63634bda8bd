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
        world.Digest.Parts += Core.GameDigest.Add;
    }

    /// <summary>
    /// Start in <paramref name="scene"/> instead of the saved level: the boot still makes its
    /// long-lived managers and loads the saved state, then goes to this scene and leaves it there.
    /// A level scene ("Level_N") plays level N.
    /// </summary>
    public static void AskForScene(World world, string scene) => world.Singletons.Set(new SceneRequest(scene));

    /// <summary>The scene asked for with <see cref="AskForScene"/>, once: the boot takes it.</summary>
    public static string? TakeAskedScene(World world)
    {
        var asked = world.Singletons.Get<SceneRequest>();
        world.Singletons.Set<SceneRequest>(null);
        return asked?.Scene;
    }

    sealed record SceneRequest(string Scene);
}
