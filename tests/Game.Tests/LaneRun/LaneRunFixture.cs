using NineTrials.Engine.Storage;
using NineTrials.Game.Challenges.LaneRun;
using NineTrials.Game.Services;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.LaneRun;

/// <summary>The game launched into "Level_8", with the player's runner at hand.</summary>
public sealed class LaneRunFixture : ChallengeFixture<LevelRun>
{
    public LaneRunFixture(int seed = 5, Action<LocalAdSettings>? ads = null, IPreferenceStore? prefs = null)
        : base(seed, ads, prefs) { }

    public PlayerRun Player => (PlayerRun)Human;

    public void Launch(int round = 0) => Launch(round, 8);
}
