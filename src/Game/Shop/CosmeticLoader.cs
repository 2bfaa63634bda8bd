using NineTrials.Engine;

namespace NineTrials.Game.Shop;

/// <summary>
/// Dresses its figure when it starts and at every later enable (a ragdoll shown at a death). The
/// very first enable comes as the component is added, before its fields are set, so it waits.
/// </summary>
public abstract class CosmeticLoader : Component
{
    [NotCopied] bool started;

    protected override void OnStart()
    {
        started = true;
        Dress();
    }

    protected override void OnEnabled()
    {
        if (started) Dress();
    }

    protected abstract void Dress();
}
