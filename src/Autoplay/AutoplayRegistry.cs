using NineTrials.Engine;
using NineTrials.Engine.Input;

namespace NineTrials.Autoplay;

/// <summary>
/// Scripted players by mode name: "win", "lose", "timeout", "revive", "hint" play each challenge as
/// it comes, "human" plays to win with a person's reaction and errors (<see cref="HumanHands"/>); "campaign" plays the whole game on from boot, result screens included; "random" taps wildly.
/// </summary>
public static class AutoplayRegistry
{
    public static readonly string[] Modes = { "win", "lose", "timeout", "revive", "hint", "human", "campaign", "random" };

    /// <summary>An input source that plays in the given mode (<paramref name="seed"/> seeds "random" and the hands of "human").</summary>
    public static bool TryCreate(string mode, World world, out IInputSource? source, int seed = 1)
    {
        source = null;
        if (mode == "campaign")
        {
            source = new CampaignPlayer();
            return true;
        }
        if (mode == "random")
        {
            source = new RandomPlayer(seed);
            return true;
        }
        if (!TryParse(mode, out var m))
        {
            Log.Error($"Autoplay mode '{mode}' is unknown; known modes: {string.Join(", ", Modes)}.");
            return false;
        }
        source = new AutoplayDirector(m, world, seed);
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
            case "human": result = AutoplayMode.Human; return true;
            default: result = default; return false;
        }
    }
}

/// <summary>What a scripted player is out to do; challenges without a hint play <see cref="Hint"/> as <see cref="Win"/>.</summary>
public enum AutoplayMode
{
    Win, Lose, Timeout, Revive, Hint,
    /// <summary>Plays to win as a person does: a reaction late, with a person's timing, aim and memory errors.</summary>
    Human,
}
