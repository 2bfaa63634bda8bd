namespace NineTrials.Game.Core;

/// <summary>The game's physics layers, by name. Builders set these; nobody writes a bare number.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Objects on it pass through each other (the first scene sets this rule for the whole game).</summary>
    public const int PassThrough = 2;
    /// <summary>Walking contestants: they pass through each other and the ground (they walk on a plane).</summary>
    public const int Contestant = 8;
    /// <summary>Ragdolls fall onto the ground and leave the living alone.</summary>
    public const int Ragdoll = 9;
    public const int Ground = 10;
    /// <summary>Trigger volumes that look for contestants (sensing ranges, radar fans) and meet nothing else.</summary>
    public const int Sensor = 11;
    /// <summary>Surfaces a climber's plunger ray can find (the wall climb).</summary>
    public const int Climbable = 12;
    /// <summary>
    /// From here on the layers are a challenge's own, named in its folder. Only one challenge plays
    /// at a time and each scene starts with the default rules, so two challenges may share numbers.
    /// </summary>
    public const int FirstChallengeLayer = 13;
}
