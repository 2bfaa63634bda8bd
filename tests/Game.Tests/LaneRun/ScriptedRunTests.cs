using NineTrials.Game.Challenges.LaneRun;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.LaneRun;

/// <summary>The scripted players from the launch to the result scenes, through the real scenes.</summary>
public sealed class ScriptedRunTests
{
    const int Frames60s = 60 * 60;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Win_finishes_and_the_win_scene_follows_seven_seconds_later(int round)
    {
        using var f = new LaneRunFixture();
        f.Launch(round);
        f.Autoplay("win");
        var player = f.Player;
        var level = f.Level;
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, Frames60s, "the finish");
        Assert.True(player.SceneObject.ActiveSelf, "the runner finished alive");
        var finishedAt = f.Now;
        f.Host.RunUntilScene("Win", 60 * 10);
        Assert.InRange(f.Now - finishedAt, 6.95, 7.1);
        Assert.Equal(200, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(9, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
        Assert.Equal(400, f.Prefs.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 0));
    }
}
