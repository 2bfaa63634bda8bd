/*
 * Plays complete launches and checks what the managers hold and what lies on disk once a level
 * scene is up. Launch ends the running world, builds another on the same temporary folder,
 * registers the scenes and runs the host until the wanted level is active. State passes from one
 * launch to the next through that folder alone, so a test prepares a launch by writing the
 * settings file or by setting preferences in the before callback. Each launch has its own
 * singletons, so Instance properties have to be read again after it.
 */
using System.Text.Json;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Storage;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Tests.Boot;

/// <summary>The whole start: first scene, "Splash", then the saved level, through the headless host.</summary>
public sealed class BootTests : IDisposable
{
    /// <summary>
    /// Belongs to the test and not to a launch, so the files outlive each fixture.
    /// </summary>
    readonly TempFolder dir = new();
    BootFixture? f;

    public void Dispose()
    {
        // The world goes before the folder that its services write to.
        f?.Dispose();
        dir.Dispose();
    }

    /// <summary>One launch of the game on the shared data folder, run until a level scene is up.</summary>
    BootFixture Launch(DateTime? today = null, Action<IPreferenceStore>? before = null, int level = 1)
    {
        // The earlier launch ends before the next one reads the folder, as when a player quits and
        // starts again.
        f?.Dispose();
        // Ads load at once and stay up until closed, as a player would see them.
        f = new BootFixture(s => { s.localAds.adSeconds = 5f; s.localAds.autoClose = false; }, dataFolder: dir.Path, shippedGate: true);
        // Date and preferences have to be in place before the first scene loads, because the
        // managers read them during the boot.
        if (today.HasValue) f.Today = today.Value;
        before?.Invoke(f.Prefs);
        GameSetup.Register(f.World);
        // The levels are registered as bare markers: the tests need the scene name to become
        // active, not a playable level.
        for (var i = 1; i <= 9; i++)
        {
            var name = "Level_" + i;
            f.World.Scenes.Register(name, _ => new SceneObject("Level marker"));
        }
        f.World.Scenes.LoadImmediately(GameSetup.FirstScene);
        f.Host.RunUntilScene("Level_" + level, 2000);
        return f;
    }

