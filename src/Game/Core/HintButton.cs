using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>A level that can show its hint again, for a rewarded ad.</summary>
public interface IHint
{
    void ShowHint();
}

/// <summary>
/// The hint button: usable while the level runs and a rewarded ad is ready. An ad watched to its end shows the level's
/// hint again and the button hides itself (the level brings it back when it wants).
/// </summary>
public sealed class HintButton : Component
{
    public Button? mButton;

    [NotCopied] Action? rewarded, closed;
    [NotCopied] bool earned, adGone, asked;

    protected override void OnFrame()
    {
        // A hint only helps while the level is played, not once it is won or lost.
        var gm = GameManager.Instance;
        var ads = AdManager.Instance;
        if (mButton.Alive())
            mButton.interactable = !asked && gm.Alive() && gm.gameState == GameState.Running && ads.Alive() && ads.HasReward();
    }

    public void OnClick()
    {
        var ads = AdManager.Instance;
        if (asked || !ads.Alive() || !ads.HasReward()) return;
        asked = true;
        earned = adGone = false;
        ads.ShowRewardAd(TypeReward.Money, rewarded ??= OnReward, closed ??= OnAdClosed);
    }

    void OnReward()
    {
        earned = true;
        TryShow();
    }

    void OnAdClosed()
    {
        adGone = true;
        if (!earned) asked = false;
        TryShow();
    }

    // The reward comes when the ad's countdown ends, often before the player closes it: the hint
    // waits for the ad to be gone, or its first part would play behind it.
    void TryShow()
    {
        if (!earned || !adGone || IsDestroyed || !SceneObject.Alive()) return;
        asked = false;
        earned = false;
        if (LevelManager.Instance is IHint hint && LevelManager.Instance.Alive()) hint.ShowHint();
        else Log.Warn($"{this}: the level has no hint to show.");
        SceneObject.SetActive(false);
    }
}
