using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GreenLightRedLight;

/// <summary>
/// The field's follow camera: behind and above the player, but never further out than
/// <see cref="Level1Scene.CameraHalfWidth"/>; near a wall it turns part way towards the player
/// instead, so the view stays on the field and the wall keeps to its edge.
/// </summary>
public sealed class FieldFollow : ICameraFollowRule
{
    public static readonly FieldFollow Rule = new();

    /// <summary>How much of the angle to the player the camera turns through: enough to keep it well inside the frame.</summary>
    const float Turn = 0.6f;

    public Tween Enter(Transform camera, CameraModeInfo mode, Vector3 target, float seconds)
    {
        var (position, angles) = Pose(mode, target);
        var move = camera.TweenMove(position, seconds);
        camera.TweenRotate(angles, seconds);
        return move;
    }

    public void Follow(Transform camera, CameraModeInfo mode, Vector3 target)
    {
        var (position, angles) = Pose(mode, target);
        camera.Position = position;
        camera.EulerAngles = angles;
    }

    public static (Vector3 position, Vector3 angles) Pose(CameraModeInfo mode, Vector3 target)
    {
        var x = Math.Clamp(target.X, -Level1Scene.CameraHalfWidth, Level1Scene.CameraHalfWidth);
        var yaw = MathF.Atan2(target.X - x, mode.distance) * Turn * 180f / MathF.PI;
        return (new Vector3(x, target.Y + mode.height, target.Z - mode.distance), new Vector3(mode.angle, yaw, 0f));
    }
}
