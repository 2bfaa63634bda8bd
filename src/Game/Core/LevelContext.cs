using NineTrials.Engine;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>How a level ends.</summary>
public enum Outcome { Win, Lose }

/// <summary>
/// What a level and its scene builder are handed: the round (never below 0), the level number and
/// the game's services. Nothing in a challenge reads the saved progress itself.
/// </summary>
public sealed class LevelContext
{
    /// <summary>The round of play, from 0; rules that grow with the rounds read this.</summary>
    public int Round { get; }
    /// <summary>The level being played, from 1 (practice may pass any level up to the highest).</summary>
    public int Level { get; }
    /// <summary>The game, when one runs (a bare test scene may have none).</summary>
    public GameManager? Game { get; }
    public World World { get; }

    public LevelContext(World world, int round, int level, GameManager? game)
    {
        World = world;
        Round = Math.Max(0, round);
        Level = Math.Max(1, level);
        Game = game;
    }

    /// <summary>The context of the level now being played in <paramref name="world"/>; round 0, level 1 without a game.</summary>
    public static LevelContext Of(World world)
    {
        var game = world.Singletons.Get<GameManager>();
        return game.Alive()
            ? new LevelContext(world, game.currentRound, game.currentLevel, game)
            : new LevelContext(world, 0, 1, null);
    }

    public AdManager? Ads => World.Singletons.Get<AdManager>();
    public FireBaseManager? Analytics => World.Singletons.Get<FireBaseManager>();

    /// <summary>The round_level text sent with level events, e.g. "0_4".</summary>
    public string LevelText => LevelManager.LevelText(Round, Level);
}
