using System.Numerics;
using System.Text;

namespace NineTrials.Engine.Input;

/// <summary>The player's actions that controls can be bound to.</summary>
public enum PlayerAction
{
    Press, SteerLeft, SteerRight, MoveUp, MoveDown, MoveLeft, MoveRight, Back, Pause,
}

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
    public Key[] Pause = { Key.P };

    // Pad buttons per action; the left stick steers and moves as well.
    public PadButton[] PadPress = { PadButton.A, PadButton.RightTrigger };
    public PadButton[] PadSteerLeft = { PadButton.DpadLeft };
    public PadButton[] PadSteerRight = { PadButton.DpadRight };
    public PadButton[] PadMoveUp = { PadButton.DpadUp };
    public PadButton[] PadMoveDown = { PadButton.DpadDown };
    public PadButton[] PadMoveLeft = { PadButton.DpadLeft };
    public PadButton[] PadMoveRight = { PadButton.DpadRight };
    public PadButton[] PadBack = { PadButton.B };
    public PadButton[] PadPause = { PadButton.Start };

    /// <summary>
    /// Held, a pointer carried by the move keys or the stick goes slow, for fine work: Shift on the
    /// keyboard, the pad's X (B is back). Not a rebindable action: it only changes the pointer's pace.
    /// </summary>
    public Key[] Precise = { Key.LeftShift };
    public PadButton[] PadPrecise = { PadButton.X };
    /// <summary>The pointer's pace while precise is held, against its usual pace: a quarter, a few pixels a frame.</summary>
    public const float PreciseSpeed = 0.25f;

    public static readonly PlayerAction[] AllActions = Enum.GetValues<PlayerAction>();

    /// <summary>Press and hold from the keys and pad (the pointer is read separately, as it carries a position).</summary>
    public bool PressKeysHeld(in RawInput input) => Any(input, Press) || Any(input, PadPress);

    /// <summary>−1 (left) to 1 (right) from the keys, the pad's buttons and its stick.</summary>
    public float SteerKeys(in RawInput input)
    {
        var keys = (Any(input, SteerRight) || Any(input, PadSteerRight) ? 1f : 0f) - (Any(input, SteerLeft) || Any(input, PadSteerLeft) ? 1f : 0f);
        return keys != 0f ? keys : Math.Clamp(input.PadStick.X, -1f, 1f);
    }

    /// <summary>Unit-or-zero direction from keys and pad buttons, else the stick: x right, y up (forward).</summary>
    public Vector2 MoveKeys(in RawInput input)
    {
        var v = new Vector2(
            (Any(input, MoveRight) || Any(input, PadMoveRight) ? 1f : 0f) - (Any(input, MoveLeft) || Any(input, PadMoveLeft) ? 1f : 0f),
            (Any(input, MoveUp) || Any(input, PadMoveUp) ? 1f : 0f) - (Any(input, MoveDown) || Any(input, PadMoveDown) ? 1f : 0f));
        if (v == Vector2.Zero) v = input.PadStick;
        var len = v.Length();
        return len > 1f ? v / len : v;
    }

    public bool PreciseHeld(in RawInput input) => Any(input, Precise) || Any(input, PadPrecise);

    /// <summary>What a carried pointer's speed is multiplied by this frame: 1, or <see cref="PreciseSpeed"/> while precise is held.</summary>
    public float PointerSpeed(in RawInput input) => PreciseHeld(input) ? PreciseSpeed : 1f;

    public bool BackHeld(in RawInput input) => Any(input, Back) || Any(input, PadBack);
    public bool PauseHeld(in RawInput input) => Any(input, Pause) || Any(input, PadPause);

    // ---- rebinding -------------------------------------------------------------------------

    public Key[] Keys(PlayerAction a) => a switch
    {
        PlayerAction.Press => Press, PlayerAction.SteerLeft => SteerLeft, PlayerAction.SteerRight => SteerRight,
        PlayerAction.MoveUp => MoveUp, PlayerAction.MoveDown => MoveDown, PlayerAction.MoveLeft => MoveLeft,
        PlayerAction.MoveRight => MoveRight, PlayerAction.Back => Back, _ => Pause,
    };

    public PadButton[] Pad(PlayerAction a) => a switch
    {
        PlayerAction.Press => PadPress, PlayerAction.SteerLeft => PadSteerLeft, PlayerAction.SteerRight => PadSteerRight,
        PlayerAction.MoveUp => PadMoveUp, PlayerAction.MoveDown => PadMoveDown, PlayerAction.MoveLeft => PadMoveLeft,
        PlayerAction.MoveRight => PadMoveRight, PlayerAction.Back => PadBack, _ => PadPause,
    };

    void SetKeys(PlayerAction a, Key[] keys)
    {
        switch (a)
        {
            case PlayerAction.Press: Press = keys; break;
            case PlayerAction.SteerLeft: SteerLeft = keys; break;
            case PlayerAction.SteerRight: SteerRight = keys; break;
            case PlayerAction.MoveUp: MoveUp = keys; break;
            case PlayerAction.MoveDown: MoveDown = keys; break;
            case PlayerAction.MoveLeft: MoveLeft = keys; break;
            case PlayerAction.MoveRight: MoveRight = keys; break;
            case PlayerAction.Back: Back = keys; break;
            default: Pause = keys; break;
        }
    }

    void SetPad(PlayerAction a, PadButton[] buttons)
    {
        switch (a)
        {
            case PlayerAction.Press: PadPress = buttons; break;
            case PlayerAction.SteerLeft: PadSteerLeft = buttons; break;
            case PlayerAction.SteerRight: PadSteerRight = buttons; break;
            case PlayerAction.MoveUp: PadMoveUp = buttons; break;
            case PlayerAction.MoveDown: PadMoveDown = buttons; break;
            case PlayerAction.MoveLeft: PadMoveLeft = buttons; break;
            case PlayerAction.MoveRight: PadMoveRight = buttons; break;
            case PlayerAction.Back: PadBack = buttons; break;
            default: PadPause = buttons; break;
        }
    }

    // Steering and moving sideways share their keys on purpose: one key may serve both.
    static bool Shares(PlayerAction a, PlayerAction b)
        => (a, b) is (PlayerAction.SteerLeft, PlayerAction.MoveLeft) or (PlayerAction.MoveLeft, PlayerAction.SteerLeft)
            or (PlayerAction.SteerRight, PlayerAction.MoveRight) or (PlayerAction.MoveRight, PlayerAction.SteerRight);

    /// <summary>
    /// Makes <paramref name="key"/> the first key of <paramref name="action"/>, in place of its old
    /// first key, and takes it from any other action that had it. Refused (false, with the reason)
    /// when another action would be left with no key at all.
    /// </summary>
    public bool Rebind(PlayerAction action, Key key, out string? refusal)
        => key is Key.None or Key.Count
            ? Refuse("That key cannot be used.", out refusal)
            : Rebind(action, key, Keys, SetKeys, "key", out refusal);

    /// <summary>Like <see cref="Rebind(PlayerAction, Key, out string?)"/> for a pad button.</summary>
    public bool Rebind(PlayerAction action, PadButton button, out string? refusal)
        => button is PadButton.None or PadButton.Count
            ? Refuse("That button cannot be used.", out refusal)
            : Rebind(action, button, Pad, SetPad, "button", out refusal);

    static bool Refuse(string why, out string? refusal)
    {
        refusal = why;
        return false;
    }

    bool Rebind<T>(PlayerAction action, T control, Func<PlayerAction, T[]> get, Action<PlayerAction, T[]> set, string kind, out string? refusal)
        where T : struct, Enum
    {
        refusal = null;
        var eq = EqualityComparer<T>.Default;
        foreach (var other in AllActions)
        {
            if (other == action || Shares(action, other)) continue;
            var bound = get(other);
            if (bound.Length == 1 && eq.Equals(bound[0], control))
                return Refuse($"{control} is the only {kind} of {Describe(other)}.", out refusal);
        }
        foreach (var other in AllActions)
        {
            if (other == action || Shares(action, other)) continue;
            var bound = get(other);
            if (Array.IndexOf(bound, control) >= 0) set(other, Array.FindAll(bound, c => !eq.Equals(c, control)));
        }
        var own = get(action);
        var list = new List<T> { control };
        for (var i = 1; i < own.Length; i++) if (!eq.Equals(own[i], control)) list.Add(own[i]);
        set(action, list.ToArray());
        return true;
    }

    public static string Describe(PlayerAction a) => a switch
    {
        PlayerAction.Press => "Press and hold",
        PlayerAction.SteerLeft => "Steer left",
        PlayerAction.SteerRight => "Steer right",
        PlayerAction.MoveUp => "Move up",
        PlayerAction.MoveDown => "Move down",
        PlayerAction.MoveLeft => "Move left",
        PlayerAction.MoveRight => "Move right",
        PlayerAction.Back => "Back",
        _ => "Pause",
    };

    /// <summary>The bindings as one line, e.g. "Press=Space|A,RightTrigger;…", for saving.</summary>
    public string Save()
    {
        var sb = new StringBuilder();
        foreach (var a in AllActions)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(a).Append('=').AppendJoin(',', Keys(a)).Append('|').AppendJoin(',', Pad(a));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads <see cref="Save"/>'s form over the defaults. Unknown names are skipped; an action whose
    /// saved list is empty or unreadable keeps its default, so no action is ever left unbound.
    /// </summary>
    public static InputMap Load(string? text)
    {
        var map = new InputMap();
        if (string.IsNullOrWhiteSpace(text)) return map;
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = entry.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse<PlayerAction>(entry[..eq], false, out var action) || !Enum.IsDefined(action)) continue;
            var parts = entry[(eq + 1)..].Split('|');
            var keys = Parse<Key>(parts[0]);
            if (keys.Length > 0) map.SetKeys(action, keys);
            if (parts.Length > 1)
            {
                var pad = Parse<PadButton>(parts[1]);
                if (pad.Length > 0) map.SetPad(action, pad);
            }
        }
        return map;
    }

    static T[] Parse<T>(string list) where T : struct, Enum
    {
        var result = new List<T>();
        foreach (var name in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse<T>(name, false, out var v) || !Enum.IsDefined(v)) continue;
            var n = Convert.ToInt32(v);
            if (n == 0 || v.ToString() == "Count" || result.Contains(v)) continue;
            result.Add(v);
        }
        return result.ToArray();
    }

    static bool Any(in RawInput input, Key[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if ((input.KeysHeld & (1UL << (int)keys[i])) != 0) return true;
        }
        return false;
    }

    static bool Any(in RawInput input, PadButton[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            if ((input.PadHeld & (1u << (int)buttons[i])) != 0) return true;
        }
        return false;
    }
}

