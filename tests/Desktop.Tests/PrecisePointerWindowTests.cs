/*
 * Measures how fast a held Right arrow carries the pointer in Level_4, with and without Shift, in
 * a real raylib window. XTest sends the key events to the window, the RaylibInput set on the world
 * reads them, and the pointer moves only as Frame steps the game. Travel runs one leg and returns
 * a speed, which is then checked against the screen height and InputMap.PreciseSpeed. It needs a
 * display and XTEST, and is skipped when either is absent.
 */
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Desktop.Tests;

/// <summary>The pointer carried by the arrow keys in the candy, at its usual pace and slowed by Shift, from real key events.</summary>
public class PrecisePointerWindowTests : IDisposable
{
    /// <summary>
    /// X11 keysyms, which is how XTest names keys, not raylib key codes.
    /// </summary>
    const uint Right = 0xFF53, ShiftL = 0xFFE1, Space = 0x20;

    readonly string dir = Path.Combine(Path.GetTempPath(), "nt-precise-" + Guid.NewGuid().ToString("N"));

    public PrecisePointerWindowTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void Holding_Shift_slows_the_pointer_the_arrows_carry_to_a_quarter()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (set DISPLAY or run under xvfb-run)");
        using var x = XTest.Open(out var why);
        Skip.If(x == null, "no XTEST: " + why);

        var world = new World(5);
        GameSetup.Register(world);
        GameServices.Install(world, dir, new GameServicesOptions { AdjustSettings = g => { g.capTimeShow = 0f; g.firstSessionQuietSeconds = 0f; } });
        var input = new RaylibInput();
        try
        {
            GameSetup.AskForScene(world, "Level_4");
            using var window = GameWindow.Open(world, 640, 360, sound: false);
            Assert.NotNull(window);
            world.InputSource = input;
            world.Scenes.LoadImmediately(GameSetup.FirstScene);
            void Frame() { window!.Step(1f / 60f); window.Draw(16); window.Present(); }
            bool Waiting() => world.Scenes.ActiveName == "Level_4" && GUIManager.Instance is { playButton.ActiveInHierarchy: true };
            // At 1/60 s a step, 1500 frames give the boot up to 25 s of game time; the loop ends
            // as soon as the play button shows.
            for (var i = 0; i < 1500 && !Waiting(); i++) Frame();
            Assert.True(Waiting(), "Level_4's start screen");
            for (var i = 0; i < 30; i++) Frame();
            x!.Tap(Space);
            for (var i = 0; i < 600 && GameManager.Instance!.gameState != GameState.Running; i++) Frame();
            Assert.Equal(GameState.Running, GameManager.Instance!.gameState);

            // Each leg starts from the left third, so the screen's edge never stops it.
            float Travel(bool shift)
            {
                // Shift goes down before the arrow, so no part of the leg runs at full speed.
                if (shift) x.Key(ShiftL, true);
                x.Key(Right, true);
                for (var i = 0; i < 3; i++) Frame();
                // Read three frames after the press, so the wait for the key event does not count
                // towards the distance.
                var from = input.CursorPosition.X;
                var seconds = 0f;
                for (var i = 0; i < 20; i++)
                {
                    // The frame time the next poll reads, as the host clamps it.
                    seconds += Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 0f, 0.1f);
                    Frame();
                }
                var moved = input.CursorPosition.X - from;
                x.Key(Right, false);
                if (shift) x.Key(ShiftL, false);
                // Lets the releases be read, so the next leg starts with no key held.
                for (var i = 0; i < 3; i++) Frame();
                Assert.True(input.VirtualCursor, "the arrows carry a drawn pointer in the candy");
                // Dividing by the summed frame times keeps the two legs comparable when their
                // frame rates differ.
                return moved / seconds;
            }

            var h = Raylib_cs.Raylib.GetScreenHeight();
            var fast = Travel(shift: false);
            var slow = Travel(shift: true);
            // In a window 360 pixels high this allows 216 to 288 pixels a second.
            Assert.InRange(fast, 0.6f * h, 0.8f * h);
            // Twenty per cent either way: a factor of 0.25 would accept ratios from 0.2 to 0.3.
            Assert.InRange(slow / fast, InputMap.PreciseSpeed * 0.8f, InputMap.PreciseSpeed * 1.2f);
        }
        finally
        {
            GameServices.Reset();
        }
    }
}
