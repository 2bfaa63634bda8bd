using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;

namespace NineTrials.Game.Core;

/// <summary>The revive prompt: a 5 s countdown ring, "yes" watches a rewarded ad, "no" ends the level.</summary>
public class Revive : Component
{
    public Image? fillImage;
    public Label? lblTime;
    public float duration = 5f;
    public float amoutFill = 0.2f;
    public IRevive? objectRevive;
    public bool isCount;

    protected override void OnEnabled() { }
    protected override void OnFrame() { }

    public void OnClickNo() { }
    public void OnClickYes() { }
    public void OnReward() { }
    public void OnRewardFail() { }
}
