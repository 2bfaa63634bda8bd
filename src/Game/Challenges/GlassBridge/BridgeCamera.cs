using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// The bridge's playing camera: while the panes flash it hangs high over the whole bridge, every row
/// below the HUD; once they are over it glides down behind the player and trails it.
/// </summary>
public sealed class BridgeCamera : PoseFollowRule
{
    public static readonly BridgeCamera Rule = new();

    /// <summary>How quickly the camera closes on the view it wants, per second: a glide of about a second.</summary>
    const float Glide = 3.5f;

    public override void Follow(Transform camera, CameraModeInfo mode, Vector3 target)
    {
        var (position, angles) = Pose(mode, target);
        var k = 1f - MathF.Exp(-Glide * Time.DeltaTime);
        camera.Position = Vector3.Lerp(camera.Position, position, k);
        camera.Rotation = Quaternion.Slerp(camera.Rotation, MathEx.Euler(angles.X, angles.Y, angles.Z), k);
    }

    public override (Vector3 position, Vector3 angles) Pose(CameraModeInfo mode, Vector3 target)
    {
        var road = GlassRoad.mInstance;
        if (road.Alive() && road.ShowsWholeBridge) return (road.OverviewPosition, new Vector3(Overview.Pitch, 0f, 0f));
        return (target + new Vector3(0f, mode.height, -mode.distance), new Vector3(mode.angle, 0f, 0f));
    }
}

/// <summary>Where the camera must hang to see a bridge whole between the HUD's top bar and the bottom of the screen.</summary>
public static class Overview
{
    /// <summary>Steep, so the far rows are not foreshortened into slivers.</summary>
    public const float Pitch = 62f;
    /// <summary>The bridge spans this part of the screen's height, in the camera's −1..1: clear of the timer pill at the top.</summary>
    public const float Bottom = -0.86f, Top = 0.66f;

    /// <summary>
    /// The camera position (on x = 0, pitched down by <see cref="Pitch"/>) that puts world z
    /// <paramref name="near"/> at the bottom of the band and <paramref name="far"/> at its top, both at height <paramref name="y"/>.
    /// </summary>
    public static Vector3 Framing(float y, float near, float far, float fieldOfView = 60f)
    {
        var p = Pitch * MathF.PI / 180f;
        var t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        // Forward and up in the (y, z) plane; a point at screen height n satisfies (P − C)·(up − n·t·forward) = 0.
        var (fy, fz) = (-MathF.Sin(p), MathF.Cos(p));
        var (uy, uz) = (MathF.Cos(p), MathF.Sin(p));
        var (ay, az) = (uy - Bottom * t * fy, uz - Bottom * t * fz);
        var (by, bz) = (uy - Top * t * fy, uz - Top * t * fz);
        var ca = y * ay + near * az;
        var cb = y * by + far * bz;
        var det = ay * bz - az * by;
        return new Vector3(0f, (ca * bz - cb * az) / det, (ay * cb - by * ca) / det);
    }
}
