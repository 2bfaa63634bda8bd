using NineTrials.Engine.Storage;

namespace NineTrials.Game.Shop;

/// <summary>Parsing and merging of the item lists.</summary>
public static class ItemCatalog
{
    /// <summary>Where a saved list that could not be read is kept aside.</summary>
    public static string DamagedKey(string key) => key + ".damaged";

    /// <summary>Parses the JSON form; missing members keep their defaults, null entries are dropped.</summary>
    public static bool TryParse(string? json, out ListItemData list, out string error)
    {
        if (!JsonRecords.TryFromJson(json, out list, out error)) return false;
        list.data ??= new List<ItemData>();
        list.data.RemoveAll(static d => d == null);
        foreach (var d in list.data) d.name ??= "";
        return true;
    }

    /// <summary>
    /// Brings the player's list up to the catalogue: records are paired by position, new catalogue
    /// records are appended as they are, existing ones take the catalogue's price and its ad count
    /// minus the ads already watched. Saved records beyond the catalogue stay.
    /// </summary>
    public static void Merge(ListItemData? master, ListItemData saved)
    {
        saved.data ??= new List<ItemData>();
        if (master?.data == null) return;
        for (var a = 0; a < master.data.Count; a++)
        {
            var m = master.data[a];
            if (a == saved.data.Count)
            {
                saved.data.Add(m);
                continue;
            }
            var s = saved.data[a];
            s.price = m.price;
            s.numAds = m.numAds - s.numAdsWatched;
        }
    }
}
