using NineTrials.Engine;
using NineTrials.Engine.Input;
using Raylib_cs;

namespace NineTrials.Desktop;

/// <summary>The window's mouse and keyboard as the engine's raw input: the left button is the pointer.</summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly (KeyboardKey From, Key To)[] Map =
    {
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W),
        (KeyboardKey.R, Key.R), (KeyboardKey.M, Key.M), (KeyboardKey.P, Key.P),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7), (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.H, Key.H), (KeyboardKey.T, Key.T),
    };

    public void Poll(World world, ref RawInput input) => Read(ref input);

    /// <summary>The current state of the devices, for this source and for the host's own keys.</summary>
    public static void Read(ref RawInput input)
    {
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerPosition = Raylib.GetMousePosition();
        input.Scroll = Raylib.GetMouseWheelMove();
        input.KeysHeld = 0;
        foreach (var (from, to) in Map)
            if (Raylib.IsKeyDown(from)) input.SetKey(to, true);
    }
}
