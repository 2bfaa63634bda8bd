namespace NineTrials.Game.Challenges.KnifeHunt;

/// <summary>One rule set of the knife hunt. With neither kill flag the player wins by staying alive.</summary>
public sealed class Condition
{
    public bool isTurnOffLight;
    /// <summary>Seconds; rounds that are a multiple of 4 use the level's own growing limit instead.</summary>
    public float timeLeft;
    public bool isNumKillGame;
    public bool isKillAll;
    public int NumToKill;
    /// <summary>The share of the hunters' walks that head for the contestant.</summary>
    public float huntShare;

    public bool IsSurvival => !isNumKillGame && !isKillAll;
}
