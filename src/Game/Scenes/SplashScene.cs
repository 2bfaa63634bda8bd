using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Shop;

namespace NineTrials.Game.SceneBuilders;

/// <summary>The loading screen and the long-lived singletons under their surviving root.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    [SceneBuilder(Name)]
    static void Build(World world)
    {
        var canvas = BootScene.LoadingCanvas("Splash Canvas", out var slider);
        // The first scene filled its bar to 0.3 and the load of this scene counts for a little more; the boot sequence adds the last 0.6.
        slider.value = 0.4f;
        canvas.SceneObject.AddComponent<SplashScreen>().sliderLoading = slider;

        var root = new SceneObject("Services");
        root.AddComponent<ObjectDontDestroy>();
        root.AddComponent<SetPhysicsLayersMatrix>();

        var items = Child<ItemDataManager>(root);
        items.hatData = ItemDataManager.Shipped(ItemDataManager.HatResource);
        items.skinData = ItemDataManager.Shipped(ItemDataManager.SkinResource);

        var shop = Child<ItemShopManager>(root);
        ShopScreen.Build(shop);

        var gm = Child<GameManager>(root);
        gm.itemShopManager = shop;
        // Cosmetic assets are drawn by the content kit, keyed by item name (icons, skins) and id (hats).
        gm.hatsSpriteAtlas = Icons.HatsAtlas;
        gm.SkinsSpriteAtlas = Icons.SkinsAtlas;
        gm.listTextureSkin = new List<Texture2D>(Skins.Names.Length);
        foreach (var name in Skins.Names) gm.listTextureSkin.Add(Skins.Get(name));
        gm.listHatsPrefabs = Hats.Templates();
        var hats = new SceneObject("Hats", gm.Transform);
        hats.SetActive(false);
        gm.rootHats = hats.Transform;

        var ads = Child<AdManager>(root);
        ads.capTimeShow = GameServices.Settings.capTimeShow;
        // A first launch has not yet offered the app-open ad; its player gets some quiet minutes.
        if (!world.Prefs.HasKey(Constant.KEY_NEW_PLAY)) ads.quietUntil = GameServices.Settings.firstSessionQuietSeconds;
        Child<AppOpenAdManager>(root);
        Child<FireBaseManager>(root);
        Child<LocalAdPresenter>(root);
        Child<PauseMenu>(root);
        Child<Captions>(root);
        Child<FolderInUseNotice>(root);
    }

    static T Child<T>(SceneObject root) where T : Component, new()
        => new SceneObject(typeof(T).Name, root.Transform).AddComponent<T>();
}
