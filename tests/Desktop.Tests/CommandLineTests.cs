/*
 * Checks how the desktop program's argument list is parsed and what the program returns for it.
 * Most tests pass an array to CommandLine.Parse and inspect the result, which carries options, an
 * error text, or a help or version flag. The last two go through DesktopApp.Run and compare its
 * return value, with a console stream swapped for a StringWriter to catch what is printed. The
 * console streams belong to the whole process, so both tests put the old one back in a finally
 * block.
 */
using NineTrials.Desktop;

namespace NineTrials.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Replay and digest are absent here because a replay refuses --seed and --autoplay; they
        // have a test of their own.
        var r = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--seed", "-42", "--scene", "Gallery", "--round", "3", "--autoplay", "revive",
            "--screenshot", "shots/a.png", "--at", "2.5", "--exit-on-scene", "Win", "--frames", "300",
            "--windowed", "800x450", "--vsync",
        });
        Assert.Null(r.Error);
        var o = r.Options!;
        Assert.Equal("/tmp/x", o.DataDir);
        // The leading dash of "-42" must not make it an option: whatever follows --seed is its
        // value.
        Assert.Equal(-42, o.Seed);
        Assert.Equal("Gallery", o.Scene);
        Assert.Equal(3, o.Round);
        Assert.Equal("revive", o.Autoplay);
        Assert.Equal("shots/a.png", o.Screenshot);
        Assert.Equal(2.5, o.ScreenshotAt);
        Assert.Equal("Win", o.ExitOnScene);
        Assert.Equal(300, o.Frames);
        Assert.Equal((800, 450), o.Windowed);
        Assert.True(o.VSync);
    }

    [Fact]
    public void A_replay_is_read_with_the_digest_and_the_exit_scene()
    {
        var o = CommandLine.Parse(new[] { "--replay", "runs/last.replay", "--digest", "--exit-on-scene", "Win" }).Options!;
        Assert.Equal("runs/last.replay", o.Replay);
        Assert.True(o.Digest);
        Assert.Equal("Win", o.ExitOnScene);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        var r = CommandLine.Parse(new[] { "--seed=7", "--windowed=640x360" });
        Assert.Equal(7, r.Options!.Seed);
        Assert.Equal((640, 360), r.Options.Windowed);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg) => Assert.True(CommandLine.Parse(new[] { arg }).Help);

    /// <summary>
    /// Each row gives a fragment of the expected message, then the arguments, which params gathers
    /// into one array. The value 99999999999 is all digits but overflows a 32-bit integer, so it
    /// gets the same message as "abc". The "a.jpg" row also passes --at, so the file ending is the
    /// only thing left to complain about.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "--bogus")]
    [InlineData("unknown option", "scene")]
    [InlineData("needs a value", "--seed")]
    [InlineData("wants an integer", "--seed", "abc")]
    [InlineData("wants an integer", "--seed", "99999999999")]
    [InlineData("wants one of", "--autoplay", "cheat")]
    [InlineData("ending in .png", "--screenshot", "a.jpg", "--at", "1")]
    [InlineData("needs --at", "--screenshot", "a.png")]
    [InlineData("needs --screenshot", "--at", "1")]
    [InlineData("wants a time", "--screenshot", "a.png", "--at", "-1")]
    [InlineData("wants a time", "--screenshot", "a.png", "--at", "NaN")]
    [InlineData("whole number", "--round", "-1")]
    [InlineData("whole number", "--round", "two")]
    [InlineData("whole number", "--frames", "0")]
    [InlineData("whole number", "--frames", "1.5")]
    [InlineData("WIDTHxHEIGHT", "--windowed", "800")]
    [InlineData("WIDTHxHEIGHT", "--windowed", "800x")]
    [InlineData("WIDTHxHEIGHT", "--windowed", "10x10")]
    [InlineData("WIDTHxHEIGHT", "--windowed", "-800x600")]
    [InlineData("more than once", "--seed", "1", "--seed", "2")]
    [InlineData("takes no value", "--vsync=yes")]
    [InlineData("takes no value", "--digest=yes")]
    [InlineData("plays what was recorded", "--replay", "last.replay", "--seed", "3")]
    [InlineData("plays what was recorded", "--replay", "last.replay", "--autoplay", "random")]
    [InlineData("takes no value", "--version=2")]
    public void Malformed_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        var r = CommandLine.Parse(args);
        // A refusal yields no options at all, even when part of the line was good, as in "--seed 1
        // --seed 2".
        Assert.Null(r.Options);
        Assert.False(r.Help);
        Assert.Contains(reason, r.Error!);
    }

    [Fact]
    public void Version_prints_the_build_s_version_and_exits_0()
    {
        Assert.True(CommandLine.Parse(new[] { "--version" }).Version);
        var output = new StringWriter();
        var old = Console.Out;
        // Until the finally block runs, everything the process writes to the console lands in this
        // writer. That works because the assembly runs its tests one at a time.
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, DesktopApp.Run(new[] { "--version" }));
        }
        finally
        {
            Console.SetOut(old);
        }
        // Trim drops the line ending, which differs between platforms.
        Assert.Equal($"Nine Trials {NineTrials.Engine.BuildInfo.Version}", output.ToString().Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+(-dev)?$", NineTrials.Engine.BuildInfo.Version);
    }

    [Fact]
    public void A_malformed_option_prints_the_usage_and_exits_2()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            Assert.Equal(2, DesktopApp.Run(new[] { "--frames", "many" }));
        }
        finally
        {
            Console.SetError(old);
        }
        // The message has to name the offending option as well as show the usage, and both go to
        // the error stream.
        Assert.Contains("--frames", err.ToString());
        Assert.Contains("Usage: NineTrials.Desktop", err.ToString());
    }
}
