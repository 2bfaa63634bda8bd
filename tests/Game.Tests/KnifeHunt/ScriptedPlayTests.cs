using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.KnifeHunt;

public sealed class ScriptedPlayTests
{
    const int Frames90s = 60 * 90;

    [Theory]
    [InlineData(0)]
    public void Win_reaches_the_win_scene_saves_the_pay_and_starts_the_next_round(int round)
    {
        using var f = new KnifeHuntFixture();
        f.Launch(round);
        f.Autoplay("win");
        f.Host.RunUntilScene("Win", Frames90s);

        Assert.Equal(200, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(1, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
        Assert.Equal(round + 1, f.Prefs.GetInt(Constant.KEY_ROUND, 0));
    }
}
