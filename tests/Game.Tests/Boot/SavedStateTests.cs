/*
 * Checks what GameManager and ItemDataManager keep between launches, and how they recover when it
 * is damaged or out of range. A test writes preferences first, then adds the GameManager, then
 * calls LoadData, which reads the saved values, merges the saved item lists with the catalogues
 * and writes the lists back. Changes made afterwards reach the preferences through SaveInfo or
 * PassLevel. The last two tests leave storage aside and cover look-ups by id, name or record, and
 * delayed scene loads.
 */
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Storage;
using NineTrials.Game.Core;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Tests.Boot;

public sealed class SavedStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for every test case, so each one has its own
    /// fixture and preferences, and Dispose ends them.
    /// </summary>
    readonly BootFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The text is trimmed because the tests compare it character for character with what the game
    /// saved; a missing resource throws here and fails the test.
    /// </summary>
    static string Shipped(string resource) => ItemDataManager.Shipped(resource)!.Text.Trim();

    [Fact]
    public void First_launch_starts_fresh_and_writes_both_catalogues_in_order()
    {
        var gm = f.AddGameManager();
        ItemDataManager.Instance!.LoadData();

        Assert.Equal((1, 0, 0, 200), (gm.currentLevel, gm.currentMoney, gm.currentRound, gm.currentMoneyPerLevel));
        // The catalogues hold no record with id 0, so nothing is equipped.
        Assert.Null(gm.currentHat);
        Assert.Null(gm.currentSkin);
        // On a first launch nothing is watched or unlocked, so the merged list has to serialize to
        // exactly the shipped text, including the order of records and members.
        Assert.Equal(Shipped(ItemDataManager.HatResource), f.Prefs.GetString(Constant.KEY_SAVE_HAT));
        Assert.Equal(Shipped(ItemDataManager.SkinResource), f.Prefs.GetString(Constant.KEY_SAVE_SKIN));
        // The merge appends the catalogue's own records.
        Assert.Same(ItemDataManager.Instance.listSkin.data[0], gm.listSkin.data[0]);
    }

    [Fact]
    public void Catalogues_hold_the_pinned_items_with_unique_positive_ids()
    {
        var hats = JsonRecords.FromJson<ListItemData>(Shipped(ItemDataManager.HatResource));
        var skins = JsonRecords.FromJson<ListItemData>(Shipped(ItemDataManager.SkinResource));
        var names = hats.data.Concat(skins.data).Select(d => d.name).ToList();
        Assert.Contains("Dravnik", names);
        Assert.Contains("Noel", names);
        foreach (var (list, kind) in new[] { (hats, TypeItem.Hat), (skins, TypeItem.Skin) })
        {
            // Id 0 is what gets saved when nothing is equipped, so no item may use it, and the
            // type must match the catalogue the item is in.
            Assert.All(list.data, d => Assert.True(d.id > 0 && d.typeItem == (int)kind && d.numAdsWatched == 0 && d.name.Length > 0));
            // Look-ups stop at the first match, so a repeated id would hide the later item.
            Assert.Equal(list.data.Count, list.data.Select(d => d.id).Distinct().Count());
        }
    }

    /// <summary>
    /// Levels run from 1 to 9: passing 8 in round 3 gives 9 in the same round, while passing 9 goes
    /// back to 1 and raises the round to 4.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 9, 3)]
    [InlineData(9, 3, 1, 4)]
    [InlineData(1, 0, 2, 0)]
    public void PassLevel_advances_and_saves_at_once(int level, int round, int nextLevel, int nextRound)
    {
        var gm = f.AddGameManager();
        gm.currentLevel = level;
        gm.currentRound = round;
        // Counted after set-up, so that the check below sees just the one save made by PassLevel.
        var saves = ((MemoryPreferenceStore)f.Prefs).SaveCount;

        gm.PassLevel();

        Assert.Equal((nextLevel, nextRound), (gm.currentLevel, gm.currentRound));
        Assert.Equal(nextLevel, f.Prefs.GetInt(Constant.KEY_LEVEL));
        Assert.Equal(nextRound, f.Prefs.GetInt(Constant.KEY_ROUND));
        Assert.Equal(saves + 1, ((MemoryPreferenceStore)f.Prefs).SaveCount);
    }

    [Fact]
    public void Three_wins_from_a_fresh_start_pay_200_400_600()
    {
        var gm = f.AddGameManager();
        ItemDataManager.Instance!.LoadData();
        var paid = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // What a won level does with the pay.
            var before = gm.currentMoney;
            gm.GetMoney(gm.currentMoneyPerLevel);
            // The pay rises after it is handed out, by 200 a win: 200, 400 and 600 add up to 1200,
            // and 800 is stored for the next win.
            gm.currentMoneyPerLevel = GameManager.AddClamped(gm.currentMoneyPerLevel, Constant.LEVEL_BONUS_MONEY);
            gm.SaveInfo();
            paid.Add(gm.currentMoney - before);
        }
        Assert.Equal(new[] { 200, 400, 600 }, paid);
        Assert.Equal(800, f.Prefs.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL));
        Assert.Equal(1200, f.Prefs.GetInt(Constant.KEY_MONEY));
    }

    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(100, -150, -50)]
    [InlineData(int.MaxValue - 10, 200, int.MaxValue)]
    [InlineData(int.MinValue + 10, -200, int.MinValue)]
    public void GetMoney_adds_and_stops_at_the_32_bit_limits(int start, int add, int expected)
    {
        var gm = f.AddGameManager();
        gm.currentMoney = start;
        // A plain int sum would wrap: int.MaxValue - 10 + 200 would turn negative, but here it
        // stops at int.MaxValue. Within the limits a balance may go below zero, as 100 - 150 = -50
        // shows.
        gm.GetMoney(add);
        Assert.Equal(expected, gm.currentMoney);
    }

    [Fact]
    public void Saved_state_round_trips_and_an_unknown_equipped_id_is_saved_back_as_0()
    {
        f.Prefs.SetInt(Constant.KEY_MONEY, 1234);
        f.Prefs.SetInt(Constant.KEY_LEVEL, 7);
        f.Prefs.SetInt(Constant.KEY_ROUND, 2);
        f.Prefs.SetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 1800);
        f.Prefs.SetInt(Constant.KEY_BONUS, 3);
        f.Prefs.SetString(Constant.KEY_CURRENT_ITEM_BONUS, "Crown");
        f.Prefs.SetInt(Constant.KEY_CURRENT__TYPE_ITEM_BONUS, 1);
        // No hat has id 999, so currentHat ends up null and SaveInfo writes 0 over the unknown id.
        f.Prefs.SetInt(Constant.KEY_HAT, 999);
        f.Prefs.SetInt(Constant.KEY_SKIN, 2);
        var gm = f.AddGameManager();
        ItemDataManager.Instance!.LoadData();

        Assert.Equal((1234, 7, 2, 1800, 3, "Crown", TypeItem.Skin), (gm.currentMoney, gm.currentLevel, gm.currentRound, gm.currentMoneyPerLevel, gm.processBonus, gm.currentItemBonus, gm.currentTypeItem));
        Assert.Null(gm.currentHat);
        Assert.Same(gm.GetSkinData(2), gm.currentSkin);

        gm.SaveInfo();
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, f.Prefs.GetInt(Constant.KEY_HAT, -1));
        Assert.Equal(2, f.Prefs.GetInt(Constant.KEY_SKIN));
        Assert.Equal("Crown", f.Prefs.GetString(Constant.KEY_CURRENT_ITEM_BONUS));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(-3)]
    public void A_saved_level_outside_the_round_starts_at_level_1(int saved)
    {
        f.Prefs.SetInt(Constant.KEY_LEVEL, saved);
        f.Prefs.SetInt(Constant.KEY_MONEY, 77);
        var gm = f.AddGameManager();
        using var log = Log.Capture();
        ItemDataManager.Instance!.LoadData();
        // Only the level is reset; the money loaded alongside it is kept. 0 and 10 are the nearest
        // values outside the valid 1 to 9.
        Assert.Equal(1, gm.currentLevel);
        Assert.Equal(77, gm.currentMoney);
        Assert.True(log.Contains(LogLevel.Warning, "Saved level"));
    }

    /// <summary>
    /// Cut-off JSON, plain text, and valid JSON with an array where an object belongs must all be
    /// handled alike.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[{\"id\":1,")]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    public void A_damaged_saved_list_is_kept_aside_and_rebuilt_without_losing_progress(string damaged)
    {
        f.Prefs.SetString(Constant.KEY_SAVE_SKIN, damaged);
        f.Prefs.SetInt(Constant.KEY_MONEY, 5000);
        f.Prefs.SetInt(Constant.KEY_LEVEL, 4);
        f.Prefs.SetInt(Constant.KEY_ROUND, 6);
        var gm = f.AddGameManager();
        using var log = Log.Capture();

        ItemDataManager.Instance!.LoadData();

        Assert.True(log.Contains(LogLevel.Warning, "ListSkins"));
        Assert.Equal(damaged, f.Prefs.GetString(ItemCatalog.DamagedKey(Constant.KEY_SAVE_SKIN)));
        Assert.Equal(Shipped(ItemDataManager.SkinResource), f.Prefs.GetString(Constant.KEY_SAVE_SKIN));
        Assert.Equal((5000, 4, 6), (gm.currentMoney, gm.currentLevel, gm.currentRound));
    }

    [Fact]
    public void A_damaged_catalogue_asset_falls_back_to_the_shipped_one()
    {
        var gm = f.AddGameManager();
        ItemDataManager.Instance!.hatData = new TextAsset("hats", "{\"data\":[{\"id\":");
        using var log = Log.Capture();
        ItemDataManager.Instance.LoadData();
        Assert.True(log.Contains(LogLevel.Error, "damaged"));
        Assert.Equal(Shipped(ItemDataManager.HatResource), f.Prefs.GetString(Constant.KEY_SAVE_HAT));
        Assert.NotEmpty(gm.listHat.data);
    }

    [Fact]
    public void Look_ups_find_first_exact_matches_and_return_none_otherwise()
    {
        var gm = f.AddGameManager();
        ItemDataManager.Instance!.LoadData();
        var hatAtlas = new SpriteAtlas("hats");
        var skinAtlas = new SpriteAtlas("skins");
        var tex = new Texture2D("Noel", 2, 2);
        foreach (var d in gm.listHat.data) hatAtlas.Add(Sprite.Whole(d.name, tex));
        foreach (var d in gm.listSkin.data) skinAtlas.Add(Sprite.Whole(d.name, tex));
        gm.hatsSpriteAtlas = hatAtlas;
        gm.SkinsSpriteAtlas = skinAtlas;
        gm.listTextureSkin = new List<Texture2D> { new("Default", 1, 1), tex };
        // Hats are found by the name of their template, not by position: id 3 gives the second
        // entry, and id 2 gives null although the list holds two.
        var hat3 = SceneObject.CreateTemplate("3");
        gm.listHatsPrefabs = new List<SceneObject> { SceneObject.CreateTemplate("1"), hat3 };

        var noelSkin = gm.listSkin.data.First(d => d.name == "Noel");
        // Given a record, the atlas is chosen by which list holds that very object.
        Assert.Same(skinAtlas.GetSprite("Noel"), gm.GetSprite(noelSkin));
        Assert.Same(hatAtlas.GetSprite(gm.listHat.data[0].name), gm.GetSprite(gm.listHat.data[0]));
        // A copy with the same values is not a record of either list.
        Assert.Null(gm.GetSprite(new ItemData { id = noelSkin.id, name = noelSkin.name }));
        Assert.Null(gm.GetSprite("Noel", TypeItem.Pet));
        Assert.Same(hatAtlas.GetSprite("Noel"), gm.GetSprite("Noel", TypeItem.Hat));
        Assert.Same(hat3, gm.GetHat(3));
        Assert.Null(gm.GetHat(2));
        Assert.Same(tex, gm.GetTexture("Noel"));
        Assert.Null(gm.GetTexture("noel"));
        Assert.Null(gm.GetHatData(0));
    }

    [Fact]
    public void Delayed_loads_are_cancelled_neither_by_a_later_one_nor_by_a_scene_change()
    {
        var loaded = new List<(string, double)>();
        foreach (var name in new[] { "A", "B", "C" }) f.World.Scenes.Register(name, _ => { });
        f.World.Scenes.Loaded += n => loaded.Add((n, f.World.Clock.ElapsedPrecise));
        var gm = f.AddGameManager();
        // The manager has to outlive the change to scene C, because the pending loads were started
        // on it.
        SceneObject.DontDestroyOnLoad(gm.SceneObject);
        f.Host.FrameTime = 0.05f;
        f.Host.RunFrames(1);

        gm.LoadSceneAfter(1f, "A");
        gm.LoadSceneAfter(2f, "B");
        f.Host.RunSeconds(0.5);
        f.World.Scenes.Load("C");
        f.Host.RunSeconds(2);

        Assert.Equal(new[] { "C", "A", "B" }, loaded.Select(l => l.Item1));
        // The delays count from the calls, made after one frame of 0.05 seconds, so A is due near
        // 1.05 and B near 2.05.
        Assert.InRange(loaded[1].Item2, 1.0, 1.1);
        Assert.InRange(loaded[2].Item2, 2.0, 2.1);
    }
}
