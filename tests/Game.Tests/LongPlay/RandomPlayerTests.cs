using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.LongPlay;

/// <summary>
/// A player tapping wildly for ten minutes of game time in each level scene and in each result
/// screen, from several seeds: no exception, no error, no scene that is not registered, never
/// negative coins, and every scene it left opens again afterwards.
/// </summary>
public sealed class RandomPlayerTests
{
    /// <summary>Game time of each run.</summary>
    const double Minutes = 10;
    /// <summary>Seconds the player may stay in another level scene before it is sent back to the one under test.</summary>
    const double AwaySeconds = 1;

    public static readonly int[] Seeds = { 11, 29, 47 };
    /// <summary>A coarse frame keeps ten minutes to seconds; the fixed physics step is the same at any frame time.</summary>
    const float FrameTime = 1f / 30f;

    /// <summary>Every level scene of this build.</summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        for (var n = 1; n <= GameManager.LevelsPerRound; n++) data.Add(GameManager.LevelSceneName(n));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Ten_minutes_of_random_play_hold_up_in_a_level(string level) => RunSeeds(level);

    /// <summary>The seeds are independent worlds: run them side by side.</summary>
    internal static void RunSeeds(string home)
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(Seeds, seed =>
        {
            try
            {
                Run(home, seed);
            }
            catch (Exception e)
            {
                failures.Add($"seed {seed}: {e}");
            }
        });
        Assert.True(failures.IsEmpty, $"Random play in '{home}' failed:\n" + string.Join("\n", failures));
    }

    static void Run(string home, int seed)
    {
        using var f = new ChallengeFixture<LevelManager>(seed, frameTime: FrameTime);
        using var log = Log.Capture();
        var homeIsLevel = GameManager.TryParseLevelScene(home, out var homeLevel);
        // A player some way into the game, so the win screen has a pay to show and the shop has coins.
        f.Prefs.SetInt(Constant.KEY_MONEY, 1800);
        f.Prefs.SetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 1000);
        f.Launch(round: 1, level: homeIsLevel ? homeLevel : 1);
        if (!homeIsLevel) f.World.Scenes.LoadImmediately(home);
        var player = new RandomPlayer(seed);
        f.Host.Input = player;

        var world = f.World;
        var visited = new HashSet<string> { home };
        // Host time: the game's clock stands still while the player has the game paused.
        double Now() => world.Clock.HostElapsed;
        var end = Now() + Minutes * 60;
        var awaySince = -1.0;
        while (Now() < end)
        {
            f.Host.Frame();
            var gm = f.Game;
            Assert.True(gm.currentMoney >= 0, $"coins went negative ({gm.currentMoney}) in '{world.Scenes.ActiveName}' at {Now():0.0} s");
            Assert.True(world.Scenes.LastError == null, world.Scenes.LastError);
            var scene = world.Scenes.ActiveName;
            visited.Add(scene);
            // Leaving for a result screen is part of the scene under test; another level is not.
            var away = scene != home && (!homeIsLevel || GameManager.TryParseLevelScene(scene, out _));
            if (!away) { awaySince = -1; continue; }
            if (awaySince < 0) awaySince = Now();
            if (Now() - awaySince < AwaySeconds) continue;
            if (homeIsLevel) gm.currentLevel = homeLevel;
            Resume(world);
            world.Scenes.Load(home);
            awaySince = -1;
        }
        NoErrors(log);
        Assert.True(player.Buttons > 0 && player.Taps > 0 && player.Holds > 0 && player.Drags > 0 && player.KeyPresses > 0, "every kind of gesture was made");

        // Every scene it went through opens again.
        // (A delayed load the game started earlier may land meanwhile: it is never cancelled.)
        f.Host.Input = null;
        Resume(world);
        var opened = new List<string>();
        world.Scenes.Loaded += opened.Add;
        foreach (var scene in visited)
        {
            opened.Clear();
            world.Scenes.Load(scene);
            f.Host.RunFrames(10);
            Assert.True(opened.Contains(scene), $"'{scene}' did not open again ('{world.Scenes.ActiveName}' is on)");
        }
        NoErrors(log);
    }

    static void Resume(World world)
    {
        var pause = PauseMenu.Instance;
        if (pause != null && pause.IsOpen) pause.Resume();
        world.Paused = false;
    }

    static void NoErrors(LogCapture log)
    {
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.True(errors.Count == 0, "errors were logged:\n" + string.Join("\n", errors));
    }
}

/// <summary>The same random play on the result screens (a class of its own, so it runs beside the levels').</summary>
public sealed class RandomPlayerResultScreenTests
{
    [Theory]
    [InlineData("Win")]
    [InlineData("Lose")]
    public void Ten_minutes_of_random_play_hold_up_on_a_result_screen(string screen) => RandomPlayerTests.RunSeeds(screen);
}
