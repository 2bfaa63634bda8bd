namespace NineTrials.Game.Shop;

/// <summary>Kind of a cosmetic item. Pets have no list and no content.</summary>
public enum TypeItem
{
    Hat = 0,
    Skin = 1,
    Pet = 2,
}

/// <summary>One cosmetic item, as the catalogues ship it and as the player's lists keep it.</summary>
[Serializable]
public sealed class ItemData
{
    public int id;
    /// <summary>Key of the item's icon, skin texture and hat model.</summary>
    public string name = "";
    public bool unlocked;
    public int price;
    /// <summary>Catalogue: ads needed to unlock. Player's list: ads still needed.</summary>
    public int numAds;
    public int numAdsWatched;
    public int typeItem;

    public override string ToString() => $"{id}:{name}";
}

/// <summary>A list of items; the unit of the catalogue files and of the saved lists.</summary>
[Serializable]
public sealed class ListItemData
{
    public List<ItemData> data = new();
}
