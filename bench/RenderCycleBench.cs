using System.Globalization;
using NineTrials.Desktop;
using NineTrials.Engine;
using NineTrials.Game.Services;

namespace NineTrials.Bench;

/// <summary>
/// The level and result scenes cycled in a real window, to show that a left scene's meshes and
/// textures leave the GPU as well: resident memory of the process and the GPU copies held, after a
/// warm-up cycle and after the last one. Usage: render --cycle N [--frames F].
/// </summary>
public static class RenderCycleBench
{
    public static int Run(int cycles, int frames)
    {
        var host = HeadlessGame.Create();
        var world = host.World;
        using var window = GameWindow.Open(world, 1280, 720, sound: false);
        if (window == null)
        {
            Console.Error.WriteLine("bench render: no window (needs a display; try xvfb-run).");
            return 1;
        }
        world.Scenes.LoadImmediately(Game.GameSetup.FirstScene);
        const float dt = 1f / 60f;
        while (!Game.Core.GameManager.TryParseLevelScene(world.Scenes.ActiveName, out _)) Frame(window, dt);
        world.TargetFrameRate = 0;
        var scenes = HeadlessGame.LevelAndResultScenes(world);

        void Cycle()
        {
            foreach (var s in scenes)
            {
                world.Scenes.Load(s);
                for (var i = 0; i < frames; i++) Frame(window, dt);
            }
        }

        // Both figures are taken in the first scene of the cycle, one frame in.
        void Open()
        {
            world.Scenes.Load(scenes[0]);
            for (var i = 0; i < frames; i++) Frame(window, dt);
        }

        Cycle();
        Open();
        var (startMb, startMeshes, startTextures) = Measure(window);
        for (var c = 1; c < cycles; c++) Cycle();
        Open();
        var (endMb, endMeshes, endTextures) = Measure(window);
        Report.Table(
            ("scenes", string.Join(" ", scenes)),
            ("cycles (the first is the warm-up)", cycles.ToString(CultureInfo.InvariantCulture)),
            ("frames drawn in each scene", frames.ToString(CultureInfo.InvariantCulture)),
            ("GPU meshes / textures held in " + scenes[0] + ", start", $"{startMeshes} / {startTextures}"),
            ("GPU meshes / textures held in " + scenes[0] + ", end", $"{endMeshes} / {endTextures}"),
            ("mesh / texture uploads in all", $"{window.Gpu.MeshUploads} / {window.Gpu.TextureUploads}"));
        Console.WriteLine(FormattableString.Invariant($"render cycle resident_start_mb={startMb:0.0} resident_end_mb={endMb:0.0} gpu_meshes_start={startMeshes} gpu_meshes_end={endMeshes}"));
        GameServices.Reset();
        return 0;
    }

    static void Frame(GameWindow window, float dt)
    {
        window.Step(dt);
        window.Draw(dt * 1000.0);
        window.Present();
    }

    static (double Mb, int Meshes, int Textures) Measure(GameWindow window)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        self.Refresh();
        return (self.WorkingSet64 / (1024.0 * 1024.0), window.Gpu.MeshCount, window.Gpu.TextureCount);
    }
}
