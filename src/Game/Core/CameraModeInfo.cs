using System.Numerics;

namespace NineTrials.Game.Core;

/// <summary>
/// One camera view: a fixed pose, or a follow rig that trails <see cref="CameraControl.target"/>.
/// A class on purpose: modes are compared by identity (arriving in <c>playingMode</c> starts the level)
/// and a challenge that flips <see cref="isFollow"/> on the current mode changes that very mode.
/// </summary>
public sealed class CameraModeInfo
{
    public Vector3 camPos;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 camRotate;
    public float fieldOfView = 60f;
    public bool isFollow;
    public float height;
    public float distance;
    /// <summary>Pitch in degrees.</summary>
    public float angle;
    /// <summary>How a follow mode keeps to its target; left out, it trails from behind.</summary>
    public ICameraFollowRule? followRule;
    public bool freeZ;
    public bool freeX;
    public bool freeY;

    /// <summary>A mode of its own with the same values (arriving in it is not arriving in this one).</summary>
    public CameraModeInfo Copy() => (CameraModeInfo)MemberwiseClone();

    public static CameraModeInfo Fixed(Vector3 position, Vector3 eulerDegrees) => new() { camPos = position, camRotate = eulerDegrees };

    public static CameraModeInfo Follow(float height, float distance, float angle) => new() { isFollow = true, height = height, distance = distance, angle = angle };
}
