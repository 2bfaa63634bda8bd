namespace NineTrials.Game.Core;

/// <summary>The nine challenges by name, in level order: the practice chooser and the house ads show them.</summary>
public static class ChallengeTitles
{
    public static readonly string[] All =
    {
        "Red Light, Green Light", "The Glass Bridge", "Tug of War", "The Sugar Candy",
        "Paper Flip", "Cups and Coins", "The Wall Climb", "The Lane Run", "The Knife Hunt",
    };

    /// <summary>The challenge level <paramref name="level"/> (1 or more) plays: the list again every nine levels.</summary>
    public static string Of(int level) => All[(Math.Max(level, 1) - 1) % All.Length];
}
