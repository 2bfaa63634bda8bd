using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using Raylib_cs;

namespace NineTrials.Desktop;

/// <summary>
/// The window's mouse, keyboard and first gamepad as the engine's raw input: the left button is the
/// pointer, pad buttons and the left stick go to the input map. Knows which of them was used last,
/// so the cursor can hide while the pad plays.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly (KeyboardKey From, Key To)[] Map =
    {
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W),
        (KeyboardKey.R, Key.R), (KeyboardKey.M, Key.M), (KeyboardKey.P, Key.P),
        (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
        (KeyboardKey.Q, Key.Q), (KeyboardKey.X, Key.X), (KeyboardKey.Z, Key.Z), (KeyboardKey.C, Key.C),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7), (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.H, Key.H), (KeyboardKey.T, Key.T),
    };

    static readonly (GamepadButton From, PadButton To)[] Pad =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper), (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };

    /// <summary>Stick travel ignored around the centre: worn sticks rest a little off it.</summary>
    const float DeadZone = 0.25f;

    /// <summary>Screen heights per second the pad's stick or the move keys carry the cursor at full push
    /// (the input map's precise modifier slows it).</summary>
    const float CursorSpeed = 0.7f;

    Vector2 lastMouse, cursor;

    /// <summary>
    /// True while the pad or the move keys carry the pointer: it is drawn by the game, the pad's A
    /// or Enter holds it, so every screen and every challenge can be played without a mouse.
    /// </summary>
    public bool VirtualCursor { get; private set; }
    public Vector2 CursorPosition => cursor;

    /// <summary>The pad was used more recently than the mouse or the keys.</summary>
    public bool PadInUse { get; private set; }

    /// <summary>The pad being read, or −1.</summary>
    public int Gamepad { get; private set; } = -1;

    // The window's presses and releases since the last frame, handed to the game in order.
    readonly InputEventQueue queue = new();
    ulong keysSampled;

    public void Poll(World world, ref RawInput input)
    {
        var sampled = input;
        sampled.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        sampled.PointerPosition = Raylib.GetMousePosition();
        sampled.Scroll = Raylib.GetMouseWheelMove();
        sampled.KeysHeld = 0;
        foreach (var (from, to) in Map)
            if (Raylib.IsKeyDown(from)) sampled.SetKey(to, true);
        ReadPad(ref sampled);
        QueueKeys(sampled.KeysHeld);
        var clicks = MouseButtonEvents.Hooked ? MouseButtonEvents.Drain(queue) : 0;
        queue.Apply(ref input, sampled);

        var mouse = sampled.PointerPosition;
        var mouseMoved = Vector2.DistanceSquared(lastMouse, mouse) > 4f;
        lastMouse = mouse;
        if (input.PadHeld != 0 || input.PadStick != Vector2.Zero) PadInUse = true;
        else if (mouseMoved || input.PointerHeld || clicks > 0 || input.KeysHeld != 0) PadInUse = false;
        FollowCursor(world, ref input, mouseMoved, clicks > 0);
    }

    static readonly Key[] KeyOf = BuildKeyOf();

    static Key[] BuildKeyOf()
    {
        var keys = new Key[512];
        foreach (var (from, to) in Map) keys[(int)from] = to;
        return keys;
    }

    /// <summary>
    /// Raylib queues every key press, however short, but no release: a key pressed again while
    /// held was released in between, and one that is up now was released after its last press.
    /// </summary>
    void QueueKeys(ulong held)
    {
        var reached = keysSampled;
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = code > 0 && code < KeyOf.Length ? KeyOf[code] : Key.None;
            if (key == Key.None) continue;
            var bit = 1UL << (int)key;
            if ((reached & bit) != 0) queue.Add(InputEvent.OfKey(key, false));
            queue.Add(InputEvent.OfKey(key, true));
            reached |= bit;
        }
        for (var changed = reached ^ held; changed != 0; changed &= changed - 1)
        {
            var key = (Key)System.Numerics.BitOperations.TrailingZeroCount(changed);
            queue.Add(InputEvent.OfKey(key, (held & (1UL << (int)key)) != 0));
        }
        keysSampled = held;
    }

    void FollowCursor(World world, ref RawInput input, bool mouseMoved, bool clicked)
    {
        if (mouseMoved || input.PointerHeld || clicked)
        {
            VirtualCursor = false;
            cursor = input.PointerPosition;
            return;
        }
        // Where the keys steer or move, or walk a focus, they carry no pointer.
        if (!world.Input.KeysMovePointer)
        {
            VirtualCursor = false;
            cursor = input.PointerPosition;
            return;
        }
        var push = world.Input.Actions.Map.MoveKeys(input);
        if (push != Vector2.Zero || input.PadHeld != 0) VirtualCursor = true;
        if (!VirtualCursor) { cursor = input.PointerPosition; return; }
        var w = Math.Max(1, world.Screen.Width);
        var h = Math.Max(1, world.Screen.Height);
        var dt = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
        cursor += new Vector2(push.X, -push.Y) * (CursorSpeed * world.Input.Actions.Map.PointerSpeed(input) * h * dt);
        cursor = Vector2.Clamp(cursor, Vector2.Zero, new Vector2(w - 1, h - 1));
        input.PointerPosition = cursor;
        input.PointerHeld = (input.PadHeld & ((1u << (int)PadButton.A) | (1u << (int)PadButton.RightTrigger))) != 0
            || (input.KeysHeld & (1UL << (int)Key.Enter)) != 0;
    }

    void ReadPad(ref RawInput input)
    {
        input.PadHeld = 0;
        input.PadStick = Vector2.Zero;
        if (Gamepad < 0 || !Raylib.IsGamepadAvailable(Gamepad))
        {
            Gamepad = -1;
            for (var i = 0; i < 4; i++)
                if (Raylib.IsGamepadAvailable(i)) { Gamepad = i; break; }
            if (Gamepad < 0) return;
        }
        foreach (var (from, to) in Pad)
            if (Raylib.IsGamepadButtonDown(Gamepad, from)) input.SetPad(to, true);
        // Some pads report the triggers only as axes (−1 at rest, 1 pulled).
        if (Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightTrigger) > 0.3f) input.SetPad(PadButton.RightTrigger, true);
        if (Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftTrigger) > 0.3f) input.SetPad(PadButton.LeftTrigger, true);
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        var len = stick.Length();
        if (len < DeadZone) return;
        // Rescaled past the dead zone, so a small push is a small step and a full push is full speed.
        input.PadStick = stick / len * Math.Min(1f, (len - DeadZone) / (1f - DeadZone));
    }

    /// <summary>A short rumble on the pad being read, where the device and driver allow it.</summary>
    public void Rumble(float strength, float seconds)
    {
        if (Gamepad < 0) return;
        try { Raylib.SetGamepadVibration(Gamepad, strength, strength, seconds); }
        catch (EntryPointNotFoundException) { }
    }
}
