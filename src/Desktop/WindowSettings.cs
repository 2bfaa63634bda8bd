using NineTrials.Engine;
using NineTrials.Engine.Storage;

namespace NineTrials.Desktop;

/// <summary>The window's size and mode as the player left it, kept in window.json in the data folder.</summary>
internal sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    // Saved as plain public fields, in this order.
    public int width = DefaultWidth;
    public int height = DefaultHeight;
    public bool fullscreen;

    /// <summary>Reads the file; a missing, damaged or absurd one gives the defaults (and a log line when damaged).</summary>
    public static WindowSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        string text;
        try
        {
            if (!File.Exists(path)) return new WindowSettings();
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Window: could not read '{path}' ({e.Message}); opening at {DefaultWidth}x{DefaultHeight}.");
            return new WindowSettings();
        }
        if (!JsonRecords.TryFromJson<WindowSettings>(text, out var s, out var error))
        {
            Log.Warn($"Window: '{path}' is damaged ({error}); opening at {DefaultWidth}x{DefaultHeight}.");
            return new WindowSettings();
        }
        if (s.width is < CommandLine.MinSize or > CommandLine.MaxSize || s.height is < CommandLine.MinSize or > CommandLine.MaxSize)
        {
            Log.Warn($"Window: '{path}' asks for {s.width}x{s.height}; opening at {DefaultWidth}x{DefaultHeight}.");
            return new WindowSettings { fullscreen = s.fullscreen };
        }
        return s;
    }

    public bool Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonRecords.ToJson(this));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Window: could not save '{path}': {e.Message}");
            return false;
        }
    }
}
