using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GreenLightRedLight;

/// <summary>
/// The field's follow camera: behind and above the player, but never further out than
/// <see cref="Level1Scene.CameraHalfWidth"/>; near a wall it turns only as far as keeps the player
/// within <see cref="KeepWithin"/> of the middle, so the view stays on the field and the wall keeps to its edge.
/// </summary>
public sealed class FieldFollow : PoseFollowRule
{
    public static readonly FieldFollow Rule = new();

    /// <summary>Degrees off the middle the player may stand before the camera turns: well inside even a 4:3 view (about 37).</summary>
    public const float KeepWithin = 28f;

    public override (Vector3 position, Vector3 angles) Pose(CameraModeInfo mode, Vector3 target)
    {
        var x = Math.Clamp(target.X, -Level1Scene.CameraHalfWidth, Level1Scene.CameraHalfWidth);
        var off = MathF.Atan2(target.X - x, mode.distance) * 180f / MathF.PI;
        var yaw = MathF.Sign(off) * MathF.Max(0f, MathF.Abs(off) - KeepWithin);
        return (new Vector3(x, target.Y + mode.height, target.Z - mode.distance), new Vector3(mode.angle, yaw, 0f));
    }
}
