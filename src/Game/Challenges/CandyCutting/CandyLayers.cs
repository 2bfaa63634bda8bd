using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.CandyCutting;

/// <summary>The candy's own physics layers.</summary>
public static class CandyLayers
{
    /// <summary>Loose candy sugar: meets nothing, so released pieces fall through the tray and everything else.</summary>
    public const int Fragment = Layers.FirstChallengeLayer;
    /// <summary>The candy's stamped shape: meets nothing; only the needle's ray finds it.</summary>
    public const int Shape = Layers.FirstChallengeLayer + 1;
}
