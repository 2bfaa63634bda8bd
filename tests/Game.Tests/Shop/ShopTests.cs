/*
 * Drives the shop inside a running level and checks what it changes: coins and locks, the preview,
 * the contestant, the saved preferences and the scene's light. Tests on saving use a preference
 * file in a temporary folder and open it a second time to see what the next launch would read; the
 * others keep the fixture's own store. Each test gets a ready fixture first, since tiles can be
 * looked up only once they are built.
 */
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Storage;
using NineTrials.Game.Core;
using NineTrials.Game.Shop;
using NineTrials.Game.Tests.Boot;

namespace NineTrials.Game.Tests.Shop;

public class ShopTests
{
    /// <summary>
    /// Parses the saved list from the store, not the game's copy in memory. Single also fails when
    /// the item is missing or saved twice.
    /// </summary>
    static ItemData Saved(IPreferenceStore store, string key, string name)
    {
        Assert.True(ItemCatalog.TryParse(store.GetString(key), out var list, out _));
        return list.data.Single(d => d.name == name);
    }

    [Theory]
    [InlineData(150, false)]
    [InlineData(250, true)]
    public void Buying_takes_the_coins_unlocks_and_is_on_disk_at_once_or_says_the_coins_do_not_reach(int coins, bool buys)
    {
        // Declared before the fixture, so it is disposed after it and the folder outlives the
        // running game.
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        using var f = new ShopFixture(new FilePreferenceStore(file)).Ready();
        f.Game.currentMoney = coins;
        f.Game.SaveInfo();
        var cowboy = f.Game.GetHatData(2)!;
        // A fixed price of 200 gives both cases: 150 coins fall short, 250 leave 50. It is saved
        // before the file is read, so the text kept in "before" already holds it.
        cowboy.price = 200;
        f.Game.SaveHats();
        var before = File.ReadAllText(file);
        f.Open();

        var tile = f.Tile("Cowboy", TypeItem.Hat);
        ShopFixture.Buy(tile);

        // Read back as the next launch would, without any further save: a kill now loses nothing.
        var disk = new FilePreferenceStore(file);
        // shopObj is the panel for too few coins, so it shows exactly when the purchase was
        // refused.
        Assert.Equal(!buys, f.Shop.shopObj!.ActiveSelf);
        if (!buys)
        {
            // The whole file is compared, so a refused purchase may not write even an unrelated
            // value.
            Assert.Equal(before, File.ReadAllText(file));
            Assert.Equal(150, f.Game.currentMoney);
            Assert.False(cowboy.unlocked);
            Assert.True(ShopFixture.Shown(tile.adsButton));
            return;
        }
        Assert.Equal(50, disk.GetInt(Constant.KEY_MONEY));
        Assert.True(Saved(disk, Constant.KEY_SAVE_HAT, "Cowboy").unlocked);
        Assert.True(tile.useGroup!.ActiveSelf);
        Assert.False(tile.buyGroup!.ActiveSelf);
        // The balance on the screen follows.
        f.Host.Frame();
        // The label is refreshed during a frame, which is why one is run before reading it.
        Assert.Equal("50", f.Shop.txtMoney!.text);
    }

    [Fact]
    public void Three_ads_count_down_and_unlock_at_the_third_and_a_restart_keeps_the_count()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        // This block disposes the first game before the second opens the same file, so the two
        // never run together.
        using (var f = new ShopFixture(new FilePreferenceStore(file)).Ready())
        {
            f.Open();
            var tile = f.Tile("Cowboy", TypeItem.Hat);
            Assert.Equal("3", tile.txtNumAd!.text);
            foreach (var left in new[] { "2", "1" })
            {
                // The button can be pressed only while an ad is ready, so each round waits for it;
                // a click sent too early would not count.
                f.Host.RunUntil(() => tile.adsButton!.interactable, 300, "an ad ready");
                tile.adsButton!.Click();
                f.Host.RunUntil(() => tile.txtNumAd.text == left, 300, $"{left} left");
                Assert.False(tile.item!.unlocked);
            }
            // Read while the first game is still running, so the count was written after the ad
            // itself and not at shutdown.
            Assert.Equal(1, Saved(new FilePreferenceStore(file), Constant.KEY_SAVE_HAT, "Cowboy").numAds);
        }

