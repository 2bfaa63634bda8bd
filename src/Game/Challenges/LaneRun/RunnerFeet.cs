using NineTrials.Game.Actors;

namespace NineTrials.Game.Challenges.LaneRun;

/// <summary>A runner's walker: it carries the footsteps for the shared contestant pieces, but the runner moves itself.</summary>
public sealed class RunnerFeet : MoveCharacter
{
    // The shared walker moves while the finger is down; a runner steers with that finger instead.
    protected override void OnFixedStep() { }
}
