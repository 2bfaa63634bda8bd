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
    public void Timeout_never_throws_and_lasts_until_the_clock_a_knife_or_the_hunters_end_it(int round)
    {
        using var f = new ChallengeFixture<LevelThrowKnife>();
        f.Launch(round, Level);
        f.Autoplay("timeout");
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, 60 * 60, "the end of the round");
        // The hunters come for it, so keeping away does not always last.
        Assert.True(f.Level.timeLeft <= 0f || f.Level.listEnemies.Count == 0 || f.Level.player!.isDead);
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

/// <summary>A contestant that taps start and then does nothing, in the rounds where only staying alive counts.</summary>
public sealed class IdleHuntTests
{
    public static TheoryData<int, int> Runs()
    {
        var data = new TheoryData<int, int>();
        foreach (var round in new[] { 1, 5 })
            foreach (var seed in new[] { 1, 2, 3, 4, 5 })
                data.Add(round, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void An_idle_contestant_is_hunted_down_well_before_the_clock_runs_out(int round, int seed)
    {
        using var f = new ChallengeFixture<LevelThrowKnife>(seed, frameTime: 1f / 30f);
        f.Launch(round, 9);
        Assert.True(f.Level.currentCondition!.IsSurvival);
        f.Start();
        var player = f.Level.player!;
        var limit = f.Level.timeLeft;
        f.Host.RunUntil(() => player.isDead || f.Game.gameState != GameState.Running, (int)(limit * 30) + 60, "a death or the end");
        Assert.True(player.isDead, $"seed {seed}: still standing with {f.Level.timeLeft:0.0} s left");
        Assert.True(f.Level.timeLeft > limit / 3f, $"seed {seed}: found only with {f.Level.timeLeft:0.0} s of {limit} left");
    }
}
