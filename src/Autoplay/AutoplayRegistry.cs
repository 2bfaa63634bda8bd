using NineTrials.Engine;
using NineTrials.Engine.Input;

namespace NineTrials.Autoplay;

/// <summary>Scripted players by mode name ("win", "lose", "timeout", "revive", "hint").</summary>
public static class AutoplayRegistry
{
    public static readonly string[] Modes = { "win", "lose", "timeout", "revive", "hint" };

    /// <summary>An input source that plays the current challenge in the given mode.</summary>
    public static bool TryCreate(string mode, World world, out IInputSource? source)
    {
        source = null;
        if (!TryParse(mode, out var m))
        {
            Log.Error($"Autoplay mode '{mode}' is unknown; known modes: {string.Join(", ", Modes)}.");
            return false;
        }
        source = new AutoplayDirector(m, world);
        return true;
    }

    public static bool TryParse(string? mode, out AutoplayMode result)
    {
        switch (mode)
        {
            case "win": result = AutoplayMode.Win; return true;
            case "lose": result = AutoplayMode.Lose; return true;
            case "timeout": result = AutoplayMode.Timeout; return true;
            case "revive": result = AutoplayMode.Revive; return true;
            case "hint": result = AutoplayMode.Hint; return true;
            default: result = default; return false;
        }
    }
}

/// <summary>What a scripted player is out to do; challenges without a hint play <see cref="Hint"/> as <see cref="Win"/>.</summary>
public enum AutoplayMode { Win, Lose, Timeout, Revive, Hint }
