using System.Diagnostics;
using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Game;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Bench;

/// <summary>
/// A challenge played headlessly by its scripted player, from the launch, with the full crowd.
/// Only frames of the level in play are measured; when the level ends it is started again, so the
/// measurement is all play. Usage: sim Level_1 [--round N] [--frames N] [--mode win] [--alloc-log N]
/// (the N measured frames that allocated most, to find event-frame allocations).
/// </summary>
public static class SimBench
{
    public static int Run(string[] args)
    {
        var scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "Level_1";
        var round = HeadlessGame.IntOption(args, "--round", 0);
        var frames = HeadlessGame.IntOption(args, "--frames", 3000);
        var mode = HeadlessGame.StringOption(args, "--mode", "win");
        var allocLog = HeadlessGame.IntOption(args, "--alloc-log", 0);
        if (!GameManager.TryParseLevelScene(scene, out var levelNumber))
        {
            Console.Error.WriteLine($"sim: '{scene}' is not a level scene (Level_1 to Level_{GameManager.LevelsPerRound}).");
            return 2;
        }
        if (round < 0 || frames <= 0)
        {
            Console.Error.WriteLine("sim: --round must be 0 or more and --frames more than 0.");
            return 2;
        }

        var host = HeadlessGame.Create();
        var world = host.World;
        if (!world.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"sim: scene '{scene}' is not registered.");
            return 2;
        }
        if (!AutoplayRegistry.TryCreate(mode, world, out var script))
        {
            Console.Error.WriteLine($"sim: no scripted player '{mode}'.");
            return 2;
        }
        world.Prefs.SetInt(Constant.KEY_ROUND, round);
        world.Prefs.SetInt(Constant.KEY_LEVEL, levelNumber);
        world.Scenes.LoadImmediately(GameSetup.FirstScene);
        host.RunUntilScene(scene, 5000);
        host.Input = script;

        var times = new List<double>(frames);
        var bytes = new List<double>(frames);
        var sw = new Stopwatch();
        var restarts = 0;
        var crowd = 0;
        // Collections that happened during measured frames, by generation.
        var gcs = new int[3];
        // A first pass warms the code paths; the second is measured.
        for (var pass = 0; pass < 2; pass++)
        {
            times.Clear();
            bytes.Clear();
            Array.Clear(gcs);
            while (times.Count < frames)
            {
                var gm = GameManager.Instance;
                var inPlay = world.Scenes.ActiveName == scene && gm != null && gm.gameState == GameState.Running;
                if (world.Scenes.ActiveName != scene && world.Scenes.ActiveName is "Win" or "Lose")
                {
                    // Play on: the same level and round again.
                    if (gm != null) { gm.currentLevel = levelNumber; gm.currentRound = round; }
                    world.Scenes.Load(scene);
                    restarts++;
                }
                if (inPlay) crowd = Math.Max(crowd, LevelManager.Instance?.listPlayers.Count ?? 0);
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                var before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Frame();
                var ms = sw.Elapsed.TotalMilliseconds;
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!inPlay) continue;
                times.Add(ms);
                bytes.Add(allocated);
                gcs[0] += GC.CollectionCount(0) - g0;
                gcs[1] += GC.CollectionCount(1) - g1;
                gcs[2] += GC.CollectionCount(2) - g2;
            }
            if (pass == 0) { GC.Collect(); GC.WaitForPendingFinalizers(); restarts = 0; }
        }

        var mean = times.Average();
        var meanBytes = bytes.Average();
        var quiet = bytes.Count(b => b == 0);
        Report.Table(
            ("scene", scene),
            ("round", round.ToString()),
            ("script", mode),
            ("contestants at the start", crowd.ToString()),
            ("frames measured (in play)", times.Count.ToString()),
            ("level restarts while measuring", restarts.ToString()),
            ("mean ms/frame", mean.ToString("0.0000")),
            ("p50 ms/frame", Report.Percentile(times, 50).ToString("0.0000")),
            ("p99 ms/frame", Report.Percentile(times, 99).ToString("0.0000")),
            ("mean bytes/frame", meanBytes.ToString("0.##")),
            ("p50 bytes/frame", Report.Percentile(bytes, 50).ToString("0")),
            ("frames allocating nothing", $"{quiet} of {bytes.Count}"));
        if (allocLog > 0)
        {
            var heaviest = Enumerable.Range(0, bytes.Count).Where(i => bytes[i] > 0).OrderByDescending(i => bytes[i]).Take(allocLog).OrderBy(i => i);
            foreach (var i in heaviest) Console.WriteLine($"alloc frame {i}: {bytes[i]:0} B, {times[i]:0.0000} ms");
        }
        // A gen-1 or gen-2 collection counts in gen 0 too, as the runtime counts them.
        Console.WriteLine(FormattableString.Invariant(
            $"sim {scene} ms_per_frame={mean:0.0000} bytes_per_frame={meanBytes:0.##} gc0={gcs[0]} gc1={gcs[1]} gc2={gcs[2]} quiet_frames={100.0 * quiet / Math.Max(1, bytes.Count):0.0}%"));
        GameServices.Reset();
        return 0;
    }
}
