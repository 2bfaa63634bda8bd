using System.Runtime.InteropServices;

namespace NineTrials.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows()) ConsoleOfParent.Attach();
        return DesktopApp.Run(args);
    }
}

/// <summary>
/// The Windows build opens no console of its own; started from one (for --version, --help or the
/// log) it writes to that console instead of nowhere.
/// </summary>
internal static partial class ConsoleOfParent
{
    const int AttachParentProcess = -1;

    public static void Attach()
    {
        // Output already sent to a file or a pipe stays there.
        if (Console.IsOutputRedirected && Console.IsErrorRedirected) return;
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
