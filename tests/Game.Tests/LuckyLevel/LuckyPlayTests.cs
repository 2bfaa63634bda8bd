using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Challenges.LuckyLevel;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.LuckyLevel;

/// <summary>
/// Level 6 through the real scenes: the round picks the game, and the losing runs end with the
/// guard's shot (where each mode ends up and what it pays is checked for every challenge in Autoplay/).
/// </summary>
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
    [InlineData(0, "lose")]
    [InlineData(1, "lose")]
    [InlineData(0, "timeout")]
    [InlineData(1, "timeout")]
    public void Lose_and_timeout_end_with_the_guard_firing(int round, string mode)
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
            // The untossed coin goes; the cups' coin is shown under its lifted cup.
            Assert.Equal(level is CupChangeMan, coin.ActiveSelf);
            if (level is TossCoinMan toss) Assert.False(toss.groupButton!.ActiveSelf);
        }
        else Assert.True(level.timeLeft > 0f);
        f.Host.RunUntil(() => f.Shot.Fired, 60 * 3, "the guard's shot");
    }
}
