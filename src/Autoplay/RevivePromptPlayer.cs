using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Autoplay;

/// <summary>The scripted side of a revive: the prompt's "Yes" once, the ad watched to its end and closed.</summary>
public sealed class RevivePromptPlayer
{
    readonly List<Button> buttons = new();
    bool accepted;

    /// <summary>A scripted revive needs an ad to watch, so the local network always fills.</summary>
    public static void MakeAdsFill()
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork ads) return;
        ads.Settings.fillRate = 1f;
        ads.Settings.loadFailureRate = 0f;
        ads.Settings.displayFailureRate = 0f;
    }

    public void Step(ref ScriptTap tap)
    {
        if (GameServices.Current?.AdNetwork is LocalAdNetwork ads && ads.Showing != null)
        {
            // Watch the ad to its end, then press its close button.
            if (ads.Showing.Completed) ads.CloseActiveAd();
            return;
        }
        if (accepted) return;
        var gui = GUIManager.Instance;
        var prompt = gui.Alive() ? gui!.revive : null;
        if (!prompt.Alive() || !prompt!.SceneObject.ActiveInHierarchy) return;
        buttons.Clear();
        prompt.SceneObject.GetComponentsInChildren(buttons);
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Name != "Yes") continue;
            var rect = buttons[i].GetComponent<UiRect>();
            if (rect == null) continue;
            accepted = true;
            tap.Start(rect.ScreenRect.Center);
            return;
        }
    }
}
