using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Autoplay;

/// <summary>
/// Every challenge is won by skill a person has: the "human" scripted player, a reaction late and
/// with a person's timing, aim and memory errors, wins the first and the tenth round in most of ten
/// seeds. (The coin toss is a guess and has no such row: its cups round stands in for the level.)
/// </summary>
public sealed class HumanPlayTests
{
    const float FrameTime = 1f / 30f;
    const double MaxSeconds = 240;
    const int Seeds = 10;
    const int Most = 6;

    /// <summary>Whether the human player's first attempt at <paramref name="level"/>, <paramref name="round"/> wins.</summary>
    internal static bool HumanRunWins(int level, int round, int seed)
    {
        using var f = new ChallengeFixture<LevelManager>(seed, frameTime: FrameTime);
        f.Launch(round, level);
        f.Autoplay("human", seed);
        var world = f.World;
        var end = world.Clock.HostElapsed + MaxSeconds;
        while (world.Clock.HostElapsed < end)
        {
            f.Host.Frame();
            var scene = world.Scenes.ActiveName;
            if (scene == ResultScenes.Win) return true;
            if (scene == ResultScenes.Lose) return false;
            if (!GameManager.TryParseLevelScene(scene, out var at) || at != level) return false;
            var lm = LevelManager.Instance;
            if (lm != null && lm.HasEnded) return lm.HasWon;
        }
        return false;
    }

    [Theory]
    [InlineData(1, 0)] [InlineData(1, 9)]
    [InlineData(2, 0)] [InlineData(2, 9)]
    [InlineData(3, 0)] [InlineData(3, 9)]
    [InlineData(4, 0)] [InlineData(4, 9)]
    [InlineData(5, 0)] [InlineData(5, 9)]
    [InlineData(6, 1)] [InlineData(6, 9)]
    [InlineData(7, 0)] [InlineData(7, 9)]
    [InlineData(8, 0)] [InlineData(8, 9)]
    [InlineData(9, 0)] [InlineData(9, 9)]
    public void A_player_at_human_speed_wins_most_tries(int level, int round)
    {
        var won = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(1, Seeds + 1, seed =>
        {
            if (HumanRunWins(level, round, seed)) won.Add(seed);
        });
        var line = $"human Level_{level} round {round}: won {won.Count} of {Seeds} (seeds {string.Join(", ", won.OrderBy(x => x))})";
        Console.WriteLine(line);
        Assert.True(won.Count >= Most, line);
    }
}
