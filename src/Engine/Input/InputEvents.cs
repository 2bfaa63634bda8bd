using System.Numerics;

namespace NineTrials.Engine.Input;

/// <summary>The pad is read as a state each frame (its driver reports no events), so it has no kind here.</summary>
public enum InputEventKind : byte { PointerDown, PointerUp, KeyDown, KeyUp }

/// <summary>One press or release as the window reported it; <see cref="Code"/> is the key.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Position)
{
    public static InputEvent Pointer(bool down, Vector2 at) => new(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, 0, at);
    public static InputEvent OfKey(Key key, bool down) => new(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, (int)key, default);
}

/// <summary>
/// The presses and releases a source saw since the last frame, in order, turned into frames the
/// game can read: each control changes at most once a frame, so a press and release that both
/// came between two frames are seen as a press this frame and a release the next, and three taps
/// in one frame are three taps over the following frames. Later events wait behind the first one
/// that has to wait, so the order holds across controls too.
/// </summary>
public sealed class InputEventQueue
{
    /// <summary>Far more than hands make between two frames; when full, new events are dropped and the sampled state takes over.</summary>
    public const int Capacity = 256;

    readonly InputEvent[] items = new InputEvent[Capacity];
    int head, count;

    public int Count => count;

    public void Add(in InputEvent e)
    {
        if (count == Capacity) return;
        items[(head + count) % Capacity] = e;
        count++;
    }

    public void Clear() => head = count = 0;

    /// <summary>
    /// Turns <paramref name="state"/> (last frame's) into this frame's: queued events are applied in
    /// order until a control would change a second time. Controls that changed or have events still
    /// waiting keep the state reached so far; every other control takes <paramref name="sampled"/>,
    /// the source's reading after all its events, so a lost event cannot leave a key stuck.
    /// </summary>
    public void Apply(ref RawInput state, in RawInput sampled)
    {
        var reached = state;
        ulong keysChanged = 0;
        var pointerChanged = false;
        while (count > 0)
        {
            ref readonly var e = ref items[head];
            if (Touches(e, keysChanged, pointerChanged)) break;
            if (Change(ref reached, e))
            {
                if (IsPointer(e)) pointerChanged = true;
                else keysChanged |= 1UL << e.Code;
            }
            head = (head + 1) % Capacity;
            count--;
        }

        var waitingKeys = 0UL;
        var pointerWaiting = false;
        for (var i = 0; i < count; i++)
        {
            ref readonly var e = ref items[(head + i) % Capacity];
            if (IsPointer(e)) pointerWaiting = true;
            else waitingKeys |= 1UL << e.Code;
        }
        var result = sampled;
        var keep = keysChanged | waitingKeys;
        result.KeysHeld = (sampled.KeysHeld & ~keep) | (reached.KeysHeld & keep);
        if (pointerChanged || pointerWaiting) result.PointerHeld = reached.PointerHeld;
        // While more is to come, where it went down (or up), not where the pointer has gone since.
        if (pointerChanged && pointerWaiting) result.PointerPosition = reached.PointerPosition;
        state = result;
    }

    static bool IsPointer(in InputEvent e) => e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp;

    static bool Touches(in InputEvent e, ulong keys, bool pointer) => IsPointer(e) ? pointer : (keys & (1UL << e.Code)) != 0;

    /// <summary>Applies one event; false when it changed nothing (a repeat of the state already held).</summary>
    static bool Change(ref RawInput s, in InputEvent e)
    {
        if (IsPointer(e))
        {
            var down = e.Kind == InputEventKind.PointerDown;
            s.PointerPosition = e.Position;
            if (s.PointerHeld == down) return false;
            s.PointerHeld = down;
            return true;
        }
        var bit = 1UL << e.Code;
        var key = e.Kind == InputEventKind.KeyDown;
        if (((s.KeysHeld & bit) != 0) == key) return false;
        s.KeysHeld = key ? s.KeysHeld | bit : s.KeysHeld & ~bit;
        return true;
    }
}
