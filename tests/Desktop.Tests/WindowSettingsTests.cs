/*
 * Checks how WindowSettings is stored in the data folder: a saved size comes back on the next
 * Load, and an unusable file gives the default size with a warning. Each test works in a temporary
 * folder of its own.
 */
using NineTrials.Desktop;
using NineTrials.Engine;

namespace NineTrials.Desktop.Tests;

public class WindowSettingsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "nt-window-" + Guid.NewGuid().ToString("N"));

    public WindowSettingsTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_size_is_kept_between_launches()
    {
        // The folder is still empty, so these are the defaults.
        Assert.Equal((1280, 720, false), Read(WindowSettings.Load(dir)));
        Assert.True(new WindowSettings { width = 1000, height = 600, fullscreen = true }.Save(dir));
        Assert.Equal((1000, 600, true), Read(WindowSettings.Load(dir)));
    }

    /// <summary>
    /// Covers broken JSON, sizes out of range, an empty file, binary bytes, and the literal null,
    /// which is valid JSON but yields no object.
    /// </summary>
    [Theory]
    [InlineData("{\"width\":")]
    [InlineData("not json")]
    [InlineData("{\"width\":100000,\"height\":720}")]
    [InlineData("{\"width\":-5,\"height\":-5}")]
    [InlineData("")]
    [InlineData("\u0000\u0007\u00ff\ufffdPK\u0003")]
    [InlineData("null")]
    public void A_damaged_or_absurd_file_opens_the_default_window_and_says_why(string text)
    {
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), text);
        // Capturing starts before Load, or the warning would be missed.
        using var log = Log.Capture();
        var s = WindowSettings.Load(dir);
        Assert.Equal((1280, 720), (s.width, s.height));
        Assert.True(log.Contains(LogLevel.Warning, WindowSettings.FileName));
    }

    static (int, int, bool) Read(WindowSettings s) => (s.width, s.height, s.fullscreen);
}
