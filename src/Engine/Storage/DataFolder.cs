namespace NineTrials.Engine.Storage;

/// <summary>Where the player's files live: XDG data home on Linux, the platform's own folder elsewhere.</summary>
public static class DataFolder
{
    public const string AppFolderName = "NineTrials";

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", AppFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", AppFolderName);
    }

    /// <summary>The folder to use (the given one, or the default), created if missing.</summary>
    public static string Prepare(string? overridePath)
    {
        var dir = string.IsNullOrWhiteSpace(overridePath) ? Default() : Path.GetFullPath(overridePath);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
