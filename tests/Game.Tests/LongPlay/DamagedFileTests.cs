/*
 * Boots the game on a data folder whose save, settings or analytics file is missing, damaged or
 * shared with a second running copy, and checks what survives. A test puts its files in the
 * temporary folder, then Boot or Start runs the game from its first scene until a level scene is
 * active. The checks read the managers, the captured log and the files on disk. Managers are
 * reached through static instances that follow the current world, so a test with two games must
 * pick one through Manager before it touches them.
 */
using System.Text;
using System.Text.Json;
using NineTrials.Engine;
using NineTrials.Engine.Storage;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Tests.Boot;

namespace NineTrials.Game.Tests.LongPlay;

/// <summary>
/// Every file the game reads, missing, empty, cut short, binary or hand-edited: the game still
/// boots into a level, says what it found in one line, and keeps whatever progress is readable.
/// </summary>
public sealed class DamagedFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the files of
    /// another.
    /// </summary>
    readonly TempFolder dir = new();
    /// <summary>
    /// Set by Boot alone. A game begun through Start directly belongs to the caller, who must
    /// dispose of it.
    /// </summary>
    BootFixture? f;

    public void Dispose()
    {
        // The game goes first, since it works on files inside the folder that is deleted next.
        f?.Dispose();
        dir.Dispose();
    }

    /// <summary>What a player who had won a few levels has saved: level 5 of round 2, 1400 coins.</summary>
    static string SavedGame()
    {
        // The damage cases and expected results lean on these values: the cuts search the text for
        // "1400", and a row that keeps all progress expects level 5, round 2, 1400 coins and a pay
        // of 2600.
        var s = new MemoryPreferenceStore();
        s.SetInt(Constant.KEY_MONEY, 1400);
        s.SetInt(Constant.KEY_LEVEL, 5);
        s.SetInt(Constant.KEY_ROUND, 2);
        s.SetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 2600);
        s.SetInt(Constant.KEY_DAY_PLAY, 3);
        s.SetInt(Constant.KEY_LAST_PLAYED, 22);
        s.SetString(Constant.KEY_SAVE_HAT, "{\"data\":[]}");
        return s.ToJson();
    }

    static byte[] Binary()
    {
        var bytes = new byte[700];
        // The fixed seed gives the same 700 bytes on every run, so a failure can be repeated.
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>The saved game with <paramref name="damage"/> written just after the first <paramref name="anchor"/>, ahead of the progress.</summary>
    static byte[] Inserted(string anchor, string damage)
    {
        var saved = SavedGame();
        var at = saved.IndexOf(anchor, StringComparison.Ordinal);
        // Without this check a changed layout of the saved text would give an index of -1, and the
        // damage would land at a wrong place instead of failing with a clear message.
        Assert.True(at >= 0, $"'{anchor}' is not in the saved game");
        return Utf8(saved.Insert(at + anchor.Length, damage));
    }

    /// <summary>
    /// Nested(3) gives "[[[]]]": well-formed JSON whose only trouble is its depth.
    /// </summary>
    static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// Returns the bytes to write as the save, or null when no file is to exist. The two cuts
    /// depend on the order of keys in the saved text: level and pay come before the coins and
    /// survive, while the round comes after them and is lost. Cutting at +2 leaves "14", which must
    /// be read as no coins and not as 14; cutting at +5 keeps all four digits and the character
    /// that ends the number, so 1400 counts.
    /// </summary>
    static byte[]? Prefs(string damage)
    {
        var saved = SavedGame();
        return damage switch
        {
            "missing" => null,
            "empty" => Array.Empty<byte>(),
            "binary" => Binary(),
            // A copy cut off inside the coins ("14" of 1400), or just after them.
            "cut inside the coins" => Utf8(saved[..(saved.IndexOf("1400", StringComparison.Ordinal) + 2)]),
            "cut after the coins" => Utf8(saved[..(saved.IndexOf("1400", StringComparison.Ordinal) + 5)]),
            "nonsense values" => Utf8("{\"int\":{\"Money\":\"lots\",\"Level\":4,\"Round\":1.5,\"CurrentMoneyLevel\":1000},\"colour\":[1,2]}"),
            "absurd numbers" => Utf8("{\"int\":{\"Money\":-500,\"Level\":42,\"Round\":-3,\"CurrentMoneyLevel\":-7}}"),
            "not an object" => Utf8("[1,2,3]"),
            "a float out of range" => Inserted("\"float\": {", "\"MusicVolume\": 1e400"),
            "integers out of range" => Inserted("\"int\": {", "\"Bonus\": 9223372036854775808, \"Hat\": 1e400, \"Skin\": -1e400,"),
            "a number in the string section" => Inserted("\"string\": {", "\"CurrentItemBonus\": 1e400,"),
            "a saved list with a price out of range" => Inserted("\"string\": {", "\"ListSkins\": \"{\\\"data\\\":[{\\\"id\\\":0,\\\"price\\\":1e400}]}\","),
            "a lone surrogate before the progress" => Inserted("{", "\"string\": {\"CurrentItemBonus\": \"\\ud800\"},"),
            "a value nested 100,000 deep before the progress" => Inserted("\"int\": {", "\"Deep\": " + Nested(100_000) + ","),
            "an unknown section before the progress" => Inserted("{", "\"colour\": {\"Money\": 5},"),
            _ => throw new ArgumentException(damage),
        };
    }

    /// <summary>
    /// Runs the given preparation on the folder before the game starts, because the files are read
    /// during the boot, and keeps the game in the field for Dispose.
    /// </summary>
    BootFixture Boot(Action<string>? before = null, bool shippedGate = false)
    {
        before?.Invoke(dir.Path);
        return f = Start(dir.Path, shippedGate);
    }

    /// <summary>One copy of the game started on <paramref name="folder"/>, run until its level is up.</summary>
    static BootFixture Start(string folder, bool shippedGate = false)
    {
        var game = new BootFixture(dataFolder: folder, shippedGate: shippedGate);
        GameSetup.Register(game.World);
        // Each level name gets a scene with a lone marker object: these tests need only the name
        // of the level the boot arrives at, not a playable level.
        for (var i = 1; i <= GameManager.LevelsPerRound; i++) game.World.Scenes.Register(GameManager.LevelSceneName(i), _ => new SceneObject("Level marker"));
        game.World.Scenes.LoadImmediately(GameSetup.FirstScene);
        game.Host.RunUntil(() => GameManager.TryParseLevelScene(game.World.Scenes.ActiveName, out _), 2000, "a level scene");
        return game;
    }

    static GameManager Manager(BootFixture game)
    {
        // Makes this game's world current before reading the static instance; otherwise, with two
        // games alive, the manager of the other one could come back.
        game.World.MakeCurrent();
        return GameManager.Instance!;
    }

    static string NoticeOf(BootFixture game)
    {
        game.World.MakeCurrent();
        return game.World.FindObjectOfType<FolderInUseNotice>()!.Text;
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_plays_but_never_overwrites_the_first()
    {
        var prefs = Path.Combine(dir.Path, GameServices.PrefsFileName);
        File.WriteAllText(prefs, SavedGame());
        var first = Boot();
        // Gone, so a second copy that wrote its defaults would show.
        var settings = Path.Combine(dir.Path, GameSettings.FileName);
        File.Delete(settings);

        BootFixture second;
        using (var log = Log.Capture())
        {
            second = Start(dir.Path);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Another copy of the game is using the data folder"));
        }
        using (second)
        {
            // The second copy starts from the saved game, says so on screen, and both win levels.
            Assert.True(second.Services.ReadOnly);
            Assert.False(first.Services.ReadOnly);
            Assert.Equal((FolderInUseNotice.Message, ""), (NoticeOf(second), NoticeOf(first)));
            var gm2 = Manager(second);
            Assert.Equal((5, 1400), (gm2.currentLevel, gm2.currentMoney));
            gm2.GetMoney(6000);
            gm2.PassLevel();
            // Goes to the second copy, whose world was made current by the last call to Manager.
            FireBaseManager.Instance!.TrackingLevelWin("2_5");
            var gm1 = Manager(first);
            gm1.GetMoney(100);
            gm1.PassLevel();
            // The second copy acts again after the first has saved. If its saves reached the disk,
            // they would be the latest there and the check for level 6 and 1500 coins (1400 + 100)
            // would fail.
            gm2 = Manager(second);
            gm2.GetMoney(6000);
            gm2.PassLevel();
            Assert.Contains(second.Analytics.Records, r => r.Name == "Level_Win");
        }

        // What is on disk is the first copy's alone, and a start after it has gone takes the folder.
        var disk = new FilePreferenceStore(prefs);
        Assert.Equal((6, 1500), (disk.GetInt(Constant.KEY_LEVEL), disk.GetInt(Constant.KEY_MONEY)));
        Assert.False(File.Exists(settings));
        Assert.DoesNotContain("Level_Win", File.ReadAllText(Path.Combine(dir.Path, JsonLinesAnalytics.FileName)));
        // Frees the folder, so that the third start is not read-only. The test class disposes of
        // the same fixture again at the end, so its Dispose has to bear a second call.
        first.Dispose();
        using var third = Start(dir.Path);
        Assert.False(third.Services.ReadOnly);
        Assert.Equal((6, 1500), (Manager(third).currentLevel, Manager(third).currentMoney));
    }

    /// <summary>
    /// An empty string in the last column asks for a warning but no particular key. In "nonsense
    /// values" the text for Money and the fraction for Round fall back to 0, while level 4 and pay
    /// 1000 in the same file are kept. In "absurd numbers" the values are valid integers outside
    /// the game's range, and the player begins afresh.
    /// </summary>
    [Theory]
    // damage to prefs.json; the level, round, coins and pay the player starts with; the keys the
    // warnings name (null: no warning at all)
    [InlineData("missing", 1, 0, 0, 200, null)]
    [InlineData("empty", 1, 0, 0, 200, "")]
    [InlineData("binary", 1, 0, 0, 200, "")]
    [InlineData("cut inside the coins", 5, 0, 0, 2600, "Money")]
    [InlineData("cut after the coins", 5, 0, 1400, 2600, "")]
    [InlineData("nonsense values", 4, 0, 0, 1000, "Money,Round,colour")]
    [InlineData("absurd numbers", 1, 0, 0, 200, "")]
    [InlineData("not an object", 1, 0, 0, 200, "")]
    [InlineData("a float out of range", 5, 2, 1400, 2600, "MusicVolume")]
    [InlineData("integers out of range", 5, 2, 1400, 2600, "Bonus,Hat,Skin")]
    [InlineData("a number in the string section", 5, 2, 1400, 2600, "CurrentItemBonus")]
    [InlineData("a saved list with a price out of range", 5, 2, 1400, 2600, "ListSkins")]
    [InlineData("a lone surrogate before the progress", 5, 2, 1400, 2600, "CurrentItemBonus")]
    [InlineData("a value nested 100,000 deep before the progress", 5, 2, 1400, 2600, "Deep")]
    [InlineData("an unknown section before the progress", 5, 2, 1400, 2600, "colour")]
    public void A_damaged_save_boots_into_a_level_and_keeps_what_is_readable(string damage, int level, int round, int money, int pay, string? named)
    {
        var bytes = Prefs(damage);
        if (bytes != null) File.WriteAllBytes(Path.Combine(dir.Path, GameServices.PrefsFileName), bytes);
        using var log = Log.Capture();
        Boot();

        var gm = GameManager.Instance!;
        Assert.Equal(GameManager.LevelSceneName(level), f!.World.Scenes.ActiveName);
        Assert.Equal((level, round, money, pay), (gm.currentLevel, gm.currentRound, gm.currentMoney, gm.currentMoneyPerLevel));
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // Works both ways: a missing save must boot without any warning, and every damaged one
        // must give at least one.
        Assert.Equal(named != null, warnings.Count > 0);
        foreach (var key in (named ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            Assert.Contains(warnings, w => w.Contains($"'{key}'", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // A warning that names the file itself marks the cases where a copy must have been set
        // aside; for the others no copy is looked for.
        var unreadable = warnings.Any(w => w.Contains(GameServices.PrefsFileName));
        // The boot wrote a whole file again, and the damaged one is kept beside it for a human.
        var again = new FilePreferenceStore(Path.Combine(dir.Path, GameServices.PrefsFileName));
        // Opening the rewritten file must not set anything aside, which shows that it reads as a
        // whole save.
        Assert.Null(again.QuarantinedPath);
        Assert.Equal(money, again.GetInt(Constant.KEY_MONEY, 0));
        // Exactly one copy may exist, and it must match the damaged bytes one for one.
        if (unreadable)
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Path, GameServices.PrefsFileName + ".damaged-*"))));
    }

    [Fact]
    public void A_kill_during_a_save_loses_nothing_saved_before_it()
    {
        // A save writes prefs.json.tmp and renames it; a kill before the rename leaves a stray,
        // half-written temporary file beside the last whole save.
        Boot(d =>
        {
            File.WriteAllText(Path.Combine(d, GameServices.PrefsFileName), SavedGame());
            File.WriteAllText(Path.Combine(d, GameServices.PrefsFileName + ".tmp"), SavedGame()[..40]);
        });
        // These come from the whole save; the stray file holds only its first 40 characters.
        Assert.Equal((5, 2, 1400), (GameManager.Instance!.currentLevel, GameManager.Instance.currentRound, GameManager.Instance.currentMoney));
        Assert.Equal("Level_5", f!.World.Scenes.ActiveName);
    }

    /// <summary>
    /// The last three texts are valid JSON of the wrong shape or type, so a check that the file
    /// parses would not be enough to catch them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"capTimeShow\": 12, \"localAds\": {\"fillRa")]
    [InlineData("null")]
    [InlineData("[\"ads\"]")]
    [InlineData("{\"capTimeShow\": \"soon\"}")]
    public void A_damaged_settings_file_boots_with_the_defaults_and_says_so(string text)
    {
        File.WriteAllText(Path.Combine(dir.Path, GameSettings.FileName), text);
        using var log = Log.Capture();
        Boot(shippedGate: true);
        // The folder holds no save, so a normal boot ends in the first level.
        Assert.Equal("Level_1", f!.World.Scenes.ActiveName);
        Assert.Equal(GameSettings.Defaults().capTimeShow, AdManager.Instance!.capTimeShow);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(GameSettings.FileName));
    }

    [Theory]
    // what an earlier run left in analytics.jsonl
    [InlineData("cut short")]
    [InlineData("binary")]
    [InlineData("older log with a byte-order mark")]
    public void New_analytics_lines_are_whole_json_after_a_damaged_log(string damage)
    {
        var path = Path.Combine(dir.Path, JsonLinesAnalytics.FileName);
        var old = damage switch
        {
            "cut short" => Utf8("{\"time\":\"2026-12-22T10:00:00.000Z\",\"service\":\"analytics\",\"kind\":\"event\",\"name\":\"Level_Win\",\"par"),
            "binary" => Binary(),
            _ => new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Utf8("{\"name\":\"DayPlay\"}\n")).ToArray(),
        };
        File.WriteAllBytes(path, old);
        Boot();
        f!.Host.RunFrames(5);
        GameManager.Instance!.SaveInfo();
        FireBaseManager.Instance!.TrackingLevelWin("0_1");

        // Read while the game is still running, so the new lines must reach the file without
        // waiting for Dispose.
        var all = File.ReadAllBytes(path);
        // What was there is kept as it was; what follows starts on a line of its own.
        Assert.Equal(old, all[..old.Length]);
        // Skips the old bytes, then any line break written to close a broken last line, leaving
        // one entry for each new event.
        var added = Encoding.UTF8.GetString(all[old.Length..]).TrimStart('\n').Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Parse throws on a line that is not whole JSON, so this step is a check as well as a way
        // to get the names.
        var names = added.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { "DayPlay", "Level_Win" }, names);
    }
}
