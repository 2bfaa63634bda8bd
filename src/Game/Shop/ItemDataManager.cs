using System.Reflection;
using NineTrials.Engine;
using NineTrials.Engine.Storage;
using NineTrials.Game.Core;

namespace NineTrials.Game.Shop;

/// <summary>The hat and skin catalogues shipped with the game.</summary>
public sealed class ItemDataManager : SingletonComponent<ItemDataManager>
{
    // The long-lived managers keep their entry, as a destroyed copy is still told apart by Alive().
    protected override bool ClearOnDestroy => false;

    public TextAsset? hatData;
    public TextAsset? skinData;
    public ListItemData listHat = new();
    public ListItemData listSkin = new();

    public const string HatResource = "NineTrials.Content.hats.json";
    public const string SkinResource = "NineTrials.Content.skins.json";


    /// <summary>The catalogue as shipped in the game's resources.</summary>
    public static TextAsset? Shipped(string resource) => TextAsset.FromResource(typeof(ItemDataManager).Assembly, resource);

    /// <summary>Parses both catalogues, then lets <see cref="GameManager"/> load and merge the player's lists.</summary>
    public void LoadData()
    {
        listHat = Parse(hatData, HatResource);
        listSkin = Parse(skinData, SkinResource);
        if (GameManager.Instance.Alive()) GameManager.Instance.LoadData();
    }

    // A damaged catalogue set on the scene object falls back to the one that shipped.
    static ListItemData Parse(TextAsset? asset, string resource)
    {
        if (asset != null)
        {
            if (ItemCatalog.TryParse(asset.Text, out var list, out var error)) return list;
            Log.Error($"Catalogue '{asset.Name}' is damaged ({error}); using the catalogue as shipped.");
        }
        var shipped = Shipped(resource);
        if (shipped == null) return new ListItemData();
        if (ItemCatalog.TryParse(shipped.Text, out var fallback, out var err2)) return fallback;
        Log.Error($"Shipped catalogue '{resource}' is damaged ({err2}); the list stays empty.");
        return new ListItemData();
    }
}
