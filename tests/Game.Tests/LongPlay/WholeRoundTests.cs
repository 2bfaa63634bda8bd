using System.Globalization;
using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.LongPlay;

/// <summary>
/// The game from boot with fresh preferences, played by the campaign player through all of round 0
/// and into round 1: the level order, the coins and the saved progress add up.
/// </summary>
public sealed class WholeRoundTests
{
    /// <summary>What one campaign saw: level scenes in the order they opened, and the pay each win screen showed.</summary>
    sealed class Record
    {
        public readonly List<string> Levels = new();
        public readonly List<int> PaysShown = new();
        public int LevelWins, LevelLosses;
    }

    static Record Play(ChallengeFixture<LevelManager> f, CampaignPlayer player, Func<GameManager, bool> done, double maxMinutes)
    {
        var record = new Record();
        var world = f.World;
        world.Scenes.Loaded += name => { if (GameManager.TryParseLevelScene(name, out _)) record.Levels.Add(name); };
        using var log = Log.Capture();
        world.Scenes.LoadImmediately(GameSetup.FirstScene);
        f.Host.Input = player;
        WinScene? seen = null;
        var winFrames = 0;
        var end = f.Now + maxMinutes * 60;
        while (true)
        {
            var gm = GameManager.Instance;
            winFrames = world.Scenes.ActiveName == "Win" ? winFrames + 1 : 0;
            // The screen fills its labels when it starts, in its first frame.
            if (gm != null && winFrames >= 2)
            {
                var win = world.FindObjectOfType<WinScene>();
                var shown = win?.lblmoney?.text ?? "";
                if (win != null && win != seen && shown.StartsWith('+'))
                {
                    seen = win;
                    record.PaysShown.Add(int.Parse(shown.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture));
                }
                if (done(gm) && seen == win) break;
            }
            Assert.True(f.Now < end, $"The campaign did not finish in {maxMinutes} minutes of game time: scene '{world.Scenes.ActiveName}', level {gm?.currentLevel}, round {gm?.currentRound}, levels so far {string.Join(" ", record.Levels)}.");
            f.Host.Frame();
        }
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.True(errors.Count == 0, "errors were logged:\n" + string.Join("\n", errors));
        record.LevelWins = f.Events("Level_Win").Count;
        record.LevelLosses = f.Events("Level_Lose").Count;
        return record;
    }

    static IEnumerable<string> Round(params int[] levels) => levels.Select(GameManager.LevelSceneName);

    static IEnumerable<string> AllLevels => Round(Enumerable.Range(1, GameManager.LevelsPerRound).ToArray());

    [Fact]
    public void Winning_every_level_plays_round_0_in_order_and_on_into_round_1()
    {
        using var f = new ChallengeFixture<LevelManager>(seed: 5);
        var r = Play(f, new CampaignPlayer(), gm => gm.currentRound == 1 && gm.currentLevel == 2, maxMinutes: 40);

        // Each level scene once in round 0 (Level_6 as cups or coin, as it decides), then Level_1 of round 1.
        Assert.Equal(AllLevels.Append("Level_1"), r.Levels);
        Assert.Equal(1, f.Prefs.GetInt(Constant.KEY_ROUND, -1));
        Assert.Equal(2, f.Prefs.GetInt(Constant.KEY_LEVEL, -1));
        // Ten wins pay 200, 400, … 2000, each shown on its win screen, and nothing else was paid.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => 200 * i), r.PaysShown);
        Assert.Equal(r.PaysShown.Sum(), f.Prefs.GetInt(Constant.KEY_MONEY, -1));
        Assert.Equal(r.PaysShown.Sum(), f.Game.currentMoney);
        Assert.Equal(2200, f.Prefs.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL, -1));
        Assert.Equal((10, 0), (r.LevelWins, r.LevelLosses));
        Assert.Equal("1_1", f.Events("Level_Win")[^1]["Level"]);
    }

    [Fact]
    public void Losses_retries_and_skips_keep_the_level_order_and_the_coins_right()
    {
        // Level_2 is lost once and retried, Level_4 lost and skipped for an ad, Level_7 lost twice
        // (a retry, then a skip), Level_9 lost, retried and won; the rest are won at once.
        var plan = new Dictionary<string, CampaignMove[]>
        {
            ["Level_2"] = new[] { CampaignMove.LoseAndRetry, CampaignMove.Win },
            ["Level_4"] = new[] { CampaignMove.LoseAndSkip },
            ["Level_7"] = new[] { CampaignMove.LoseAndRetry, CampaignMove.LoseAndSkip },
            ["Level_9"] = new[] { CampaignMove.LoseAndRetry, CampaignMove.Win },
        };
        var player = new CampaignPlayer((scene, attempt) =>
            plan.TryGetValue(scene, out var moves) && attempt < moves.Length ? moves[attempt] : CampaignMove.Win);
        using var f = new ChallengeFixture<LevelManager>(seed: 8);
        var r = Play(f, player, gm => gm.currentRound == 1 && gm.currentLevel == 2, maxMinutes: 50);

        Assert.Equal(Round(1, 2, 2, 3, 4, 5, 6, 7, 7, 8, 9, 9, 1), r.Levels);
        Assert.Equal((1, 2), (f.Prefs.GetInt(Constant.KEY_ROUND, -1), f.Prefs.GetInt(Constant.KEY_LEVEL, -1)));
        // Eight wins (1, 2, 3, 5, 6, 8, 9 and 1 again): a skipped level pays nothing and does not raise the pay.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => 200 * i), r.PaysShown);
        Assert.Equal(r.PaysShown.Sum(), f.Prefs.GetInt(Constant.KEY_MONEY, -1));
        Assert.Equal(1800, f.Prefs.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL, -1));
        Assert.Equal(8, r.LevelWins);
        Assert.True(r.LevelLosses >= 5, $"five lost attempts, each sent as Level_Lose at least once (saw {r.LevelLosses})");
    }
}
