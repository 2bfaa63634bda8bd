using System.Numerics;
using NineTrials.Engine.Input;

namespace NineTrials.Autoplay;

/// <summary>
/// A finger on the floating joystick as a scripted player keeps it: the stick centres where the
/// finger lands, so a fresh press goes down undeflected, and later frames drag it off that spot.
/// </summary>
public struct ScriptStick
{
    bool down;
    Vector2 at;

    /// <summary>The finger came up: the next hold is a fresh press.</summary>
    public void Lift() => down = false;

    /// <summary>Holds the stick <paramref name="drag"/> pixels off where it went down; if the finger was up it first goes down at <paramref name="pressAt"/>.</summary>
    public void Hold(ref RawInput input, Vector2 pressAt, Vector2 drag)
    {
        var fresh = !down || !input.PointerHeld;
        input.PointerHeld = true;
        if (fresh)
        {
            down = true;
            at = pressAt;
        }
        input.PointerPosition = fresh ? at : at + drag;
    }
}
