using NineTrials.Engine;
using NineTrials.Engine.Input;

namespace NineTrials.Autoplay;

/// <summary>Scripted players by mode name ("win", "lose", "timeout", "revive").</summary>
public static class AutoplayRegistry
{
    public static readonly string[] Modes = { "win", "lose", "timeout", "revive" };

    /// <summary>An input source that plays the current challenge in the given mode.</summary>
    public static bool TryCreate(string mode, World world, out IInputSource? source)
    {
        source = null;
        return false;
    }
}
