/*
 * Drives a bare CameraControl in a headless world, with no level around it, to check where
 * WallFollow.Rule puts the camera. The test waits out the change into the follow mode, then moves
 * the target and compares the camera's position and rotation.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Game.Challenges.ClimbMountain;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.ClimbMountainTests;

/// <summary>The climb's follow rule, driven by the level camera.</summary>
public sealed class WallCameraTests
{
    [Fact]
    public void The_wall_view_rises_with_the_climber_but_never_turns_or_moves_sideways()
    {
        var host = new HeadlessHost(1) { FrameTime = 1f / 60f };
        host.World.MakeCurrent();
        var go = new SceneObject("Camera");
        go.Transform.Position = new Vector3(7f, 9f, -20f);
        go.Transform.EulerAngles = new Vector3(30f, 15f, 0f);
        var cam = go.AddComponent<CameraControl>();
        cam.durationChangeMode = 0.5f;
        var target = new SceneObject("Climber").Transform;
        target.Position = new Vector3(1f, 0f, 2f);
        cam.target = target;

        var mode = CameraModeInfo.Follow(3f, 8f, 40f);
        mode.followRule = WallFollow.Rule;
        mode.camPos = new Vector3(0.5f, 0f, 0f);
        var rotation = go.Transform.Rotation;
        cam.ChangeModeCam(mode, false);
        // Must outlast durationChangeMode (0.5 s), or the camera would still be on its way.
        host.RunSeconds(0.6);
        Assert.False(cam.isTransition);
        // X is camPos.X, Y is the target's 0 + 3, and Z is the target's 2 - 8 = -6.
        Near(new Vector3(0.5f, 3f, -6f), go.Transform.Position);
        for (var i = 0; i < 60; i++)
        {
            target.Position += new Vector3(0.2f, 0.1f, 0f);
            host.Frame();
        }
        // The target has gone 60 * 0.2 = 12 sideways and 60 * 0.1 = 6 up, so only Y changes, from
        // 3 to 9.
        Near(new Vector3(0.5f, target.Position.Y + 3f, -6f), go.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, go.Transform.Rotation) > 0.99999f);
    }

    static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
