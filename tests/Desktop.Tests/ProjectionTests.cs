/*
 * Checks the matrices the renderer draws with, using points whose place on the screen or in depth
 * is known beforehand. ViewProj joins a view and a perspective for the side-of-screen and frustum
 * cases, while the other tests build their own matrices. The comparison with Camera matters most
 * to play: if the two disagreed, a tap would pick something other than what is drawn under it.
 */
using System.Numerics;
using NineTrials.Desktop.Rendering;
using NineTrials.Engine;

namespace NineTrials.Desktop.Tests;

public class ProjectionTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view comes first and the
    /// projection second; swapped, the points would land elsewhere. The near and far planes of 0.1
    /// and 100 decide some of the frustum cases.
    /// </summary>
    static Matrix4x4 ViewProj(Vector3 pos, Quaternion rot, float fov = 60f, float aspect = 16f / 9f)
        => Projection.View(pos, rot) * Projection.Perspective(fov, aspect, 0.1f, 100f);

    [Theory]
    // Looking along +Z: +X is right, +Y is up, as the scenes are laid out.
    [InlineData(0f, 2f, 0f, 10f, true, false)]
    [InlineData(0f, -2f, 0f, 10f, false, false)]
    [InlineData(0f, 0f, 2f, 10f, false, true)]
    [InlineData(0f, 0f, -2f, 10f, false, false)]
    // Turned round to look along −Z, right is −X.
    [InlineData(180f, -2f, 0f, -10f, true, false)]
    [InlineData(180f, 2f, 0f, -10f, false, false)]
    public void A_point_lands_on_the_side_of_the_screen_it_is_on_in_the_world(float yaw, float x, float y, float z, bool right, bool up)
    {
        var vp = ViewProj(Vector3.Zero, MathEx.Euler(0, yaw, 0));
        Assert.True(Projection.WorldToScreen(vp, new Vector3(x, y, z), 1280, 720, out var s));
        // A coordinate of zero falls on the centre line, which is neither side, so its expected
        // flag is ignored.
        if (x != 0) Assert.Equal(right, s.X > 640);
        // Screen Y grows downwards, so a point above the middle has a Y below 360.
        if (y != 0) Assert.Equal(up, s.Y < 360);
    }

    [Fact]
    public void Screen_positions_agree_with_the_engine_camera()
    {
        // The game picks with Camera.ScreenPointToRay; what is drawn must sit where it points.
        var world = new World();
        var o = new SceneObject("Cam");
        var cam = o.AddComponent<NineTrials.Engine.Rendering.Camera>();
        cam.fieldOfView = 50f;
        o.Transform.Position = new Vector3(1, 5, -7);
        o.Transform.LookAt(new Vector3(0, 0, 3));
        // The aspect has to be that of the 1280 by 720 screen used below, or X would drift from
        // the engine's answer.
        var vp = Projection.View(o.Transform.Position, o.Transform.Rotation) * Projection.Perspective(cam.fieldOfView, 1280f / 720f, cam.nearClip, cam.farClip);
        foreach (var p in new[] { new Vector3(3, 0, 2), new Vector3(-4, 1, 8), new Vector3(0, 2, 0) })
        {
            Assert.True(Projection.WorldToScreen(vp, p, 1280, 720, out var ours));
            var engine = cam.WorldToScreenPoint(p, 1280, 720);
            // The last argument is a tolerance: one pixel.
            Assert.Equal(engine.X, ours.X, 1.0);
            Assert.Equal(engine.Y, ours.Y, 1.0);
        }
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_near_to_one_at_far()
    {
        var p = Projection.Perspective(60f, 1f, 0.5f, 50f);
        // The result is still in clip space; only after dividing by W is its depth on the -1 to 1
        // scale.
        var n = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var f = Vector4.Transform(new Vector4(0, 0, 50f, 1), p);
        Assert.Equal(-1f, n.Z / n.W, 4);
        Assert.Equal(1f, f.Z / f.W, 4);
        var o = Projection.Orthographic(10, 10, -5, 20);
        // An orthographic projection leaves W at 1, so Z is read without a divide. The near plane
        // may lie behind the eye, here at -5.
        Assert.Equal(-1f, Vector4.Transform(new Vector4(0, 0, -5, 1), o).Z, 4);
        Assert.Equal(1f, Vector4.Transform(new Vector4(0, 0, 20, 1), o).Z, 4);
    }

    /// <summary>
    /// The sphere at z -1 with radius 1.5 is kept because it reaches z 0.5, past the near plane at
    /// 0.1. The one at z 200 with radius 1 starts at 199, beyond the far plane at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, -1f, 1.5f, true)]
    [InlineData(40f, 0f, 10f, 1f, false)]
    [InlineData(0f, 0f, 200f, 1f, false)]
    public void The_frustum_keeps_what_can_be_seen(float x, float y, float z, float r, bool visible)
    {
        var f = Frustum.FromViewProjection(ViewProj(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(visible, f.Intersects(new Vector3(x, y, z), r));
    }

    [Fact]
    public void The_light_view_looks_along_the_light()
    {
        var dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var v = Projection.LightView(dir, new Vector3(1, 2, 3));
        // A point five units down the light from the eye must come out as (0, 0, 5): the eye at
        // the origin and +Z along the light.
        var along = Vector3.Transform(new Vector3(1, 2, 3) + dir * 5f, v);
        Assert.Equal(0f, along.X, 4);
        Assert.Equal(0f, along.Y, 4);
        Assert.Equal(5f, along.Z, 4);
    }
}
