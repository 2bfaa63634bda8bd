using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.KnifeHunt;

/// <summary>
/// The hunt's camera: above and behind the contestant, but it looks at a spot kept inside the arena
/// and only half as far sideways, so near a wall the view holds the floor the hunters come from
/// instead of the wall and the yard behind it.
/// </summary>
public sealed class ArenaFollow : PoseFollowRule
{
    public static readonly ArenaFollow Rule = new();

    /// <summary>The camera's spot moves this share of the contestant's sideways move.</summary>
    public const float SideShare = 0.5f;
    /// <summary>The spot's north-south range: the south wall just shows at the bottom, the north one under the HUD.</summary>
    public const float NearZ = -6f, FarZ = 3f;

    public static Vector3 Focus(Vector3 target) =>
        new(target.X * SideShare, target.Y, Math.Clamp(target.Z, NearZ, FarZ));

    public override (Vector3 position, Vector3 angles) Pose(CameraModeInfo mode, Vector3 target)
    {
        var f = Focus(target);
        return (new Vector3(f.X, f.Y + mode.height, f.Z - mode.distance), new Vector3(mode.angle, 0f, 0f));
    }
}
