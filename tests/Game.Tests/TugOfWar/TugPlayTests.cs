using NineTrials.Autoplay;
using NineTrials.Game.Challenges.TugOfWar;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.TugOfWar;

/// <summary>
/// What the scripted players' runs show of the tug of war's own rules, through the real scenes
/// (where each mode ends up and what it pays is checked for every challenge in Autoplay/).
/// </summary>
public sealed class TugPlayTests
{
    const int Frames60s = 60 * 60;

    [Theory]
    // round, taps a second, seeds, fewest wins, most wins
    [InlineData(8, 6f, 3, 3, 3)] // the bar
    [InlineData(9, 6f, 5, 4, 5)] // the pit
    [InlineData(8, 3f, 3, 0, 0)]
    [InlineData(9, 3f, 3, 0, 0)]
    public void Late_rounds_are_won_at_a_brisk_human_pace_and_lost_at_a_slow_one(int round, float taps, int seeds, int fewest, int most)
    {
        var wins = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            using var f = new TugFixture(seed);
            f.Launch(round);
            var director = f.Autoplay("win");
            f.Host.RunUntil(() =>
            {
                if (director.Script is TugOfWarScript s) s.TapsPerSecond = taps;
                return f.Game.gameState == GameState.GameOver;
            }, 2 * Frames60s, "the outcome");
            if (f.Level.HasWon) wins++;
        }
        Assert.InRange(wins, fewest, most);
    }

    [Theory]
    [InlineData(0)] // power bar and blade
    [InlineData(1)] // dragged into the pit, saw machine running
    public void Win_drops_the_whole_enemy_team_by_the_blade_or_the_pit(int round)
    {
        using var f = new TugFixture();
        f.Launch(round);
        var level = f.Level;
        f.Autoplay("win");
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, Frames60s, "the outcome");

        if (round % 2 == 0)
        {
            // The bar is full; the blade comes down and the losers slide into the pit afterwards.
            Assert.Equal(level.maxPower, level.currentPower);
            Assert.Equal(1f, level.sliderPull!.value);
            f.Host.RunSeconds(0.3);
            Assert.True(level.rope!.IsBroken, "the blade cut the rope");
            f.Host.RunSeconds(2.5);
        }
        else
        {
            // No blade in odd rounds: the rope stays whole in the winners' hands.
            f.Host.RunSeconds(0.5);
            Assert.False(level.rope!.IsBroken);
        }
        Assert.Empty(level.listEnemies);
        Assert.All(level.enemyGroup!.listPlayer, m => Assert.True(m.ragDoll!.ActiveSelf && !m.SceneObject.ActiveSelf, $"{m.Name} fell as a ragdoll"));
        Assert.Equal(5, level.mListPlayers.Count);
        Assert.Equal(GameState.GameOver, f.Game.gameState);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Retry_after_a_loss_reloads_the_level_afresh(int round)
    {
        using var f = new TugFixture();
        f.Launch(round);
        var first = f.Level;
        f.Autoplay("lose");
        f.Host.RunUntilScene("Lose", Frames60s);

        f.Host.Input = null;
        var lose = f.World.FindObjectOfType<LoseScene>();
        Assert.NotNull(lose);
        lose!.OnClickRetry();
        f.Host.RunUntilScene(TugFixture.Scene, 600);
        f.Host.Frame();
        Assert.NotSame(first, f.Level);
        Assert.Equal(GameState.Start, f.Game.gameState);
        Assert.Equal(NineTrials.Game.Challenges.TugOfWar.Level3Scene.StartPower, f.Level.currentPower);
        Assert.Equal(5, f.Level.mListPlayers.Count);
    }
}
