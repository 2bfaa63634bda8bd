using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Core;

/// <summary>
/// The controls page of the pause menu: one row per player action with its keys and pad buttons.
/// Clicking a row waits for the next key or pad button and binds it (Esc cancels); a binding that
/// would leave another action with nothing is refused with a word why. Saved at once.
/// </summary>
public sealed class ControlsPage : Component
{
    [NotCopied] readonly List<Label> rows = new();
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
        var title = UiKit.Text(panel.Rect, "Title", "CONTROLS", 64f, Color.White);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(900f, 90f), new Vector2(0f, -30f));

        var actions = InputMap.AllActions;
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
        c.message = UiKit.Text(panel.Rect, "Message", "", 32f, new Color(1f, 0.9f, 0.55f));
        c.message.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1160f, 56f), new Vector2(0f, 140f));
        var defaults = UiKit.Button(panel.Rect, "Defaults", "DEFAULTS", plain, new Vector2(0.5f, 0f), new Vector2(420f, 90f), new Vector2(-240f, 40f));
        defaults.onClick += c.RestoreDefaults;
        var back = UiKit.Button(panel.Rect, "Back", "BACK", UiPalette.Success, new Vector2(0.5f, 0f), new Vector2(420f, 90f), new Vector2(240f, 40f));
        back.onClick += menu.Back;
        return c;
    }

    public void Refresh()
    {
        var map = W.Input.Actions.Map;
        var actions = InputMap.AllActions;
        for (var i = 0; i < rows.Count; i++)
        {
            var a = actions[i];
            var waiting = waitingFor == a;
            rows[i].text = waiting
                ? $"{InputMap.Describe(a)}:   press a key or pad button (Esc cancels)"
                : $"{InputMap.Describe(a)}:   {string.Join(", ", map.Keys(a))}   /   pad {string.Join(", ", map.Pad(a))}";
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
            if (map.Rebind(action, button, out var refusal)) Done($"{InputMap.Describe(action)} is now pad {button}.");
            else Refused(refusal);
        }
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/> (as a key press on this page does).</summary>
    public bool Apply(PlayerAction action, Key key)
    {
        if (W.Input.Actions.Map.Rebind(action, key, out var refusal))
        {
            Done($"{InputMap.Describe(action)} is now {key}.");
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

    static int FirstBit(ulong bits)
    {
        for (var i = 1; i < 64; i++) if ((bits & (1UL << i)) != 0) return i;
        return 0;
    }
}
