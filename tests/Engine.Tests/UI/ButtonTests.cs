/*
 * Covers clicking, disabled states, colours and failing handlers of Button. Setup puts one 300×100
 * button in the middle of the canvas and counts its clicks; the tests script the pointer through
 * the fixture's input, run frames and then read the count, State or tint. A frame has to run
 * before a button's centre is used, so that layout has placed it.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The counter is a one-element array so that the click handler and the caller share it; a
    /// plain int would be copied into the tuple.
    /// </summary>
    static (UiFixture f, Button b, int[] clicks) Setup(bool interactable = true)
    {
        var f = new UiFixture();
        var b = UiFactory.Button(f.Root, "Start", "PLAY", size: new Vector2(300, 100));
        b.interactable = interactable;
        var clicks = new int[1];
        b.onClick += () => clicks[0]++;
        f.Host.RunFrames(1);
        return (f, b, clicks);
    }

    [Fact]
    public void A_tap_clicks_once_and_game_code_still_sees_the_press()
    {
        var (f, b, clicks) = Setup();
        // The probe sits on an ordinary scene object outside the canvas, so it shows what game
        // code gets from the same tap.
        var probe = new SceneObject("Game").AddComponent<PointerProbe>();

        f.Tap(UiFixture.Centre(b.Rect));

        Assert.Equal(1, clicks[0]);
        Assert.Equal(1, probe.Downs);
        Assert.Equal(1, probe.Ups);
        Assert.True(probe.SawOverUi);
    }

    [Fact]
    public void A_disabled_button_never_clicks_and_looks_disabled()
    {
        var (f, b, clicks) = Setup(interactable: false);
        f.Tap(UiFixture.Centre(b.Rect));
        f.Tap(UiFixture.Centre(b.Rect));

        Assert.Equal(0, clicks[0]);
        Assert.Equal(SelectionState.Disabled, b.State);
        // The tint must be the disabled colour itself, not only the state.
        Assert.Equal(b.colors.disabledColor, b.targetGraphic!.tint);
    }

    [Fact]
    public void A_button_under_a_non_interactable_group_is_disabled()
    {
        var (f, b, clicks) = Setup();
        // The group is on the canvas object and the button's own flag stays true, so the disabling
        // can only come from the parent.
        f.Canvas.SceneObject.AddComponent<CanvasGroup>().interactable = false;
        f.Tap(UiFixture.Centre(b.Rect));
        Assert.Equal(0, clicks[0]);
        Assert.Equal(SelectionState.Disabled, b.State);
    }

    // (press x, release x) relative to the button centre at 640; the button spans 490..790.
    [Theory]
    [InlineData(0, 400, 0)]   // slid off before letting go
    [InlineData(-400, 0, 0)]  // pressed elsewhere, released on it
    [InlineData(0, 100, 1)]   // released still on it, even after moving
    public void A_click_needs_press_and_release_on_the_button(float pressDx, float releaseDx, int expected)
    {
        var (f, b, clicks) = Setup();
        var c = UiFixture.Centre(b.Rect);
        var t = f.Now;
        // With the centre at 640, an offset of -400 presses at 240 and 400 releases at 1040, both
        // off the button; 100 releases at 740, still on it.
        f.Input.PressAt(t, c + new Vector2(pressDx, 0)).MoveAt(t + 0.05, c + new Vector2(releaseDx, 0)).ReleaseAt(t + 0.1);
        f.Host.RunSeconds(0.3);
        Assert.Equal(expected, clicks[0]);
    }

    [Fact]
    public void Pressed_and_hover_looks_follow_the_pointer()
    {
        var (f, b, _) = Setup();
        var c = UiFixture.Centre(b.Rect);
        f.Input.MoveAt(f.Now, c);
        f.Host.RunFrames(1);
        Assert.Equal(SelectionState.Highlighted, b.State);
        Assert.NotEqual(b.colors.highlightedColor, b.targetGraphic!.tint); // still fading in
        // Twice the fade time, so the tint has arrived and can be compared exactly.
        f.Host.RunSeconds(b.colors.fadeDuration * 2);
        Assert.Equal(b.colors.highlightedColor, b.targetGraphic.tint);
        f.Input.PressAt(f.Now, c);
        f.Host.RunFrames(1);
        Assert.Equal(SelectionState.Pressed, b.State);
        Assert.Equal(b.colors.pressedColor, b.targetGraphic.tint); // pressing shows at once
        // The pointer also moves away, because a release on the button would leave it hovered
        // instead of Normal.
        f.Input.ReleaseAt(f.Now).MoveAt(f.Now, new Vector2(5, 5));
        f.Host.RunFrames(2);
        Assert.Equal(SelectionState.Normal, b.State);
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_ui_keeps_working()
    {
        var f = new UiFixture();
        var w = f.World;
        // With rethrowing on, the handler's exception would come out of the frame and end the test
        // instead of being logged.
        w.RethrowExceptions = false;
        var bad = UiFactory.Button(f.Root, "Bad", "X", size: new Vector2(200, 100));
        // Bad spans -400 to -200 and Good -100 to 100, so each tap meets one button.
        bad.Rect.anchoredPosition = new Vector2(-300, 0);
        bad.onClick += () => throw new InvalidOperationException("boom");
        var good = UiFactory.Button(f.Root, "Good", "Y", size: new Vector2(200, 100));
        var n = 0;
        good.onClick += () => n++;
        f.Host.RunFrames(1);
        using var cap = Log.Capture();
        // The failing button goes first, so the second tap proves that dispatch survived the
        // exception.
        f.Tap(UiFixture.Centre(bad.Rect));
        f.Tap(UiFixture.Centre(good.Rect));
        Assert.True(cap.Contains(LogLevel.Error, "boom"));
        Assert.Equal(1, n);
    }
}
