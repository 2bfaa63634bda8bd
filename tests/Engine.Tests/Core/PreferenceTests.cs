/*
 * Tests the preference stores and the JSON record helper. The file tests write prefs.json in a
 * temporary directory, act through one FilePreferenceStore, then open a second one on the same
 * path to see what really reached the disk. They cover damaged, read-only and half-finished saves,
 * where the user's earlier data must not be lost. The remaining tests need no file.
 */
using NineTrials.Engine;
using NineTrials.Engine.Storage;

namespace NineTrials.Engine.Tests.Core;

public sealed class PreferenceTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each gets its own directory
    /// and cases cannot see one another's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "nt-prefs-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "prefs.json");

    public PreferenceTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// Deletes recursively, because a test may leave a quarantined file beside the preferences.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_survive_a_save_and_reload()
    {
        var s = new FilePreferenceStore(FilePath);
        s.SetInt("Money", 200);
        s.SetFloat("Volume", 0.5f);
        s.SetString("ListHats", "{\"data\":[]}");
        Assert.True(s.Save());
        var again = new FilePreferenceStore(FilePath);
        Assert.Equal(200, again.GetInt("Money"));
        Assert.Equal(0.5f, again.GetFloat("Volume"));
        Assert.Equal("{\"data\":[]}", again.GetString("ListHats"));
        Assert.True(again.HasKey("Money"));
        again.DeleteKey("Money");
        // The saved 200 is gone after the delete, so the caller's default of 1 comes back.
        Assert.Equal(1, again.GetInt("Money", 1));
    }

    /// <summary>
    /// The cases are a cut-off file, text that is not JSON, a value of the wrong type, and valid
    /// JSON whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"Money\":20")]
    [InlineData("not json at all")]
    [InlineData("{\"int\":{\"Money\":\"two hundred\"}}")]
    [InlineData("[1,2,3]")]
    public void Damaged_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        using var log = Log.Capture();
        // Loading happens in the constructor, so the damaged file has already been moved when it
        // returns. Its content is kept unchanged at QuarantinedPath.
        var s = new FilePreferenceStore(FilePath);
        Assert.False(s.HasKey("Money"));
        Assert.NotNull(s.QuarantinedPath);
        Assert.Equal(content, File.ReadAllText(s.QuarantinedPath!));
        Assert.False(File.Exists(FilePath));
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"));
        // The original path is free again, so the store must be able to save there as usual.
        s.SetInt("Money", 5);
        Assert.True(s.Save());
        Assert.Equal(5, new FilePreferenceStore(FilePath).GetInt("Money"));
    }

    [Fact]
    public void A_read_only_store_reads_the_file_but_never_saves_or_moves_it()
    {
        // A damaged file, which a writable store would move aside.
        const string content = "{\"int\":{\"Level\":4,\"Money\":\"lots\"}}";
        File.WriteAllText(FilePath, content);
        using var log = Log.Capture();
        var s = new FilePreferenceStore(FilePath, readOnly: true);
        // The good entry is still read although its neighbour is of the wrong type; that one is
        // reported by name.
        Assert.Equal(4, s.GetInt("Level"));
        Assert.True(log.Contains(LogLevel.Warning, "'Money'"));
        s.SetInt("Level", 9);
        Assert.False(s.Save());
        Assert.Null(s.QuarantinedPath);
        // Listing the whole directory also catches a moved copy or a leftover temporary file,
        // which checking the one path would miss.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Save_interrupted_before_the_rename_leaves_the_previous_file_readable()
    {
        var s = new FilePreferenceStore(FilePath);
        s.SetInt("Level", 3);
        Assert.True(s.Save());
        s.SetInt("Level", 4);
        // Makes the save stop after the new data is written but before it replaces the old file,
        // as a crash at that moment would.
        s.FailBeforeRename = true;
        using (Log.Capture()) Assert.False(s.Save());
        Assert.Equal(3, new FilePreferenceStore(FilePath).GetInt("Level"));
        Assert.Equal(4, s.GetInt("Level")); // still held in memory for the next save
    }

    [Fact]
    public void Reading_the_wrong_kind_gives_the_default_and_a_log_line()
    {
        var s = new MemoryPreferenceStore();
        s.SetString("Money", "lots");
        using var log = Log.Capture();
        Assert.Equal(7, s.GetInt("Money", 7));
        Assert.True(log.Contains(LogLevel.Warning, "'Money'"));
    }

    public sealed class Record
    {
        public int id;
        public string name = "";
        public int price = 5;
        public List<int> tags = new();
    }

    [Fact]
    public void Json_records_keep_declaration_order_defaults_and_ignore_unknowns()
    {
        var json = JsonRecords.ToJson(new Record { id = 3, name = "Noel", price = 100 });
        Assert.Equal("{\"id\":3,\"name\":\"Noel\",\"price\":100,\"tags\":[]}", json);
        // A field absent from the text keeps its initializer, so price stays 5, and the unknown
        // field is skipped without an error.
        var back = JsonRecords.FromJson<Record>("{\"name\":\"Dravnik\",\"extra\":1}");
        Assert.Equal("Dravnik", back.name);
        Assert.Equal(5, back.price);
        Assert.False(JsonRecords.TryFromJson<Record>("{\"id\":", out _, out var err));
        Assert.NotEmpty(err);
    }
}