        // The game was killed after the second ad: the next launch still needs one.
        using var again = new ShopFixture(new FilePreferenceStore(file)).Ready();
        again.Open();
        var t = again.Tile("Cowboy", TypeItem.Hat);
        Assert.Equal("1", t.txtNumAd!.text);
        again.Host.RunUntil(() => t.adsButton!.interactable, 300, "an ad ready");
        t.adsButton!.Click();
        again.Host.RunUntil(() => t.item!.unlocked, 300, "unlocked");
        Assert.True(t.useGroup!.ActiveSelf);
        var saved = Saved(new FilePreferenceStore(file), Constant.KEY_SAVE_HAT, "Cowboy");
        Assert.True(saved.unlocked);
        // Two ads from the first run and one from the second.
        Assert.Equal(3, saved.numAdsWatched);
    }

    [Fact]
    public void Equipping_and_taking_off_change_the_preview_and_the_contestant_in_the_level_at_once()
    {
        using var f = new ShopFixture().Ready();
        // Unlocks everything in memory, so equipping can be tested without buying.
        foreach (var d in f.Game.listHat.data) d.unlocked = true;
        foreach (var d in f.Game.listSkin.data) d.unlocked = true;
        Assert.Null(f.HumanHat());
        f.Open();
        var a = f.Tile("Crown", TypeItem.Hat);
        var b = f.Tile("Viking", TypeItem.Hat);

        a.equipButton!.Click();
        Assert.Equal("Crown", f.HumanHat());
        b.equipButton!.Click();
        Assert.Equal("Viking", f.HumanHat());
        Assert.Equal("Viking", f.Shop.previewModel!.CurrentHat?.Name);
        // Each tile shows one of the two buttons: putting on Viking gives Crown its equip button
        // back, with no removal in between.
        Assert.Equal((true, false), (ShopFixture.Shown(a.equipButton), ShopFixture.Shown(a.removeButton)));
        Assert.Equal((false, true), (ShopFixture.Shown(b.equipButton), ShopFixture.Shown(b.removeButton)));
        Assert.Equal(b.item!.id, f.Prefs.GetInt(Constant.KEY_HAT));

        var gold = f.Tile("Gold", TypeItem.Skin);
        gold.equipButton!.Click();
        Assert.Equal(("Gold", "Gold"), (f.HumanSkin(), f.Shop.previewModel.CurrentSkinName));
        Assert.Equal(gold.item!.id, f.Prefs.GetInt(Constant.KEY_SKIN));
        gold.removeButton!.Click();
        // Taking a skin off returns to the Default texture and stores 0, the value for nothing
        // equipped; a hat does the same but leaves the head bare.
        Assert.Equal(("Default", "Default"), (f.HumanSkin(), f.Shop.previewModel.CurrentSkinName));
        Assert.Equal(0, f.Prefs.GetInt(Constant.KEY_SKIN));
        b.removeButton!.Click();
        Assert.Null(f.HumanHat());
        Assert.Equal(0, f.Prefs.GetInt(Constant.KEY_HAT));
    }

    [Fact]
    public void The_order_is_the_same_at_every_opening_and_closing_puts_the_light_back()
    {
        using var f = new ShopFixture().Ready();
        var light = f.World.Find(RenderSettings.SceneLightName)!.Transform;
        // Angle and ambient colour are taken before opening, as the shop sets its own light and
        // has to restore these.
        var angle = light.EulerAngles;
        var ambient = f.World.RenderSettings.AmbientSkyColor;

        f.Open();
        var hats = f.Order(TypeItem.Hat);
        var skins = f.Order(TypeItem.Skin);
        Assert.NotEqual(angle, light.EulerAngles);
        // A full overlay: the level's own controls are hidden under it, and come back.
        var levelCanvas = f.World.Find("LevelCanvas")!.GetComponent<NineTrials.Engine.UI.Canvas>()!;
        Assert.False(levelCanvas.Enabled);
        f.PressEscape();
        Assert.True(levelCanvas.Enabled);
        Assert.False(f.Shop.IsOpen);
        // Angles are compared with a small tolerance, since a rotation turned back into angles can
        // differ by rounding.
        Assert.True(System.Numerics.Vector3.Distance(angle, light.EulerAngles) < 1e-3f, $"light left at {light.EulerAngles}, was {angle}");
        Assert.Equal(ambient, f.World.RenderSettings.AmbientSkyColor);

        f.Open();
        Assert.Equal(hats, f.Order(TypeItem.Hat));
        Assert.Equal(skins, f.Order(TypeItem.Skin));
        // The pinned items lead, the later one first, then the lists as they are.
        Assert.Equal(new[] { "Noel", "Dravnik", "Tiger", "Zebra" }, skins.Take(4));
        // The hats follow their data list unchanged; only the skins have items moved to the front.
        Assert.Equal(f.Game.listHat.data.Select(d => d.name), hats);
    }

    [Fact]
    public void Previewing_a_locked_item_shows_it_with_a_frame_and_equips_and_saves_nothing()
    {
        using var f = new ShopFixture().Ready();
        f.Open();
        // The fixture was given no store, so it runs on the one in memory, which counts its saves.
        // The count is taken after opening, so only the previews could raise it.
        var saves = ((MemoryPreferenceStore)f.Prefs).SaveCount;
        var galaxy = f.Tile("Galaxy", TypeItem.Skin);
        var halo = f.Tile("Halo", TypeItem.Hat);

        TapTile(galaxy);
        TapTile(halo);
        Assert.Equal(("Galaxy", "Halo"), (f.Shop.previewModel!.CurrentSkinName, f.Shop.previewModel.CurrentHat?.Name));
        // One frame serves both grids: choosing the hat takes it off the skin, although the
        // preview keeps showing both.
        Assert.Equal((false, true), (galaxy.border!.ActiveSelf, halo.border!.ActiveSelf));
        Assert.Null(f.Game.currentSkin);
        Assert.Null(f.Game.currentHat);
        Assert.Equal((null, "Default"), (f.HumanHat(), f.HumanSkin()));
        Assert.Equal(saves, ((MemoryPreferenceStore)f.Prefs).SaveCount);

        // The next opening shows what the player wears again.
        f.PressEscape();
        f.Open();
        Assert.Equal(("Default", null), (f.Shop.previewModel.CurrentSkinName, f.Shop.previewModel.CurrentHat?.Name));
        Assert.False(halo.border.ActiveSelf);
    }

    [Fact]
    public void A_scene_change_closes_the_shop_and_keeps_the_new_scenes_light()
    {
        using var f = new ShopFixture().Ready();
        f.Open();
        f.World.Scenes.Load("Lose");
        f.Host.RunUntilScene("Lose", 10);
        // Read once the new scene is up. A shop that restored the old level's light on closing
        // would change it in the next three frames.
        var ambient = f.World.RenderSettings.AmbientSkyColor;
        f.Host.RunFrames(3);
        Assert.False(f.Shop.IsOpen);
        Assert.Equal(ambient, f.World.RenderSettings.AmbientSkyColor);
        // Makes sure the colour that was kept is not the shop's own, which would let the check
        // above pass for the wrong reason.
        Assert.NotEqual(f.Shop.shopAmbientSky, ambient);
    }

    /// <summary>
    /// Clicks the button on the tile itself, which previews the item, not the buy or equip button
    /// inside it.
    /// </summary>
    static void TapTile(ItemInShop tile) => tile.GetComponent<NineTrials.Engine.UI.Button>()!.Click();

    [Fact]
    public void Not_enough_coins_panel_closes_with_its_button_and_escape_before_the_shop()
    {
        using var f = new ShopFixture().Ready();
        f.Open();
        // A fresh game cannot pay for Halo, so the purchase opens the panel. The first Escape
        // closes only that, the second the shop.
        ShopFixture.Buy(f.Tile("Halo", TypeItem.Hat));
        Assert.True(f.Shop.shopObj!.ActiveSelf);
        f.PressEscape();
        Assert.False(f.Shop.shopObj.ActiveSelf);
        Assert.True(f.Shop.IsOpen);
        f.PressEscape();
        Assert.False(f.Shop.IsOpen);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_grid_and_a_drag_that_starts_on_a_button_does_not_press_it()
    {
        using var f = new ShopFixture().Ready();
        // Enough coins that a press on the buy button by mistake would succeed and be noticed.
        f.Game.currentMoney = 100000;
        f.Open();
        f.Find<NineTrials.Engine.UI.Button>("SkinsTab").Click();
        var content = f.Shop.contentSkins!.SceneObject.GetComponent<NineTrials.Engine.UI.UiRect>()!;
        var view = f.Find<NineTrials.Engine.UI.ScrollView>("SkinsView");
        var over = view.Rect.ScreenRect.Center;

        var notches = 0;
        // Sends one notch of the wheel in each of the first two calls and none after, with the
        // pointer held over the grid so that the scroll reaches it.
        f.Host.Input = new NineTrials.Engine.Input.CallbackInput((_, raw) =>
        {
            raw.PointerPosition = over;
            raw.Scroll = notches++ < 2 ? -1f : 0f;
            return raw;
        });
        f.Host.RunFrames(4);
        var wheeled = content.anchoredPosition.Y;
        Assert.True(wheeled > 100f, $"the wheel moved the sheet to {wheeled}");

        // Dragging the sheet down from a buy button goes back to the top and buys nothing.
        var tiger = f.Tile("Tiger", TypeItem.Skin);
        var buy = tiger.SceneObject.GetComponentsInChildren<NineTrials.Engine.UI.UiRect>(includeInactive: true).Single(r => r.SceneObject.Name == "BuyButton");
        var from = buy.ScreenRect.Center;
        // The drag starts on the buy button and travels 300 pixels in 0.3 s; running 0.6 s
        // includes the release, the moment a click would count.
        f.Play(new NineTrials.Engine.Input.ScriptedInput().DragAt(f.Now, from, from + new System.Numerics.Vector2(0f, 300f), 0.3));
        f.Host.RunSeconds(0.6);
        Assert.True(content.anchoredPosition.Y < wheeled, "the drag moved the sheet back");
        // Both the lock and the coins are checked, so neither half of a purchase can slip through.
        Assert.False(tiger.item!.unlocked);
        Assert.Equal(100000, f.Game.currentMoney);
    }
}
