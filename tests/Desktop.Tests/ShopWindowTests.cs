/*
 * Plays a whole visit to the shop through the rendered window: wait for Level_1, open the shop,
 * buy and equip a hat and a skin, close it, and start the level. Input is scripted, so Tap aims at
 * an element's place on screen and then runs frames for the game to react. The outcome is read
 * from the saved preferences and from the hat on the player, while Shot saves pictures along the
 * way. The steps depend on one another, since each tap needs the panel that the one before it
 * opened.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Shop;

namespace NineTrials.Desktop.Tests;

/// <summary>
/// The shop in a real window, played with pointer taps: open it from Level_1's skin button, buy and
/// wear a hat and a skin, close it. Pictures go to $NINETRIALS_SHOTS when set.
/// </summary>
public class ShopWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "nt-shop-" + Guid.NewGuid().ToString("N"));

    public ShopWindowTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void The_shop_opens_from_the_skin_button_sells_and_dresses_the_contestant()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (set DISPLAY or run under xvfb-run)");
        // Without the variable the pictures go to the temporary folder and are deleted with it in
        // Dispose.
        var shots = Environment.GetEnvironmentVariable("NINETRIALS_SHOTS") is { Length: > 0 } s ? s : dir;
        Directory.CreateDirectory(shots);

        var world = new World(5);
        GameSetup.Register(world);
        GameServices.Install(world, dir, new GameServicesOptions
        {
            AdjustSettings = g => { g.localAds = LocalAdSettings.Instant(); g.capTimeShow = 0f; g.firstSessionQuietSeconds = 0f; },
        });
        try
        {
            // The starting balance, from which the two prices are subtracted at the end.
            world.Prefs.SetInt(Constant.KEY_MONEY, 6000);
            GameSetup.AskForScene(world, "Level_1");
            using var window = GameWindow.Open(world, 1280, 720, sound: false);
            Assert.NotNull(window);
            world.Scenes.LoadImmediately(GameSetup.FirstScene);
            var input = new ScriptedInput();
            world.InputSource = input;

            void Frames(int n) { for (var i = 0; i < n; i++) { window!.Step(1f / 60f); window.Draw(16); window.Present(); } }
            void Until(Func<bool> done, string what)
            {
                for (var i = 0; i < 1200 && !done(); i++) Frames(1);
                Assert.True(done(), what);
            }
            void Tap(SceneObject o)
            {
                // The centre is worked out at the moment of the tap, so an element that is still
                // sliding can be missed; that is why frames are run after a panel opens.
                var at = o.GetComponent<UiRect>()!.ScreenRect.Center;
                input.TapAt(world.Clock.ElapsedPrecise, at);
                // Twelve frames, 0.2 s of game time, for the tap to be read and acted on.
                Frames(12);
            }
            void Shot(string name)
            {
                window!.Step(1f / 60f);
                window.Draw(16);
                // Saved after Draw and before Present, because the back buffer's content is not
                // guaranteed once it has been swapped.
                Assert.True(window.SaveScreenshot(Path.Combine(shots, name)));
                window.Present();
            }
            // Searches inactive children too, and Single throws unless exactly one button has the
            // name.
            SceneObject Under(ItemInShop tile, string name) => tile.SceneObject.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == name).SceneObject;

            // Functions rather than values, so that each use reads the current Instance, which
            // does not exist until the scene has loaded.
            var gm = () => GameManager.Instance!;
            var shop = () => ItemShopManager.Instance!;
            // The scene's name alone is not enough: the tiles tapped later must have been built,
            // one for each skin in the list.
            Until(() => world.Scenes.ActiveName == "Level_1" && shop().contentSkins!.ChildCount == gm().listSkin.data.Count, "Level_1 with the shop's tiles");
            Frames(30);
            Tap(world.Find("SkinButton")!);
            Assert.True(shop().IsOpen);
            Frames(40);
            Shot("shop-hats.png");

            ItemInShop Tile(Transform content, string name)
            {
                // Children without an ItemInShop, or whose item is null, fail the pattern and are
                // passed over.
                for (var i = 0; i < content.ChildCount; i++)
                    if (content.GetChild(i).SceneObject.GetComponent<ItemInShop>() is { item.name: var n } t && n == name) return t;
                throw new InvalidOperationException(name);
            }
            var viking = Tile(shop().contentHats!, "Viking");
            Tap(viking.SceneObject);
            Frames(50);
            Shot("shop-preview.png");
            Tap(Under(viking, "BuyButton"));
            Tap(Under(viking, "EquipButton"));

            // Taps go by screen position, so the skins tab has to be showing before one of its
            // tiles can be hit.
            Tap(world.Find("SkinsTab")!);
            var galaxy = Tile(shop().contentSkins!, "Galaxy");
            Tap(Under(galaxy, "BuyButton"));
            Tap(Under(galaxy, "EquipButton"));
            Frames(40);
            Shot("shop-skins.png");
            // Each price is taken once, and equipping costs nothing.
            Assert.Equal(6000 - viking.item!.price - galaxy.item!.price, world.Prefs.GetInt(Constant.KEY_MONEY));
            Assert.Equal((viking.item.id, galaxy.item.id), (world.Prefs.GetInt(Constant.KEY_HAT), world.Prefs.GetInt(Constant.KEY_SKIN)));

            Tap(world.Find("BackButton")!);
            Assert.False(shop().IsOpen);
            Frames(30);
            Shot("level-dressed.png");
            var player = world.FindWithTag(Constant.TAG_PLAYER)!;
            var heads = player.GetComponentsInChildren<LoadCurrentHat>(true);
            // Inactive children were searched as well, so the hat itself must be active; heads
            // with a random hat do not count.
            Assert.Contains(heads, h => !h.isRandom && h.currentHat is { ActiveSelf: true, Name: "Viking" });

            // Closer, from behind, once the level runs.
            input.TapAt(world.Clock.ElapsedPrecise, new Vector2(640f, 300f));
            Frames(100);
            Shot("level-playing.png");
        }
        finally
        {
            // The window is disposed on leaving the try block, so it is gone before the services
            // are reset.
            GameServices.Reset();
        }
    }
}
