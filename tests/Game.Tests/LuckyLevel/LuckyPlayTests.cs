using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Challenges.LuckyLevel;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.LuckyLevel;

/// <summary>Level 6 from the first scene to the result scenes: the round picks the game, the scripted players end it.</summary>
public sealed class LuckyPlayTests
{
    const int Frames30s = 60 * 30;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_round_picks_the_game_its_title_and_its_buttons(int round)
    {
        using var f = new LuckyFixture<LevelManager>();
        f.Launch(round);
        var coin = round % 2 == 0;
        Assert.IsType(coin ? typeof(TossCoinMan) : typeof(CupChangeMan), f.Level);
        Assert.Equal(coin ? "TOUCH TO CHOOSE SIDE OF COIN" : "WHICH CUP HAS COIN", f.Find<Label>("TitleGame").text);
        Assert.Equal(coin, f.World.Find("ButtonHeads")?.ActiveInHierarchy ?? false);
        Assert.Equal(coin, f.World.Find("ButtonTails")?.ActiveInHierarchy ?? false);
        // The other game is switched off (look-ups see only active objects), so only one level answers.
        Assert.NotNull(f.World.Find(coin ? "CoinGame" : "CupGame"));
        Assert.Null(f.World.Find(coin ? "CupGame" : "CoinGame"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Win_reaches_the_win_scene_and_saves_the_pay_and_level_7(int round)
    {
        using var f = new LuckyFixture<LevelManager>();
        f.Launch(round);
        f.Autoplay("win");
        f.RunUntilScene("Win", 30);
        Assert.Equal(200, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(7, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
        Assert.Equal(400, f.Prefs.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 0));
        Assert.Equal($"{round}_6", Assert.Single(f.Events("Level_Win")).Parameters[0].Value);
        Assert.Empty(f.Events("Level_Lose"));
    }

    [Theory]
    [InlineData(0, "lose")]
    [InlineData(1, "lose")]
    [InlineData(0, "timeout")]
    [InlineData(1, "timeout")]
    public void Lose_and_timeout_reach_the_lose_scene_after_the_guard_fires(int round, string mode)
    {
        using var f = new LuckyFixture<LevelManager>();
        f.Launch(round);
        var level = f.Level;
        var coin = round % 2 == 0 ? ((TossCoinMan)level).coin! : ((CupChangeMan)level).coin!;
        f.Autoplay(mode);
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, Frames30s, "the outcome");
        if (mode == "timeout")
        {
            Assert.Equal(0f, level.timeLeft);
            Assert.False(coin.ActiveSelf);
            if (level is TossCoinMan toss) Assert.False(toss.groupButton!.ActiveSelf);
        }
        else Assert.True(level.timeLeft > 0f);
        f.Host.RunUntil(() => f.Shot.Fired, 60 * 3, "the guard's shot");
        f.RunUntilScene("Lose", 5);
        Assert.Equal(0, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(6, f.Prefs.GetInt(Constant.KEY_LEVEL, 6));
        Assert.Single(f.Events("Level_Lose"));
    }
}
