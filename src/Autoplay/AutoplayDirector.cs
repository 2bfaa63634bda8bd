using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>The input of one scripted challenge: looked at once per frame, before the snapshot.</summary>
public interface IChallengeScript
{
    void Poll(World world, ref RawInput input);
}

/// <summary>A script whose "human" mode takes its reaction and errors from the hands it is given.</summary>
public interface IHasHands
{
    HumanHands Hands { get; set; }
}

/// <summary>
/// Plays whichever challenge is on screen in one mode. Each new level object gets a fresh script,
/// so a retry or the next level starts clean; scenes without a scripted challenge get no input.
/// </summary>
public sealed class AutoplayDirector : IInputSource
{
    public AutoplayMode Mode { get; }
    LevelManager? level;
    IChallengeScript? script;

    readonly int seed;
    int scriptsMade;

    public AutoplayDirector(AutoplayMode mode, World world, int seed = 1)
    {
        Mode = mode;
        this.seed = seed;
    }

    /// <summary>The script playing the current level, if there is one.</summary>
    public IChallengeScript? Script => script;

    public void Poll(World world, ref RawInput input)
    {
        var current = LevelManager.Instance;
        if (!current.Alive()) current = null;
        if (!ReferenceEquals(current, level))
        {
            level = current;
            script = current != null ? ChallengeScripts.Create(Mode, current) : null;
            // Each attempt gets its own hands, so a retry does not repeat the last one's errors.
            if (script is IHasHands h) h.Hands = new HumanHands(unchecked(seed * 31 + scriptsMade++));
            input.PointerHeld = false;
        }
        if (script != null) script.Poll(world, ref input);
        else input.PointerHeld = false;
    }
}
