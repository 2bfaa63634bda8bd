using System.Diagnostics;
using System.Globalization;
using NineTrials.Game.Core;

namespace NineTrials.Bench;

/// <summary>
/// The level and result scenes loaded in turn, headless, to show that leaving a scene lets go of
/// it: managed memory after a warm-up cycle against memory after the last load, both after a full
/// collection. Usage: loads [N] [--frames F] (F frames run in each scene, default 3).
/// </summary>
public static class LoadsBench
{
    public static int Run(string[] args)
    {
        var loads = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        var frames = HeadlessGame.IntOption(args, "--frames", 3);
        if (loads <= 0 || frames <= 0)
        {
            Console.Error.WriteLine("loads: the number of loads and --frames must be more than 0.");
            return 2;
        }
        var host = HeadlessGame.Create();
        var world = host.World;
        HeadlessGame.Boot(host);
        var scenes = HeadlessGame.LevelAndResultScenes(world);

        void Load(string scene)
        {
            world.Scenes.Load(scene);
            host.RunFrames(frames);
            if (world.Scenes.ActiveName != scene) throw new InvalidOperationException($"loads: '{scene}' did not open ('{world.Scenes.ActiveName}' is on).");
        }

        // One cycle warms every builder, cache and pool; memory is measured from there.
        foreach (var s in scenes) Load(s);
        var start = ManagedMb();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < loads; i++) Load(scenes[i % scenes.Count]);
        var elapsed = sw.Elapsed.TotalSeconds;
        // End on the same scene the warm-up ended on, so both figures hold the same scene.
        foreach (var s in scenes.Skip(loads % scenes.Count)) Load(s);
        var end = ManagedMb();

        Report.Table(
            ("scenes", string.Join(" ", scenes)),
            ("loads (after one warm-up cycle)", loads.ToString(CultureInfo.InvariantCulture)),
            ("frames in each scene", frames.ToString(CultureInfo.InvariantCulture)),
            ("ms per load, frames included", (elapsed * 1000 / loads).ToString("0.0", CultureInfo.InvariantCulture)),
            ("scene objects alive at the end", world.RootCount.ToString(CultureInfo.InvariantCulture)));
        Console.WriteLine(FormattableString.Invariant($"loads managed_start_mb={start:0.00} managed_end_mb={end:0.00}"));
        Game.Services.GameServices.Reset();
        return Math.Abs(end - start) <= 5 ? 0 : 1;
    }

    static double ManagedMb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true) / (1024.0 * 1024.0);
    }
}
