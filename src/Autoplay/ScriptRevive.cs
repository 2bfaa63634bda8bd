using NineTrials.Engine;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Autoplay;

/// <summary>
/// A scripted player's side of a revive: it presses the prompt's accept button once when the prompt
/// shows, then watches the ad to its end and closes it (closing early would void the reward, as a
/// player finds).
/// </summary>
public sealed class ScriptRevive
{
    bool accepted;

    /// <summary>The level on screen has a revive prompt to answer.</summary>
    public static bool Offered
    {
        get
        {
            var gui = GUIManager.Instance;
            return gui.Alive() && gui!.revive.Alive();
        }
    }

    /// <summary>The scripted revive needs an ad to watch: the local ad network always fills.</summary>
    public static void MakeAdsFill()
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork ads) return;
        ads.Settings.fillRate = 1f;
        ads.Settings.loadFailureRate = 0f;
        ads.Settings.displayFailureRate = 0f;
    }

    /// <summary>While a house ad is up: closes it once it has run its course. True while one is showing.</summary>
    public static bool WatchAd()
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork ads || ads.Showing == null) return false;
        if (ads.Showing.Completed) ads.CloseActiveAd();
        return true;
    }

    /// <summary>Call every frame while the level is over; taps accept through <paramref name="tap"/> when the prompt is up.</summary>
    public void Step(ref ScriptTap tap)
    {
        if (WatchAd() || accepted) return;
        var gui = GUIManager.Instance;
        var prompt = gui.Alive() ? gui!.revive : null;
        if (!prompt.Alive() || !prompt!.SceneObject.ActiveInHierarchy) return;
        var yes = prompt.yesButton;
        if (!yes.Alive()) return;
        accepted = true;
        tap.Start(yes!.Rect.ScreenRect.Center);
    }
}
