/*
 * Holds the player's hat and skin records and finds the sprite, texture or model that belongs to
 * one. LoadData fills both lists before it picks the worn skin and hat by id, since those look-ups
 * search only these lists. A look-up that finds nothing returns null, which callers must handle.
 */
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Core;

// The player's hats and skins and the look-ups of their sprites, textures and models.
public sealed partial class GameManager
{
    public ItemData? currentSkin;
    public ItemData? currentHat;
    public SpriteAtlas? hatsSpriteAtlas;
    public SpriteAtlas? SkinsSpriteAtlas;
    public List<Texture2D> listTextureSkin = new();
    public List<SceneObject> listHatsPrefabs = new();
    public Transform? rootHats;
    public ListItemData listHat = new();
    public ListItemData listSkin = new();

    public Sprite? GetSprite(string _name, TypeItem _type) => _type switch
    {
        TypeItem.Skin => SkinsSpriteAtlas?.GetSprite(_name),
        TypeItem.Hat => hatsSpriteAtlas?.GetSprite(_name),
        _ => null,
    };

    public Sprite? GetSprite(ItemData _item)
    {
        if (_item == null) return null;
        // Which list holds the record decides the atlas; the match is by reference, so an equal
        // copy of a record gives null.
        if (ContainsRecord(listSkin, _item)) return SkinsSpriteAtlas?.GetSprite(_item.name);
        if (ContainsRecord(listHat, _item)) return hatsSpriteAtlas?.GetSprite(_item.name);
        return null;
    }

    static bool ContainsRecord(ListItemData? list, ItemData item)
    {
        if (list?.data == null) return false;
        foreach (var d in list.data) if (ReferenceEquals(d, item)) return true;
        return false;
    }

    public SceneObject? GetHat(int _id)
    {
        // Hat models are matched by their id as plain digits: id 7 finds "7", not "07".
        var name = _id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in listHatsPrefabs) if (t != null && t.Name == name) return t;
        return null;
    }

    public ItemData? GetSkinData(int _id) => Find(listSkin, _id);

    public ItemData? GetHatData(int _id) => Find(listHat, _id);

    static ItemData? Find(ListItemData? list, int id)
    {
        if (list?.data == null) return null;
        // The first record with the id wins. If the worn item is not found, SaveInfo stores id 0
        // for it.
        foreach (var d in list.data) if (d != null && d.id == id) return d;
        return null;
    }

    public Texture2D? GetTexture(string _name)
    {
        foreach (var t in listTextureSkin) if (t != null && string.Equals(t.Name, _name, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>Keeps a hat model that was taken off under <see cref="rootHats"/>.</summary>
    public void ReturnHat(Transform _hat)
    {
        // If the hat or the root is no longer alive, the parent stays as it was.
        if (_hat.Alive() && rootHats.Alive()) _hat.SetParent(rootHats);
    }
}
