using NineTrials.Game.Challenges.GlassBridge;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.GlassBridge;

/// <summary>The scripted players from the first scene to the result scenes, through the real scenes.</summary>
public sealed class ScriptedPlayTests
{
    const int Frames90s = 60 * 90;

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Win_reaches_the_win_scene_and_saves_the_pay_and_level_3(int round)
    {
        using var f = new GlassBridgeFixture();
        f.Launch(round);
        f.Autoplay("win");
        f.Host.RunUntilScene("Win", Frames90s);

        Assert.Equal(200, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(3, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
        Assert.Equal(400, f.Prefs.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 0));
    }
}
