using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>
/// The pips under the bar's team words: one a puller, filled while it stands on the rope and hollow
/// once it has fallen, so the odd rounds' count of who is left reads without the teams' colours.
/// </summary>
public sealed class TeamPips : Component
{
    /// <summary>A fallen puller's pip keeps only this much of its outline.</summary>
    public const float HollowRing = 4f;

    public PullRope? level;
    public Image[] theirs = new Image[Level3Scene.TeamSize];
    public Image[] ours = new Image[Level3Scene.TeamSize];

    [NotCopied] int theirsShown = -1, oursShown = -1;

    protected override void OnFrame()
    {
        if (!level.Alive()) return;
        Show(theirs, level!.listEnemies.Count, ref theirsShown);
        Show(ours, level.mListPlayers.Count, ref oursShown);
    }

    static void Show(Image[] pips, int standing, ref int shown)
    {
        if (standing == shown) return;
        shown = standing;
        for (var i = 0; i < pips.Length; i++)
        {
            if (pips[i] != null) pips[i].ringThickness = i < standing ? 0f : HollowRing;
        }
    }
}
