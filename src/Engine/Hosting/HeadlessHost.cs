using NineTrials.Engine.Input;
using NineTrials.Engine.Storage;

namespace NineTrials.Engine.Hosting;

/// <summary>Thrown when a headless run did not reach what it waited for.</summary>
public sealed class HeadlessTimeoutException : Exception
{
    public HeadlessTimeoutException(string message) : base(message) { }
}

/// <summary>
/// Runs a world without a window, on one thread, with a chosen frame time and scripted input.
/// Exceptions in hooks fail the run instead of being logged away.
/// </summary>
public sealed class HeadlessHost
{
    public World World { get; }

    /// <summary>Length of each frame in seconds.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public HeadlessHost(int seed = 1, IPreferenceStore? prefs = null, bool rethrow = true)
    {
        World = new World(seed) { RethrowExceptions = rethrow };
        if (prefs != null) World.Prefs = prefs;
    }

    public IInputSource? Input
    {
        get => World.InputSource;
        set => World.InputSource = value;
    }

    public void Frame() => World.Step(FrameTime);

    public void Frame(float frameTime) => World.Step(frameTime);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(FrameTime);
    }

    /// <summary>
    /// Runs until <paramref name="seconds"/> more have passed on the host's clock: game time too,
    /// except while something full-screen covers the game and holds it still.
    /// </summary>
    public void RunSeconds(double seconds)
    {
        if (World.Paused) throw new InvalidOperationException("Game time stands still while the world is paused; run frames instead.");
        var end = World.Clock.HostElapsed + seconds - 1e-6;
        while (World.Clock.HostElapsed < end) World.Step(FrameTime);
    }

    /// <summary>Runs frames until the condition holds; fails with a clear message after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 100_000, string? what = null)
    {
        World.MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            World.Step(FrameTime);
        }
        if (condition()) return maxFrames;
        throw new HeadlessTimeoutException(
            $"{what ?? "Condition"} not reached after {maxFrames} frames ({World.Clock.ElapsedPrecise:0.###} s of game time, scene '{World.Scenes.ActiveName}').");
    }

    /// <summary>Runs until the named scene is active.</summary>
    public int RunUntilScene(string sceneName, int maxFrames = 100_000)
        => RunUntil(() => World.Scenes.ActiveName == sceneName, maxFrames, $"Scene '{sceneName}'");
}
