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
    /// <summary>The start screen's line on what this round adds.</summary>
    public Label? roundNote;
    /// <summary>The big word across the middle when a level is lost ("TIME UP", the reason).</summary>
    public Label? verdict;
    public Label? timeLeft;
    public Revive? revive;

    // A second start tap (the lane runner taps through this too) would start a second camera
    // move and so a second StartLevel; the level starts once.
    [NotCopied] bool startRequested;


    protected override void OnFrame()
    {
        // Without a mouse the press key or the pad's A is the start tap.
        if (!startRequested && playButton.Alive() && playButton.ActiveInHierarchy && Engine.Input.Actions.ControlPressDown) OnClickStartGame();
    }

    /// <summary>The start tap: the camera moves into the playing view, whose arrival starts the level.</summary>
    public void OnClickStartGame()
    {
        if (startRequested) return;
        startRequested = true;
        var cam = CameraControl.Instance;
        if (cam.Alive() && cam.playingMode != null) cam.ChangeModeCam(cam.playingMode, false);
        else Log.Warn($"{this}: no camera with a playing view; the level cannot start.");
        if (playButton.Alive()) playButton.SetActive(false);
        if (timeLeft.Alive())
        {
            var container = timeLeft.Transform.Parent;
            if (container != null) container.SceneObject.SetActive(true);
        }
    }

    /// <summary>Shows what this round adds on the start screen; nothing when <paramref name="text"/> is null.</summary>
    public void ShowRoundNote(string? text)
    {
        if (!roundNote.Alive()) return;
        roundNote.text = text ?? "";
        var box = roundNote.Transform.Parent?.SceneObject;
        if (box == null) return;
        box.SetActive(text != null);
        // The pill takes the width its note needs, up to the screen's, so a long note never spills out.
        if (text != null && box.GetComponent<UiRect>() is { } pill)
        {
            var room = (box.Transform.Parent?.SceneObject.GetComponent<UiRect>()?.Size.X ?? 1920f) - 80f;
            pill.sizeDelta = new System.Numerics.Vector2(Math.Clamp(roundNote.PreferredSize.X + 64f, 480f, MathF.Max(480f, room)), pill.sizeDelta.Y);
        }
    }

    /// <summary>Shows <paramref name="text"/> across the middle of the screen until the level ends.</summary>
    public void ShowVerdict(string text)
    {
        if (!verdict.Alive()) return;
        verdict.text = text;
        verdict.SceneObject.SetActive(true);
    }

    /// <summary>The skin button: the shop opens over the level.</summary>
    public void OnClickSkin()
    {
        var shop = ItemShopManager.Instance;
        if (shop.Alive()) shop.Show();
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
        Invoke(Show, ReviveDelay);
    }

    /// <summary>Delayed call target of <see cref="ShowRevive"/>: shows the prompt, whose countdown starts afresh.</summary>
    public void Show()
    {
        if (!revive.Alive()) return;
        if (revive.SceneObject.ActiveSelf) revive.Restart();
        else revive.SceneObject.SetActive(true);
    }
}
