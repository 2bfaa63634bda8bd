/*
 * Checks that a click or a Space tap that begins and ends between two frames still starts Level_1.
 * The game is stepped to its start screen, the pointer is placed over the window, and XTest then
 * sends press and release with no frame in between. Further frames are run until the game state
 * leaves Start. It is skipped without a display or XTEST.
 */
using NineTrials.Engine;
using NineTrials.Game;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Desktop.Tests;

/// <summary>Presses shorter than a frame, sent through the X server to the game's own window and input.</summary>
public class ShortPressWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "nt-press-" + Guid.NewGuid().ToString("N"));

    public ShortPressWindowTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [SkippableTheory]
    [InlineData("click")]
    [InlineData("space")]
    public void A_press_and_release_between_two_frames_starts_Level_1(string how)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (set DISPLAY or run under xvfb-run)");
        using var x = XTest.Open(out var why);
        Skip.If(x == null, "no XTEST: " + why);

        var world = new World(5);
        GameSetup.Register(world);
        GameServices.Install(world, dir, new GameServicesOptions { AdjustSettings = g => { g.capTimeShow = 0f; g.firstSessionQuietSeconds = 0f; } });
        try
        {
            GameSetup.AskForScene(world, "Level_1");
            using var window = GameWindow.Open(world, 640, 360, sound: false);
            Assert.NotNull(window);
            world.InputSource = new RaylibInput();
            world.Scenes.LoadImmediately(GameSetup.FirstScene);
            void Frame() { window!.Step(1f / 60f); window.Draw(16); window.Present(); }
            // The null pattern makes this false until a GUIManager exists, so it can be asked from
            // the first frame of the boot.
            bool Waiting() => world.Scenes.ActiveName == "Level_1" && GUIManager.Instance is { playButton.ActiveInHierarchy: true };
            for (var i = 0; i < 1500 && !Waiting(); i++) Frame();
            Assert.True(Waiting(), "Level_1's start screen");
            for (var i = 0; i < 30; i++) Frame();

            var pos = Raylib_cs.Raylib.GetWindowPosition();
            // XTest moves the pointer in screen coordinates, so the window's position is added;
            // (320, 180) is the middle of the 640 by 360 window.
            x!.MoveTo((int)pos.X + 320, (int)pos.Y + 180);
            x.Sync();
            // These frames take in the pointer's move, and the check after them shows that moving
            // alone does not start the level.
            Frame();
            Frame();
            Assert.Equal(GameState.Start, GameManager.Instance!.gameState);
            // Both reach the window's event queue before the next frame reads it.
            if (how == "click") x.Click(); else x.Tap(0x20);
            // No frame runs during the sleep, so the next one finds the key or button already up;
            // input that looked only at what is held would miss the press.
            Thread.Sleep(30);
            // Ends early once the state changes; a lost press uses up all 600 frames and fails
            // below.
            for (var i = 0; i < 600 && GameManager.Instance!.gameState == GameState.Start; i++) Frame();
            Assert.NotEqual(GameState.Start, GameManager.Instance!.gameState);
        }
        finally
        {
            GameServices.Reset();
        }
    }
}
