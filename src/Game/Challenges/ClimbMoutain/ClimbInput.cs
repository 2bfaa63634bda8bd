using NineTrials.Engine.Input;

namespace NineTrials.Game.Challenges.ClimbMoutain;

/// <summary>The one button of this challenge: the primary pointer, or Space.</summary>
public static class ClimbInput
{
    public static bool Pressed => Pointer.Down || (Keyboard.Pressed(Key.Space) && !Pointer.Held);
    public static bool Held => Pointer.Held || Keyboard.Held(Key.Space);
    // Let go only when neither is still down, so mixing the two never cuts a charge short.
    public static bool Released => (Pointer.Up && !Keyboard.Held(Key.Space)) || (Keyboard.Released(Key.Space) && !Pointer.Held);
}
