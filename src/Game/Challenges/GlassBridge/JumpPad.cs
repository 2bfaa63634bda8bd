using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// The two jump buttons: out of the way of the start screen until the level is under way, and
/// pressed by Left/Right (or A/D) as well as by a tap.
/// </summary>
public sealed class JumpPad : Component
{
    /// <summary>The object holding both buttons.</summary>
    public SceneObject? pad;
    public Button? left;
    public Button? right;

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        var show = gm.Alive() && gm!.gameState != GameState.Start;
        if (pad.Alive() && pad!.ActiveSelf != show) pad.SetActive(show);
        if (!show) return;
        if (Keyboard.Pressed(Key.Left) || Keyboard.Pressed(Key.A)) Press(left);
        if (Keyboard.Pressed(Key.Right) || Keyboard.Pressed(Key.D)) Press(right);
    }

    static void Press(Button? b)
    {
        if (b.Alive() && b!.SceneObject.ActiveInHierarchy) b.Click();
    }
}
