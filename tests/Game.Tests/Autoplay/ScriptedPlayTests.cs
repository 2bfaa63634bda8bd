using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Autoplay;

/// <summary>
/// Every challenge's scripted player in each mode it plays, from the first scene to the result
/// scene: a win pays once and saves the next level, a loss pays nothing and keeps the level, and no
/// run opens a browser. What a run shows of its own challenge's rules is tested in that challenge's folder.
/// </summary>
public sealed class ScriptedPlayTests
{
    /// <summary>Level, round, mode and the result scene the run must reach.</summary>
    public static TheoryData<int, int, string, string> Runs => new()
    {
        // Red light, green light.
        { 1, 0, "win", "Win" }, { 1, 1, "win", "Win" }, { 1, 2, "win", "Win" }, { 1, 9, "win", "Win" },
        { 1, 0, "lose", "Lose" }, { 1, 0, "timeout", "Lose" }, { 1, 0, "revive", "Win" },
        // The glass bridge.
        { 2, 0, "win", "Win" }, { 2, 9, "win", "Win" }, { 2, 0, "lose", "Lose" }, { 2, 0, "timeout", "Lose" },
        { 2, 0, "revive", "Win" }, { 2, 0, "hint", "Win" },
        // The tug of war: the power bar in even rounds, the pit in odd ones; with no clock and no
        // revive, "timeout" and "revive" keep their hands off as "lose" does.
        { 3, 0, "win", "Win" }, { 3, 1, "win", "Win" }, { 3, 0, "lose", "Lose" }, { 3, 1, "lose", "Lose" },
        { 3, 0, "timeout", "Lose" }, { 3, 0, "revive", "Lose" },
        // Candy cutting.
        { 4, 0, "win", "Win" }, { 4, 0, "lose", "Lose" }, { 4, 0, "timeout", "Lose" },
        // The paper flip has no revive: a revive run plays to win.
        { 5, 0, "win", "Win" }, { 5, 0, "lose", "Lose" }, { 5, 0, "timeout", "Lose" }, { 5, 0, "revive", "Win" },
        // The lucky level: the coin toss in even rounds, the cups in odd ones.
        { 6, 0, "win", "Win" }, { 6, 1, "win", "Win" }, { 6, 0, "lose", "Lose" }, { 6, 1, "lose", "Lose" },
        { 6, 0, "timeout", "Lose" }, { 6, 1, "timeout", "Lose" },
        // The wall climb; the revive run is in round 1, where landed blows move the zone.
        { 7, 0, "win", "Win" }, { 7, 9, "win", "Win" }, { 7, 0, "lose", "Lose" }, { 7, 0, "timeout", "Lose" },
        { 7, 1, "revive", "Win" },
        // The lane run.
        { 8, 0, "win", "Win" }, { 8, 1, "win", "Win" }, { 8, 2, "win", "Win" }, { 8, 0, "lose", "Lose" },
        { 8, 0, "timeout", "Lose" }, { 8, 0, "revive", "Win" },
        // The knife hunt: kill three lit (round 0), survive in the dark (1), kill all lit (2); a
        // time-out wins the survival and loses the kill count.
        { 9, 0, "win", "Win" }, { 9, 1, "win", "Win" }, { 9, 2, "win", "Win" }, { 9, 0, "lose", "Lose" },
        { 9, 1, "timeout", "Win" }, { 9, 0, "timeout", "Lose" }, { 9, 0, "revive", "Win" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_scripted_player_ends_its_challenge_as_its_mode_says(int level, int round, string mode, string result)
    {
        var opener = new RecordingOpener();
        using var f = new ChallengeFixture<LevelManager>(seed: 5, urlOpener: opener);
        f.Launch(round, level);
        f.Autoplay(mode);
        f.RunUntilScene(result, seconds: 240);

        var won = result == "Win";
        var (nextLevel, nextRound) = level == GameManager.LevelsPerRound ? (1, round + 1) : (level + 1, round);
        Assert.Equal(won ? (nextLevel, nextRound) : (level, round), (f.Prefs.GetInt(Constant.KEY_LEVEL, 0), f.Prefs.GetInt(Constant.KEY_ROUND, 0)));
        Assert.Equal(won ? 200 : 0, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        var wins = f.Events("Level_Win");
        var losses = f.Events("Level_Lose");
        if (won)
        {
            Assert.Equal(400, f.Prefs.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 0));
            Assert.Equal($"{round}_{level}", Assert.Single(wins)["Level"]);
            // A death the revive took back is no loss.
            Assert.Empty(losses);
        }
        else
        {
            Assert.Empty(wins);
            Assert.Equal($"{round}_{level}", Assert.Single(losses)["Level"]);
        }
        Assert.Empty(opener.Opened);
    }
}
