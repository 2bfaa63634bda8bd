/*
 * Plays the game with seeded random input for a set stretch of host time and judges the run by
 * what went wrong. A log sink and a scene-loaded handler are attached before the first scene
 * loads, so boot is counted too. The host then runs frame after frame with the player as its
 * input, either directly or through a recorder that wraps it. After the loop the sink is removed,
 * the recorder stopped and the totals printed, and the exit code sums up the result.
 */
using System.Diagnostics;
using System.Globalization;
using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Core;

namespace NineTrials.Bench;

/// <summary>
/// The random player across the whole game, headless, from boot: exceptions are counted (logged by
/// the game as it would in play, not thrown), as are the scenes it reached, errors, refused scene
/// loads and the lowest coin balance seen. Usage: monkey [--minutes M] [--seed S] [--record FILE] [--trace | --trace-every FRAMES [--trace-from FRAME]]: the state digest each minute or every FRAMES frames, to find where two runs part.
/// </summary>
public static class MonkeyBench
{
    public static int Run(string[] args)
    {
        var minutes = HeadlessGame.IntOption(args, "--minutes", 60);
        var seed = HeadlessGame.IntOption(args, "--seed", 1);
        if (minutes <= 0)
        {
            Console.Error.WriteLine("monkey: --minutes must be more than 0.");
            return 2;
        }
        // --trace wins over --trace-every. Its 3,600 frames are one minute at the host's 1/60 s
        // frame time; 0 turns tracing off.
        var trace = Array.IndexOf(args, "--trace") >= 0 ? 3600 : HeadlessGame.IntOption(args, "--trace-every", 0);
        var traceFrom = HeadlessGame.IntOption(args, "--trace-from", 0);
        // With rethrow off, the run is meant to go on after an exception, which the sink below
        // then counts from the log.
        var host = HeadlessGame.Create(seed, rethrow: false);
        var world = host.World;
        world.Digest.Enabled = true;
        var exceptions = 0;
        var errors = new Dictionary<string, int>(StringComparer.Ordinal);
        var refused = 0;
        // Sorts error lines by their text; other levels are dropped. One message can raise both
        // counters, and it is tallied as an error line as well. Keys are cut to 120 characters, so
        // long messages that begin alike share one entry.
        void Sink(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            if (message.Contains("Exception", StringComparison.Ordinal)) exceptions++;
            if (message.Contains("is not registered", StringComparison.Ordinal)) refused++;
            var key = message.Length > 120 ? message[..120] : message;
            errors[key] = errors.GetValueOrDefault(key) + 1;
        }
        Log.AddSink(Sink);
        var scenes = new Dictionary<string, int>(StringComparer.Ordinal);
        world.Scenes.Loaded += name => scenes[name] = scenes.GetValueOrDefault(name) + 1;
        var player = new RandomPlayer(seed);
        world.Scenes.LoadImmediately(Game.GameSetup.FirstScene);
        var recordTo = HeadlessGame.StringOption(args, "--record", "");
        // The recorder gets the player as its source and the seed in its header. It is null when
        // no file is named, and the host then reads the player itself.
        var recorder = recordTo.Length > 0 ? new ReplayRecorder(File.Create(recordTo), new ReplayHeader { Seed = seed }, player) : null;
        host.Input = (IInputSource?)recorder ?? player;
        // Starts at the largest int so that the first balance read replaces it.
        var lowest = int.MaxValue;
        var sw = Stopwatch.StartNew();
        // Host time: the game's clock stands still while the player has the game paused.
        var end = world.Clock.HostElapsed + minutes * 60.0;
        var pausedFrames = 0;
        while (world.Clock.HostElapsed < end)
        {
            // An exception that still escapes the frame is counted here and the loop goes on, so
            // one bad frame doesn't end the run.
            try
            {
                host.Frame();
            }
            catch (Exception e)
            {
                exceptions++;
                Console.Error.WriteLine($"monkey: frame failed in '{world.Scenes.ActiveName}': {e}");
            }
            if (world.Paused) pausedFrames++;
            // Both conditions must hold: with --trace-every 100 --trace-from 250 the first line
            // comes at frame 300.
            if (trace > 0 && world.Clock.FrameCount % trace == 0 && world.Clock.FrameCount >= traceFrom) Console.WriteLine($"monkey-trace frame={world.Clock.FrameCount} scene={world.Scenes.ActiveName} digest={world.Digest.Hex}");
            var gm = GameManager.Instance;
            if (gm != null) lowest = Math.Min(lowest, gm.currentMoney);
        }
        Log.RemoveSink(Sink);
        // Stopped before its byte and frame totals are read for the line below.
        recorder?.Stop();
        if (recorder != null) Console.WriteLine($"monkey replay {recordTo}: {recorder.BytesWritten} bytes, {recorder.FramesRecorded} frames");
        var gmEnd = GameManager.Instance;
        Report.Table(
            ("time played", $"{minutes} min (seed {seed}), {world.Clock.ElapsedPrecise / 60:0.0} min of it unpaused game time"),
            ("frames paused", pausedFrames.ToString(CultureInfo.InvariantCulture)),
            ("wall time", sw.Elapsed.TotalSeconds.ToString("0.0 s", CultureInfo.InvariantCulture)),
            ("scenes opened (times)", string.Join(" ", scenes.OrderBy(k => k.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}:{kv.Value}"))),
            ("gestures: buttons taps holds drags scrolls keys", $"{player.Buttons} {player.Taps} {player.Holds} {player.Drags} {player.Scrolls} {player.KeyPresses}"),
            ("reached at the end", $"round {gmEnd?.currentRound} level {gmEnd?.currentLevel}, {gmEnd?.currentMoney} coins"),
            ("lowest coin balance", lowest.ToString(CultureInfo.InvariantCulture)),
            ("refused scene loads", refused.ToString(CultureInfo.InvariantCulture)),
            ("error lines", errors.Count == 0 ? "none" : string.Join(" | ", errors.Select(kv => $"{kv.Value}x {kv.Key}"))));
        var opened = scenes.Values.Sum();
        Console.WriteLine($"monkey exceptions={exceptions} scenes={scenes.Count} opened={opened} round={gmEnd?.currentRound} coins={gmEnd?.currentMoney} digest={world.Digest.Hex}");
        Game.Services.GameServices.Reset();
        // Passes only with no exception, no refused scene load and no balance below zero. Other
        // error lines are listed in the table but don't fail the run.
        return exceptions == 0 && refused == 0 && lowest >= 0 ? 0 : 1;
    }
}
