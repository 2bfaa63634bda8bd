using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>
/// The wall climb's camera: it rises with the climber but keeps its sideways framing and its turn,
/// so the wall stays square in view; only height and depth follow.
/// </summary>
public sealed class WallFollow : ICameraFollowRule
{
    public static readonly WallFollow Rule = new();

    public Tween Enter(Transform camera, CameraModeInfo mode, Vector3 target, float seconds)
    {
        var c = camera.Position;
        var x = mode.freeX ? c.X : mode.camPos.X;
        var y = mode.freeY ? c.Y : target.Y + mode.height;
        var z = mode.freeZ ? c.Z : target.Z - mode.distance;
        return camera.TweenMove(new Vector3(x, y, z), seconds);
    }

    public void Follow(Transform camera, CameraModeInfo mode, Vector3 target)
    {
        var c = camera.Position;
        camera.Position = new Vector3(c.X, target.Y + mode.height, mode.freeZ ? c.Z : target.Z - mode.distance);
    }
}
