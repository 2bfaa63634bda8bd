using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;

namespace NineTrials.Game.Core;

/// <summary>
/// Where a follow mode keeps the camera by its target: the move into the mode, then the place it
/// takes each frame after. A mode without a rule of its own trails from behind (<see cref="TrailBehind"/>).
/// Rules hold no state: one instance serves every camera.
/// </summary>
public interface ICameraFollowRule
{
    /// <summary>Starts the switch into <paramref name="mode"/>; the end of the returned move is the switch's arrival.</summary>
    Tween Enter(Transform camera, CameraModeInfo mode, Vector3 target, float seconds);

    /// <summary>Once a frame once the switch is over, after all other frame work.</summary>
    void Follow(Transform camera, CameraModeInfo mode, Vector3 target);
}

/// <summary>A rule with one pose for the camera by its target: the switch glides into it, every frame after holds it.</summary>
public abstract class PoseFollowRule : ICameraFollowRule
{
    /// <summary>Where the camera stands for <paramref name="target"/>, and its Euler angles.</summary>
    public abstract (Vector3 position, Vector3 angles) Pose(CameraModeInfo mode, Vector3 target);

    public Tween Enter(Transform camera, CameraModeInfo mode, Vector3 target, float seconds)
    {
        var (position, angles) = Pose(mode, target);
        var move = camera.TweenMove(position, seconds);
        camera.TweenRotate(angles, seconds);
        return move;
    }

    public virtual void Follow(Transform camera, CameraModeInfo mode, Vector3 target)
    {
        var (position, angles) = Pose(mode, target);
        camera.Position = position;
        camera.EulerAngles = angles;
    }
}

/// <summary>Above and behind the target, pitched down by the mode's angle; a free axis keeps the camera's own.</summary>
public sealed class TrailBehind : ICameraFollowRule
{
    public static readonly TrailBehind Rule = new();

    public Tween Enter(Transform camera, CameraModeInfo mode, Vector3 target, float seconds)
    {
        var c = camera.Position;
        // A free x goes to the mode's own x on the switch and stays the camera's after it.
        var x = mode.freeX ? mode.camPos.X : target.X;
        var y = mode.freeY ? c.Y : target.Y + mode.height;
        var z = mode.freeZ ? c.Z : target.Z - mode.distance;
        var move = camera.TweenMove(new Vector3(x, y, z), seconds);
        camera.TweenRotate(new Vector3(mode.angle, 0f, 0f), seconds);
        return move;
    }

    public void Follow(Transform camera, CameraModeInfo mode, Vector3 target)
    {
        var c = camera.Position;
        camera.EulerAngles = new Vector3(mode.angle, 0f, 0f);
        camera.Position = new Vector3(mode.freeX ? c.X : target.X, mode.freeY ? c.Y : target.Y + mode.height, mode.freeZ ? c.Z : target.Z - mode.distance);
    }
}
