/*
 * Covers the pause menu's level chooser and what losing the window's focus does. Choosing a level
 * starts a practice: the game's current level and round change, while the level, round and level
 * pay in the preference store must stay as they were. The tests therefore compare the live values
 * on f.Game with the stored ones, and one launches a second fixture on the same store to see where
 * the game goes on. The focus test follows a pause, the app-open ad shown on return and the menu
 * left behind it.
 */
using NineTrials.Engine;
using NineTrials.Engine.Storage;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Comforts;

public sealed class ChooserAndFocusTests
{
    /// <summary>
    /// Options count from 1, with nine levels to a round: the scene is (option - 1) % 9 + 1 and the
    /// round is (option - 1) / 9. Option 60 gives 59 / 9 = 6 remainder 5, so Level_6 in round 6.
    /// </summary>
    [Theory]
    [InlineData(1, "Level_1", 0)]
    [InlineData(9, "Level_9", 0)]
    [InlineData(10, "Level_1", 1)]
    [InlineData(60, "Level_6", 6)]
    public void A_chosen_level_plays_its_scene_with_its_round_and_saves_nothing(int option, string scene, int round)
    {
        using var f = new ComfortsFixture();
        f.Launch(round: 2);
        // The baseline is read after the launch, since it is the choice that must not write,
        // whatever the launch itself stored.
        var saved = f.Prefs.GetInt(Constant.KEY_LEVEL, 0);
        var savedRound = f.Prefs.GetInt(Constant.KEY_ROUND, 0);
        f.Menu.Open();
        var chooser = f.Menu.Chooser!;
        Assert.Equal(Constant.MAX_LEVEL, chooser.mDropdown!.options.Count);
        // Each level by the challenge it plays, which repeats every nine levels.
        Assert.Equal($"{option}. {ChallengeTitles.All[int.Parse(scene["Level_".Length..]) - 1]}", chooser.mDropdown.options[option - 1]);

        // The chooser takes the index in the list, which starts at 0, so option 60 is index 59.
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
        // Back to the saved level, not on to option + 1 as passing the chosen level in normal
        // progress would suggest.
        Assert.Equal(saved, f.Game.currentLevel);
        Assert.Equal(savedRound, f.Game.currentRound);
        Assert.Equal(saved, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
    }

    /// <summary>From the first scene to the saved level, whichever challenge it is.</summary>
    static void Boot(ComfortsFixture f)
    {
        f.World.MakeCurrent();
        f.World.Scenes.LoadImmediately(GameSetup.FirstScene);
        // The boot passes through other scenes first, so this waits for a name that parses as a
        // level, for at most 3000 frames. One more frame then lets the level run before a test
        // touches it.
        f.Host.RunUntil(() => GameManager.TryParseLevelScene(f.World.Scenes.ActiveName, out _), 3000, "a level");
        f.Host.Frame();
    }

    [Theory]
    [InlineData("save and quit")]
    [InlineData("a save in play")]
    [InlineData("retry after a loss")]
    [InlineData("a kill")]
    public void Nothing_a_practice_does_reaches_the_saved_progress(string wayOut)
    {
        var prefs = new MemoryPreferenceStore();
        // Values unlike those of the practice level (7, round 0), so a practice that leaked into
        // the store would show.
        prefs.SetInt(Constant.KEY_LEVEL, 9);
        prefs.SetInt(Constant.KEY_ROUND, 5);
        prefs.SetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 1400);
        using (var f = new ComfortsFixture(prefs))
        {
            Boot(f);
            f.Menu.Open();
            f.Menu.Chooser!.OnClickOp(6);
            f.Host.Frame();
            Assert.True(f.Game.IsPractising);
            Assert.Equal((7, 0), (f.Game.currentLevel, f.Game.currentRound));
            // Each way out could write the progress keys. "a kill" has no case here: the fixture
            // is simply disposed in the middle of the practice, with no save asked for.
            switch (wayOut)
            {
                case "save and quit":
                    f.Menu.Open();
                    f.Menu.Quit();
                    Assert.Equal(1, f.Window.Quits);
                    break;
                case "a save in play":
                    // As a won practice level saves its coins before anyone passes it.
                    f.Game.GetMoney(300);
                    f.Game.currentMoneyPerLevel += GameManager.PayStep;
                    f.Game.SaveInfo();
                    // Coins earned in practice are kept, unlike the level pay raised just above,
                    // which must still read 1400 in the store.
                    Assert.Equal(300, prefs.GetInt(Constant.KEY_MONEY, 0));
                    break;
                case "retry after a loss":
                    f.World.Scenes.Load("Lose");
                    f.Host.RunFrames(3);
                    SceneObject.FindObjectOfType<LoseScene>()!.OnClickRetry();
                    f.Host.RunFrames(3);
                    Assert.Equal("Level_7", f.World.Scenes.ActiveName);
                    // The retry stays in the practice level, so a save made now must still leave
                    // level 9 in the store.
                    f.Game.SaveInfo();
                    break;
            }
            Assert.Equal((9, 5, 1400), (prefs.GetInt(Constant.KEY_LEVEL, 0), prefs.GetInt(Constant.KEY_ROUND, 0), prefs.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 0)));
        }
        // Whatever the way out, the next launch goes on from the progress from before.
        using (var f = new ComfortsFixture(prefs))
        {
            Boot(f);
            Assert.Equal(("Level_9", 9, 5), (f.World.Scenes.ActiveName, f.Game.currentLevel, f.Game.currentRound));
        }
    }

    [Fact]
    public void A_level_whose_scene_is_not_built_is_not_loaded()
    {
        // A build with level 1 only: choosing level 60 (Level_6) stays where it is.
        var host = new Engine.Hosting.HeadlessHost();
        // Only this scene is registered, and runBoot is off so that the manager does not start the
        // usual boot.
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
        // Index 59 is level 60, which needs Level_6. The refusal must come before the manager's
        // state changes, so its level and practice flag are checked as well as the scene.
        host.World.FindObjectOfType<DropDownLevel>()!.OnClickOp(59);
        host.Frame();
        Assert.Equal("Level_1", host.World.Scenes.ActiveName);
        Assert.Equal(1, gm.currentLevel);
        Assert.False(gm.IsPractising);
    }

    [Fact]
    public void Losing_focus_pauses_and_the_return_offers_the_app_open_ad()
    {
        // With autoClose off and 5 s to run, the ad stays up until the test closes it.
        using var f = new ComfortsFixture(ads: a => { a.autoClose = false; a.adSeconds = 5f; });
        f.Launch();
        f.Start();
        var ads = AppOpenAdManager.Instance!;
        Assert.NotNull(ads.ad);
        Assert.Null(f.Ads.Showing);

        // Passing true stands for the focus going and false for it coming back. The ad belongs to
        // the return only, so none may show during the 120 frames away.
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
        // 60 frames take one second off the ad while f.Now stands still, so the ad does not run on
        // game time.
        f.Host.RunFrames(60);
        Assert.Equal(left - 1f, f.Ads.SecondsLeft, 2);
        Assert.Equal(time, f.Now);
        f.Ads.CloseActiveAd();
        f.Host.Frame();
        Assert.False(ads.isShowingAd);
        Assert.True(f.Menu.IsOpen);
    }
}
