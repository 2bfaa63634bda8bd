/*
 * Times path finding on a grid baked from one knife hunt layout. The arena is built in a headless
 * world and baked, then a fixed list of walkable start and goal pairs is drawn. One untimed pass
 * over the pairs warms the search up, and full passes repeat until the time is used up. The exit
 * code is 1 if any timed path was not complete.
 */
using System.Diagnostics;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Navigation;
using NineTrials.Game.Challenges.KnifeHunt;
using NineTrials.Game.Core;

namespace NineTrials.Bench;

/// <summary>
/// Paths across the knife hunt's walled layout (the one with the longest detours), baked as the
/// level bakes it: from random open floor in one half of the arena to the far half. Usage: nav [--seconds S].
/// </summary>
public static class NavBench
{
    public static int Run(string[] args)
    {
        var seconds = 2.0;
        var i = Array.IndexOf(args, "--seconds");
        // Without the option the default of 2 seconds stands; a missing, unreadable, zero or
        // negative value ends the run with code 2.
        if (i >= 0 && (i + 1 >= args.Length || !double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out seconds) || seconds <= 0))
        {
            Console.Error.WriteLine("nav: --seconds needs a positive number.");
            return 2;
        }

        var host = new HeadlessHost(5);
        host.World.MakeCurrent();
        KnifeHuntProps.Arena(Layers.Ground);
        const int Layout = 2;
        KnifeHuntProps.Layout(Layout).SetActive(true);
        // Runs one frame with the layout switched on before the bake reads the world.
        host.Frame();
        var half = KnifeHuntProps.HalfSize;
        var bake = Stopwatch.StartNew();
        var grid = NavGrid.Bake(host.World, NavBakeSettings.Default(new Vector2(-half, -half), new Vector2(half, half)) with { AgentRadius = Game.Actors.Contestants.Radius });
        var bakeMs = bake.Elapsed.TotalMilliseconds;

        // The fixed seed gives the same pairs on each run as long as the grid is the same.
        var rng = new Random(9);
        var pairs = new List<(Vector3 From, Vector3 To)>();
        while (pairs.Count < 512)
        {
            // Z stays in the outer quarter at each end: with a half size of 20, a lies in -20 to
            // -10 and b in 10 to 20, so every path crosses the middle. Pairs with a blocked end
            // are thrown away, and a coin toss picks the direction.
            var a = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 0f, -half + (float)rng.NextDouble() * half * 0.5f);
            var b = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 0f, half - (float)rng.NextDouble() * half * 0.5f);
            if (grid.IsWalkable(a) && grid.IsWalkable(b)) pairs.Add(rng.Next(2) == 0 ? (a, b) : (b, a));
        }
        // One list serves every search, so its own growth stays out of the bytes per path.
        var path = new List<Vector3>(256);
        foreach (var (a, b) in pairs) grid.FindPath(a, b, path); // warm up

        long done = 0, corners = 0, failed = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // The clock is read only between full passes, so each pair counts equally in the means and
        // the run can go over by up to one pass.
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            for (var k = 0; k < pairs.Count; k++)
            {
                if (grid.FindPath(pairs[k].From, pairs[k].To, path) != NavPathStatus.Complete) failed++;
                corners += path.Count;
                done++;
            }
        }
        var ms = sw.Elapsed.TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Report.Table(
            ("layout", KnifeHuntProps.LayoutNames[Layout]),
            ("grid", $"{grid.Width} x {grid.Depth} cells of {grid.CellSize} m"),
            ("bake ms", bakeMs.ToString("0.00")),
            ("paths", done.ToString()),
            ("failed paths", failed.ToString()),
            ("mean corners", (corners / (double)done).ToString("0.0")),
            ("bytes per path", (bytes / (double)done).ToString("0.##")));
        Console.WriteLine($"nav paths_per_ms={done / ms:0.00}");
        return failed == 0 ? 0 : 1;
    }
}
