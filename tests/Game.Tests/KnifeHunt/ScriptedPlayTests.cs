using NineTrials.Game.Challenges.KnifeHunt;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.KnifeHunt;

/// <summary>
/// What the scripted players' runs show of the knife hunt's own rules, through the real scenes
/// (where each mode ends up and what it pays is checked for every challenge in Autoplay/).
/// </summary>
public sealed class ScriptedPlayTests
{
    const int Level = 9;

    [Fact]
    public void Lose_is_knifed_by_a_hunter_without_a_kill()
    {
        using var f = new ChallengeFixture<LevelThrowKnife>();
        f.Launch(0, Level);
        var player = f.Level.player!;
        f.Autoplay("lose");
        f.Host.RunUntil(() => player.isDead, 60 * 40, "the contestant knifed");
        Assert.Equal(0, f.Level.totalKill);
    }

    [Theory]
    [InlineData(1)] // survival
    [InlineData(0)] // kill count
    public void Timeout_never_throws_and_lasts_until_the_clock_or_the_hunters_end_it(int round)
    {
        using var f = new ChallengeFixture<LevelThrowKnife>();
        f.Launch(round, Level);
        f.Autoplay("timeout");
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, 60 * 60, "the end of the round");
        Assert.True(f.Level.timeLeft <= 0f || f.Level.listEnemies.Count == 0);
        Assert.Equal(0, f.Level.totalKill);
    }

    [Fact]
    public void Revive_comes_back_blinking()
    {
        using var f = new ChallengeFixture<LevelThrowKnife>();
        f.Launch(0, Level);
        var player = f.Level.player!;
        f.Autoplay("revive");
        f.Host.RunUntil(() => player.isDead, 60 * 40, "the first death");
        f.Host.RunUntil(() => player.isRevive, 60 * 20, "the revive");
        Assert.True(player.SceneObject.ActiveSelf);
    }
}
