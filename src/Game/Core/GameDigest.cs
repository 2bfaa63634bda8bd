using NineTrials.Engine;

namespace NineTrials.Game.Core;

/// <summary>The game's part of the state digest: coins, round and level, and the level's own clock and outcome.</summary>
public static class GameDigest
{
    public static void Add(StateDigest digest)
    {
        var gm = GameManager.Instance;
        if (gm.Alive())
        {
            digest.Add(gm!.currentMoney);
            digest.Add(gm.currentRound);
            digest.Add(gm.currentLevel);
        }
        var level = LevelManager.Instance;
        if (level.Alive())
        {
            digest.Add(level!.timeLeft);
            digest.Add(level.listPlayers.Count);
            digest.Add(level.IsRunning);
            digest.Add(level.HasEnded);
            digest.Add(level.HasWon);
        }
    }
}
