using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>Left/Right (or A/D) press the two jump buttons, so the bridge plays from the keyboard too.</summary>
public sealed class JumpKeys : Component
{
    public Button? left;
    public Button? right;

    protected override void OnFrame()
    {
        if (Keyboard.Pressed(Key.Left) || Keyboard.Pressed(Key.A)) Press(left);
        if (Keyboard.Pressed(Key.Right) || Keyboard.Pressed(Key.D)) Press(right);
    }

    static void Press(Button? b)
    {
        if (b.Alive() && b!.IsInteractable() && b.SceneObject.ActiveInHierarchy) b.Click();
    }
}
