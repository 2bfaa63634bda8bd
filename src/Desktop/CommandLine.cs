/*
 * Turns the argument list into an Options record, or into a Result that asks for the help text,
 * asks for the version or carries an error text. Parse walks the arguments once, checks each name
 * against Known and each value by its option's own rule, and replaces the record with a copy that
 * has one more property set. Rules that join two options run only after the walk, so they hold in
 * whatever order the options were typed. The first problem found ends the parse through Fail, so a
 * caller never gets a half-filled Options.
 */
using System.Globalization;

namespace NineTrials.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
internal sealed record Options
{
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means not given: the world is then seeded from Environment.TickCount. For a replay,
    /// DesktopApp overwrites Seed, Scene and Round with those of the recording.
    /// </summary>
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Zero is a valid round, so only null can stand for "not given". The value is written to the
    /// prefs once the services are installed.
    /// </summary>
    public int? Round { get; init; }
    public string? Autoplay { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Set exactly when Screenshot is set, since Parse refuses one without the other. It is also
    /// the time at which the Menu page opens.
    /// </summary>
    public double? ScreenshotAt { get; init; }
    public string? ExitOnScene { get; init; }
    public int? Frames { get; init; }
    /// <summary>
    /// When set it wins over the saved window size and also over a saved fullscreen state.
    /// </summary>
    public (int Width, int Height)? Windowed { get; init; }
    public bool VSync { get; init; }
    public string? Menu { get; init; }
    public bool ReportStartup { get; init; }
    public string? Replay { get; init; }
    public bool Digest { get; init; }
}

/// <summary>Parses the command line; anything unknown or malformed is an error with a reason.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Taken from the registry, so a mode added there is accepted here at once; the list in Usage
    /// is plain text and has to be edited by hand.
    /// </summary>
    public static readonly string[] AutoplayModes = NineTrials.Autoplay.AutoplayRegistry.Modes;
    /// <summary>
    /// DesktopApp compares the chosen page with "controls" and "practice" as literals, so a renamed
    /// or added page needs a change there too.
    /// </summary>
    public static readonly string[] MenuPages = { "pause", "controls", "practice" };

    public const string Usage = """
        Usage: NineTrials.Desktop [options]

          --help                  show this text and exit
          --version               print the game's version and exit
          --data-dir DIR          folder for prefs.json, settings.json, analytics.jsonl and window.json
                                  (default: the platform's data folder for NineTrials)
          --seed N                seed of the game's random source (integer)
          --scene NAME            go to this scene after boot and stay there (Level_N plays level N)
          --round N               play from round N (0 or more; saved like a round reached in play)
          --autoplay MODE         a scripted player plays the current challenge: win, lose, timeout, revive or hint;
                                  campaign plays the whole game on from boot; random taps wildly (seeded by --seed)
          --screenshot FILE.png   save a PNG of the window at the game time given by --at, then exit
                                  (with --exit-on-scene the run goes on until that scene)
          --at SECONDS            game time of the screenshot
          --exit-on-scene NAME    exit with code 0 when this scene becomes active
          --frames N              exit after N frames (code 1 if --exit-on-scene or --screenshot
                                  had not happened by then, 0 otherwise)
          --windowed WxH          open a window of this size, e.g. 1280x720
          --vsync                 wait for the display's refresh (off by default)
          --report-startup        print a line at the first drawn frame and at the first frame of a
                                  level scene, then exit (for the startup benchmark)
          --menu PAGE             open the pause menu at the --at time (pause, controls or practice),
                                  for screenshots of it
          --replay FILE           play a recorded run again (every run records itself to
                                  replays/last.replay in the data folder; the one before is previous.replay)
          --digest                print the digest of the game's state at the end of the run, to compare runs

        Keys: Esc, P or the pad's Start opens the pause menu; F11 or Alt+Enter toggles fullscreen,
        F12 shows frame statistics.
        Exit codes: 0 done, 1 failed (see the log), 2 bad command line.
        """;

    /// <summary>
    /// Options is non-null only after a successful parse. DesktopApp tests Help, then Version, then
    /// a null Options, and only in that last case reads Error.
    /// </summary>
    public readonly record struct Result(Options? Options, bool Help, string? Error, bool Version = false);

    /// <summary>
    /// Checks the form of the values only; whether a scene exists is tested by DesktopApp once the
    /// world is built. An empty list gives an Options with everything at its default.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Splits at the first '=', so a value may hold more of them. "--seed=5" has eq 6 and
            // gives "--seed" and "5"; "--=5" has eq 2, stays whole and fails as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            else name = arg;

