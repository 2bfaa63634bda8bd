using System.Numerics;
using NineTrials.Engine.Input;

namespace NineTrials.Autoplay;

/// <summary>
/// A tap as a scripted player makes it: a held pointer is lifted first so the tap is a fresh
/// press, then it goes down at the spot for one frame and comes up.
/// </summary>
public struct ScriptTap
{
    bool pending, releasing;
    Vector2 at;

    public readonly bool Busy => pending || releasing;

    public void Start(Vector2 where)
    {
        pending = true;
        at = where;
    }

    /// <summary>Sets this frame's pointer while the tap is under way; false once it is over.</summary>
    public bool Step(ref RawInput input)
    {
        if (pending)
        {
            if (input.PointerHeld)
            {
                input.PointerHeld = false;
                return true;
            }
            pending = false;
            releasing = true;
            input.PointerHeld = true;
            input.PointerPosition = at;
            return true;
        }
        if (!releasing) return false;
        releasing = false;
        input.PointerHeld = false;
        return true;
    }
}
