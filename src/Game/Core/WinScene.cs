using System.Collections;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>
/// The win screen. When it opens the level has been paid (M) and advanced already, so with
/// P = currentMoneyPerLevel the pay was M = P − PayStep and the balance before the win was money − M.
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
        var m = Pay(gm!);
        SetText(lblCurrentMoney, NumberText.Of(GameManager.AddClamped(gm!.currentMoney, -m)));
        SetText(lblReward, NumberText.Plus(Times(5, m)));
        SetText(lblmoney, NumberText.Plus(m));
    }

    /// <summary>Take the plain pay: count up, fly the coins, go on.</summary>
    public void OnClickContinue()
    {
        if (isClicked) return;
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        isClicked = true;
        EffectMoney();
        StartSequence(InitMoney(Pay(gm!) / 100));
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
        gm!.GetMoney(Times(4, Pay(gm)));
        EffectMoney();
        gm.SaveInfo();
        if (SceneObject.ActiveInHierarchy) StartSequence(InitMoneyReward(Times(5, Pay(gm)) / 100));
    }

    /// <summary>Counts the balance label from the pre-win balance up to the current one in 0.2 s.</summary>
    public void EffectMoney()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        var to = gm!.currentMoney;
        var from = GameManager.AddClamped(to, -Pay(gm));
        Tweens.To(from, to, CountUpSeconds, v => SetText(lblCurrentMoney, NumberText.Of(v)), this);
    }

    /// <summary>The pay of the level just won: the pay per level has already moved one step on.</summary>
    static int Pay(GameManager gm) => GameManager.AddClamped(gm.currentMoneyPerLevel, -GameManager.PayStep);

    // Pay held at the int limits like GetMoney, so a huge saved pay never wraps negative.
    static int Times(int k, int m) => (int)Math.Clamp((long)k * m, int.MinValue, int.MaxValue);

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
        if (gm.Alive()) gm!.LoadSceneAfter(NextLevelDelay, GameManager.LevelSceneName(gm.currentLevel));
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
