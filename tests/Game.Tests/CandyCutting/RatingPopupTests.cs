/*
 * Checks how the rating card is answered and left, and which addresses the system opener accepts.
 * The card tests show the popup's root by hand in a launched level, act on it, then read the
 * prefs, the recording opener and the scene that follows. The address test calls SystemUrlOpener
 * directly, without a level.
 */
using NineTrials.Engine;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.CandyCutting;

public sealed class RatingPopupTests
{
    [Theory]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void A_star_records_rated_thanks_and_goes_to_win_and_four_or_more_open_the_store(int stars, bool opens)
    {
        using var f = new Level4Fixture();
        f.Launch();
        var popup = f.Level.ratePopup!;
        popup.root!.SetActive(true);
        f.Host.Frame();

        popup.OnClickStar(stars);
        popup.OnClickStar(stars); // a second click changes nothing
        Assert.Equal("Rated", f.Prefs.GetString(Constant.KEY_RATED, ""));
        Assert.False(popup.imageRateMe!.SceneObject.ActiveSelf);
        Assert.True(popup.imageThank!.SceneObject.ActiveSelf);
        // Stars light by index from the first: 3 turns on 0, 1 and 2 and leaves 3 and 4 off.
        for (var i = 0; i < 5; i++) Assert.Equal(i < stars, popup.stars[i]!.ActiveSelf);
        Assert.Equal(opens ? new[] { GameServices.Settings.storeUrl } : Array.Empty<string>(), f.Opener.Opened);

        // Brackets the thank-you delay: the card is still up 0.45 s after the click and gone by
        // 0.55 s.
        f.Host.RunSeconds(0.45);
        Assert.True(popup.root.ActiveSelf);
        f.Host.RunSeconds(0.1);
        Assert.False(popup.root.ActiveSelf);
        f.Host.RunUntilScene("Win", 60 * 2);
    }

    [Fact]
    public void Not_now_shows_on_the_card_and_closes_it_unanswered_on_to_the_win_scene()
    {
        using var f = new Level4Fixture();
        f.Launch();
        var popup = f.Level.ratePopup!;
        popup.root!.SetActive(true);
        f.Host.Frame();
        var button = popup.closeButton!;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        var screen = new NineTrials.Engine.UI.RectF(0f, 0f, f.World.Screen.Width, f.World.Screen.Height);
        Assert.True(screen.Contains(button.Rect.ScreenRect.Min) && screen.Contains(button.Rect.ScreenRect.Max), "the button is on screen");

        // A scripted tap at the button's centre goes through input and hit testing, which calling
        // the handler would skip.
        f.Play(new NineTrials.Engine.Input.ScriptedInput().TapAt(f.Now, button.Rect.ScreenRect.Center));
        f.Host.RunFrames(10);
        Assert.False(popup.root.ActiveSelf);
        Assert.False(f.Prefs.HasKey(Constant.KEY_RATED));
        Assert.Empty(f.Opener.Opened);
        f.Host.RunUntilScene("Win", 60 * 3);
    }

    [Theory]
    [InlineData("https://store.example/nine", "https://store.example/nine")]
    [InlineData("http://store.example/a b", "http://store.example/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("\"; rm -rf ~\"", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("https://", null)]
    [InlineData("", null)]
    public void Only_http_and_https_addresses_are_passed_on(string url, string? passed)
    {
        Assert.Equal(passed, SystemUrlOpener.Accept(url));
        // Accepted addresses stop here, so the test never asks the system to open one; only
        // refused ones go on to Open.
        if (passed != null) return;
        using var cap = Log.Capture();
        Assert.False(new SystemUrlOpener().Open(url));
        Assert.True(cap.Contains(LogLevel.Warning, "Refused to open"));
    }
}
