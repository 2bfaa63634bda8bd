using System.Collections;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>
/// The win screen. When it opens the level has been paid (M) and advanced already, so with
/// P = currentMoneyPerLevel the pay was M = P − 200 and the balance before the win was money − P + 200.
/// </summary>
public class WinScene : Component
{
    /// <summary>Icons shown by the plain continue, and after the multiplied reward.</summary>
    public const int MaxIcons = 10, MaxIconsReward = 20;

    /// <summary>Spacing of the coin icons and the pause before the next level.</summary>
    public const float IconInterval = 0.05f, NextLevelDelay = 1f, CountUpSeconds = 0.2f;

    public List<SceneObject> listMoney = new();
    public bool isClicked;
    public SceneObject? moneySpam;
    public Label? lblReward;
    public Label? lblmoney;
    public Label? lblCurrentMoney;

    protected override void OnStart()
    {
        var ads = AdManager.Instance;
        if (ads.Alive()) ads!.ShowBanner();
        var gm = GameManager.Instance;
        if (!gm.Alive())
        {
            Log.Error($"{this}: the win screen opened without a GameManager.");
            return;
        }
        var p = gm!.currentMoneyPerLevel;
        SetText(lblCurrentMoney, NumberText.Of(gm.currentMoney - p + 200));
        SetText(lblReward, NumberText.Plus(5 * p - 1000));
        SetText(lblmoney, NumberText.Plus(p - 200));
    }

    /// <summary>Take the plain pay: count up, fly the coins, go on.</summary>
    public void OnClickContinue()
    {
        if (isClicked) return;
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        isClicked = true;
        EffectMoney();
        StartSequence(InitMoney((gm!.currentMoneyPerLevel - 200) / 100));
    }

    /// <summary>Five times the pay for a rewarded ad; with no ad ready "continue" stays usable.</summary>
    public void OnClickReward()
    {
        if (isClicked) return;
        var ads = AdManager.Instance;
        if (ads.Alive()) ads!.ShowRewardAd(TypeReward.Money, CallBackReward, null);
    }

    public void CallBackReward()
    {
        if (IsDestroyed) return;
        // The choice is taken once: a reward that lands after "continue" must not pay again.
        if (isClicked) return;
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        isClicked = true;
        gm!.GetMoney(4 * gm.currentMoneyPerLevel - 800);
        EffectMoney();
        gm.SaveInfo();
        if (SceneObject.ActiveInHierarchy) StartSequence(InitMoneyReward((5 * gm.currentMoneyPerLevel - 1000) / 100));
    }

    /// <summary>Counts the balance label from the pre-win balance up to the current one in 0.2 s.</summary>
    public void EffectMoney()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        var to = gm!.currentMoney;
        var from = to - gm.currentMoneyPerLevel + 200;
        Tweens.To(from, to, CountUpSeconds, v => SetText(lblCurrentMoney, NumberText.Of(v)), this);
    }

    public IEnumerator InitMoney(int num) => FlyCoins(num, MaxIcons, true);

    public IEnumerator InitMoneyReward(int num) => FlyCoins(num, MaxIconsReward, false);

    IEnumerator FlyCoins(int num, int cap, bool interstitial)
    {
        if (num > cap) num = cap;
        for (var i = 0; i < num; i++)
        {
            var icon = i < listMoney.Count ? listMoney[i] : MakeIcon();
            if (icon.Alive()) icon!.SetActive(true);
            yield return Wait.Seconds(IconInterval);
        }
        if (interstitial)
        {
            var ads = AdManager.Instance;
            if (ads.Alive()) ads!.ShowInterstitial();
        }
        var gm = GameManager.Instance;
        if (gm.Alive()) gm!.LoadScenenAsync(NextLevelDelay, "Level_" + NumberText.Of(gm.currentLevel));
    }

    SceneObject? MakeIcon()
    {
        if (!moneySpam.Alive()) return null;
        var t = moneySpam!.Transform;
        return SceneObject.Instantiate(moneySpam, t.Position, t.Rotation, t.Parent);
    }

    static void SetText(Label? label, string text)
    {
        if (label.Alive()) label!.text = text;
    }
}
