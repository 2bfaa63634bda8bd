using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>The revive prompt: a 5 s countdown ring, "yes" watches a rewarded ad, "no" ends the level.</summary>
public class Revive : Component
{
    /// <summary>Seconds the player has to decide.</summary>
    public const float CountdownSeconds = 5f;

    /// <summary>Delay between a declined revive and the lose scene.</summary>
    public const float LoseDelay = 2f;

    public Image? fillImage;
    public Label? lblTime;
    public float duration = CountdownSeconds;
    public float amountFill = 1f / CountdownSeconds;
    public IRevive? objectRevive;
    public bool isCount;

    [NotCopied] int shownSeconds = -1;

    protected override void OnEnabled() => Restart();

    /// <summary>Every showing starts the countdown from the beginning.</summary>
    internal void Restart()
    {
        duration = CountdownSeconds;
        amountFill = 1f / CountdownSeconds;
        if (fillImage.Alive()) fillImage!.fillAmount = 0f;
        // Show the full count at once, not the last showing's "1" for a frame.
        shownSeconds = (int)MathF.Ceiling(duration);
        if (lblTime.Alive()) lblTime!.text = NumberText.Of(shownSeconds);
        isCount = true;
    }

    protected override void OnFrame()
    {
        if (!isCount) return;
        if (duration > 0f)
        {
            var whole = (int)MathF.Ceiling(duration);
            if (whole != shownSeconds && lblTime.Alive())
            {
                lblTime!.text = NumberText.Of(whole);
                shownSeconds = whole;
            }
            var dt = Time.DeltaTime;
            duration -= dt;
            if (fillImage.Alive()) fillImage!.fillAmount = MathF.Min(1f, fillImage.fillAmount + amountFill * dt);
        }
        else
        {
            OnClickNo();
        }
    }

    /// <summary>Declined (or the time ran out): the loss stands and the lose scene follows.</summary>
    public void OnClickNo()
    {
        isCount = false;
        var level = LevelManager.Instance;
        if (level.Alive()) level!.Finish(Outcome.Lose, LoseDelay);
        else GameManager.Instance?.LoadSceneAfter(LoseDelay, ResultScenes.Lose);
        SceneObject.SetActive(false);
    }

    /// <summary>Accepted: the countdown waits while the rewarded ad plays.</summary>
    public void OnClickYes()
    {
        isCount = false;
        var ads = AdManager.Instance;
        if (ads.Alive()) ads!.ShowRewardAd(TypeReward.Money, OnReward, OnRewardFail);
    }

    public void OnReward()
    {
        // The ad may close after the level scene is gone.
        if (IsDestroyed) return;
        objectRevive?.Revive();
        SceneObject.SetActive(false);
    }

    /// <summary>The ad closed: the countdown goes on from where it paused.</summary>
    public void OnRewardFail()
    {
        if (!IsDestroyed) isCount = true;
    }
}
