using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>
/// The tug's camera while pulling: the mode's side-on pose, slid along the rope with most of our
/// team's travel, so both whole teams stay in frame however far the rope has gone and the pit still
/// moves enough to show which way it went.
/// </summary>
public sealed class RopeFollow : ICameraFollowRule
{
    /// <summary>How much of the teams' travel the camera takes along.</summary>
    public const float Share = 0.8f;

    public static readonly RopeFollow Rule = new();

    public static Vector3 PoseFor(CameraModeInfo mode, Vector3 team)
        => mode.camPos + new Vector3(0f, 0f, Share * (team.Z - PullRope.PlayerRestZ));

    public Tween Enter(Transform camera, CameraModeInfo mode, Vector3 target, float seconds)
    {
        camera.TweenRotate(mode.camRotate, seconds);
        return camera.TweenMove(PoseFor(mode, target), seconds);
    }

    public void Follow(Transform camera, CameraModeInfo mode, Vector3 target) => camera.Position = PoseFor(mode, target);
}
