using NineTrials.Engine;

namespace NineTrials.Game.Core;

/// <summary>The lose screen: retry the level, or skip it for a rewarded ad.</summary>
public class LoseScene : Component
{
    protected override void OnStart() { }

    public void OnClickRetry() { }
    public void OnClickReward() { }
    public void CallBackReward() { }
}
