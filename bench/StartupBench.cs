/*
 * Launches the built desktop game as a child process once per requested run and times the startup
 * marks it prints to standard output. Run parses the options and checks that the game is there,
 * then calls Once until the count is reached or a run returns non-zero. The exit code is 0 when
 * both marks were seen, 1 when the game or a mark is missing, and 2 for bad usage.
 */
using System.Diagnostics;
using System.Globalization;
using NineTrials.Desktop;

namespace NineTrials.Bench;

/// <summary>
/// Starts the real game as its own process in a fresh data folder and times, from the moment the
/// process is started, its first drawn frame and the first frame of the level scene. Needs a display.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        var runs = 1;
        for (var i = 0; i < args.Length; i++)
        {
            // NumberStyles.None accepts digits only, so "--runs 3" gives three runs and skips the
            // value, while "--runs -1" or "--runs 0" ends in the usage error.
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0) { runs = r; i++; }
            else
            {
                Console.Error.WriteLine($"bench startup: unknown or malformed option '{args[i]}' (usage: bench startup [--runs N])");
                return 2;
            }
        }
        var dll = Path.Combine(AppContext.BaseDirectory, "NineTrials.Desktop.dll");
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"bench startup: the game is not built next to the bench ('{dll}').");
            return 1;
        }
        var code = 0;
        for (var run = 0; run < runs && code == 0; run++) code = Once(dll);
        return code;
    }

    static int Once(string dll)
    {
        var data = Directory.CreateTempSubdirectory("ninetrials-startup-");
        try
        {
            var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "NineTrials.Desktop.exe" : "NineTrials.Desktop");
            // Without the native executable, the dll has to be the first argument to dotnet, ahead
            // of the game's own options added below.
            var psi = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
            foreach (var a in new[] { "--data-dir", data.FullName, "--report-startup", "--frames", "100000" }) psi.ArgumentList.Add(a);
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.UseShellExecute = false;

            double first = -1, level = -1;
            // Started before the process, so the cost of creating it is part of both figures.
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            // Error output is drained and dropped; a full, unread pipe would block the game while
            // this thread reads standard output.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith(DesktopApp.StartupMark, StringComparison.Ordinal)) continue;
                var ms = clock.Elapsed.TotalMilliseconds;
                if (line.Contains("first-frame", StringComparison.Ordinal)) first = ms;
                else if (line.Contains(" level ", StringComparison.Ordinal)) level = ms;
            }
            if (!p.WaitForExit(30_000)) p.Kill(true);
            if (first < 0 || level < 0)
            {
                Console.Error.WriteLine($"bench startup: the game exited with {p.ExitCode} before reporting its frames (needs a display; try xvfb-run).");
                return 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup first_frame_ms={first:0} level_ms={level:0}"));
            return 0;
        }
        finally
        {
            // A folder that cannot be deleted leaves the run's result unchanged.
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
