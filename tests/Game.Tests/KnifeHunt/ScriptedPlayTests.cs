using NineTrials.Game.Challenges.KnifeHunt;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.KnifeHunt;

/// <summary>The scripted players from the launch to the result scenes, through the real scenes.</summary>
public sealed class ScriptedPlayTests
{
    const int Level = 9;

    [Theory]
    [InlineData(0)] // kill three, lit
    [InlineData(1)] // survive in the dark
    [InlineData(2)] // kill all, lit
    public void Win_reaches_the_win_scene_saves_the_pay_and_starts_the_next_round(int round)
    {
        using var f = new ChallengeFixture<LevelThrowKnife>();
        f.Launch(round, Level);
        f.Autoplay("win");
        f.RunUntilScene("Win", 90);

        Assert.Equal(200, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(400, f.Prefs.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 0));
        // The last level of a round: the next is level 1 of the next round.
        Assert.Equal(1, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
        Assert.Equal(round + 1, f.Prefs.GetInt(Constant.KEY_ROUND, 0));
        Assert.Single(f.Events("Level_Win"));
    }

    [Fact]
    public void Lose_is_knifed_by_a_hunter_and_reaches_the_lose_scene()
    {
        using var f = new ChallengeFixture<LevelThrowKnife>();
        f.Launch(0, Level);
        var player = f.Level.player!;
        f.Autoplay("lose");
        f.Host.RunUntil(() => player.isDead, 60 * 40, "the contestant knifed");
        Assert.Equal(0, f.Level.totalKill);
        f.RunUntilScene("Lose", 30);
        Assert.Equal(0, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(Level, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
        Assert.NotEmpty(f.Events("Level_Lose"));
        Assert.Empty(f.Events("Level_Win"));
    }

    [Theory]
    [InlineData(1, "Win")]  // survival: alive when the clock runs out
    [InlineData(0, "Lose")] // kill count: no kills by the end
    public void Timeout_never_throws_and_the_rule_set_decides(int round, string result)
    {
        using var f = new ChallengeFixture<LevelThrowKnife>();
        f.Launch(round, Level);
        f.Autoplay("timeout");
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, 60 * 60, "the end of the round");
        Assert.True(f.Level.timeLeft <= 0f || f.Level.listEnemies.Count == 0);
        Assert.Equal(0, f.Level.totalKill);
        f.RunUntilScene(result, 10);
    }

    [Fact]
    public void Revive_comes_back_blinking_and_then_wins()
    {
        using var f = new ChallengeFixture<LevelThrowKnife>();
        f.Launch(0, Level);
        var player = f.Level.player!;
        f.Autoplay("revive");
        f.Host.RunUntil(() => player.isDead, 60 * 40, "the first death");
        f.Host.RunUntil(() => player.isRevive, 60 * 20, "the revive");
        Assert.True(player.SceneObject.ActiveSelf);
        f.RunUntilScene("Win", 60);
        Assert.Empty(f.Events("Level_Lose"));
        Assert.Single(f.Events("Level_Win"));
    }
}
