using System.Diagnostics;
using NineTrials.Desktop;
using NineTrials.Engine;
using NineTrials.Game;
using NineTrials.Game.Services;

namespace NineTrials.Bench;

/// <summary>
/// How many short presses reach the game: the real window and input on a level scene, paced like
/// the game, counting the frames where Space (the press action) and the left button go down.
/// Something outside sends the presses (xdotool under the same display) while it runs.
/// </summary>
public static class PressBench
{
    public static int Run(string[] args)
    {
        var scene = HeadlessGame.StringOption(args, "--scene", "Level_1");
        var seconds = HeadlessGame.IntOption(args, "--seconds", 30);
        var world = new World(1);
        GameSetup.Register(world);
        using var window = GameWindow.Open(world, 1280, 720, sound: false);
        if (window == null)
        {
            Console.Error.WriteLine("bench presses: no window (needs a display).");
            return 1;
        }
        var data = Directory.CreateTempSubdirectory("presses-");
        GameServices.Install(world, data.FullName);
        world.InputSource = new RaylibInput();
        world.Scenes.LoadImmediately(GameSetup.FirstScene);
        window.Step(1f / 60f);
        world.Scenes.LoadImmediately(scene);
        // Ready once the scene's first frames are drawn; the driver waits for this line.
        for (var i = 0; i < 10; i++) Frame(window, 1f / 60f);
        Console.WriteLine("ready");
        Console.Out.Flush();

        int keys = 0, clicks = 0, frames = 0;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib_cs.Raylib.WindowShouldClose())
        {
            var now = clock.Elapsed.TotalSeconds;
            Frame(window, (float)(now - last));
            last = now;
            frames++;
            if (world.Input.Actions.ControlPressDown) keys++;
            if (world.Input.PointerDown) clicks++;
        }
        GameServices.Reset();
        try { data.Delete(true); } catch (IOException) { }
        Console.WriteLine(FormattableString.Invariant(
            $"presses scene={scene} frames={frames} fps={frames / clock.Elapsed.TotalSeconds:0.0} key_presses={keys} clicks={clicks}"));
        return 0;
    }

    static void Frame(GameWindow window, float dt)
    {
        window.Step(dt);
        window.Draw(dt * 1000.0);
        window.Present();
    }
}
