using NineTrials.Engine.Input;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>The one button of this challenge: the player's press action (left mouse or Space).</summary>
public static class ClimbInput
{
    public static bool Pressed => Actions.PressDown;
    public static bool Held => Actions.PressHeld;
    public static bool Released => Actions.PressUp;
}
