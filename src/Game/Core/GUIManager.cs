using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;

namespace NineTrials.Game.Core;

/// <summary>The in-level controls: start tap, countdown container, red warning, skin button and the revive prompt.</summary>
public class GUIManager : Component
{
    public static GUIManager? Instance;

    public SceneObject? playButton;
    public Label? timeLeft;
    public SceneObject? redScreen;
    public Revive? revive;
    public bool isClickedButton;
    public bool isWacthReward;

    protected override void OnCreated() { }
    protected override void OnDestroyed() { }
    protected override void OnFrame() { }

    public void OnClickStartGame() { }

    public void OnClickSkin() { }

    /// <summary>Offers the revive prompt for <paramref name="objectRevive"/> 3 s from now.</summary>
    public void ShowRevive(IRevive objectRevive) { }

    /// <summary>Delayed call target of <see cref="ShowRevive"/>: activates the prompt.</summary>
    public void Show() { }
}
