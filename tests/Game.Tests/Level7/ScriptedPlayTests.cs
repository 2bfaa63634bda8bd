using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Level7;

/// <summary>The scripted players from the launch to the result scenes, through the real scenes.</summary>
public sealed class ScriptedPlayTests
{
    const int Frames = 60 * 200;

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Win_climbs_beats_the_boss_and_saves_the_pay_and_level_8(int round)
    {
        using var f = new Level7Fixture();
        f.Launch(round);
        f.Autoplay("win");
        f.Host.RunUntil(() => f.Player.isFightBoss, Frames, "the top");
        f.Host.RunUntilScene("Win", Frames);
        Assert.Equal(200, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(8, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
    }
}
