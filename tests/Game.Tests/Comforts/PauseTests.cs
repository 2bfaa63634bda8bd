/*
 * Checks that a pause holds the level still, that Esc goes to the topmost open thing first, and
 * that the menu opens only where it should. The tests feed keys, pad buttons and pointer through
 * HeldInput, mostly with f.Press, which takes two frames: one with the key down and one with it
 * up. Values are therefore noted before or during the pause and compared after a known number of
 * frames. The last class repeats the Esc rule for the rating request of another level.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Comforts;

public sealed class PauseTests
{
    /// <summary>
    /// Target for a delayed Invoke. It counts its calls, so a test can tell a call that has not
    /// come from one that came twice.
    /// </summary>
    sealed class Alarm : Component
    {
        public int rang;
        public void Ring() => rang++;
    }

    /// <summary>
    /// An overlay that takes one Back press. Returning true uses the press up, and returning false
    /// once it is closed lets the next handler have it.
    /// </summary>
    sealed class Popup : Component, IBackHandler
    {
        public bool open = true;
        public bool HandleBack()
        {
            if (!open) return false;
            open = false;
            return true;
        }
    }

    [Fact]
    public void Pausing_freezes_a_running_level_and_resuming_continues_exactly()
    {
        using var f = new ComfortsFixture();
        f.Launch();
        f.Start();
        f.Host.RunSeconds(1.0);

        var alarm = new SceneObject("Alarm").AddComponent<Alarm>();
        alarm.Invoke(alarm.Ring, 0.5f);
        var mover = new SceneObject("Mover");
        mover.Transform.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // Gives the delayed call and the tween one frame of play before the pause, which the sum
        // for the due time below counts.
        f.Host.Frame();

        var level = f.Level;
        var time = f.Now;
        var timeLeft = level.timeLeft;
        var moverAt = mover.Transform.Position;
        var human = f.Human.Transform.Position;
        var song = level.audioSource!;
        var songAt = song.Position;
        var fixedSteps = f.World.Clock.FixedElapsed;

        f.Press(Key.Escape);
        Assert.True(f.Menu.IsOpen);
        Assert.True(f.World.Paused);
        // The frame of the press is held already.
        var heldTime = f.Now;
        // Neither frame of the press moved game time, so the pause takes effect within the frame
        // that sees the key.
        Assert.Equal(time, heldTime);
        var heldLeft = level.timeLeft;
        var heldMover = mover.Transform.Position;

        // 600 frames are far more than the alarm's 0.5 s and the mover's 1 s need, so either would
        // have finished if it ran on through the pause.
        f.Host.RunFrames(600);
        Assert.Equal(heldTime, f.Now);
        Assert.Equal(heldLeft, level.timeLeft);
        Assert.Equal(heldMover, mover.Transform.Position);
        Assert.Equal(0, alarm.rang);
        Assert.Equal(songAt, song.Position, 6);
        Assert.Equal(human, f.Human.Transform.Position);
        Assert.Equal(fixedSteps, f.World.Clock.FixedElapsed);
        Assert.Equal(GameState.Running, f.Game.gameState);

        f.Press(Key.Escape);
        Assert.False(f.Menu.IsOpen);
        Assert.False(f.World.Paused);
        // The press's first frame was still paused; the frame after it ran.
        Assert.Equal(heldTime + f.Host.FrameTime, f.Now, 6);
        Assert.Equal(heldLeft - f.Host.FrameTime, level.timeLeft, 4);

        // The delayed call had 0.5 s, less the frame before the pause and the one after it.
        var due = 0.5 - 2 * f.Host.FrameTime;
        // The two runs fall on either side of the due moment, 0.02 s before it and 0.01 s after.
        // At 1/60 s a frame, due is 0.5 - 0.033 = 0.467 s.
        f.Host.RunSeconds(due - 0.02);
        Assert.Equal(0, alarm.rang);
        f.Host.RunSeconds(0.03);
        Assert.Equal(1, alarm.rang);
    }

    [Fact]
    public void Esc_closes_the_top_overlay_first_then_opens_the_menu_and_its_pages_close_in_turn()
    {
        using var f = new ComfortsFixture();
        f.Launch();
        var popup = new SceneObject("Popup").AddComponent<Popup>();
        f.Host.Frame();

        // The popup and the menu both answer to Esc. One press may close only the popup, so the
        // menu has to be still shut afterwards.
        f.Press(Key.Escape);
        Assert.False(popup.open);
        Assert.False(f.Menu.IsOpen);

        // The shop over the level goes first too.
        var shop = NineTrials.Game.Shop.ItemShopManager.Instance!;
        shop.Show();
        f.Host.Frame();
        Assert.True(shop.IsOpen);
        f.Press(Key.Escape);
        Assert.False(shop.IsOpen);
        Assert.False(f.Menu.IsOpen);

        f.Press(Key.Escape);
        Assert.True(f.Menu.IsOpen);
        f.Menu.ShowControls();
        // The controls page lies over the menu, so it takes two presses to get back to the level:
        // the first closes the page, the second the menu.
        f.Press(Key.Escape);
        Assert.True(f.Menu.IsOpen);
        Assert.False(f.Menu.ControlsOpen);
        f.Press(Key.Escape);
        Assert.False(f.Menu.IsOpen);

        // The pause key and the pad's Start open and close it too.
        f.Press(Key.P);
        Assert.True(f.Menu.IsOpen);
        // The pad is set by hand because f.Press takes only keys. It still needs a frame down and
        // a frame up to count as one press.
        f.Keys.Raw.SetPad(PadButton.Start, true);
        f.Host.Frame();
        f.Keys.Raw.SetPad(PadButton.Start, false);
        f.Host.Frame();
        Assert.False(f.Menu.IsOpen);
    }

    [Fact]
    public void The_pause_button_takes_its_press_before_the_game_sees_it()
    {
        using var f = new ComfortsFixture();
        f.Launch();
        f.Start();
        f.Host.RunSeconds(0.5);
        var at = f.Human.Transform.Position;
        var button = f.Find<Engine.UI.UiRect>("PauseButton").ScreenRect;
        f.Host.Input = f.Keys;
        // The middle of the button, worked out from its rectangle on the screen, so the test does
        // not depend on the layout.
        f.Keys.Raw.PointerPosition = new Vector2(button.X + button.Width / 2f, button.Y + button.Height / 2f);
        f.Keys.Raw.PointerHeld = true;
        f.Host.Frame();
        Assert.True(f.Menu.IsOpen);
        f.Keys.Raw.PointerHeld = false;
        f.Host.RunFrames(10);
        f.Menu.Resume();
        // These frames run after the menu has closed, so a press kept from before the pause would
        // move the player now.
        f.Host.RunFrames(30);
        // Holding the screen walks in this level: the press on the button never did.
        Assert.Equal(at, f.Human.Transform.Position);
    }

    [Fact]
    public void The_menu_opens_in_the_result_scenes_but_not_on_the_loading_screens()
    {
        using var f = new ComfortsFixture();
        f.Host.Input = f.Keys;
        f.World.Scenes.LoadImmediately(GameSetup.FirstScene);
        f.Host.RunUntilScene("Splash", 600);
        // Esc on a loading screen must neither open the menu nor pause, or the boot waited for
        // next could not go on.
        f.Press(Key.Escape);
        Assert.False(f.Menu.IsOpen);
        Assert.False(f.World.Paused);

        f.Host.RunUntilScene("Level_1", 3000);
        f.World.Scenes.Load("Lose");
        f.Host.Frame();
        f.Press(Key.Escape);
        Assert.True(f.Menu.IsOpen);
        Assert.True(f.World.Paused);
    }

    [Fact]
    public void Quit_saves_first_then_asks_the_window_to_close()
    {
        using var f = new ComfortsFixture();
        f.Launch();
        // Set in memory only, so finding 777 in the store afterwards shows that Quit saved.
        f.Game.currentMoney = 777;
        f.Menu.Open();
        f.Menu.Quit();
        Assert.Equal(777, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(1, f.Window.Quits);
    }
}

public sealed class RatingPopupBackTests
{
    [Fact]
    public void Esc_closes_the_rating_request_unanswered_before_it_would_pause()
    {
        using var f = new CandyCutting.Level4Fixture();
        f.Launch();
        var popup = f.Level.ratePopup!;
        // Opened by hand, so the test need not play the level through to reach it.
        popup.root!.SetActive(true);
        var keys = new HeldInput();
        f.Host.Input = keys;
        f.Host.Frame();
        keys.Raw.SetKey(Key.Escape, true);
        f.Host.Frame();
        keys.Raw.SetKey(Key.Escape, false);
        f.Host.Frame();

        Assert.False(popup.root.ActiveSelf);
        Assert.False(PauseMenu.Instance!.IsOpen);
        // No stored key means no answer: closing with Esc must not count as having rated.
        Assert.False(f.Prefs.HasKey(Constant.KEY_RATED));
        // The level must go on once the request is gone, and reach the Win scene within 120
        // frames.
        f.Host.RunUntilScene("Win", 60 * 2);
    }
}
