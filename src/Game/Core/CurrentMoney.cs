using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>A label that follows the coin balance within <see cref="delay"/> seconds.</summary>
public class CurrentMoney : Component
{
    public Label? txtCurrentMoney;
    public float timeSinceLastCalled;
    public float delay = 0.1f;

    protected override void OnStart() { }
    protected override void OnFrame() { }
}
