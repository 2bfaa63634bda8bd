using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Core;

/// <summary>
/// The controls page of the pause menu: one row per control with its keys and pad buttons, named
/// as a player reads them; steering and moving sideways share their keys, so they share a row.
/// Clicking a row waits for the next key or pad button and binds it (Esc cancels); a binding that
/// would leave another action with nothing is refused with a word why. Saved at once.
/// </summary>
public sealed class ControlsPage : Component
{
    [NotCopied] readonly List<Label> rows = new();

    // The first action of each row; its partner (if any) is bound with it.
    internal static readonly PlayerAction[] RowActions =
    {
        PlayerAction.Press, PlayerAction.SteerLeft, PlayerAction.SteerRight, PlayerAction.MoveUp,
        PlayerAction.MoveDown, PlayerAction.Back, PlayerAction.Pause,
    };
    [NotCopied] Label? message;
    [NotCopied] PlayerAction? waitingFor;
    [NotCopied] bool armed;

    public bool Listening => waitingFor != null;
    public string Message => message?.text ?? "";

    World W => SceneObject.World!;

    internal static ControlsPage Build(UiRect parent, PauseMenu menu, Color card, Color plain, out SceneObject page)
    {
        var panel = UiFactory.Image(parent.Transform, "Controls", card, cornerRadius: 48f);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1300f, 860f), Vector2.Zero);
        page = panel.SceneObject;
        var c = page.AddComponent<ControlsPage>();
        var title = UiKit.Text(panel.Rect, "Title", "CONTROLS", 64f, Palette.Amber);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(900f, 90f), new Vector2(0f, -30f));

        var actions = RowActions;
        const float rowH = 56f, top = -130f;
        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            var row = UiKit.Button(panel.Rect, action.ToString(), "", plain, new Vector2(0.5f, 1f), new Vector2(1160f, rowH - 8f), new Vector2(0f, top - i * rowH));
            row.onClick += () => c.StartListening(action);
            var label = UiKit.LabelOf(row)!;
            label.alignment = TextAnchor.MiddleLeft;
            label.fontSize = 30f;
            c.rows.Add(label);
        }
        c.message = UiKit.Text(panel.Rect, "Message", "", 32f, Palette.Amber);
        c.message.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1160f, 56f), new Vector2(0f, 140f));
        var defaults = UiKit.Button(panel.Rect, "Defaults", "DEFAULTS", plain, new Vector2(0.5f, 0f), new Vector2(420f, 90f), new Vector2(-240f, 40f));
        defaults.onClick += c.RestoreDefaults;
        var back = UiKit.Button(panel.Rect, "Back", "BACK", UiKit.GoButton, new Vector2(0.5f, 0f), new Vector2(420f, 90f), new Vector2(240f, 40f));
        back.onClick += menu.Back;
        return c;
    }

    public void Refresh()
    {
        var map = W.Input.Actions.Map;
        for (var i = 0; i < rows.Count; i++)
        {
            var a = RowActions[i];
            var waiting = waitingFor is { } w && Row(w) == a;
            rows[i].text = waiting
                ? $"{RowName(a)}:   press a key or pad button (Esc cancels)"
                : $"{RowName(a)}:   {string.Join(", ", Array.ConvertAll(map.Keys(a), KeyName))}   /   pad {string.Join(", ", Array.ConvertAll(map.Pad(a), PadName))}";
        }
    }

    public void StartListening(PlayerAction action)
    {
        waitingFor = action;
        // The click that started this is still down: wait until everything is let go.
        armed = false;
        if (message != null) message.text = "";
        Refresh();
    }

    public void StopListening()
    {
        if (waitingFor == null) return;
        waitingFor = null;
        Refresh();
    }

    /// <summary>Called each frame while waiting: the first key or button to go down is the new binding.</summary>
    public void Listen(InputState input)
    {
        if (waitingFor is not { } action) return;
        var raw = input.Raw;
        if (!armed)
        {
            armed = raw.KeysHeld == 0 && raw.PadHeld == 0 && !raw.PointerHeld;
            return;
        }
        if (raw.KeysHeld != 0)
        {
            var key = FirstBit(raw.KeysHeld);
            if ((Key)key == Key.Escape) { StopListening(); return; }
            Apply(action, (Key)key);
        }
        else if (raw.PadHeld != 0)
        {
            var button = (PadButton)FirstBit(raw.PadHeld);
            var map = W.Input.Actions.Map;
            var ok = map.Rebind(action, button, out var refusal);
            if (ok && Partner(action) is { } p) ok = map.Rebind(p, button, out refusal);
            if (ok) Done($"{RowName(Row(action))} is now pad {PadName(button)}.");
            else Refused(refusal);
        }
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/> (as a key press on this page does).</summary>
    public bool Apply(PlayerAction action, Key key)
    {
        var map = W.Input.Actions.Map;
        var ok = map.Rebind(action, key, out var refusal);
        if (ok && Partner(action) is { } p) ok = map.Rebind(p, key, out refusal);
        if (ok)
        {
            Done($"{RowName(Row(action))} is now {KeyName(key)}.");
            return true;
        }
        Refused(refusal);
        return false;
    }

    void Done(string text)
    {
        PlayerSettings.SaveBindings(W);
        waitingFor = null;
        if (message != null) message.text = text;
        Refresh();
    }

    void Refused(string? why)
    {
        waitingFor = null;
        if (message != null) message.text = "Not changed: " + why;
        Refresh();
    }

    public void RestoreDefaults()
    {
        PlayerSettings.ResetBindings(W);
        waitingFor = null;
        if (message != null) message.text = "Default controls restored.";
        Refresh();
    }

    static PlayerAction? Partner(PlayerAction a) => a switch
    {
        PlayerAction.SteerLeft => PlayerAction.MoveLeft, PlayerAction.MoveLeft => PlayerAction.SteerLeft,
        PlayerAction.SteerRight => PlayerAction.MoveRight, PlayerAction.MoveRight => PlayerAction.SteerRight,
        _ => null,
    };

    static PlayerAction Row(PlayerAction a) => a switch
    {
        PlayerAction.MoveLeft => PlayerAction.SteerLeft, PlayerAction.MoveRight => PlayerAction.SteerRight, _ => a,
    };

    internal static string RowName(PlayerAction a) => a switch
    {
        PlayerAction.SteerLeft => "Steer or move left",
        PlayerAction.SteerRight => "Steer or move right",
        _ => InputMap.Describe(a),
    };

    /// <summary>A key as printed on it.</summary>
    internal static string KeyName(Key k) => k switch
    {
        Key.Up => "Up arrow", Key.Down => "Down arrow", Key.Left => "Left arrow", Key.Right => "Right arrow",
        Key.Escape => "Esc", Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
        Key.LeftShift => "Left Shift", Key.LeftControl => "Left Ctrl",
        >= Key.Digit1 and <= Key.Digit9 => ((char)('1' + (k - Key.Digit1))).ToString(),
        _ => k.ToString(),
    };

    /// <summary>A pad button as a player names it.</summary>
    internal static string PadName(PadButton b) => b switch
    {
        PadButton.LeftBumper => "Left bumper", PadButton.RightBumper => "Right bumper",
        PadButton.LeftTrigger => "Left trigger", PadButton.RightTrigger => "Right trigger",
        PadButton.DpadUp => "D-pad up", PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left", PadButton.DpadRight => "D-pad right",
        _ => b.ToString(),
    };

    static int FirstBit(ulong bits)
    {
        for (var i = 1; i < 64; i++) if ((bits & (1UL << i)) != 0) return i;
        return 0;
    }
}
