/*
 * Measures the cost of physics steps and ray casts on a randomly filled but repeatable field. Run
 * builds the world and settles it, then WarmUp steps a second, throwaway world so the code is
 * compiled before timing. Measure times the steps, sums up the positions, runs many more steps to
 * see late allocation, and casts rays last. Seeds and step counts are fixed, so the position
 * checksum can be compared between runs; adding, removing or reordering random draws or steps in
 * the measured world changes it.
 */
using System.Diagnostics;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;

namespace NineTrials.Bench;

/// <summary>
/// 300 bodies on a field (walkers driven by velocity like contestants, loose boxes, spheres and
/// capsules, kinematic movers that sweep back and forth), 100 trigger volumes like mines, then a
/// burst of ray casts across the field. Single-threaded, as the game runs.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Seconds per step, used for every world step and by the movers' phases. Measure relies on one
    /// frame of this length making exactly one fixed step.
    /// </summary>
    const float Dt = 0.02f;
    const int Walkers = 80, Loose = 160, Movers = 60, Triggers = 100;
    const int Warmup = 300, Steps = 1_500, Rays = 20_000;

    /// <summary>Walks in a slow circle, setting its velocity every fixed step.</summary>
    sealed class Walker : Component
    {
        /// <summary>
        /// Set by Build right after the component is added, before any step runs.
        /// </summary>
        public RigidBody body = null!;
        public float phase;
        protected override void OnFixedStep()
        {
            // Adds 0.01 radians a step, so a full circle takes about 628 steps, or 12.6 s. At a
            // speed of 2 that is a circle of radius 4. The vertical speed is carried over so that
            // falling still works.
            phase += Dt * 0.5f;
            var v = body.Velocity;
            body.Velocity = new Vector3(MathF.Cos(phase) * 2f, v.Y, MathF.Sin(phase) * 2f);
        }
    }

    /// <summary>Moves its transform back and forth along X, as a tween would.</summary>
    sealed class Sweeper : Component
    {
        public float origin, phase;
        protected override void OnFixedStep()
        {
            // The position is worked out from origin each time, not added to, so the sweep can't
            // drift: it stays within 3 either side, and one full swing takes about 314 steps.
            phase += Dt;
            var p = Transform.Position;
            Transform.Position = new Vector3(origin + MathF.Sin(phase) * 3f, p.Y, p.Z);
        }
    }

    sealed class Counter : Component
    {
        /// <summary>
        /// Static, so all triggers in all worlds add to it, the warm-up world's included. Measure
        /// sets it to zero first.
        /// </summary>
        public static int enters;
        protected override void OnTriggerEnter(Collider other) => enters++;
    }

    /// <summary>
    /// Steps a separate world for 1.5 s of real time so the runtime can compile the hot paths. How
    /// many steps that makes depends on the machine, so doing it on the measured world would make
    /// its checksum differ from run to run. The world that was current before is put back at the
    /// end.
    /// </summary>
    static void WarmUp()
    {
        var current = World.CurrentOrNull;
        var w = Build();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 1.5) w.Step(Dt);
        Thread.Sleep(200);
        current?.MakeCurrent();
    }

    public static int Run(string[] args)
    {
        var world = Build();
        // 300 steps are 6 s of world time, in which the loose bodies dropped from up to 6 m can
        // land.
        for (var i = 0; i < Warmup; i++) world.Step(Dt);
        WarmUp();
        world.MakeCurrent();
        return Measure(world);
    }

    static World Build()
    {
        var world = new World(11);
        var rng = new Random(5);
        // Gives a value from a up to b: a draw of 0.25 in R(-30, 30) is -15.
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);

        world.Scenes.Register("PhysicsBench", _ =>
        {
            var ground = new SceneObject("Ground");
            // Half the box's thickness below zero, so the top of the ground lies at height 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

            for (var i = 0; i < Walkers; i++)
            {
                var o = new SceneObject("Walker" + i) { Layer = 2 };
                o.Transform.Position = new Vector3(R(-30f, 30f), 1f, R(-30f, 30f));
                var rb = o.AddComponent<RigidBody>();
                rb.Mass = 60f;
                rb.FreezeRotation = true;
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1.8f;
                var w = o.AddComponent<Walker>();
                w.body = rb;
                w.phase = R(0f, 6f);
            }
            for (var i = 0; i < Loose; i++)
            {
                var o = new SceneObject("Loose" + i);
                o.Transform.Position = new Vector3(R(-30f, 30f), R(0.5f, 6f), R(-30f, 30f));
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(0f, 3f), R(0f, 3f), R(0f, 3f));
                o.AddComponent<RigidBody>().Mass = R(1f, 20f);
                // Shapes take turns: of the 160 loose bodies 54 are boxes, 53 spheres and 53
                // capsules.
                switch (i % 3)
                {
                    case 0: o.AddComponent<BoxCollider>().Size = new Vector3(R(0.3f, 1.2f), R(0.3f, 1.2f), R(0.3f, 1.2f)); break;
                    case 1: o.AddComponent<SphereCollider>().Radius = R(0.2f, 0.6f); break;
                    default: o.AddComponent<CapsuleCollider>().Radius = R(0.2f, 0.4f); break;
                }
            }
            for (var i = 0; i < Movers; i++)
            {
                var o = new SceneObject("Mover" + i);
                // Kept in a variable because the sweeper must swing about the same X the object is
                // placed at.
                var x = R(-30f, 30f);
                o.Transform.Position = new Vector3(x, 0.5f, R(-30f, 30f));
                var rb = o.AddComponent<RigidBody>();
                rb.Mass = 100f;
                rb.IsKinematic = true;
                o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 2f);
                var s = o.AddComponent<Sweeper>();
                s.origin = x;
                s.phase = R(0f, 6f);
            }
            for (var i = 0; i < Triggers; i++)
            {
                var o = new SceneObject("Mine" + i);
                o.Transform.Position = new Vector3(R(-30f, 30f), 0.09f, R(-30f, 30f));
                var c = o.AddComponent<BoxCollider>();
                c.Size = new Vector3(0.6f, 0.2f, 0.6f);
                c.IsTrigger = true;
                o.AddComponent<Counter>();
            }
        });
        world.Scenes.LoadImmediately("PhysicsBench");
        // Layer 2 holds just the walkers, so they pass through one another but still meet
        // everything else.
        world.Physics.IgnoreLayerCollision(2, 2);
        return world;
    }

    /// <summary>
    /// Expects a settled world that is current. The order matters: the checksum is taken before the
    /// long run of extra steps, so it describes the field after 300 + 1,500 steps.
    /// </summary>
    static int Measure(World world)
    {
        Counter.enters = 0;
        var rng = new Random(9);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Sized up front so that storing a time doesn't add to the bytes per step.
        var times = new List<double>(Steps);
        var sw = new Stopwatch();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Steps; i++)
        {
            sw.Restart();
            world.Step(Dt); // one frame of exactly one fixed step
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var stepBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var awake = 0;
        var bodies = new List<RigidBody>();
        SceneObject.FindObjectsOfType(bodies);
        var checksum = 0.0;
        foreach (var b in bodies)
        {
            if (!b.IsKinematic && !b.IsSleeping) awake++;
            var p = b.Transform.Position;
            // Different weights per axis make swapped coordinates show: (1, 0, 2) adds 15 but (2,
            // 0, 1) adds 9. Kinematic bodies are included, though they don't count as awake.
            checksum += p.X * 1.0 + p.Y * 3.0 + p.Z * 7.0;
        }

        // The library's pools and sets grow while new contact pairs keep appearing; once they
        // have grown, a step allocates nothing.
        for (var i = 0; i < 9_000; i++) world.Step(Dt);
        var lateBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3_000; i++) world.Step(Dt);
        var lateBytes = GC.GetAllocatedBytesForCurrentThread() - lateBefore;

        // Rays from head height across the field in every direction.
        var origins = new Vector3[1024];
        var dirs = new Vector3[1024];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(R(-35f, 35f), R(0.2f, 2f), R(-35f, 35f));
            // Directions are mostly level or slightly downward, and made unit length so that 40 is
            // a true distance.
            dirs[i] = Vector3.Normalize(new Vector3(R(-1f, 1f), R(-0.2f, 0.05f), R(-1f, 1f)));
        }
        var hits = 0;
        // Long enough for the runtime to finish compiling the hot paths at full optimisation.
        var warm = Stopwatch.StartNew();
        var scratch = new List<RaycastHit>();
        for (var i = 0; warm.Elapsed.TotalSeconds < 1.5; i++)
        {
            // The mask wraps the index, so 1024 becomes 0. It works only while the arrays' length
            // is a power of two and the mask is one less.
            world.Physics.Raycast(origins[i & 1023], dirs[i & 1023], out _, 40f);
            world.Physics.RaycastAll(origins[i & 1023], dirs[i & 1023], scratch, 40f);
        }
        Thread.Sleep(200);
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (var i = 0; i < Rays; i++)
        {
            // 20,000 casts over 1,024 rays repeat each ray 19 or 20 times, and hits counts the
            // repeats.
            if (world.Physics.Raycast(origins[i & 1023], dirs[i & 1023], out _, 40f)) hits++;
        }
        var rayMs = sw.Elapsed.TotalMilliseconds;

        var rayBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        var all = new List<RaycastHit>();
        var allHits = 0;
        sw.Restart();
        // Counts every hit along the ray, trigger volumes too, over a quarter as many casts:
        // 5,000.
        for (var i = 0; i < Rays / 4; i++) allHits += world.Physics.RaycastAll(origins[i & 1023], dirs[i & 1023], all, 40f, includeTriggers: true);
        var allMs = sw.Elapsed.TotalMilliseconds;

        var mean = times.Average();
        var raysPerMs = Rays / rayMs;
        // The trigger count is read here, after the extra steps, so it covers 13,500 steps, while
        // the awake count and checksum stop at the timed ones.
        Report.Table(
            ("bodies (walkers, loose, kinematic)", $"{Walkers + Loose + Movers} ({Walkers}, {Loose}, {Movers})"),
            ("trigger volumes", Triggers.ToString()),
            ("awake dynamic bodies at the end", awake.ToString()),
            ("trigger enters seen", Counter.enters.ToString()),
            ("position checksum (same every run)", checksum.ToString("0.000000")),
            ("steps measured", Steps.ToString()),
            ("mean ms/step", mean.ToString("0.000")),
            ("p50 ms/step", Report.Percentile(times, 50).ToString("0.000")),
            ("p99 ms/step", Report.Percentile(times, 99).ToString("0.000")),
            ("bytes allocated per step (timed steps)", (stepBytes / (double)Steps).ToString("0.##")),
            ("bytes allocated per step (12,000 steps later)", (lateBytes / 3000.0).ToString("0.##")),
            ("ray casts (first hit), hits", $"{Rays}, {hits}"),
            ("ray casts per ms", raysPerMs.ToString("0")),
            ("bytes allocated per ray cast", (rayBytes / (double)Rays).ToString("0.##")),
            ("ray cast all per ms (hits each)", $"{Rays / 4 / allMs:0} ({allHits / (double)(Rays / 4):0.0})"));
        Console.WriteLine($"physics ms_per_step={mean:0.000} raycasts_per_ms={raysPerMs:0}");
        return 0;
    }
}
