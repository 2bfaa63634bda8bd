using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Services;

namespace NineTrials.Autoplay;

/// <summary>
/// Taps as a finger makes them (lift, press for a frame, lift) and the house ads a scripted player
/// watches to the end, shared by the challenge scripts.
/// </summary>
public sealed class ScriptedTaps
{
    bool pending, releasing;
    Vector2 at;

    public bool Busy => pending || releasing;

    public void Tap(Vector2 screen)
    {
        pending = true;
        at = screen;
    }

    /// <summary>Taps the button named <paramref name="name"/> under <paramref name="root"/>; false if there is none.</summary>
    public bool TapButton(SceneObject root, string name, List<Button> scratch)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            if (scratch[i].Name != name) continue;
            var rect = scratch[i].GetComponent<UiRect>();
            if (rect == null) continue;
            Tap(rect.ScreenRect.Center);
            return true;
        }
        return false;
    }

    /// <summary>Drives the pointer while a tap is under way; true while it is.</summary>
    public bool Step(ref RawInput input)
    {
        if (pending)
        {
            if (input.PointerHeld)
            {
                // Lift first so the tap is a fresh press.
                input.PointerHeld = false;
                return true;
            }
            pending = false;
            releasing = true;
            input.PointerHeld = true;
            input.PointerPosition = at;
            return true;
        }
        if (releasing)
        {
            releasing = false;
            input.PointerHeld = false;
            return true;
        }
        return false;
    }

    /// <summary>Makes the local ad network fill every request, for runs that watch ads.</summary>
    public static void MakeAdsFill()
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork ads) return;
        ads.Settings.fillRate = 1f;
        ads.Settings.loadFailureRate = 0f;
        ads.Settings.displayFailureRate = 0f;
    }

    /// <summary>While a house ad is up: closes it once it has run its course. True while one is showing.</summary>
    public static bool WatchAd()
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork ads || ads.Showing == null) return false;
        if (ads.Showing.Completed) ads.CloseActiveAd();
        return true;
    }
}
