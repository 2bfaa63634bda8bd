using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Core;

/// <summary>The in-level controls: start tap, countdown container, skin button and the revive prompt.</summary>
public class GUIManager : SingletonComponent<GUIManager>
{

    /// <summary>Delay between a death and the revive prompt, so the death is seen first.</summary>
    public const float ReviveDelay = 3f;

    public SceneObject? playButton;
    public Label? timeLeft;
    public Revive? revive;
    public bool isClickedButton;

    // A second start tap (the lane runner taps through this too) would start a second camera
    // move and so a second StartLevel; the level starts once.
    [NotCopied] bool startRequested;


    protected override void OnDestroyed()
    {
        var wasInstance = Instance == this;
        base.OnDestroyed();
        if (!wasInstance) return;
        // Leaving a level scene is the moment to give its garbage back.
        GC.Collect();
    }

    protected override void OnFrame()
    {
        // Without a mouse the press key or the pad's A is the start tap.
        if (!startRequested && playButton.Alive() && playButton!.ActiveInHierarchy && Engine.Input.Actions.ControlPressDown) OnClickStartGame();
    }

    /// <summary>The start tap: the camera moves into the playing view, whose arrival starts the level.</summary>
    public void OnClickStartGame()
    {
        if (startRequested) return;
        startRequested = true;
        var cam = CameraControl.Instance;
        if (cam.Alive() && cam!.playingMode != null) cam.ChangeModeCam(cam.playingMode, false);
        else Log.Warn($"{this}: no camera with a playing view; the level cannot start.");
        if (playButton.Alive()) playButton!.SetActive(false);
        if (timeLeft.Alive())
        {
            var container = timeLeft!.Transform.Parent;
            if (container != null) container.SceneObject.SetActive(true);
        }
    }

    /// <summary>The skin button: the shop opens over the level.</summary>
    public void OnClickSkin()
    {
        var shop = ItemShopManager.Instance;
        if (shop.Alive()) shop!.Show();
        else Log.Warn($"{this}: no shop to open.");
    }

    /// <summary>Offers the revive prompt for <paramref name="objectRevive"/> 3 s from now.</summary>
    public void ShowRevive(IRevive objectRevive)
    {
        if (!revive.Alive())
        {
            Log.Warn($"{this}: ShowRevive in a scene without a revive prompt.");
            return;
        }
        revive!.objectRevive = objectRevive;
        Invoke(nameof(Show), ReviveDelay);
    }

    /// <summary>Delayed call target of <see cref="ShowRevive"/>: shows the prompt, whose countdown starts afresh.</summary>
    public void Show()
    {
        if (!revive.Alive()) return;
        if (revive!.SceneObject.ActiveSelf) revive.Restart();
        else revive.SceneObject.SetActive(true);
    }
}
