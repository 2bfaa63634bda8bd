using System.Collections;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>The win screen: counts the balance up, offers five times the pay, flies coins, goes to the next level.</summary>
public class WinScene : Component
{
    public List<SceneObject> listMoney = new();
    public bool isClicked;
    public SceneObject? moneySpam;
    public Label? lblReward;
    public Label? lblmoney;
    public Label? lblCurrentMoney;

    protected override void OnStart() { }

    public void OnClickContinue() { }
    public void OnClickReward() { }
    public void CallBackReward() { }
    public void EffectMoney() { }
    public IEnumerator InitMoney(int num) { yield break; }
    public IEnumerator InitMoneyReward(int num) { yield break; }
}
