/*
 * Checks the widgets that show the time left and the coin balance. The tests set the time, the
 * game state or the money directly, run the host so that the widgets can react, then read the
 * label text or the ticking sound. The time tests run in a started level, the balance test in the
 * Lose scene.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Tests.Level;

public class WidgetTests
{
    /// <summary>
    /// Fractions are dropped, not rounded: 75.9 gives 75 whole seconds, 01:15, and 59.99 stays
    /// 00:59. Minutes run on past 99, and a negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "01:15")]
    [InlineData(0.4f, "00:00")]
    [InlineData(15f, "00:15")]
    [InlineData(600f, "10:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(-3f, "00:00")]
    public void Countdown_label_shows_truncated_minutes_and_seconds(float timeLeft, string text)
    {
        using var f = new LevelFixture();
        var level = f.StartLevel();
        level.timeLeft = timeLeft;
        f.Host.Frame();
        Assert.Equal(text, level.canvas.TimeText!.text);
    }

    [Fact]
    public void Ticking_starts_once_at_fifteen_seconds_and_stops_for_good_when_the_level_ends()
    {
        using var f = new LevelFixture();
        var level = f.StartLevel();
        var label = level.canvas.TimeLabel!;
        var tick = label.ticktak!;
        level.timeLeft = 15.5f;
        f.Host.Frame();
        Assert.False(tick.IsPlaying);

        level.timeLeft = 15f;
        f.Host.Frame();
        Assert.True(tick.IsPlaying);
        // Thirty frames take the time from 15 down to about 12; a PlayCount of 1 shows that the
        // tick is not restarted on each of them.
        for (var i = 0; i < 30; i++)
        {
            level.timeLeft -= 0.1f;
            f.Host.Frame();
        }
        Assert.Equal(1, tick.PlayCount);

        // Game over: the tick stops and is not started again, even if play resumes.
        f.Game.gameState = GameState.GameOver;
        f.Host.Frame();
        Assert.False(tick.IsPlaying);
        f.Game.gameState = GameState.Running;
        f.Host.RunFrames(5);
        Assert.False(tick.IsPlaying);
        Assert.True(label.isTictak);
    }

    [Fact]
    public void Time_up_stops_the_ticking_and_allows_it_again()
    {
        using var f = new LevelFixture();
        var level = f.StartLevel();
        var label = level.canvas.TimeLabel!;
        level.timeLeft = 0.4f;
        f.Host.Frame();
        Assert.Equal("00:00", level.canvas.TimeText!.text);
        // Below a second the label already reads zero; the tick started as the time is still above it.
        Assert.True(label.ticktak!.IsPlaying);
        level.timeLeft = 0f;
        f.Host.Frame();
        Assert.False(label.ticktak.IsPlaying);
        // Cleared here, unlike at game over, where the flag stays set and the tick does not start
        // again.
        Assert.False(label.isTictak);
    }

    [Fact]
    public void Balance_widgets_follow_the_coins_within_a_tenth_of_a_second()
    {
        using var f = new LevelFixture();
        f.Game.currentMoney = 120;
        f.Load("Lose");
        var label = f.LabelOf("CurrentMoney");
        Assert.Equal("120", label.text);
        f.Game.GetMoney(80);
        f.Host.Frame();
        Assert.Equal("120", label.text);
        // With the frame before it, 0.12 s passes the tenth the widget is allowed: 120 + 80 = 200.
        f.Host.RunSeconds(0.12);
        Assert.Equal("200", label.text);
    }

}
