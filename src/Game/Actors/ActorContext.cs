using NineTrials.Game.Core;

namespace NineTrials.Game.Actors;

/// <summary>What the actors read of the game and the current level, in one place.</summary>
internal static class ActorContext
{
    public static bool IsRunning
    {
        get
        {
            var gm = GameManager.Instance;
            return gm != null && gm.gameState == GameState.Running;
        }
    }

    /// <summary>The current level, if one is registered.</summary>
    public static LevelManager? Level => LevelManager.Instance;

    /// <summary>A level without a light is treated as green: nobody is shot for moving.</summary>
    public static bool IsGreenLight => LevelManager.Instance == null || LevelManager.Instance.isGreenLight;
}
