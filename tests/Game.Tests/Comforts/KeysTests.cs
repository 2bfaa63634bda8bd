/*
 * Checks who gets a key or pad button when an ad, the pause menu and the level could each want it,
 * and when the keys move the drawn pointer. Input comes from the fixture's HeldInput, which keeps
 * its state until a test changes it, so a press has to be held for a frame and then let go. The
 * pointer tests read KeysMovePointer on one screen after another.
 */
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Challenges.CandyCutting;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Comforts;

/// <summary>What the keys and the pad do over an ad, and where they carry the drawn pointer.</summary>
public class KeysTests
{
    /// <summary>
    /// Holds the key, the button or both for one frame, then clears the whole raw state for the
    /// next. None is skipped, so a row can name just one of the two.
    /// </summary>
    static void Press(ComfortsFixture f, Key key, PadButton pad)
    {
        f.Host.Input = f.Keys;
        if (key != Key.None) f.Keys.Raw.SetKey(key, true);
        if (pad != PadButton.None) f.Keys.Raw.SetPad(pad, true);
        f.Host.Frame();
        f.Keys.Raw = default;
        f.Host.Frame();
    }

    [Theory]
    [InlineData(Key.Escape, PadButton.None)]
    [InlineData(Key.Enter, PadButton.None)]
    [InlineData(Key.None, PadButton.B)]
    [InlineData(Key.None, PadButton.A)]
    public void Esc_Enter_B_or_A_close_an_open_ad_and_the_pause_menu_stays_shut(Key key, PadButton pad)
    {
        using var f = new ComfortsFixture(ads: a => { a.adSeconds = 5f; a.autoClose = false; });
        f.Launch();
        AdManager.Instance!.ShowInterstitial();
        f.Host.RunFrames(2);
        var presenter = SceneObject.FindObjectOfType<LocalAdPresenter>()!;
        Assert.True(presenter.AdOnScreen);
        // The close button must hold the focus, and the ring must sit on it, before the press.
        // Enter and A act on what is focused, so without this they would have nothing to close.
        var focus = presenter.CloseButton!.SceneObject.GetComponentInParent<FocusGroup>()!;
        Assert.Same(presenter.CloseButton, focus.Focused);
        Assert.Same(presenter.CloseButton.Transform, focus.ring!.Transform.Parent);

        Press(f, key, pad);
        Assert.False(presenter.AdOnScreen);
        Assert.Null(f.Ads.Showing);
        // The press that closed the ad must be used up by it. If Esc also reached the menu, the
        // game would be paused here.
        Assert.False(f.Menu.IsOpen);
        Assert.False(f.World.Paused);
        // With the ad gone, Esc is the menu's again.
        Press(f, Key.Escape, PadButton.None);
        // Shows that the check above passed because the ad took the press, and not because Esc had
        // stopped working.
        Assert.True(f.Menu.IsOpen);
    }

    [Fact]
    public void The_keys_carry_the_drawn_pointer_on_screens_with_buttons_but_not_while_they_steer()
    {
        using var f = new ComfortsFixture();
        f.Launch();
        Assert.True(f.World.Input.KeysMovePointer, "the start screen");
        f.Start();
        f.Host.Frame();
        Assert.False(f.World.Input.KeysMovePointer, "in play the keys walk");
        Press(f, Key.Escape, PadButton.None);
        Assert.True(f.Menu.IsOpen);
        Assert.True(f.World.Input.KeysMovePointer, "the pause menu");
        Press(f, Key.Escape, PadButton.None);
        Assert.False(f.World.Input.KeysMovePointer);

        f.World.Scenes.Load("Lose");
        f.Host.RunFrames(3);
        Assert.False(f.World.Input.KeysMovePointer, "the lose screen's buttons take the keys as a focus");
    }

    [Fact]
    public void In_the_candy_and_cup_levels_the_keys_carry_the_pointer_in_play()
    {
        using (var f = new ChallengeFixture<CutCandy>())
        {
            f.Launch(0, 4);
            f.Start();
            f.Host.Frame();
            Assert.Equal(GameState.Running, f.Game.gameState);
            // The state is Running, as in the walking level where the keys leave the pointer
            // alone, so being in play does not settle it: the challenge does.
            Assert.True(f.World.Input.KeysMovePointer);
        }
        using (var f = new ChallengeFixture<LevelManager>())
        {
            f.Launch(1, 6);
            f.Start();
            f.Host.Frame();
            Assert.Equal(GameState.Running, f.Game.gameState);
            Assert.True(f.World.Input.KeysMovePointer);
        }
    }
}
