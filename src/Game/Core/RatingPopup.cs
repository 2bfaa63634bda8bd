using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>
/// Asks for a rating after a first win. Any star records "Rated" so it is never asked again;
/// four or five stars also open the store page. Then the win scene follows.
/// </summary>
public sealed class RatingPopup : Component, IBackHandler
{
    /// <summary>Seconds the thank-you shows before the popup closes.</summary>
    public const float ThankYouSeconds = 0.5f;
    /// <summary>Seconds from closing to the win scene.</summary>
    public const float WinDelay = 1f;

    public SceneObject?[] stars = Array.Empty<SceneObject?>();
    /// <summary>The star buttons, one to five, for scripted players that press them.</summary>
    public Button?[] starButtons = Array.Empty<Button?>();
    /// <summary>Closes the request unanswered, as Esc does.</summary>
    public Button? closeButton;
    public SceneObject? root;
    public Image? imageRateMe;
    public Image? imageThank;
    /// <summary>Where the store page goes; the run's opener when unset.</summary>
    public IUrlOpener? opener;

    // One pick per showing: a second click must not open the store or load the win scene again.
    [NotCopied] bool picked;

    public void OnOpen() { }

    /// <summary>Esc closes the request unanswered: nothing is recorded, so a later win asks again.</summary>
    public bool HandleBack()
    {
        if (picked || !root.Alive() || !root.ActiveInHierarchy) return false;
        picked = true;
        HidePopup();
        return true;
    }

    public void OnClickClose() => HandleBack();

    public void OnClickStar(int _id)
    {
        if (picked) return;
        if (_id < 1 || _id > 5)
        {
            Log.Warn($"{this}: star {_id} is not one of 1..5.");
            return;
        }
        picked = true;
        for (var i = 0; i < stars.Length; i++)
        {
            if (stars[i].Alive()) stars[i]!.SetActive(i < _id);
        }
        var prefs = World.Current.Prefs;
        prefs.SetString(Constant.KEY_RATED, Constant.KEY_RATED);
        prefs.Save();
        if (imageRateMe.Alive()) imageRateMe.SceneObject.SetActive(false);
        if (imageThank.Alive()) imageThank.SceneObject.SetActive(true);
        if (_id > 3) OpenStore();
        Invoke(HidePopup, ThankYouSeconds);
    }

    public void HidePopup()
    {
        if (root.Alive()) root.SetActive(false);
        var gm = GameManager.Instance;
        if (gm.Alive()) gm.LoadSceneAfter(WinDelay, ResultScenes.Win);
        else Log.Error($"{this}: no GameManager to load the win scene.");
    }

    void OpenStore()
    {
        var url = GameServices.Settings.storeUrl;
        var target = opener ?? GameServices.Current?.UrlOpener ?? new SystemUrlOpener();
        target.Open(url);
    }
}