    [Fact]
    public void A_first_launch_boots_to_level_1_in_about_3_3_s_and_saves_what_it_should()
    {
        // Opened before the launch so that errors logged during the boot are counted too.
        using var log = Log.Capture();
        var run = Launch();

        Assert.InRange(run.World.Clock.ElapsedPrecise, 3.3, 3.5);
        Assert.Equal(300, run.World.TargetFrameRate);
        var gm = GameManager.Instance!;
        Assert.Equal((1, 0, 0, 200), (gm.currentLevel, gm.currentMoney, gm.currentRound, gm.currentMoneyPerLevel));
        // The singletons survived under their root; the loading screen went with "Splash".
        Assert.True(run.World.IsSurvivor(gm.SceneObject));
        Assert.True(AdManager.Instance.Alive() && FireBaseManager.Instance.Alive() && AppOpenAdManager.Instance.Alive() && ItemDataManager.Instance.Alive());
        Assert.Null(SplashScreen.Instance);
        Assert.Equal(1f, AudioListener.Volume);
        // Three minutes between interstitials, and none in a new player's first five.
        Assert.Equal((180f, 300f), (AdManager.Instance!.capTimeShow, AdManager.Instance.quietUntil));
        Assert.Equal(0, log.Lines.Count(l => l.Level == LogLevel.Error));

        // Preferences are stored as one JSON object with a section per type, so a number and a
        // text are looked up in different places.
        var prefs = JsonDocument.Parse(File.ReadAllText(dir.File(GameServices.PrefsFileName))).RootElement;
        var ints = prefs.GetProperty("int");
        var strings = prefs.GetProperty("string");
        Assert.Equal(ItemDataManager.Shipped(ItemDataManager.HatResource)!.Text.Trim(), strings.GetProperty("ListHats").GetString());
        Assert.Equal(ItemDataManager.Shipped(ItemDataManager.SkinResource)!.Text.Trim(), strings.GetProperty("ListSkins").GetString());
        Assert.Equal(1, ints.GetProperty("NewPlay").GetInt32());
        Assert.Equal(1, ints.GetProperty("DayPlay").GetInt32());
        // The day of the month from the fixture's own date, as this launch passes no today.
        Assert.Equal(23, ints.GetProperty("LastPlayed").GetInt32());

        var bytes = File.ReadAllBytes(dir.File(JsonLinesAnalytics.FileName));
        // A byte-order mark begins with 0xEF and would stand in front of the first JSON line,
        // where a strict parser rejects it.
        Assert.NotEqual(0xEF, bytes[0]); // plain UTF-8, no byte-order mark
        var lines = File.ReadAllLines(dir.File(JsonLinesAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // DayPlay is the only line: neither an ad nor a level result is recorded by booting alone.
        Assert.Equal(new[] { "DayPlay" }, lines.Select(l => l.GetProperty("name").GetString()));
        Assert.All(lines, l => Assert.Equal("1", l.GetProperty("params").GetProperty("value").GetString()));
        Assert.True(File.Exists(dir.File(GameSettings.FileName)));
        var written = JsonDocument.Parse(File.ReadAllText(dir.File(GameSettings.FileName))).RootElement;
        // The first launch writes the settings file with the shipped values, which gives the
        // player something to edit.
        Assert.Equal((180f, 300f), (written.GetProperty("capTimeShow").GetSingle(), written.GetProperty("firstSessionQuietSeconds").GetSingle()));

        // The next launch is no first session: only the spacing holds interstitials back.
        Launch();
        Assert.Equal((180f, 0f), (AdManager.Instance!.capTimeShow, AdManager.Instance.quietUntil));
    }

    [Fact]
    public void Every_catalogue_item_finds_its_icon_texture_and_hat_model()
    {
        Launch();
        var gm = GameManager.Instance!;
        Assert.NotNull(gm.GetTexture("Default"));
        foreach (var skin in gm.listSkin.data)
        {
            Assert.True(gm.GetSprite(skin) != null, $"no icon for skin {skin.name}");
            Assert.True(gm.GetTexture(skin.name) != null, $"no texture for skin {skin.name}");
        }
        // Skins find their texture by name but hats find their model by id, so renaming a skin or
        // renumbering a hat breaks the link to its asset.
        foreach (var hat in gm.listHat.data)
        {
            Assert.True(gm.GetSprite(hat) != null, $"no icon for hat {hat.name}");
            Assert.True(gm.GetHat(hat.id) != null, $"no model for hat {hat.id} {hat.name}");
            // Models are found by id, so the kit's numbering must be the catalogue's.
            Assert.Equal(hat.name, NineTrials.Game.Content.Hats.NameOf(hat.id));
        }
    }

    [Fact]
    public void The_loading_bars_fill_as_the_boot_goes()
    {
        // Builds its own world instead of using Launch, which returns only when the level is up;
        // here the run has to pause at "Splash" and go on frame by frame.
        f = new BootFixture(dataFolder: dir.Path);
        GameSetup.Register(f.World);
        f.World.Scenes.Register("Level_1", _ => { });
        f.World.Scenes.LoadImmediately(GameSetup.FirstScene);
        // The first scene's slider is kept by reference, since it is read after that scene has
        // given way to "Splash".
        var first = f.World.FindObjectOfType<Splash_1>()!.slider!;
        f.Host.RunUntilScene("Splash");
        Assert.InRange(first.value, 0.001f, 0.3f);
        var bar = SplashScreen.Instance!.sliderLoading!;
        var seen = new List<float>();
        while (f.World.Scenes.ActiveName == "Splash")
        {
            // Takes down a value only when it has changed, before each frame, so the list holds
            // the steps of the bar however many frames each lasts. The first look already finds
            // 0.4.
            if (seen.Count == 0 || seen[^1] != bar.value) seen.Add(bar.value);
            f.Host.Frame();
        }
        Assert.Equal(new[] { 0.4f, 0.6f, 0.7f, 0.8f }, seen.Select(v => MathF.Round(v, 3)));
        // The last 0.2 lands in the frame that loads the level.
        Assert.Equal(1f, bar.value, 3);
    }

    /// <summary>
    /// Any value above 0 mutes, so 5 acts like 1. A saved 0 and a missing key, the null row, both
    /// leave the volume at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(5, 0f)]
    [InlineData(0, 1f)]
    [InlineData(null, 1f)]
    public void Mute_above_0_silences_the_game_from_the_first_level(int? mute, float volume)
    {
        Launch(before: p => { if (mute.HasValue) p.SetInt(Constant.KEY_MUTE, mute.Value); });
        Assert.Equal(volume, AudioListener.Volume);
    }

    [Fact]
    public void The_boot_loads_the_saved_level()
    {
        // The level is given twice: once as the saved value, once as the scene to wait for. With
        // the default, the run would wait for Level_1, which this boot does not load.
        Launch(before: p => p.SetInt(Constant.KEY_LEVEL, 6), level: 6);
        Assert.Equal(6, GameManager.Instance!.currentLevel);
    }

    [Fact]
    public void A_second_launch_shows_the_app_open_ad_and_counts_the_day_once()
    {
        var day = new DateTime(2026, 12, 23, 9, 0, 0, DateTimeKind.Local);
        var first = Launch(day);
        Assert.Null(first.Ads.Showing);
        // Copied now, because after the next launch Instance belongs to another world.
        var firstShow = AppOpenAdManager.Instance!.timeFirstShow;

        var second = Launch(day.AddHours(3));
        Assert.Equal(LocalAdNetwork.Format.AppOpen, second.Ads.Showing?.Format);
        Assert.Equal(0f, firstShow);
        Assert.True(AppOpenAdManager.Instance!.timeFirstShow > 0f);
        // Three hours later is still the 23rd, so the count stays at 1; the third launch falls on
        // the 24th and makes it 2.
        Assert.Equal(1, second.Prefs.GetInt(Constant.KEY_DAY_PLAY));

        var third = Launch(day.AddDays(1));
        Assert.Equal(2, third.Prefs.GetInt(Constant.KEY_DAY_PLAY));
        Assert.Equal(24, third.Prefs.GetInt(Constant.KEY_LAST_PLAYED));
    }

    [Fact]
    public void Progress_saved_in_one_launch_is_there_in_the_next()
    {
        Launch();
        var gm = GameManager.Instance!;
        gm.GetMoney(600);
        gm.listSkin.data[1].unlocked = true;
        gm.currentSkin = gm.listSkin.data[1];
        // Saves both the unlocked flag and the chosen skin, the two things read back after the
        // relaunch.
        gm.SaveSkins();
        gm.PassLevel();

        Launch(level: 2);
        // The variable still points at the manager of the ended launch, so it is fetched again.
        gm = GameManager.Instance!;
        Assert.Equal((600, 2), (gm.currentMoney, gm.currentLevel));
        // The current skin has to be the list's own entry and not an equal copy; otherwise a later
        // change to one would not be seen through the other.
        Assert.Same(gm.listSkin.data[1], gm.currentSkin);
        Assert.True(gm.currentSkin!.unlocked);
    }

    [Fact]
    public void Loading_Splash_again_keeps_the_first_singletons()
    {
        var run = Launch();
        var gm = GameManager.Instance;
        // "Splash" creates its root and managers each time it loads, so the second set has to give
        // way to the one that survived.
        run.World.Scenes.Load("Splash");
        run.Host.RunFrames(3);
        Assert.Same(gm, GameManager.Instance);
        var roots = new List<ObjectDontDestroy>();
        // Inactive objects are included so that a duplicate that was merely switched off would be
        // found as well.
        run.World.FindObjectsOfType(roots, includeInactive: true);
        Assert.Single(roots);
        var managers = new List<GameManager>();
        run.World.FindObjectsOfType(managers, includeInactive: true);
        Assert.Single(managers);
    }

    [Fact]
    public void A_damaged_settings_file_gives_the_defaults_and_a_clear_line()
    {
        // The number 12 comes before the damage, so the later comparison also shows that a
        // half-read file contributes nothing.
        File.WriteAllText(dir.File(GameSettings.FileName), "{ \"capTimeShow\": 12, oops");
        using var log = Log.Capture();
        Launch();
        Assert.True(log.Contains(LogLevel.Warning, "settings.json"));
        Assert.Equal(GameSettings.Defaults().capTimeShow, AdManager.Instance!.capTimeShow);
        // The player's file is left for them to mend.
        Assert.Contains("oops", File.ReadAllText(dir.File(GameSettings.FileName)));
    }

    [Fact]
    public void Settings_are_read_from_the_data_folder()
    {
        var s = GameSettings.Defaults();
        // Only two values differ from the defaults, each followed to the place where the game uses
        // it: the manager's spacing and the static ad unit constant.
        s.capTimeShow = 45f;
        s.rewardedAdUnit = "00112233aabbccdd";
        File.WriteAllText(dir.File(GameSettings.FileName), JsonRecords.ToJson(s));
        // Launch passes shippedGate as true; without it the fixture would set the spacing to 0 and
        // hide what the file says.
        Launch();
        Assert.Equal(45f, AdManager.Instance!.capTimeShow);
        Assert.Equal("00112233aabbccdd", Constant.ADMOB_REWARD);
    }
}
