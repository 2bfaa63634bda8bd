namespace NineTrials.Autoplay;

/// <summary>
/// A person's limits for a scripted player in the "human" mode: it acts on what the screen shows
/// only a reaction later, a timed press lands early or late by a person's spread, aim wanders by a
/// few pixels, and now and then memory slips. Seeded apart from the game's own random source, so a
/// run replays and the game's draws are untouched.
/// </summary>
public sealed class HumanHands
{
    /// <summary>The typical time from a change on screen to the hand's answer.</summary>
    public const float Reaction = 0.3f;
    /// <summary>How much one reaction differs from the next (one standard deviation).</summary>
    public const float ReactionSpread = 0.04f;
    /// <summary>How early or late a press aimed at a moment lands (one standard deviation).</summary>
    public const float TimingSpread = 0.05f;

    readonly Random random;

    public HumanHands(int seed) => random = new Random(unchecked(seed * 7919 + 17));

    /// <summary>This reaction's length: never quicker than a fast person, never a daydream.</summary>
    public float NextReaction() => Math.Clamp(Reaction + Gauss(ReactionSpread), 0.2f, 0.45f);

    /// <summary>How far off its moment this press lands, in seconds.</summary>
    public float TimingError(float spread = TimingSpread) => Gauss(spread);

    /// <summary>True about <paramref name="chance"/> of the time: a slip of memory or of the hand.</summary>
    public bool Slips(float chance) => random.NextDouble() < chance;

    /// <summary>A value from 0 to 1, for a script's own choices.</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>A normal error with standard deviation <paramref name="spread"/>.</summary>
    public float Gauss(float spread)
    {
        var u1 = 1.0 - random.NextDouble();
        var u2 = random.NextDouble();
        return (float)(spread * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}

/// <summary>
/// What a watched value showed a reaction ago: a change is acted on only once it has been on screen
/// for one of the hands' reactions, and a flicker shorter than that is never acted on.
/// </summary>
public struct Seen<T> where T : IEquatable<T>
{
    T showing, acting;
    double changedAt;
    float delay;
    bool started;

    /// <summary>What the hands act on now, given what the screen shows at <paramref name="now"/>.</summary>
    public T Update(double now, T shows, HumanHands hands)
    {
        if (!started)
        {
            started = true;
            showing = acting = shows;
            changedAt = now;
        }
        if (!shows.Equals(showing))
        {
            showing = shows;
            changedAt = now;
            delay = hands.NextReaction();
        }
        if (now - changedAt >= delay) acting = showing;
        return acting;
    }
}
