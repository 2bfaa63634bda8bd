using NineTrials.Engine;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Level;

/// <summary>
/// The rules every level keeps, whatever its challenge: it starts on its start screen, it ends once,
/// the first outcome is the one paid, reported and shown, and nothing that comes after it counts.
/// </summary>
public class LevelContractTests
{
    // Level 6 plays its coin toss in even rounds and its cups in odd ones, so both are here.
    public static TheoryData<int, int> Levels() => new()
    {
        { 1, 0 }, { 2, 0 }, { 3, 0 }, { 4, 0 }, { 5, 0 }, { 6, 0 }, { 6, 1 }, { 7, 0 }, { 8, 0 }, { 9, 0 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_win_stands_against_every_later_report(int level, int round)
    {
        using var f = new ChallengeFixture<LevelManager>(seed: 5);
        f.Launch(round, level);
        var pay = f.Game.currentMoneyPerLevel;
        var money = f.Game.currentMoney;

        f.Autoplay("win");
        f.Host.RunUntil(() => f.Level.HasEnded, 60 * 150, $"level {level}'s outcome");
        var lvl = f.Level;
        Assert.True(lvl.HasWon);

        // A loss by every path that can still come: the level's own, a death, a second win.
        lvl.Lose();
        lvl.Finish(Outcome.Lose, 0f);
        lvl.Win();
        var human = f.World.FindWithTag(Constant.TAG_PLAYER)?.GetComponent<Player>();
        if (human.Alive() && human!.SceneObject.ActiveInHierarchy) human.Die();

        f.RunUntilScene(ResultScenes.Win, 30);
        Assert.Single(f.Events("Level_Win"));
        Assert.Empty(f.Events("Level_Lose"));
        Assert.Equal(money + pay, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(level % GameManager.LevelsPerRound + 1, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_loss_stands_against_every_later_report(int level, int round)
    {
        using var f = new ChallengeFixture<LevelManager>(seed: 5);
        f.Launch(round, level);
        var money = f.Game.currentMoney;

        f.Autoplay("lose");
        f.Host.RunUntil(() => f.Level.HasEnded, 60 * 150, $"level {level}'s outcome");
        var lvl = f.Level;
        Assert.False(lvl.HasWon);

        lvl.Win();
        lvl.Finish(Outcome.Win, 0f);
        lvl.Lose();

        f.RunUntilScene(ResultScenes.Lose, 30);
        Assert.Empty(f.Events("Level_Win"));
        Assert.Single(f.Events("Level_Lose"));
        Assert.Equal(money, f.Game.currentMoney);
        Assert.Equal(level, f.Game.currentLevel);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_opens_on_its_start_screen_whatever_the_last_one_left(int level, int round)
    {
        using var f = new ChallengeFixture<LevelManager>(seed: 5);
        f.Launch(round, level);
        Assert.Equal(GameState.Start, f.Game.gameState);

        // The state the last level ended in must not carry over into the next one.
        f.Game.gameState = GameState.GameOver;
        f.World.Scenes.Load(GameManager.LevelSceneName(level));
        f.Host.RunFrames(3);
        Assert.Equal(GameState.Start, f.Game.gameState);
        Assert.False(f.Level.HasEnded);
    }

    [Fact]
    public void The_clock_running_out_ends_the_level_even_while_a_revived_contestant_blinks()
    {
        var g = new Actors.GameKit(timeLeft: 1.2f);
        var p = g.Contestant<Player>(System.Numerics.Vector3.Zero);
        p.Die();
        Assert.False(g.Level.HasEnded);
        p.Revive();
        g.Host.RunUntil(() => g.Game.gameState == GameState.Running, 200, "play resumed");
        Assert.True(p.isRevive);

        g.Host.RunUntil(() => g.Level.HasEnded, 60 * 4, "the time-out");
        Assert.True(p.isRevive, "the clock ran out during the blink");
        Assert.Equal(Outcome.Lose, g.Level.Runner.Result);
        g.Run(LevelRunner.TimeUpHoldSeconds - 0.2);
        Assert.NotEqual(ResultScenes.Lose, g.Scene);
        g.Run(0.4);
        Assert.Equal(ResultScenes.Lose, g.Scene);
    }

    [Fact]
    public void An_outcome_nobody_shows_reaches_its_result_scene_after_the_safety_wait()
    {
        var g = new Actors.GameKit();
        g.Level.Lose();
        g.Run(LevelRunner.ResultSafetySeconds - 0.5);
        Assert.NotEqual(ResultScenes.Lose, g.Scene);
        g.Run(1);
        Assert.Equal(ResultScenes.Lose, g.Scene);
    }
}
