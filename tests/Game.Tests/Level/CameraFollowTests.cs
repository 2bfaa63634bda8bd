/*
 * Checks how CameraControl places the camera for each mode, on a headless host stepping at a
 * sixtieth of a second. xUnit builds the class anew for each test, so each starts from the same
 * camera pose and target. Most tests land a mode through Switch, move the target, step a frame and
 * compare positions. A following camera is expected at the target plus (0, height, -distance),
 * except on an axis the mode frees.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Level;

public class CameraFollowTests
{
    readonly HeadlessHost host = new(1) { FrameTime = 1f / 60f };
    readonly CameraControl cam;
    readonly Transform target;

    public CameraFollowTests()
    {
        // Must come before the objects below, which are created without naming a world.
        host.World.MakeCurrent();
        var go = new SceneObject("Camera");
        // Differs on each axis from where the follow mode would put the camera, so a kept axis can
        // be told from a followed one.
        go.Transform.Position = new Vector3(7f, 9f, -20f);
        go.Transform.EulerAngles = new Vector3(30f, 15f, 0f);
        cam = go.AddComponent<CameraControl>();
        cam.durationChangeMode = 0.5f;
        target = new SceneObject("Target").Transform;
        target.Position = new Vector3(1f, 0f, 2f);
        cam.target = target;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Runs 0.6 s against a change of 0.5 s, so about six frames of normal following have passed
    /// when it returns.
    /// </summary>
    void Switch(CameraModeInfo mode)
    {
        cam.ChangeModeCam(mode, false);
        host.RunSeconds(0.6);
        Assert.False(cam.isTransition);
    }

    [Fact]
    public void Follow_sits_above_and_behind_the_target_and_stays_rigid()
    {
        var mode = CameraModeInfo.Follow(height: 4f, distance: 6f, angle: 25f);
        Switch(mode);
        // Target (1, 0, 2) plus (0, 4, -6).
        Near(new Vector3(1f, 4f, -4f), cam.Transform.Position);
        target.Position = new Vector3(-3f, 1f, 10f);
        // A single frame has to be enough: any smoothing would leave the camera short of the new
        // spot.
        host.Frame();
        Near(new Vector3(-3f, 5f, 4f), cam.Transform.Position);
        var forward = cam.Transform.Forward;
        Assert.Equal(MathF.Sin(25f * MathF.PI / 180f), -forward.Y, 3);
        // No sideways part is left, so the 15 degree yaw the camera started with is gone.
        Assert.Equal(0f, forward.X, 3);
    }

    [Fact]
    public void FreeZ_keeps_the_cameras_depth_while_the_target_walks_away()
    {
        var mode = CameraModeInfo.Follow(4f, 6f, 25f);
        mode.freeZ = true;
        Switch(mode);
        Near(new Vector3(1f, 4f, -20f), cam.Transform.Position);
        // Thirty steps carry the target from z 2 to 17 and from x 1 to 4; the camera must take the
        // x and stay at z -20.
        for (var i = 0; i < 30; i++)
        {
            target.Position += new Vector3(0.1f, 0f, 0.5f);
            host.Frame();
        }
        Near(new Vector3(target.Position.X, 4f, -20f), cam.Transform.Position);
    }

    [Fact]
    public void FreeX_goes_to_the_modes_x_on_the_switch_and_then_keeps_its_own()
    {
        var mode = CameraModeInfo.Follow(4f, 6f, 25f);
        mode.freeX = true;
        mode.camPos = new Vector3(-2f, 0f, 0f);
        Switch(mode);
        Near(new Vector3(-2f, 4f, -4f), cam.Transform.Position);
        // Height becomes 2 + 4 = 6 and depth 5 - 6 = -1, while x stays at the mode's -2.
        target.Position = new Vector3(8f, 2f, 5f);
        host.Frame();
        Near(new Vector3(-2f, 6f, -1f), cam.Transform.Position);
        // Something else moves the camera sideways: the follow leaves its x alone.
        cam.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Frame();
        Near(new Vector3(3f, 6f, -1f), cam.Transform.Position);
    }

    [Fact]
    public void FreeY_keeps_the_cameras_height()
    {
        var mode = CameraModeInfo.Follow(4f, 6f, 25f);
        mode.freeY = true;
        Switch(mode);
        // The starting height of 9 stays, where following would give 0 + 4.
        Near(new Vector3(1f, 9f, -4f), cam.Transform.Position);
    }

    [Fact]
    public void Nothing_follows_during_a_switch_and_a_fixed_mode_never_follows()
    {
        var follow = CameraModeInfo.Follow(4f, 6f, 25f);
        cam.ChangeModeCam(follow, false);
        host.RunSeconds(0.2);
        target.Position = new Vector3(50f, 0f, 0f);
        host.Frame();
        // The switch is under halfway through; a camera already following would stand at x 50.
        Assert.True(cam.Transform.Position.X < 5f);
        host.RunSeconds(0.4);
        // Caught up by the first follow frame after the switch.
        Near(new Vector3(50f, 4f, -6f), cam.Transform.Position);

        var fixedView = CameraModeInfo.Fixed(new Vector3(0f, 20f, 0f), new Vector3(90f, 0f, 0f));
        Switch(fixedView);
        // Following would drag the camera to x -50; it has to stay at the fixed position.
        target.Position = new Vector3(-50f, 0f, 0f);
        host.RunFrames(5);
        Near(fixedView.camPos, cam.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Falling_orbits_the_target_at_twenty_degrees_a_second_whatever_the_mode(bool followMode)
    {
        Switch(followMode ? CameraModeInfo.Follow(4f, 6f, 25f) : CameraModeInfo.Fixed(new Vector3(1f, 3f, -8f), Vector3.Zero));
        var start = cam.Transform.Position - target.Position;
        cam.isFalling = true;
        // At 20 degrees a second, 1.5 s gives the 30 degrees checked below. In follow mode the
        // flat offset goes from (0, -6) to about (3, -5.2), with height and radius unchanged.
        host.RunSeconds(1.5);
        var now = cam.Transform.Position - target.Position;
        Assert.Equal(start.Y, now.Y, 3);
        var flatStart = new Vector2(start.X, start.Z);
        var flatNow = new Vector2(now.X, now.Z);
        Assert.Equal(flatStart.Length(), flatNow.Length(), 3);
        // Angle about world up, positive counter-clockwise seen from above (x towards z).
        var turned = MathF.Atan2(flatStart.X * flatNow.Y - flatStart.Y * flatNow.X, Vector2.Dot(flatStart, flatNow)) * 180f / MathF.PI;
        Assert.Equal(30f, turned, 1);
        var toTarget = Vector3.Normalize(target.Position - cam.Transform.Position);
        // A dot product above 0.9999 allows the view to miss the target by about 0.8 degrees.
        Assert.True(Vector3.Dot(toTarget, cam.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Switches_started_together_both_arrive_and_the_mode_is_the_last_one()
    {
        var a = CameraModeInfo.Fixed(new Vector3(0f, 5f, 0f), Vector3.Zero);
        var b = CameraModeInfo.Fixed(new Vector3(0f, 5f, 0f), new Vector3(10f, 0f, 0f));
        cam.ChangeModeCam(a, false);
        host.RunSeconds(0.2);
        cam.ChangeModeCam(b, false);
        // The mode changes as soon as the call returns, before the camera has arrived.
        Assert.Same(b, cam.currentCamMode);
        // Brings the time since the first switch to 1.0 s, past the end of both: 0.5 s and 0.2 +
        // 0.5 = 0.7 s.
        host.RunSeconds(0.8);
        Assert.False(cam.isTransition);
    }

    [Fact]
    public void A_second_camera_destroys_itself()
    {
        var second = new SceneObject("Camera2").AddComponent<CameraControl>();
        // The constructor's camera already holds Instance; the newcomer gets one frame to remove
        // itself.
        host.Frame();
        Assert.True(second.IsDestroyed);
        Assert.Same(cam, CameraControl.Instance);
    }
}
