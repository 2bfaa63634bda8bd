using System.Numerics;

namespace NineTrials.Engine.Input;

/// <summary>
/// Replays timed actions in game time: press and release the pointer, move it, hold keys.
/// Actions due by a frame's time reach the game in order, as the window's events do.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    enum Kind { Press, Release, Move, KeyDown, KeyUp }

    readonly record struct Step(double At, Kind Kind, Vector2 Position, Key Key);

    readonly List<Step> steps = new();
    int next;

    public ScriptedInput PressAt(double time, Vector2 position) => Add(new Step(time, Kind.Press, position, Key.None));
    public ScriptedInput ReleaseAt(double time) => Add(new Step(time, Kind.Release, default, Key.None));
    public ScriptedInput MoveAt(double time, Vector2 position) => Add(new Step(time, Kind.Move, position, Key.None));
    public ScriptedInput KeyDownAt(double time, Key key) => Add(new Step(time, Kind.KeyDown, default, key));
    public ScriptedInput KeyUpAt(double time, Key key) => Add(new Step(time, Kind.KeyUp, default, key));

    /// <summary>A press and release at the same place.</summary>
    public ScriptedInput TapAt(double time, Vector2 position, double holdSeconds = 0.05)
        => PressAt(time, position).ReleaseAt(time + holdSeconds);

    /// <summary>Press at <paramref name="from"/>, move in even steps to <paramref name="to"/>, release.</summary>
    public ScriptedInput DragAt(double time, Vector2 from, Vector2 to, double seconds, int moves = 10)
    {
        PressAt(time, from);
        for (var i = 1; i <= moves; i++) MoveAt(time + seconds * i / moves, Vector2.Lerp(from, to, i / (float)moves));
        return ReleaseAt(time + seconds + 1e-4);
    }

    public bool Finished => next >= steps.Count && queue.Count == 0;

    ScriptedInput Add(Step s)
    {
        // Keep time order; equal times keep the order they were written in.
        var i = steps.Count;
        while (i > next && steps[i - 1].At > s.At) i--;
        steps.Insert(i, s);
        return this;
    }

    // What the script has done so far; the queue hands it to the game a change per control per frame.
    readonly InputEventQueue queue = new();
    bool started, held;
    ulong keys;
    Vector2 position;

    public void Poll(World world, ref RawInput input)
    {
        if (!started)
        {
            started = true;
            (held, keys, position) = (input.PointerHeld, input.KeysHeld, input.PointerPosition);
        }
        var now = world.Clock.ElapsedPrecise + 1e-6;
        while (next < steps.Count && steps[next].At <= now)
        {
            var s = steps[next++];
            switch (s.Kind)
            {
                case Kind.Press: position = s.Position; held = true; queue.Add(InputEvent.Pointer(true, position)); break;
                case Kind.Release: held = false; queue.Add(InputEvent.Pointer(false, position)); break;
                case Kind.Move: position = s.Position; break;
                case Kind.KeyDown: keys |= 1UL << (int)s.Key; queue.Add(InputEvent.OfKey(s.Key, true)); break;
                case Kind.KeyUp: keys &= ~(1UL << (int)s.Key); queue.Add(InputEvent.OfKey(s.Key, false)); break;
            }
        }
        var sampled = input;
        sampled.PointerHeld = held;
        sampled.PointerPosition = position;
        sampled.KeysHeld = keys;
        queue.Apply(ref input, sampled);
    }
}

/// <summary>Input decided each frame by code that looks at the game, as scripted players do.</summary>
public sealed class CallbackInput : IInputSource
{
    readonly Func<World, RawInput, RawInput> decide;

    public CallbackInput(Func<World, RawInput, RawInput> decide) => this.decide = decide;

    public void Poll(World world, ref RawInput input) => input = decide(world, input);
}
