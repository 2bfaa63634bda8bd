using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Comforts;

public sealed class ChooserAndFocusTests
{
    [Theory]
    [InlineData(1, "Level_1", 0)]
    [InlineData(9, "Level_9", 0)]
    [InlineData(10, "Level_1", 1)]
    [InlineData(60, "Level_6", 6)]
    public void A_chosen_level_plays_its_scene_with_its_round_and_saves_nothing(int option, string scene, int round)
    {
        using var f = new ComfortsFixture();
        f.Launch(round: 2);
        var saved = f.Prefs.GetInt(Constant.KEY_LEVEL, 0);
        var savedRound = f.Prefs.GetInt(Constant.KEY_ROUND, 0);
        f.Menu.Open();
        var chooser = f.Menu.Chooser!;
        Assert.Equal(Constant.MAX_LEVEL, chooser.mDropdown!.options.Count);
        Assert.Equal("Level " + option, chooser.mDropdown.options[option - 1]);

        chooser.OnClickOp(option - 1);
        f.Host.Frame();
        Assert.Equal(scene, f.World.Scenes.ActiveName);
        Assert.Equal(option, f.Game.currentLevel);
        Assert.Equal(round, f.Game.currentRound);
        Assert.False(f.Menu.IsOpen);
        Assert.False(f.World.Paused);
        Assert.Equal(saved, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
        Assert.Equal(savedRound, f.Prefs.GetInt(Constant.KEY_ROUND, 0));

        // Passing it (or skipping it) returns to the progress from before, where a retry would also go.
        f.Game.PassLevel();
        Assert.Equal(saved, f.Game.currentLevel);
        Assert.Equal(savedRound, f.Game.currentRound);
        Assert.Equal(saved, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
    }

    [Fact]
    public void A_level_whose_scene_is_not_built_is_not_loaded()
    {
        // A build with level 1 only: choosing level 60 (Level_6) stays where it is.
        var host = new Engine.Hosting.HeadlessHost();
        host.World.Scenes.Register("Level_1", _ =>
        {
            new SceneObject("GameManager").AddComponent<GameManager>().runBoot = false;
            var canvas = UiFactory.Canvas("Canvas");
            var chooser = new SceneObject("Chooser", canvas.Transform).AddComponent<DropDownLevel>();
            chooser.mDropdown = UiFactory.Dropdown(canvas.Transform, "Levels");
        });
        host.World.Scenes.LoadImmediately("Level_1");
        host.Frame();
        var gm = GameManager.Instance!;
        host.World.FindObjectOfType<DropDownLevel>()!.OnClickOp(59);
        host.Frame();
        Assert.Equal("Level_1", host.World.Scenes.ActiveName);
        Assert.Equal(1, gm.currentLevel);
        Assert.False(gm.IsPractising);
    }

    [Fact]
    public void Losing_focus_pauses_and_the_return_offers_the_app_open_ad()
    {
        using var f = new ComfortsFixture(ads: a => { a.autoClose = false; a.adSeconds = 5f; });
        f.Launch();
        f.Start();
        var ads = AppOpenAdManager.Instance!;
        Assert.NotNull(ads.ad);
        Assert.Null(f.Ads.Showing);

        f.Menu.OnApplicationPause(true);
        Assert.True(f.World.Paused);
        Assert.True(f.Menu.OpenedByFocus);
        var time = f.Now;
        f.Host.RunFrames(120);
        Assert.Equal(time, f.Now);
        Assert.Null(f.Ads.Showing);

        f.Menu.OnApplicationPause(false);
        f.Host.Frame();
        Assert.Equal(LocalAdNetwork.Format.AppOpen, f.Ads.Showing?.Format);
        Assert.True(ads.isShowingAd);
        // The ad counts down over the frozen game; the player comes back to the menu.
        var left = f.Ads.SecondsLeft;
        f.Host.RunFrames(60);
        Assert.Equal(left - 1f, f.Ads.SecondsLeft, 2);
        Assert.Equal(time, f.Now);
        f.Ads.CloseActiveAd();
        f.Host.Frame();
        Assert.False(ads.isShowingAd);
        Assert.True(f.Menu.IsOpen);
    }
}
