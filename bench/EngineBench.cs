/*
 * Measures what one engine step costs with many components and tweens and nothing drawn. A scene
 * builder registered on a fresh world makes the objects, the scene is loaded at once, and warm-up
 * steps run before anything is timed. Each measured step then gets its own stopwatch reading,
 * while allocated bytes are taken once around the whole loop. The readings become a table and one
 * summary line.
 */
using System.Diagnostics;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;

namespace NineTrials.Bench;

/// <summary>10,000 components with a frame hook and 1,000 running tweens, stepped headlessly.</summary>
public static class EngineBench
{
    sealed class Spinner : Component
    {
        public float angle;
        protected override void OnFrame() => angle += Time.DeltaTime;
    }

    public static int Run(string[] args)
    {
        // The builder puts ten Spinners on each object, so 10,000 components means 1,000 scene
        // objects. With --no-tweens the tween loop runs zero times.
        int components = 10_000, tweens = args.Contains("--no-tweens") ? 0 : 1_000;
        const int warmup = 2_000, frames = 5_000;
        var world = new World(7);
        world.Scenes.Register("Bench", w =>
        {
            for (var i = 0; i < components / 10; i++)
            {
                var o = new SceneObject("Obj" + i);
                for (var k = 0; k < 10; k++) o.AddComponent<Spinner>();
            }
            for (var i = 0; i < tweens; i++)
            {
                var o = new SceneObject("Tween" + i);
                // Endless yoyo so the same tweens run through the whole measurement.
                o.Transform.TweenMove(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
            }
        });
        world.Scenes.LoadImmediately("Bench");
        // 2,000 steps of 1/300 s are about 6.7 s of world time, so even the slowest tweens (1.6 s
        // a leg) have turned round several times before timing starts.
        for (var i = 0; i < warmup; i++) world.Step(1f / 300f);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Sized for every frame up front, so adding a reading never grows the list inside the byte
        // count.
        var times = new List<double>(frames);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Step(1f / 300f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var mean = times.Average();
        Report.Table(
            ("components with a frame hook", components.ToString()),
            ("running tweens", world.Tweens.ActiveCount.ToString()),
            ("frames measured", frames.ToString()),
            ("mean ms/frame", mean.ToString("0.0000")),
            ("p50 ms/frame", Report.Percentile(times, 50).ToString("0.0000")),
            ("p99 ms/frame", Report.Percentile(times, 99).ToString("0.0000")));
        Console.WriteLine($"engine ms_per_frame={mean:0.0000} bytes_per_frame={bytes / (double)frames:0.##}");
        return 0;
    }
}
