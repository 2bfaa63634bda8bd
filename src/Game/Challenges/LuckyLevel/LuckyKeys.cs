using NineTrials.Engine.Input;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>The keyboard's way into the two games, beside the player's actions.</summary>
public static class LuckyKeys
{
    /// <summary>1, 2 and 3 tap the cups as they stand, left to right.</summary>
    public static readonly KeyRow Cups = KeyRow.OneKeyEach("Cups", Key.Digit1, Key.Digit2, Key.Digit3);

    /// <summary>The toss's two buttons: H or Left presses HEADS, T or Right presses TAILS (their key hints say so).</summary>
    public static readonly KeyRow CoinSides = new("CoinSides", new[] { Key.Left, Key.H }, new[] { Key.Right, Key.T });
}
