using NineTrials.Engine;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>
/// The soft red wash over the tug while the power bar is nearly drained (in odd rounds, while the
/// rope's knot is in the bar's last fifth on our side). Between the two edges
/// (at 0 and at exactly the line) it keeps what it was, so it does not flicker on a full drain.
/// </summary>
public sealed class PowerWarning : Component
{
    /// <summary>The wash shows while the power is above 0 and below this.</summary>
    public const float ShowBelow = 20f;

    public PullRope? level;
    public SceneObject? wash;

    protected override void OnFrame()
    {
        if (!wash.Alive() || !level.Alive()) return;
        // Odd rounds have no power limit: the wash follows where the rope stands on the bar instead.
        var p = level.IsEvenRound ? level.currentPower : level.Progress * level.maxPower;
        if (p > 0f && p < ShowBelow) { if (!wash.ActiveSelf) wash.SetActive(true); }
        else if (p > ShowBelow) { if (wash.ActiveSelf) wash.SetActive(false); }
    }
}
