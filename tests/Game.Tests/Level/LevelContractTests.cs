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
        // The player is told why, in the challenge's own words, and the lose screen says it again.
        var why = f.Game.lastLossReason;
        Assert.False(string.IsNullOrEmpty(why));
        Assert.NotEqual(LossReasons.Out, why);
        Assert.Contains(why!, f.Find<NineTrials.Engine.UI.Label>("Subtitle").text);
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

    [Fact]
    public void The_clock_holds_behind_a_second_chance_ad_and_runs_again_once_it_is_closed()
    {
        using var f = new LevelFixture(adSeconds: 2f);
        var level = f.StartLevel();
        level.ticking = true;
        level.timeLeft = 30f;
        f.Host.RunFrames(2);
        level.contestant.Die();
        f.Host.RunUntil(() => GUIManager.Instance!.revive!.SceneObject.ActiveSelf, 600, "the prompt");
        f.ButtonOf("Yes").Click();
        f.Host.Frame();
        Assert.True(f.World.Covered);
        var clock = level.timeLeft;
        var gameTime = f.World.Clock.ElapsedPrecise;
        f.Host.RunSeconds(3);
        Assert.Equal(clock, level.timeLeft);
        Assert.Equal(gameTime, f.World.Clock.ElapsedPrecise);

        f.Ads.CloseActiveAd();
        f.Host.RunUntil(() => !f.World.Covered, 60, "the ad closed");
        f.Host.RunUntil(() => f.Game.gameState == GameState.Running, 300, "play resumed");
        f.Host.RunSeconds(1);
        Assert.InRange(level.timeLeft, clock - 1.1f, clock - 0.5f);
    }

    [Fact]
    public void A_time_out_says_time_up_in_the_level_and_on_the_lose_screen()
    {
        using var f = new LevelFixture();
        var level = f.StartLevel();
        level.ticking = true;
        level.timeLeft = 0.5f;
        f.Host.RunSeconds(1);
        Assert.True(level.canvas.Verdict.SceneObject.ActiveSelf);
        Assert.Equal("TIME UP", level.canvas.Verdict.text);
        f.Host.RunUntilScene(ResultScenes.Lose, 60 * 20);
        Assert.Equal(LossReasons.TimeUp, f.Game.lastLossReason);
        Assert.Contains(LossReasons.TimeUp, f.LabelOf("Subtitle").text);
    }
}
