/*
 * Gives the shop tests a running level and short ways to reach the shop. Call Ready first, since
 * the tile look-ups rely on the tiles having been built, then Open for whatever needs the shop on
 * screen. Some helpers send real pointer or key input and run frames, while Buy clicks its button
 * directly.
 */
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Storage;
using NineTrials.Engine.UI;
using NineTrials.Game.Challenges.GreenLightRedLight;
using NineTrials.Game.Services;
using NineTrials.Game.Shop;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Shop;

/// <summary>The game in Level_1 with the shop at hand: opened by a tap on the skin button, tiles found by item name.</summary>
public sealed class ShopFixture : ChallengeFixture<GreenLightRedLight>
{
    public ShopFixture(IPreferenceStore? prefs = null, Action<LocalAdSettings>? ads = null)
        : base(prefs: prefs, ads: ads) { }

    public ItemShopManager Shop => ItemShopManager.Instance ?? throw new InvalidOperationException("no shop");

    /// <summary>Boots into Level_1 and waits until every tile is built.</summary>
    public ShopFixture Ready()
    {
        Launch();
        var tiles = Game.listHat.data.Count + Game.listSkin.data.Count;
        // Tiles are complete when both grids together hold one child per hat and skin; the wait
        // gives up after 600 frames.
        Host.RunUntil(() => Shop.contentHats!.ChildCount + Shop.contentSkins!.ChildCount == tiles, 600, "shop tiles");
        return this;
    }

    /// <summary>Taps the level's skin button, as a player would.</summary>
    public void Open()
    {
        var r = World.Find("SkinButton")!.GetComponent<UiRect>()!.ScreenRect;
        Play(new ScriptedInput().TapAt(Now, r.Center));
        Host.RunUntil(() => Shop.IsOpen, 60, "shop open");
    }

    /// <summary>
    /// The key is released after 0.05 s and six frames are about 0.1 s, so the press is over on
    /// return and a second call counts as a new one.
    /// </summary>
    public void PressEscape()
    {
        Play(new ScriptedInput().KeyDownAt(Now, Key.Escape).KeyUpAt(Now + 0.05, Key.Escape));
        Host.RunFrames(6);
    }

    /// <summary>
    /// Searches only the grid of the given type and throws when nothing matches, so a misspelt name
    /// fails here and not later as a null.
    /// </summary>
    public ItemInShop Tile(string name, TypeItem type)
    {
        var content = type == TypeItem.Hat ? Shop.contentHats! : Shop.contentSkins!;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var tile = content.GetChild(i).SceneObject.GetComponent<ItemInShop>();
            if (tile?.item?.name == name) return tile;
        }
        throw new InvalidOperationException($"no {type} tile '{name}'");
    }

    /// <summary>
    /// Names in child order, the order of the grid. A child without an item fails the test.
    /// </summary>
    public List<string> Order(TypeItem type)
    {
        var content = type == TypeItem.Hat ? Shop.contentHats! : Shop.contentSkins!;
        var names = new List<string>();
        for (var i = 0; i < content.ChildCount; i++) names.Add(content.GetChild(i).SceneObject.GetComponent<ItemInShop>()!.item!.name);
        return names;
    }

    /// <summary>
    /// Inactive children are included, so a tile in the hidden tab can be bought too; Single
    /// insists on exactly one such button.
    /// </summary>
    public static void Buy(ItemInShop tile)
        => tile.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "BuyButton").Click();

    /// <summary>
    /// Looks at the whole hierarchy: a button that is on inside a group that is off does not count
    /// as shown.
    /// </summary>
    public static bool Shown(Button? b) => b != null && b.SceneObject.ActiveInHierarchy;

    /// <summary>The hat the player's contestant in the level wears now, or none.</summary>
    public string? HumanHat() => PlayerHead()?.currentHat is { ActiveSelf: true } h ? h.Name : null;

    /// <summary>
    /// The first head under the contestant that does not dress at random, or null if there is none.
    /// </summary>
    public LoadCurrentHat? PlayerHead()
    {
        var list = new List<LoadCurrentHat>();
        Human.SceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list.Find(h => !h.isRandom);
    }

    /// <summary>
    /// Reads the skin back from the texture on the body; null if any link on the way is missing.
    /// </summary>
    public string? HumanSkin() => Human.SceneObject.GetComponent<LoadCurrentSkin>()?.bodyRender?.sharedMaterial?.MainTexture?.Name;
}
