/*
 * Copies GameManager's balance into a label; activation and the timer both go through UpdateMoney,
 * which skips the write when the number is unchanged.
 */
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>Coin balance bar: refreshed on activation, optionally every <see cref="delay"/> seconds.</summary>
public class MoneyBar : Component
{
    public Label? currentMoney;
    public bool isAutoUpdate;
    public float timeSinceLastCalled;
    public float delay = 0.1f;

    /// <summary>
    /// Last number written; int.MinValue lets a first balance of 0 through.
    /// </summary>
    [NotCopied] int shown = int.MinValue;

    protected override void OnEnabled()
    {
        var gm = GameManager.Instance;
        if (gm.Alive()) UpdateMoney(gm!.currentMoney);
    }

    protected override void OnFrame()
    {
        if (!isAutoUpdate) return;
        timeSinceLastCalled += Time.DeltaTime;
        // The overshoot is dropped at the reset: with delay 0.1 and 0.04 s frames, it refreshes
        // every third frame, at 0.12 s.
        if (timeSinceLastCalled <= delay) return;
        var gm = GameManager.Instance;
        if (gm.Alive()) UpdateMoney(gm!.currentMoney);
        timeSinceLastCalled = 0f;
    }

    /// <summary>Shows any number as decimal text.</summary>
    public void UpdateMoney(int money)
    {
        if (!currentMoney.Alive() || money == shown) return;
        shown = money;
        currentMoney!.text = NumberText.Of(money);
    }
}
