using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Autoplay;

/// <summary>The revive prompt as a scripted player meets it: an ad to watch and a "Yes" to press.</summary>
public static class RevivePrompt
{
    /// <summary>Makes the local ad network always fill, so a scripted revive has an ad to watch.</summary>
    public static void EnsureAds()
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork ads) return;
        ads.Settings.fillRate = 1f;
        ads.Settings.loadFailureRate = 0f;
        ads.Settings.displayFailureRate = 0f;
    }

    /// <summary>While an ad shows, watches it to its end and presses its close button; true while one shows.</summary>
    public static bool WatchAd()
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork ads || ads.Showing == null) return false;
        if (ads.Showing.Completed) ads.CloseActiveAd();
        return true;
    }

    /// <summary>The screen centre of the prompt's "Yes" button, when the prompt is up.</summary>
    public static bool FindYes(List<Button> scratch, out Vector2 centre)
    {
        centre = default;
        var gui = GUIManager.Instance;
        var prompt = gui.Alive() ? gui!.revive : null;
        if (!prompt.Alive() || !prompt!.SceneObject.ActiveInHierarchy) return false;
        scratch.Clear();
        prompt.SceneObject.GetComponentsInChildren(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            if (scratch[i].Name != "Yes") continue;
            var rect = scratch[i].GetComponent<UiRect>();
            if (rect == null) continue;
            centre = rect.ScreenRect.Center;
            return true;
        }
        return false;
    }
}
