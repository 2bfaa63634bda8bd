/*
 * Runs the test level that LevelFixture registers through its start, revive, win and lose, and
 * checks the camera, game state, money, saved values and reported events along the way. Each test
 * owns a fixture, sets up the game on it, loads the level, and then advances simulated frames
 * through the host, because nothing moves between those calls. LoadLevel stops on the start
 * screen, while StartLevel goes on until the camera has arrived and play has begun. The counters
 * startCount and reviveCount on the level show which of its hooks an arriving camera triggered.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Tests.Level;

public class LevelLifeCycleTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_tap_moves_the_camera_and_starts_the_level_once_on_arrival(bool countdown)
    {
        // The canvas options have to go in through the constructor, which stores them for
        // TestLevel.Build to read when the scene loads.
        using var f = new LevelFixture(canvas: new LevelCanvasOptions { countdown = countdown });
        var level = f.LoadLevel();
        var cam = CameraControl.Instance!;
        Assert.Equal(TestLevel.Home.camPos, cam.Transform.Position);
        Assert.Equal(GameState.Start, f.Game.gameState);

        // A real tap in the middle of the screen, and a second one while the camera is still moving.
        var tapAt = f.Now + 0.1;
        // Tap times are absolute clock times, hence the offset from f.Now. The second tap comes
        // 0.4 s after the first, inside the one-second camera move, so a start that reacted to it
        // would show up as a wrong startCount or a late arrival.
        f.Host.Input = new ScriptedInput().TapAt(tapAt, new Vector2(960f, 600f)).TapAt(tapAt + 0.4, new Vector2(960f, 600f));
        f.Host.RunUntil(() => cam.isTransition, 30, "camera switch");
        var moveStart = f.Now;
        Assert.False(level.canvas.PlayButton.SceneObject.ActiveSelf);
        if (countdown) Assert.True(level.canvas.Countdown!.ActiveSelf);

        // Half a second is about the middle of the one-second move, so the camera must have left
        // the home view without reaching the playing one, and the level must still be waiting.
        f.Host.RunSeconds(0.5);
        var mid = cam.Transform.Position;
        Assert.NotEqual(TestLevel.Home.camPos, mid);
        Assert.NotEqual(cam.playingMode!.camPos, mid);
        Assert.Equal(0, level.startCount);
        Assert.Equal(GameState.Start, f.Game.gameState);

        // This brings the total to 1.5 s after the move began, well past the arrival at 1 s.
        f.Host.RunSeconds(1.0);
        Assert.Equal(1, level.startCount);
        // OnPlay stamps startedAt. The 0.02 s margin is slightly more than one frame (1/60 s,
        // about 0.0167 s), so the start may slip by a single frame at most.
        Assert.InRange(level.startedAt - moveStart, 1.0 - 0.02, 1.0 + 0.02);
        Assert.Equal(GameState.Running, f.Game.gameState);
        Assert.True(Vector3.Distance(cam.playingMode.camPos, cam.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(cam.playingMode.camRotate, Wrap(cam.Transform.EulerAngles)) < 0.05f);
        Assert.False(cam.isTransition);

        f.Host.RunSeconds(2.0);
        Assert.Equal(1, level.startCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_banner_shows_on_the_start_screen_hides_in_play_and_returns_at_the_end(bool win)
    {
        // With no rewarded ad ready there is no revive to wait for, so in the losing case the
        // death ends the level within the single frame run below. The banner has to show even so.
        using var f = new LevelFixture(adsFill: false);
        var level = f.LoadLevel();
        Assert.True(f.Ads.BannerVisible);
        GUIManager.Instance!.OnClickStartGame();
        f.Host.RunUntil(() => level.startCount == 1, 200, "start");
        Assert.False(f.Ads.BannerVisible);

        // Still in the level, during the hold before the result scene.
        if (win) level.WinLevel(3f);
        else level.contestant.Die();
        // One frame is enough for the banner to come back, and the win's 3 s delay keeps the level
        // scene active while it is checked.
        f.Host.Frame();
        Assert.True(level.Runner.HasEnded);
        Assert.StartsWith("Level_", f.World.Scenes.ActiveName);
        Assert.True(f.Ads.BannerVisible);
    }

    /// <summary>
    /// Brings Euler angles into the range above -180 up to 180 before they are compared, since a
    /// rotation a hair below zero can read as almost 360. For example 359.99 becomes -0.01, which
    /// is close to 0, while 10 stays 10.
    /// </summary>
    static Vector3 Wrap(Vector3 e) => new(W(e.X), W(e.Y), W(e.Z));
    static float W(float a) => a > 180f ? a - 360f : a;

    [Fact]
    public void Revive_arrival_resumes_the_level_and_never_starts_it()
    {
        using var f = new LevelFixture();
        var level = f.StartLevel();
        var cam = CameraControl.Instance!;
        // TestContestant.Revive makes this same call. The level has already started, so arriving
        // in the playing view must now count as a revive and leave startCount at 1.
        cam.ChangeModeCam(cam.playingMode!, true);
        f.Host.RunSeconds(1.2);
        Assert.Equal(1, level.reviveCount);
        Assert.Equal(1, level.startCount);
    }

    [Theory]
    [InlineData("lose", true)]
    [InlineData("victory", true)]
    [InlineData("lose", false)]
    [InlineData("victory", false)]
    public void Arriving_in_the_lose_or_victory_view_starts_nothing(string which, bool ownViews)
    {
        // Without its own views the scene falls back on the camera's defaults. Arriving in one of
        // those must not be mistaken for arriving in the playing view, which would start the
        // level.
        using var f = new LevelFixture(ownViews: ownViews);
        var level = f.LoadLevel();
        var cam = CameraControl.Instance!;
        var mode = which == "lose" ? cam.loseMode! : cam.victoryMode!;
        // The mode is entered with both values of the flag, and the waits leave time for a
        // one-second move to finish, so neither way of arriving may start or revive the level.
        cam.ChangeModeCam(mode, false);
        f.Host.RunSeconds(0.5);
        cam.ChangeModeCam(mode, true);
        f.Host.RunSeconds(1.5);
        Assert.False(cam.isTransition);
        Assert.True(Vector3.Distance(mode.camPos, cam.Transform.Position) < 1e-3f);
        Assert.Equal(0, level.startCount);
        Assert.Equal(0, level.reviveCount);
        Assert.Equal(GameState.Start, f.Game.gameState);
    }

    [Fact]
    public void Win_pays_raises_the_pay_saves_and_reports_the_level_just_won()
    {
        using var f = new LevelFixture();
        // Round and level are set before StartLevel because the level number picks the scene to
        // load, and both go into the reported name "2_7".
        f.Game.currentRound = 2;
        f.Game.currentLevel = 7;
        f.Game.currentMoney = 1000;
        f.Game.currentMoneyPerLevel = 600;
        var level = f.StartLevel();

        level.Win();
        Assert.Equal(GameState.GameOver, f.Game.gameState);
        // The win pays the current rate and then raises it: 1000 + 600 = 1600, and the next pay
        // goes from 600 to 800. The level number stays at 7 until PassLevel moves it on.
        Assert.Equal(1600, f.Game.currentMoney);
        Assert.Equal(800, f.Game.currentMoneyPerLevel);
        Assert.Equal(1600, f.Prefs.GetInt(Constant.KEY_MONEY));
        Assert.Equal(800, f.Prefs.GetInt("CurrentMoneyLevel"));
        Assert.True(CameraControl.Instance!.confetti!.ActiveSelf);
        var won = Assert.Single(f.Events("Level_Win"));
        Assert.Equal("2_7", won["Level"]);
        Assert.Equal(7, f.Game.currentLevel);

        f.Game.PassLevel();
        Assert.Equal(8, f.Game.currentLevel);
        Assert.Equal(2, f.Game.currentRound);

        // The contestant and the challenge may both report the win: it pays once.
        level.Win();
        // A second payment would have given 1600 + 800 = 2400 and raised the pay again.
        Assert.Equal(1600, f.Game.currentMoney);
        Assert.Equal(800, f.Game.currentMoneyPerLevel);
        Assert.Single(f.Events("Level_Win"));
    }

    [Fact]
    public void Lose_ends_the_game_and_reports_without_saving_or_leaving()
    {
        using var f = new LevelFixture();
        f.Game.currentMoney = 300;
        var level = f.StartLevel();
        level.Lose();
        // A loss that nobody presents stays in its level for a while, so after one second the
        // scene is still Level_1.
        f.Host.RunSeconds(1);
        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Equal("0_1", Assert.Single(f.Events("Level_Lose"))["Level"]);
        // The 300 was only set in memory, so a missing key proves that losing wrote no money to
        // the preferences.
        Assert.False(f.Prefs.HasKey(Constant.KEY_MONEY));
        Assert.Equal("Level_1", f.World.Scenes.ActiveName);
    }

    [Fact]
    public void Stop_all_sound_running_stops_every_contestant_in_the_field()
    {
        using var f = new LevelFixture();
        var level = f.LoadLevel();
        var sources = new List<NineTrials.Engine.Audio.AudioSource>();
        for (var i = 0; i < 3; i++)
        {
            var o = new SceneObject("Runner" + i);
            var p = o.AddComponent<NineTrials.Game.Actors.Player>();
            var s = o.AddComponent<NineTrials.Engine.Audio.AudioSource>();
            s.clip = NineTrials.Engine.Audio.AudioClip.Silence("steps", 10);
            s.Play();
            sources.Add(s);
            // Only the Player goes into the level's list. Its AudioSource sits on the same object,
            // and that is how the level can get from a contestant to the sound.
            level.listPlayers.Add(p);
        }
        f.Host.Frame();
        level.StopAllSoundRunning();
        Assert.All(sources, s => Assert.False(s.IsPlaying));
    }

}