            // Returns at once, so later arguments are not looked at, while an error further left
            // has already won. These names are not in Known, so the test must come before that
            // lookup.
            if (name is "--help" or "-h" or "-?")
            {
                if (inline != null) return Fail($"'{name}' takes no value");
                return new Result(null, true, null);
            }
            if (name == "--version")
            {
                if (inline != null) return Fail("'--version' takes no value");
                return new Result(null, false, null, Version: true);
            }
            if (!Known.Contains(name)) return Fail($"unknown option '{arg}'");
            // Only the name is stored, so "--seed=1 --seed 2" counts as a repeat.
            if (!seen.Add(name)) return Fail($"'{name}' is given more than once");
            // Options without a value must continue before the value is fetched below, or they
            // would swallow the next argument.
            if (name == "--report-startup")
            {
                if (inline != null) return Fail("'--report-startup' takes no value");
                o = o with { ReportStartup = true };
                continue;
            }
            if (name == "--digest")
            {
                if (inline != null) return Fail("'--digest' takes no value");
                o = o with { Digest = true };
                continue;
            }
            if (name == "--vsync")
            {
                if (inline != null) return Fail("'--vsync' takes no value");
                o = o with { VSync = true };
                continue;
            }
            string value;
            // The separate form takes the next argument even when it starts with a dash, which is
            // what lets "--seed -5" work. The ++i keeps the loop from reading that value as an
            // option.
            if (inline != null) value = inline;
            else if (i + 1 < args.Count) value = args[++i];
            else return Fail($"'{name}' needs a value");
            // Catches "--seed=" as well as an empty quoted argument.
            if (value.Length == 0) return Fail($"'{name}' needs a value");

            switch (name)
            {
                case "--data-dir":
                    if (value.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || value.Contains('\0')) return Fail("--data-dir is not a usable path");
                    o = o with { DataDir = value };
                    break;
                case "--seed":
                    // Takes "-5" and "+5" but no spaces or group separators, and a number outside
                    // the int range fails too.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) return Fail($"--seed wants an integer, not '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--scene":
                    o = o with { Scene = value };
                    break;
                case "--round":
                    // NumberStyles.None allows digits only, so "-1" is refused. That leaves -1
                    // free to mean "no round" in a replay's header.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var round))
                        return Fail($"--round wants a whole number (0 or more), not '{value}'");
                    o = o with { Round = round };
                    break;
                case "--autoplay":
                    if (Array.IndexOf(AutoplayModes, value) < 0) return Fail($"--autoplay wants one of {string.Join(", ", AutoplayModes)}, not '{value}'");
                    o = o with { Autoplay = value };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail("--screenshot wants a file name ending in .png");
                    if (value.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || value.Contains('\0')) return Fail("--screenshot is not a usable path");
                    o = o with { Screenshot = value };
                    break;
                case "--at":
                    // The invariant culture makes the dot the decimal sign on any machine. NaN and
                    // infinity can parse, and NaN would pass the "at < 0" test, hence IsFinite.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !double.IsFinite(at) || at < 0)
                        return Fail($"--at wants a time in seconds (0 or more), not '{value}'");
                    o = o with { ScreenshotAt = at };
                    break;
                case "--exit-on-scene":
                    o = o with { ExitOnScene = value };
                    break;
                case "--frames":
                    // "0" parses as digits, so it needs its own test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return Fail($"--frames wants a whole number of frames (1 or more), not '{value}'");
                    o = o with { Frames = frames };
                    break;
                case "--replay":
                    if (value.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || value.Contains('\0')) return Fail("--replay is not a usable path");
                    o = o with { Replay = value };
                    break;
                case "--menu":
                    if (Array.IndexOf(MenuPages, value) < 0) return Fail($"--menu wants one of {string.Join(", ", MenuPages)}, not '{value}'");
                    o = o with { Menu = value };
                    break;
                case "--windowed":
                    if (!TryParseSize(value, out var w, out var h)) return Fail($"--windowed wants WIDTHxHEIGHT between {MinSize}x{MinSize} and {MaxSize}x{MaxSize}, not '{value}'");
                    o = o with { Windowed = (w, h) };
                    break;
            }
        }
        // After these two checks the file and the time are both set or both null, which is why the
        // --menu rule below tests Screenshot alone.
        if (o.Screenshot != null && o.ScreenshotAt == null) return Fail("--screenshot needs --at SECONDS");
        if (o.ScreenshotAt != null && o.Screenshot == null) return Fail("--at needs --screenshot FILE.png");
        if (o.Menu != null && o.Screenshot == null) return Fail("--menu needs --screenshot FILE.png and --at SECONDS");
        // A replay brings its own input, seed and starting point.
        if (o.Replay != null && (o.Autoplay != null || o.Seed != null || o.Scene != null || o.Round != null))
            return Fail("--replay plays what was recorded: it takes no --autoplay, --seed, --scene or --round");
        return new Result(o, false, null);
    }

    /// <summary>
    /// Limits for each side, both inclusive. DesktopApp clamps the window to the same range before
    /// saving its size.
    /// </summary>
    public const int MinSize = 160, MaxSize = 16384;

    /// <summary>
    /// Use the out values only when this returns true: "320x99999" returns false yet leaves 320 and
    /// 99999 in them.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        // x is -1 without a separator and 0 without a width; the second test catches a missing
        // height. In "1x2x3" the rest, "2x3", then fails as a number.
        if (x <= 0 || x == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= MinSize and <= MaxSize && height is >= MinSize and <= MaxSize;
    }

    /// <summary>
    /// Each name here needs its own flag test or switch case in Parse. A name without one would be
    /// accepted and its value dropped without a word.
    /// </summary>
    static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "--data-dir", "--seed", "--scene", "--round", "--autoplay", "--screenshot", "--at", "--exit-on-scene", "--frames", "--windowed", "--vsync", "--menu", "--report-startup", "--replay", "--digest",
    };

    static Result Fail(string why) => new(null, false, why);
}
