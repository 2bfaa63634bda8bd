namespace NineTrials.Engine;

/// <summary>
/// Game time. The host gives each frame's length; nothing reads a wall clock, so a test
/// can step time exactly. During a fixed step <see cref="DeltaTime"/> is the fixed step length.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    float frameDelta;
    bool inFixed;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>A longer frame is cut to this so a stall cannot make the physics run away.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int MaxFixedStepsPerFrame => (int)MathF.Ceiling(MaximumDeltaTime / FixedDeltaTime) + 1;

    /// <summary>Game seconds since the world started (double keeps long sessions exact).</summary>
    public double ElapsedPrecise { get; private set; }

    public float Elapsed => (float)ElapsedPrecise;

    /// <summary>Seconds of frames the host has run, paused or not: services (ads, callbacks) keep going under a pause.</summary>
    public double HostElapsed { get; private set; }

    /// <summary>Game seconds of simulated fixed steps.</summary>
    public double FixedElapsed { get; private set; }

    public float DeltaTime => inFixed ? FixedDeltaTime : frameDelta;

    /// <summary>The host's frame time before the cap.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }
    public bool InFixedStep => inFixed;

    internal void BeginFrame(float frameTime)
    {
        if (!float.IsFinite(frameTime) || frameTime < 0f) frameTime = 0f;
        UnscaledDeltaTime = frameTime;
        frameDelta = MathF.Min(frameTime, MaximumDeltaTime);
        ElapsedPrecise += frameDelta;
        HostElapsed += frameDelta;
        FrameCount++;
    }

    /// <summary>Takes this frame's step back out of game time: a paused frame moves nothing.</summary>
    internal void HoldFrame()
    {
        ElapsedPrecise -= frameDelta;
        frameDelta = 0f;
    }

    internal void BeginFixedStep()
    {
        inFixed = true;
        FixedElapsed += FixedDeltaTime;
    }

    internal void EndFixedStep() => inFixed = false;
}

/// <summary>The current world's clock.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Clock.DeltaTime;
    public static float FixedDeltaTime => World.Current.Clock.FixedDeltaTime;
    public static float Elapsed => World.Current.Clock.Elapsed;
    public static double ElapsedPrecise => World.Current.Clock.ElapsedPrecise;
    public static int FrameCount => World.Current.Clock.FrameCount;

    public static int TargetFrameRate
    {
        get => World.Current.TargetFrameRate;
        set => World.Current.TargetFrameRate = value;
    }
}
