using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>The lose screen: retry the level, or skip it for a rewarded ad.</summary>
public class LoseScene : Component
{
    // Each button leaves the scene; a second tap in the same frame must not leave twice (or skip two levels).
    [NotCopied] bool leaving;

    /// <summary>The screen's buttons, for scripted players that press them.</summary>
    public Button? retryButton, skipButton;

    protected override void OnStart()
    {
        var ads = AdManager.Instance;
        if (ads.Alive()) ads.ShowBanner();
    }

    /// <summary>The same level again, under an interstitial if one is allowed.</summary>
    public void OnClickRetry()
    {
        if (leaving) return;
        leaving = true;
        var ads = AdManager.Instance;
        if (ads.Alive()) ads.ShowInterstitial();
        LoadCurrentLevel();
    }

    /// <summary>Skip the level for a rewarded ad; with no ad ready nothing happens.</summary>
    public void OnClickReward()
    {
        if (leaving) return;
        var ads = AdManager.Instance;
        if (ads.Alive()) ads.ShowRewardAd(TypeReward.Money, CallBackReward, null);
    }

    public void CallBackReward()
    {
        if (IsDestroyed) return;
        if (leaving) return;
        leaving = true;
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        gm.PassLevel();
        LoadCurrentLevel();
    }

    static void LoadCurrentLevel()
    {
        var gm = GameManager.Instance;
        if (gm.Alive()) World.Current.Scenes.Load(GameManager.LevelSceneName(gm.currentLevel));
    }
}
