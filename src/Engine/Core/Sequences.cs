using System.Collections;

namespace NineTrials.Engine;

/// <summary>What a timed sequence can yield. Waits hold no per-run state, so one instance can be reused.</summary>
public abstract class Wait
{
    /// <summary>Resume on the first frame at least <paramref name="seconds"/> of game time later.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        // Most waits are a handful of fixed lengths: each length's wait is made once and shared
        // (it holds nothing but its length), so a blinking lamp or a countdown allocates nothing.
        var slot = (int)((uint)BitConverter.SingleToInt32Bits(seconds) * 2654435761u >> 26);
        var w = shared[slot];
        if (w != null && w.Duration.Equals(seconds)) return w;
        w = new WaitSeconds(seconds);
        shared[slot] = w;
        return w;
    }

    static readonly WaitSeconds?[] shared = new WaitSeconds?[64];

    /// <summary>Resume on the next frame (yielding null does the same).</summary>
    public static readonly WaitFrames NextFrame = new(1);

    public static WaitFrames Frames(int count) => new(count);

    /// <summary>Resume on the first frame where the condition holds.</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition, true);

    /// <summary>Resume on the first frame where the condition no longer holds.</summary>
    public static WaitCondition While(Func<bool> condition) => new(condition, false);
}

public sealed class WaitSeconds : Wait
{
    public float Duration { get; }
    public WaitSeconds(float seconds) => Duration = seconds;
}

public sealed class WaitFrames : Wait
{
    public int Count { get; }
    public WaitFrames(int count) => Count = Math.Max(1, count);
}

public sealed class WaitCondition : Wait
{
    public Func<bool> Condition { get; }
    public bool Expected { get; }
    public WaitCondition(Func<bool> condition, bool expected) { Condition = condition; Expected = expected; }
}

/// <summary>A running timed sequence. Yield it from another sequence to wait for it to finish.</summary>
public sealed class Sequence
{
    internal static readonly Sequence Finished = new(null) { IsRunning = false };

    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Component? owner;
    internal double resumeAt;
    internal int resumeFrame;
    internal Func<bool>? condition;
    internal bool expected;
    internal Sequence? waitingOn;
    internal SceneLoad? waitingLoad;

    internal Sequence(Component? owner) => this.owner = owner;

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
    }
}

/// <summary>Resumes sequences once per frame, after the frame hooks.</summary>
public sealed class SequenceRunner
{
    readonly World world;
    readonly List<Sequence> running = new();

    internal SequenceRunner(World world) => this.world = world;

    public int RunningCount => running.Count;

    internal Sequence Start(Component? owner, IEnumerator routine)
    {
        var s = new Sequence(owner);
        s.stack.Push(routine);
        Advance(s);
        if (s.IsRunning) running.Add(s);
        return s;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running)
        {
            if (s.owner == owner) s.Stop();
        }
    }

    internal void StopAllIn(SceneObject obj)
    {
        foreach (var s in running)
        {
            if (s.owner != null && s.owner.SceneObject == obj) s.Stop();
        }
    }

    internal void Update()
    {
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.IsRunning && Ready(s)) Advance(s);
        }
        running.RemoveAll(static s => !s.IsRunning);
    }

    bool Ready(Sequence s)
    {
        var clock = world.Clock;
        if (clock.FrameCount < s.resumeFrame) return false;
        if (clock.ElapsedPrecise + 1e-6 < s.resumeAt) return false;
        if (s.waitingOn != null && s.waitingOn.IsRunning) return false;
        if (s.waitingLoad != null && !s.waitingLoad.IsDone && s.waitingLoad.IsValid) return false;
        if (s.condition != null)
        {
            bool v;
            try { v = s.condition(); }
            catch (Exception e) when (!world.RethrowExceptions)
            {
                Log.Error($"{s.owner}: sequence wait condition failed: {e}");
                s.Stop();
                return false;
            }
            if (v != s.expected) return false;
        }
        return true;
    }

    void Advance(Sequence s)
    {
        s.condition = null;
        s.waitingOn = null;
        s.waitingLoad = null;
        s.resumeAt = 0;
        s.resumeFrame = 0;
        while (s.IsRunning && s.stack.Count > 0)
        {
            var top = s.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) when (!world.RethrowExceptions)
            {
                Log.Error($"{s.owner}: sequence failed: {e}");
                s.Stop();
                return;
            }
            if (!s.IsRunning) return;
            if (!moved)
            {
                s.stack.Pop();
                continue;
            }
            var clock = world.Clock;
            switch (top.Current)
            {
                case null:
                    s.resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitSeconds w:
                    s.resumeAt = clock.ElapsedPrecise + Math.Max(0f, w.Duration);
                    // Never resume within the same frame, even for a zero wait.
                    s.resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitFrames f:
                    s.resumeFrame = clock.FrameCount + f.Count;
                    return;
                case WaitCondition c:
                    s.condition = c.Condition;
                    s.expected = c.Expected;
                    s.resumeFrame = clock.FrameCount + 1;
                    return;
                case Sequence other:
                    s.waitingOn = other;
                    s.resumeFrame = clock.FrameCount + 1;
                    return;
                case SceneLoad load:
                    s.waitingLoad = load;
                    s.resumeFrame = clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    s.stack.Push(nested);
                    continue;
                default:
                    s.resumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
        s.IsRunning = false;
    }
}
