/*
 * Checks how ItemCatalog.Merge brings a player's saved item list up to date with the catalogue,
 * and how TryParse reads such a list from JSON. Merge changes the saved list in place: the tests
 * build two small lists with Item and List, call Merge(master, saved) and then read saved. Price
 * and ad count come from the catalogue, while unlocks and watched ads stay with the player.
 */
using NineTrials.Game.Shop;

namespace NineTrials.Game.Tests.Boot;

public sealed class MergeTests
{
    static ItemData Item(int id, int price = 100, int numAds = 3, bool unlocked = false, int watched = 0)
        => new() { id = id, name = "Item" + id, price = price, numAds = numAds, unlocked = unlocked, numAdsWatched = watched };

    /// <summary>
    /// The list is new and can grow, but it holds the very records passed in, which lets the tests
    /// check identity with Assert.Same.
    /// </summary>
    static ListItemData List(params ItemData[] items) => new() { data = items.ToList() };

    [Fact]
    public void Growth_at_the_end_appends_exactly_the_new_records_and_keeps_progress()
    {
        var master = List(Item(1), Item(2), Item(3), Item(4));
        var saved = List(Item(1, unlocked: true), Item(2, watched: 2, numAds: 1));

        ItemCatalog.Merge(master, saved);

        Assert.Equal(new[] { 1, 2, 3, 4 }, saved.data.Select(d => d.id));
        Assert.True(saved.data[0].unlocked);
        Assert.Equal(2, saved.data[1].numAdsWatched);
        // The appended records are the catalogue's own objects, not copies, so a later change to
        // one shows in both lists.
        Assert.Same(master.data[2], saved.data[2]);
        Assert.Same(master.data[3], saved.data[3]);
    }

    [Theory]
    // catalogue numAds, watched, expected numAds in the saved list
    [InlineData(5, 2, 3)]
    [InlineData(1, 2, -1)]
    [InlineData(5, 0, 5)]
    public void Ads_still_needed_are_the_catalogue_count_minus_the_watched_ones(int catalogueAds, int watched, int expected)
    {
        // The stale 99 plays no part: the count is worked out from the catalogue, and may go below
        // zero (1 - 2 = -1) without unlocking the item.
        var saved = List(Item(1, numAds: 99, watched: watched));
        ItemCatalog.Merge(List(Item(1, numAds: catalogueAds)), saved);
        Assert.Equal(expected, saved.data[0].numAds);
        Assert.Equal(watched, saved.data[0].numAdsWatched);
        Assert.False(saved.data[0].unlocked);
    }

    [Fact]
    public void A_price_change_follows_the_catalogue_and_a_bought_item_stays_unlocked()
    {
        var saved = List(Item(1, price: 500, unlocked: true), Item(2, price: 500));
        ItemCatalog.Merge(List(Item(1, price: 9000), Item(2, price: 50)), saved);
        Assert.Equal((9000, true), (saved.data[0].price, saved.data[0].unlocked));
        Assert.Equal((50, false), (saved.data[1].price, saved.data[1].unlocked));
    }

    [Fact]
    public void Records_pair_by_position_and_a_longer_saved_list_keeps_its_extra_records()
    {
        var extra = Item(9, price: 1);
        var saved = List(new ItemData { id = 7, name = "Old", price = 1 }, extra);
        ItemCatalog.Merge(List(Item(1, price: 300)), saved);
        Assert.Equal(2, saved.data.Count);
        // id and name of the saved record stay; only price and ad count follow the catalogue.
        Assert.Equal((7, "Old", 300), (saved.data[0].id, saved.data[0].name, saved.data[0].price));
        Assert.Same(extra, saved.data[1]);
        Assert.Equal(1, extra.price);
    }

    [Fact]
    public void Parsing_keeps_defaults_for_missing_members_and_ignores_unknown_ones()
    {
        Assert.True(ItemCatalog.TryParse("{\"data\":[{\"id\":4,\"extra\":1},null]}", out var list, out _));
        // The null entry is dropped, leaving one record; a value of the wrong type, as in the last
        // case, fails the whole parse instead.
        var d = Assert.Single(list.data);
        Assert.Equal((4, "", false, 0, 0), (d.id, d.name, d.unlocked, d.price, d.numAds));
        Assert.True(ItemCatalog.TryParse("{}", out var empty, out _));
        Assert.Empty(empty.data);
        Assert.False(ItemCatalog.TryParse("{\"data\":[{\"id\":\"x\"}]}", out _, out var error));
        Assert.NotEmpty(error);
    }
}
