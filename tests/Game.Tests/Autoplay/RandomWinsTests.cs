using NineTrials.Autoplay;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Autoplay;

/// <summary>
/// Mashing at random is no way through the levels that take aim, and doing nothing none at all: from
/// the start screen to the first result, a random player wins at most one run in twenty, a player
/// who only taps start never.
/// </summary>
public sealed class RandomWinsTests
{
    /// <summary>A coarse frame keeps a run to a fraction of a second; the physics step is fixed.</summary>
    const float FrameTime = 1f / 30f;
    const double MaxSeconds = 180;

    /// <summary>Whether one random run of <paramref name="level"/>, <paramref name="round"/> ends in a win.</summary>
    internal static bool RandomRunWins(int level, int round, int seed, bool idle = false)
    {
        using var f = new ChallengeFixture<LevelManager>(seed, frameTime: FrameTime);
        f.Launch(round, level);
        if (idle) f.Start();
        else f.Host.Input = new RandomPlayer(seed);
        var world = f.World;
        var end = world.Clock.HostElapsed + MaxSeconds;
        while (world.Clock.HostElapsed < end)
        {
            f.Host.Frame();
            var scene = world.Scenes.ActiveName;
            if (scene == ResultScenes.Win) return true;
            if (scene == ResultScenes.Lose) return false;
            // Anywhere else (the menu, another level) is no win either.
            if (!GameManager.TryParseLevelScene(scene, out var at) || at != level) return false;
            var lm = LevelManager.Instance;
            if (lm != null && lm.HasEnded) return lm.HasWon;
        }
        return false;
    }

    const int Seeds = 20;

    [Theory]
    [InlineData(1, 0)] [InlineData(1, 5)]
    [InlineData(2, 0)] [InlineData(2, 5)]
    [InlineData(3, 0)] [InlineData(3, 9)]
    [InlineData(4, 0)] [InlineData(4, 9)]
    [InlineData(5, 0)] [InlineData(5, 1)] [InlineData(5, 9)]
    [InlineData(7, 0)] [InlineData(7, 5)]
    [InlineData(8, 0)] [InlineData(8, 1)] [InlineData(8, 5)]
    [InlineData(9, 0)] [InlineData(9, 1)] [InlineData(9, 2)] [InlineData(9, 3)] [InlineData(9, 9)]
    public void Mashing_wins_at_most_one_run_in_twenty_and_doing_nothing_none(int level, int round)
    {
        var random = new System.Collections.Concurrent.ConcurrentBag<int>();
        var idle = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(1, Seeds + 1, seed =>
        {
            if (RandomRunWins(level, round, seed)) random.Add(seed);
            if (RandomRunWins(level, round, seed, idle: true)) idle.Add(seed);
        });
        Console.WriteLine($"random Level_{level} round {round}: random won {random.Count} of {Seeds}, idle won {idle.Count} of {Seeds}");
        Assert.True(random.Count <= 1, $"random play won {random.Count} of {Seeds} (seeds {string.Join(", ", random.OrderBy(x => x))})");
        Assert.True(idle.IsEmpty, $"doing nothing won {idle.Count} of {Seeds} (seeds {string.Join(", ", idle.OrderBy(x => x))})");
    }

    /// <summary>A blind pick of a cup wins one time in three, so mashing has no row here; waiting wins nothing.</summary>
    [Theory]
    [InlineData(6, 1)] [InlineData(6, 9)]
    public void Doing_nothing_wins_none(int level, int round)
    {
        var idle = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(1, Seeds + 1, seed =>
        {
            if (RandomRunWins(level, round, seed, idle: true)) idle.Add(seed);
        });
        Console.WriteLine($"idle Level_{level} round {round}: idle won {idle.Count} of {Seeds}");
        Assert.True(idle.IsEmpty, $"doing nothing won {idle.Count} of {Seeds} (seeds {string.Join(", ", idle.OrderBy(x => x))})");
    }
}
