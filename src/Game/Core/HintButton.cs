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
/// The hint button: usable while a rewarded ad is ready; an ad watched to the end shows the
/// level's hint again and the button hides itself (the level shows it again when it wants).
/// </summary>
public sealed class HintButton : Component
{
    public Button? mButton;

    [NotCopied] Action? rewarded;

    protected override void OnFrame()
    {
        var ads = AdManager.Instance;
        if (mButton.Alive()) mButton!.interactable = ads.Alive() && ads!.HasReward();
    }

    public void OnClick()
    {
        var ads = AdManager.Instance;
        if (!ads.Alive()) return;
        ads!.ShowRewardAd(TypeReward.Money, rewarded ??= OnReward, null);
    }

    void OnReward()
    {
        // The reward can arrive after the level is gone; then there is nothing to show.
        if (!SceneObject.Alive() || IsDestroyed) return;
        if (LevelManager.Instance is IHint hint && LevelManager.Instance.Alive()) hint.ShowHint();
        else Log.Warn($"{this}: the level has no hint to show.");
        SceneObject.SetActive(false);
    }
}
