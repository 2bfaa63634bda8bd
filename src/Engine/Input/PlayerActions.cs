using System.Numerics;

namespace NineTrials.Engine.Input;

/// <summary>
/// The player's actions and the raw controls behind them. Challenges read actions, never keys,
/// so remapping and a gamepad are one change here.
/// </summary>
public sealed class InputMap
{
    /// <summary>Keys that count as pressing and holding the screen (the pointer always does).</summary>
    public Key[] Press = { Key.Space };
    public Key[] SteerLeft = { Key.Left, Key.A };
    public Key[] SteerRight = { Key.Right, Key.D };
    public Key[] MoveUp = { Key.Up, Key.W };
    public Key[] MoveDown = { Key.Down, Key.S };
    public Key[] MoveLeft = { Key.Left, Key.A };
    public Key[] MoveRight = { Key.Right, Key.D };
    public Key[] Back = { Key.Escape };
    /// <summary>Pick one of a row of choices, left to right: the first key picks the first choice.</summary>
    public Key[] Choose = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9 };
    /// <summary>Press the left or the right of two on-screen buttons.</summary>
    public Key[] PickLeft = { Key.Left, Key.H };
    public Key[] PickRight = { Key.Right, Key.T };

    /// <summary>Press and hold from the keys alone (the pointer is read separately, as it carries a position).</summary>
    public bool PressKeysHeld(in RawInput input) => Any(input, Press);

    /// <summary>−1 (left) to 1 (right) from the keys.</summary>
    public float SteerKeys(in RawInput input) => (Any(input, SteerRight) ? 1f : 0f) - (Any(input, SteerLeft) ? 1f : 0f);

    /// <summary>Unit-or-zero direction: x right, y up (forward).</summary>
    public Vector2 MoveKeys(in RawInput input)
    {
        var v = new Vector2(
            (Any(input, MoveRight) ? 1f : 0f) - (Any(input, MoveLeft) ? 1f : 0f),
            (Any(input, MoveUp) ? 1f : 0f) - (Any(input, MoveDown) ? 1f : 0f));
        var len = v.Length();
        return len > 1f ? v / len : v;
    }

    public bool BackHeld(in RawInput input) => Any(input, Back);

    /// <summary>Index into <see cref="Choose"/> of the first choice key held, or −1.</summary>
    public int ChooseKeyHeld(in RawInput input)
    {
        for (var i = 0; i < Choose.Length; i++)
        {
            if ((input.KeysHeld & (1UL << (int)Choose[i])) != 0) return i;
        }
        return -1;
    }

    /// <summary>−1 (left), 1 (right) or 0 from the two-button keys.</summary>
    public int PickKeys(in RawInput input) => (Any(input, PickRight) ? 1 : 0) - (Any(input, PickLeft) ? 1 : 0);

    static bool Any(in RawInput input, Key[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if ((input.KeysHeld & (1UL << (int)keys[i])) != 0) return true;
        }
        return false;
    }
}

/// <summary>This frame's actions, worked out once from the input snapshot and the map.</summary>
public sealed class PlayerActions
{
    bool pressHeld, pressBefore, backHeld, backBefore;
    int chooseHeld = -1, pickHeld;

    public InputMap Map { get; set; } = new();

    /// <summary>Pointer or a press key held.</summary>
    public bool PressHeld => pressHeld;
    public bool PressDown => pressHeld && !pressBefore;
    public bool PressUp => !pressHeld && pressBefore;
    /// <summary>Keyboard steering, −1..1 (drag steering goes through the pointer and the joystick).</summary>
    public float Steer { get; private set; }
    public Vector2 Move { get; private set; }
    /// <summary>Back went down this frame.</summary>
    public bool BackPressed => backHeld && !backBefore;
    /// <summary>The choice (0 for the first) whose key went down this frame, or −1.</summary>
    public int ChooseDown { get; private set; } = -1;
    /// <summary>−1 or 1 when the left or right button's key went down this frame, else 0.</summary>
    public int PickDown { get; private set; }

    internal void Update(in RawInput now)
    {
        pressBefore = pressHeld;
        backBefore = backHeld;
        pressHeld = now.PointerHeld || Map.PressKeysHeld(now);
        backHeld = Map.BackHeld(now);
        Steer = Map.SteerKeys(now);
        Move = Map.MoveKeys(now);
        var choose = Map.ChooseKeyHeld(now);
        ChooseDown = choose >= 0 && choose != chooseHeld ? choose : -1;
        chooseHeld = choose;
        var pick = Map.PickKeys(now);
        PickDown = pick != 0 && pick != pickHeld ? pick : 0;
        pickHeld = pick;
    }
}

/// <summary>The current world's player actions.</summary>
public static class Actions
{
    static PlayerActions A => World.Current.Input.Actions;
    public static bool PressHeld => A.PressHeld;
    public static bool PressDown => A.PressDown;
    public static bool PressUp => A.PressUp;
    public static float Steer => A.Steer;
    public static Vector2 Move => A.Move;
    public static bool BackPressed => A.BackPressed;
    public static int ChooseDown => A.ChooseDown;
    public static int PickDown => A.PickDown;
}
