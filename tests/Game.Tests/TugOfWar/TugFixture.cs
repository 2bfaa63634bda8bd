using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.TugOfWar;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.TugOfWar;

/// <summary>The challenge fixture for the tug of war, with taps that land on exactly one frame each.</summary>
public sealed class TugFixture : ChallengeFixture<PullRope>
{
    public const int LevelNumber = 3;
    public static readonly string Scene = GameManager.LevelSceneName(LevelNumber);

    /// <summary>Presses the pointer (or Space) for exactly one frame when asked; otherwise hands off.</summary>
    public sealed class Tapper : IInputSource
    {
        bool pending, down, withSpace;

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

    public TugFixture(int seed = 5, float frameTime = DefaultFrameTime) : base(seed, frameTime: frameTime) { }

    public void Launch(int round) => Launch(round, LevelNumber);

    /// <summary>Taps the start screen, waits for the tug to start, then hands the screen to <see cref="Taps"/>.</summary>
    public new void Start()
    {
        base.Start();
        Host.Input = Taps;
    }

    /// <summary>One frame in which the pointer (or Space) goes down.</summary>
    public void TapFrame(bool space = false)
    {
        Taps.Tap(space);
        Host.Frame();
    }
}