/// <summary>This frame's actions, worked out once from the input snapshot and the map.</summary>
public sealed class PlayerActions
{
    bool pressHeld, pressBefore, backHeld, backBefore, pauseHeld, pauseBefore, controlHeld, controlBefore;
    // Kept for the challenges' own key rows, which are read against the frame before.
    RawInput current, previous;

    public InputMap Map { get; set; } = new();

    /// <summary>Pointer, a press key or a press button held.</summary>
    public bool PressHeld => pressHeld;
    public bool PressDown => pressHeld && !pressBefore;
    public bool PressUp => !pressHeld && pressBefore;
    /// <summary>A press key or pad button (not the pointer) went down this frame: "tap" for players without a mouse.</summary>
    public bool ControlPressDown => controlHeld && !controlBefore;
    /// <summary>Keyboard and pad steering, −1..1 (drag steering goes through the pointer and the joystick).</summary>
    public float Steer { get; private set; }
    public Vector2 Move { get; private set; }
    /// <summary>Back went down this frame.</summary>
    public bool BackPressed => backHeld && !backBefore;
    /// <summary>The pause control went down this frame.</summary>
    public bool PausePressed => pauseHeld && !pauseBefore;

    /// <summary>The slot of <paramref name="row"/> that became the leftmost one held this frame, or −1.</summary>
    public int Down(KeyRow row)
    {
        var held = row.FirstHeld(current);
        return held >= 0 && held != row.FirstHeld(previous) ? held : -1;
    }

