using NineTrials.Game.Challenges.ClimbMountain;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.ClimbMountainTests;

/// <summary>The whole game headless, launched from the first scene into "Level_7".</summary>
public sealed class Level7Fixture : ChallengeFixture<ClimbMountain>
{
    public Level7Fixture(int seed = 5) : base(seed) { }

    public PlayerClimbMountain Player => Level.player!;
    public Boss Boss => Level.boss!;

    public void Launch(int round = 0) => Launch(round, 7);
}
