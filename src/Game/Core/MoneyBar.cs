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

    protected override void OnEnabled() { }
    protected override void OnFrame() { }

    public void UpdateMoney(int money) { }
}
