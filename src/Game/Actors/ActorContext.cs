using NineTrials.Engine;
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

    /// <summary>Whether the level lets <paramref name="p"/> move now; with no level nobody is shot for moving.</summary>
    public static bool MayMove(Player p)
    {
        var level = LevelManager.Instance;
        return !level.Alive() || level.MayMove(p);
    }
}
