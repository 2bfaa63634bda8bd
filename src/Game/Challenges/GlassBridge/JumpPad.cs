using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// The two jump buttons: on screen only while the level is being played (not over the start
/// screen, a revive prompt or the win), and
/// pressed by the steer keys (Left/Right, A/D) as well as by a tap.
/// </summary>
public sealed class JumpPad : Component
{
    /// <summary>The object holding both buttons.</summary>
    public SceneObject? pad;
    public Button? left;
    public Button? right;

    [NotCopied] float steerBefore;

    protected override void OnFrame()
    {
        var show = ActorContext.IsRunning;
        if (pad.Alive() && pad.ActiveSelf != show) pad.SetActive(show);
        // A key press is the moment the steer keys leave the middle, as a tap is one jump.
        var steer = Actions.Steer;
        var pressed = steer != steerBefore ? steer : 0f;
        steerBefore = steer;
        if (!show) return;
        if (pressed < 0f) Press(left);
        else if (pressed > 0f) Press(right);
    }

    static void Press(Button? b)
    {
        if (b.Alive() && b.SceneObject.ActiveInHierarchy) b.Click();
    }
}
