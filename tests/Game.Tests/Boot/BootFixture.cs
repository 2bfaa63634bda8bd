using NineTrials.Engine;
using NineTrials.Engine.Storage;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Tests.Boot;

/// <summary>A headless world with the game's services installed and every singleton forgotten.</summary>
public sealed class BootFixture : GameTestWorld
{
    /// <param name="shippedGate">Keep the interstitial spacing of the settings instead of none.</param>
    public BootFixture(Action<GameSettings>? adjust = null, IPreferenceStore? prefs = null, string? dataFolder = null, bool usePrefsFile = true, bool shippedGate = false)
        : base(1, prefs)
    {
        InstallServices(s =>
        {
            // Tests start from a network that loads at once, always fills and never gates.
            s.localAds = new LocalAdSettings { loadSeconds = 0f, adSeconds = 0f, autoClose = true };
            if (!shippedGate) { s.capTimeShow = 0f; s.firstSessionQuietSeconds = 0f; }
            adjust?.Invoke(s);
        }, dataFolder, usePrefsFile);
    }

    /// <summary>A root object carrying one new component, with its created hook run.</summary>
    public T Add<T>(string? name = null) where T : Component, new()
    {
        World.MakeCurrent();
        var o = new SceneObject(name ?? typeof(T).Name);
        return o.AddComponent<T>();
    }

    /// <summary>The game manager and the catalogues, without the boot sequence.</summary>
    public GameManager AddGameManager()
    {
        var items = Add<ItemDataManager>();
        items.hatData = ItemDataManager.Shipped(ItemDataManager.HatResource);
        items.skinData = ItemDataManager.Shipped(ItemDataManager.SkinResource);
        var gm = Add<GameManager>();
        gm.runBoot = false;
        return gm;
    }
}
