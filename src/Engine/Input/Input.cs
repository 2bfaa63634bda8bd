using System.Numerics;

namespace NineTrials.Engine.Input;

/// <summary>Keys the game and the desktop host care about.</summary>
public enum Key
{
    None,
    Space, Enter, Escape, Backspace, Tab,
    Up, Down, Left, Right,
    A, D, S, W, R, M, P,
    F1, F2, F11, F12,
    LeftAlt, RightAlt, LeftShift, LeftControl,
    E, F, J, K, L, Q, X, Z, C,
    Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    H, T,
    Count,
}

/// <summary>Gamepad buttons, named by position on a common pad (A is the lower face button).</summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    Start, Select,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>The raw state a host reports each frame: what is held and where the pointer is.</summary>
public struct RawInput
{
    public bool PointerHeld;
    /// <summary>Screen pixels, origin at the top left.</summary>
    public Vector2 PointerPosition;
    public ulong KeysHeld;
    public float Scroll;
    /// <summary>Gamepad buttons held, one bit per <see cref="PadButton"/>.</summary>
    public uint PadHeld;
    /// <summary>The left stick, x right and y up, each −1..1 (dead zone already applied).</summary>
    public Vector2 PadStick;

    public void SetPad(PadButton button, bool held)
    {
        var bit = 1u << (int)button;
        PadHeld = held ? PadHeld | bit : PadHeld & ~bit;
    }

    public void SetKey(Key key, bool held)
    {
        var bit = 1UL << (int)key;
        KeysHeld = held ? KeysHeld | bit : KeysHeld & ~bit;
    }

    public readonly bool Held(Key key) => (KeysHeld & (1UL << (int)key)) != 0;
}

/// <summary>Gives the raw input of each frame: the window's mouse and keys, or a script.</summary>
public interface IInputSource
{
    void Poll(World world, ref RawInput input);
}

/// <summary>
/// One snapshot per frame: the primary pointer (went down, held, went up this frame, position,
/// movement) and keys, with edges worked out from the previous frame.
/// </summary>
public sealed class InputState
{
    RawInput now, before;

    public bool PointerDown { get; private set; }
    public bool PointerHeld => now.PointerHeld;
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition => now.PointerPosition;
    public Vector2 PointerDelta { get; private set; }
    public float Scroll => now.Scroll;

    /// <summary>Where the pointer last went down.</summary>
    public Vector2 PointerDownPosition { get; private set; }

    /// <summary>Set by the UI when the pointer went down on a widget that takes it (games may ignore it).</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>The player's actions this frame (press, steer, move, back), through the input map.</summary>
    public PlayerActions Actions { get; } = new();

    /// <summary>
    /// Whether the move keys and the pad may carry a drawn pointer (screens with buttons, pointer
    /// play). The game sets it each frame; while it is false the keys steer and move, and a host
    /// shows no pointer of its own for them.
    /// </summary>
    public bool KeysMovePointer { get; set; } = true;

    /// <summary>Focus groups on screen (the keys and pad walk their buttons), and how many of them are modal.</summary>
    public int FocusGroups { get; private set; }
    public int ModalFocusGroups { get; private set; }

    internal void CountFocusGroup(bool modal, int change)
    {
        FocusGroups += change;
        if (modal) ModalFocusGroups += change;
    }

    /// <summary>This frame's raw snapshot, for menus that listen for any key or button (rebinding).</summary>
    public RawInput Raw => now;
    public RawInput RawBefore => before;

    public bool GetKey(Key k) => (now.KeysHeld & (1UL << (int)k)) != 0;
    public bool GetKeyDown(Key k) => GetKey(k) && (before.KeysHeld & (1UL << (int)k)) == 0;
    public bool GetKeyUp(Key k) => !GetKey(k) && (before.KeysHeld & (1UL << (int)k)) != 0;

    internal void Update(IInputSource? source, World world)
    {
        var raw = now;
        raw.Scroll = 0;
        source?.Poll(world, ref raw);
        Inject(raw);
    }

    /// <summary>Feeds a snapshot directly, for hosts and tests that do not use a source.</summary>
    public void Inject(RawInput raw)
    {
        before = now;
        now = raw;
        PointerDown = now.PointerHeld && !before.PointerHeld;
        PointerUp = !now.PointerHeld && before.PointerHeld;
        PointerDelta = PointerDown ? Vector2.Zero : now.PointerPosition - before.PointerPosition;
        if (PointerDown) PointerDownPosition = now.PointerPosition;
        Actions.Update(now);
    }
}

/// <summary>The current world's input.</summary>
public static class Pointer
{
    public static bool Down => World.Current.Input.PointerDown;
    public static bool Held => World.Current.Input.PointerHeld;
    public static bool Up => World.Current.Input.PointerUp;
    public static Vector2 Position => World.Current.Input.PointerPosition;
    public static Vector2 Delta => World.Current.Input.PointerDelta;
}

public static class Keyboard
{
    public static bool Held(Key k) => World.Current.Input.GetKey(k);
    public static bool Pressed(Key k) => World.Current.Input.GetKeyDown(k);
    public static bool Released(Key k) => World.Current.Input.GetKeyUp(k);
}
