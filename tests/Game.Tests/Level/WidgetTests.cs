using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Tests.Level;

public class WidgetTests
{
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
        f.Host.RunSeconds(0.12);
        Assert.Equal("200", label.text);

        var barObject = new SceneObject("Bar");
        barObject.SetActive(false);
        var text = barObject.AddComponent<Label>();
        var bar = barObject.AddComponent<MoneyBar>();
        bar.currentMoney = text;
        barObject.SetActive(true);
        Assert.Equal("200", text.text);
        f.Game.GetMoney(5);
        f.Host.RunSeconds(0.3);
        Assert.Equal("200", text.text);
        bar.isAutoUpdate = true;
        f.Host.RunSeconds(0.12);
        Assert.Equal("205", text.text);
        bar.UpdateMoney(-42);
        Assert.Equal("-42", text.text);
    }

    [Fact]
    public void Icons_of_a_group_fly_to_their_destination_and_report_their_value()
    {
        using var f = new LevelFixture();
        f.Load("Lose");
        var canvas = UiFactory.Canvas("TestCanvas", 5).Rect;
        var caption = UiKit.Text(canvas, "Caption", "x3", 40f, Color.White);
        var effect = canvas.SceneObject.AddComponent<EffectDiamond>();
        effect.textDiamond = caption.SceneObject;
        effect.numPerDiamond = 7;
        var icons = new List<DiamondFly>();
        for (var i = 0; i < 3; i++)
        {
            var img = UiKit.Icon(canvas, "Icon" + i, CoinArt.Coin, new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), Vector2.Zero);
            var fly = img.SceneObject.AddComponent<DiamondFly>();
            fly.rTransform = img.Rect;
            fly.des = new Vector3(300f, 400f, 0f);
            fly.pointOriginY = -200f;
            fly.amountPos = 100f;
            img.SceneObject.SetActive(false);
            icons.Add(fly);
        }
        effect.arrayDiamond = icons.Select(i => i.SceneObject).ToArray();
        var landed = new List<int>();
        effect.SetOnCompleteJump(v => landed.Add(v));

        effect.StartEffect();
        Assert.False(caption.SceneObject.ActiveSelf);
        foreach (var fly in icons)
        {
            Assert.True(fly.SceneObject.ActiveSelf);
            Assert.Equal(7, fly.diamond);
            Assert.InRange(fly.timeStart, DiamondFly.EarliestStart, 0.8f);
            var start = fly.rTransform!.anchoredPosition;
            Assert.InRange(start.X, -100f, 100f);
            Assert.InRange(start.Y, -250f, -151f);
        }
        f.Host.RunSeconds(0.15);
        Assert.Empty(landed);
        f.Host.RunSeconds(1.2);
        Assert.Equal(new[] { 7, 7, 7 }, landed);
        Assert.All(icons, fly =>
        {
            Assert.False(fly.SceneObject.ActiveSelf);
            Assert.True(Vector2.Distance(new Vector2(300f, 400f), fly.rTransform!.anchoredPosition) < 0.5f);
        });

        // The start delay is stored back, so a second flight of the same icon starts no later.
        var before = icons[0].timeStart;
        icons[0].SceneObject.SetActive(true);
        Assert.InRange(icons[0].timeStart, DiamondFly.EarliestStart, before);
    }
}