    /// <summary>
    /// For a row of two: −1 (left) or 1 (right) in the frame that side alone came to be held, else 0.
    /// Both sides held at once is neither.
    /// </summary>
    public int SideDown(KeyRow pair)
    {
        if (pair.Count != 2) throw new ArgumentException($"Key row '{pair.Name}' has {pair.Count} slots, not two sides.", nameof(pair));
        var side = Side(pair, current);
        return side != 0 && side != Side(pair, previous) ? side : 0;
    }

    static int Side(KeyRow pair, in RawInput input) => (pair.Held(input, 1) ? 1 : 0) - (pair.Held(input, 0) ? 1 : 0);

    internal void Update(in RawInput now)
    {
        pressBefore = pressHeld;
        backBefore = backHeld;
        pauseBefore = pauseHeld;
        controlBefore = controlHeld;
        controlHeld = Map.PressKeysHeld(now);
        pressHeld = now.PointerHeld || controlHeld;
        backHeld = Map.BackHeld(now);
        pauseHeld = Map.PauseHeld(now);
        Steer = Map.SteerKeys(now);
        Move = Map.MoveKeys(now);
        previous = current;
        current = now;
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
    public static bool PausePressed => A.PausePressed;
    public static bool ControlPressDown => A.ControlPressDown;
    public static int Down(KeyRow row) => A.Down(row);
    public static int SideDown(KeyRow pair) => A.SideDown(pair);
}
