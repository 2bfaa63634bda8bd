using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;

namespace NineTrials.Autoplay;

/// <summary>
/// A player who taps wildly: seeded taps, holds, drags, scrolls, key presses and clicks on whatever
/// button is on screen (revive, skip, x5, shop, chooser, pause, the ads' close buttons), in any
/// scene. Timing is the host's frame time, so a seed replays the same session.
/// </summary>
public sealed class RandomPlayer : IInputSource
{
    // Mix of gestures, in parts of a hundred: buttons often enough that every screen is left.
    const int ButtonShare = 30, TapShare = 22, HoldShare = 14, DragShare = 14, ScrollShare = 5, KeyShare = 10;
    /// <summary>Longest pause between two gestures, in seconds.</summary>
    const float MaxIdle = 0.8f;

    static readonly Key[] Keys = { Key.Space, Key.Up, Key.Down, Key.Left, Key.Right, Key.A, Key.D, Key.W, Key.S, Key.Escape, Key.P, Key.Enter };

    enum Gesture { Idle, Press, Drag, Key }

    readonly GameRandom random;
    readonly List<Button> buttons = new();
    Gesture gesture;
    double until;
    Vector2 from, to;
    double start;
    Key key;

    public int Seed { get; }
    /// <summary>Gestures started so far, by kind (buttons, taps, holds, drags, scrolls, keys).</summary>
    public int Buttons, Taps, Holds, Drags, Scrolls, KeyPresses;

    public RandomPlayer(int seed)
    {
        Seed = seed;
        random = new GameRandom(seed);
    }

    public void Poll(World world, ref RawInput input)
    {
        // Host time keeps going under the pause menu, which this player opens as often as anything.
        var now = world.Clock.HostElapsed;
        var w = Math.Max(1, world.Screen.Width);
        var h = Math.Max(1, world.Screen.Height);
        switch (gesture)
        {
            case Gesture.Press:
                if (now < until) return;
                input.PointerHeld = false;
                Idle(now);
                return;
            case Gesture.Drag:
                if (now < until)
                {
                    var t = (float)((now - start) / Math.Max(1e-6, until - start));
                    input.PointerPosition = Vector2.Lerp(from, to, Math.Clamp(t, 0f, 1f));
                    return;
                }
                input.PointerPosition = to;
                input.PointerHeld = false;
                Idle(now);
                return;
            case Gesture.Key:
                if (now < until) return;
                input.SetKey(key, false);
                Idle(now);
                return;
            default:
                if (now < until) return;
                break;
        }

        var pick = random.Range(0, 100);
        if ((pick -= ButtonShare) < 0)
        {
            if (TryButton(world, out var at))
            {
                Buttons++;
                Press(ref input, at, now, 1f / 30f);
                return;
            }
            pick = 0; // nothing to click: tap somewhere instead
        }
        if ((pick -= TapShare) < 0)
        {
            Taps++;
            Press(ref input, RandomPoint(w, h), now, random.Range(0.02f, 0.15f));
        }
        else if ((pick -= HoldShare) < 0)
        {
            Holds++;
            Press(ref input, RandomPoint(w, h), now, random.Range(0.3f, 4f));
        }
        else if ((pick -= DragShare) < 0)
        {
            Drags++;
            from = RandomPoint(w, h);
            to = RandomPoint(w, h);
            start = now;
            until = now + random.Range(0.15f, 1.5f);
            input.PointerPosition = from;
            input.PointerHeld = true;
            gesture = Gesture.Drag;
        }
        else if ((pick -= ScrollShare) < 0)
        {
            Scrolls++;
            input.PointerPosition = RandomPoint(w, h);
            input.Scroll = random.Range(-3f, 3f);
            Idle(now);
        }
        else if ((pick -= KeyShare) < 0)
        {
            KeyPresses++;
            key = Keys[random.Range(0, Keys.Length)];
            input.SetKey(key, true);
            until = now + random.Range(0.05f, 2f);
            gesture = Gesture.Key;
        }
        else Idle(now);
    }

    void Press(ref RawInput input, Vector2 at, double now, float seconds)
    {
        input.PointerPosition = at;
        input.PointerHeld = true;
        until = now + seconds;
        gesture = Gesture.Press;
    }

    void Idle(double now)
    {
        gesture = Gesture.Idle;
        until = now + random.Range(0f, MaxIdle);
    }

    Vector2 RandomPoint(int w, int h) => new(random.Range(0f, w - 1), random.Range(0f, h - 1));

    /// <summary>The middle of a random interactable button on screen.</summary>
    bool TryButton(World world, out Vector2 at)
    {
        at = default;
        buttons.Clear();
        world.FindObjectsOfType(buttons);
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            if (!buttons[i].IsActiveAndEnabled || !buttons[i].IsInteractable()) buttons.RemoveAt(i);
        }
        if (buttons.Count == 0) return false;
        var r = buttons[random.Range(0, buttons.Count)].Rect.ScreenRect;
        at = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        return true;
    }
}
