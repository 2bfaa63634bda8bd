using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Services;
using Xunit.Abstractions;

namespace NineTrials.Game.Tests.LongPlay;

/// <summary>
/// A run is a function of its seed and its input: the random player from boot, twice, ends in the
/// same state digest, and the recording of one run plays back to it.
/// </summary>
public sealed class DeterminismTests(ITestOutputHelper output)
{
    /// <summary>Host time of each run.</summary>
    const double Minutes = 10;
    /// <summary>Coarse frames keep ten minutes to seconds; the fixed physics step is the same at any frame time.</summary>
    const float FrameTime = 1f / 30f;

    sealed class FromBoot : GameTestWorld
    {
        public FromBoot(int seed) : base(seed, frameTime: FrameTime)
        {
            World.MakeCurrent();
            InstallServices(s => { s.localAds = LocalAdSettings.Instant(); s.capTimeShow = 0f; }, usePrefsFile: false);
            GameSetup.Register(World);
            World.Digest.Enabled = true;
            World.Scenes.LoadImmediately(GameSetup.FirstScene);
        }
    }

    static (string Digest, int Frames) Play(int seed, IInputSource input)
    {
        using var run = new FromBoot(seed);
        run.Host.Input = input;
        var end = Minutes * 60;
        while (run.World.Clock.HostElapsed < end) run.Host.Frame();
        return (run.World.Digest.Hex, run.World.Clock.FrameCount);
    }

    static (string Digest, int Frames) Replay(int seed, byte[] recording)
    {
        var file = ReplayFile.Parse(recording, BuildInfo.Version);
        Assert.Equal(seed, file.Header.Seed);
        using var run = new FromBoot(file.Header.Seed);
        var player = file.Play();
        run.Host.Input = player;
        while (player.Next()) run.Host.Frame(player.Frame.FrameTime);
        return (run.World.Digest.Hex, run.World.Clock.FrameCount);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(23)]
    public void Ten_minutes_of_random_play_from_boot_end_in_the_same_state_and_replay_to_it(int seed)
    {
        var recording = new MemoryStream();
        var recorder = new ReplayRecorder(recording, new ReplayHeader { Seed = seed }, new RandomPlayer(seed));
        (string, int) first = default, second = default;
        // Two worlds side by side in one process, as the test runner has them anyway.
        Parallel.Invoke(() => first = Play(seed, recorder), () => second = Play(seed, new RandomPlayer(seed)));
        recorder.Flush();
        var (recorded, frames) = first;
        Assert.Equal(first, second);
        output.WriteLine($"seed {seed}: digest {recorded} after {frames} frames; replay {recording.Length} bytes");

        Assert.Equal((recorded, frames), Replay(seed, recording.ToArray()));
    }
}
