namespace NineTrials.Engine.Storage;

/// <summary>
/// One running copy of the game per data folder. The lock is an exclusive open handle on a file in
/// the folder, which the system lets go of when the process ends, however it ends: a crash or a kill
/// leaves no stale lock behind. The file itself stays and means nothing while no one holds it open.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "game.lock";

    FileStream? handle;

    public string FilePath { get; }

    FolderLock(string filePath, FileStream handle)
    {
        FilePath = filePath;
        this.handle = handle;
    }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. Null when it cannot be had: with
    /// <paramref name="inUse"/> true another holder has it; false means the folder cannot carry a
    /// lock at all (read-only, full), which is logged and leaves the run to go on unguarded.
    /// </summary>
    public static FolderLock? TryAcquire(string folder, out bool inUse)
    {
        inUse = false;
        var path = Path.Combine(folder, FileName);
        try
        {
            return new FolderLock(path, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not lock the data folder with '{path}' ({e.Message}); a second copy of the game on this folder would not be noticed.");
            return null;
        }
    }

    // Sharing or lock violation on Windows; on Unix the runtime's exclusive open is a flock that fails with EWOULDBLOCK.
    static bool HeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
    }
}
