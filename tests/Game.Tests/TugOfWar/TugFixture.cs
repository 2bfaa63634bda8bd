using System.Numerics;
using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.TugOfWar;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.TugOfWar;

/// <summary>The whole game headless, launched from the first scene into "Level_3" in a chosen round.</summary>
public sealed class TugFixture : GameTestWorld
{
    public const string Scene = "Level_3";

    /// <summary>Presses the pointer for exactly one frame when asked; otherwise hands off.</summary>
    public sealed class Tapper : IInputSource
    {
        bool pending, down, withSpace;
        /// <summary>The next frame presses the pointer, or Space with <paramref name="space"/>.</summary>
        public void Tap(bool space = false)
        {
            pending = true;
            withSpace = space;
        }
        public void Poll(World world, ref RawInput input)
        {
            input.PointerPosition = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
            down = pending && !down;
            if (down) pending = false;
            input.PointerHeld = down && !withSpace;
            input.SetKey(Key.Space, down && withSpace);
        }
    }

    public readonly Tapper Taps = new();

    public TugFixture(int seed = 5, float frameTime = 1f / 60f) : base(seed, frameTime: frameTime)
    {
        World.MakeCurrent();
        InstallServices(s =>
        {
            s.localAds = LocalAdSettings.Instant();
            s.capTimeShow = 0f;
        }, usePrefsFile: false);
        GameSetup.Register(World);
    }

    public GameManager Game => GameManager.Instance!;
    public PullRobe Level => PullRobe.mInstance ?? throw new InvalidOperationException("No tug-of-war level in the scene.");

    /// <summary>Starts the game as a launch does and runs until the tug of war is on screen.</summary>
    public void Launch(int round = 0)
    {
        World.MakeCurrent();
        Prefs.SetInt(Constant.KEY_ROUND, round);
        Prefs.SetInt(Constant.KEY_LEVEL, 3);
        World.Scenes.LoadImmediately(GameSetup.FirstScene);
        Host.RunUntilScene(Scene, 3000);
        Host.Frame();
    }

    public AutoplayDirector Autoplay(string mode)
    {
        Assert.True(AutoplayRegistry.TryCreate(mode, World, out var source));
        Host.Input = source;
        return (AutoplayDirector)source!;
    }

    /// <summary>Taps the start screen and waits for the camera to arrive and start the tug; then only <see cref="Taps"/> touch the screen.</summary>
    public void Start()
    {
        var s = new ScriptedInput();
        s.TapAt(World.Clock.ElapsedPrecise, new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
        Host.Input = s;
        Host.RunUntil(() => Game.gameState == GameState.Running, 600, "the tug starting");
        Host.Input = Taps;
    }

    /// <summary>One frame in which the pointer goes down.</summary>
    public void TapFrame(bool space = false)
    {
        Taps.Tap(space);
        Host.Frame();
    }

}
