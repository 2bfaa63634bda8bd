using NineTrials.Engine;

using NineTrials.Game.Core;

namespace NineTrials.Game.Shop;

/// <summary>
/// The shop screen. Only its singleton and the two entry points the boot sequence and the
/// skin button use exist so far; the tiles and the preview arrive with the shop itself.
/// </summary>
public sealed class ItemShopManager : SingletonComponent<ItemShopManager>
{
    // The long-lived managers keep their entry, as a destroyed copy is still told apart by Alive().
    protected override bool ClearOnDestroy => false;


    /// <summary>Builds the shop tiles from the merged lists (not built yet: the shop screen is its own piece of work).</summary>
    public void LoadItem() { }

    /// <summary>Opens the shop screen (not built yet).</summary>
    public void Show() => Log.Info("The shop screen is not part of this build yet.");
}
