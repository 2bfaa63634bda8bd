/*
 * Polls GameManager's coin balance on a timer and rewrites the label only when the number differs
 * from the last one shown.
 */
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>A label that follows the coin balance within <see cref="delay"/> seconds.</summary>
public class CurrentMoney : Component
{
    public Label? txtCurrentMoney;
    public float timeSinceLastCalled;
    public float delay = 0.1f;

    /// <summary>
    /// Starts at int.MinValue so that the first refresh writes the label even when the balance is
    /// 0.
    /// </summary>
    [NotCopied] int shown = int.MinValue;

    protected override void OnStart() => Refresh();

    protected override void OnFrame()
    {
        timeSinceLastCalled += Time.DeltaTime;
        if (timeSinceLastCalled <= delay) return;
        Refresh();
        timeSinceLastCalled = 0f;
    }

    void Refresh()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive() || !txtCurrentMoney.Alive()) return;
        if (gm.currentMoney == shown) return;
        shown = gm.currentMoney;
        txtCurrentMoney.text = NumberText.Of(shown);
    }
}
