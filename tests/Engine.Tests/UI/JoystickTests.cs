/*
 * Tests the floating joystick, which stays hidden until a press inside its area and then appears
 * at that point. Setup gives it the lower half of the canvas and a radius of 100; the tests script
 * a press and a move, run the host and read the direction. Screen Y grows downwards while the
 * stick's Y grows upwards, so vertical signs flip between the two.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// The dead zone defaults to 0 here so that small deflections can be read exactly.
    /// </summary>
    static (UiFixture f, FloatingJoystick j) Setup(float deadZone = 0f)
    {
        var f = new UiFixture();
        var area = UiFactory.Group(f.Root, "Lower Half");
        area.anchorMin = Vector2.Zero;
        area.anchorMax = new Vector2(1, 0.5f);
        area.sizeDelta = Vector2.Zero;
        var j = UiFactory.Joystick(area.Transform, "Joystick", radius: 100);
        j.deadZone = deadZone;
        // Gives the area its layout before a test presses on it.
        f.Host.RunFrames(1);
        return (f, j);
    }

    [Fact]
    public void The_stick_appears_at_the_press_and_reads_a_direction_clamped_to_one()
    {
        var (f, j) = Setup();
        Assert.False(j.background!.SceneObject.ActiveSelf);
        var press = new Vector2(300, 600);
        var t = f.Now;
        f.Input.PressAt(t, press).MoveAt(t + 0.05, press + new Vector2(30, -40));
        f.Host.RunSeconds(0.1);

        Assert.True(j.background.SceneObject.ActiveSelf);
        Assert.Equal(press.X, j.background.ScreenPosition.X, 3);
        Assert.Equal(press.Y, j.background.ScreenPosition.Y, 3);
        // 30 px right and 40 px up on a 100 px radius; y up.
        Assert.Equal(0.3f, j.Horizontal, 4);
        Assert.Equal(0.4f, j.Vertical, 4);
        Assert.Equal(30f, j.handle!.anchoredPosition.X, 3);
        Assert.Equal(40f, j.handle.anchoredPosition.Y, 3);

        // 600 px on a 100 px radius would read -6, so this checks the clamp to a length of 1.
        f.Input.MoveAt(f.Now, press + new Vector2(-600, 0));
        f.Host.RunFrames(2);
        Assert.Equal(-1f, j.Horizontal, 4);
        Assert.Equal(0f, j.Vertical, 4);
        Assert.Equal(1f, j.Direction.Length(), 4);

        f.Input.ReleaseAt(f.Now);
        f.Host.RunFrames(2);
        // Letting go must reset the direction as well as hide the stick, or game code would go on
        // reading the last deflection.
        Assert.Equal(Vector2.Zero, j.Direction);
        Assert.False(j.IsHeld);
        Assert.False(j.background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_press_outside_its_area_does_not_wake_it()
    {
        var (f, j) = Setup();
        var t = f.Now;
        // Y 100 is in the upper half of the screen, and the move stays there.
        f.Input.PressAt(t, new Vector2(300, 100)).MoveAt(t + 0.05, new Vector2(400, 100));
        f.Host.RunSeconds(0.1);
        Assert.False(j.IsHeld);
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Theory]
    [InlineData(10f, 0f)]    // inside the dead zone
    [InlineData(30f, 0.3f)]
    public void The_dead_zone_reads_as_zero(float dx, float expected)
    {
        // 10 px is 0.1 of the radius, below 0.2, and reads 0. 30 px reads its full 0.3: what lies
        // beyond the dead zone is not rescaled, which would have given 0.125.
        var (f, j) = Setup(deadZone: 0.2f);
        var t = f.Now;
        f.Input.PressAt(t, new Vector2(600, 600)).MoveAt(t + 0.05, new Vector2(600 + dx, 600));
        f.Host.RunSeconds(0.1);
        Assert.Equal(expected, j.Horizontal, 4);
    }

    [Fact]
    public void The_stick_follows_the_canvas_scale()
    {
        var (f, j) = Setup();
        // Changed after the first layout, so the stick has to use the scale in force when pressed.
        var scaler = f.Canvas.GetComponent<CanvasScaler>()!;
        scaler.scaleMode = ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 2f; // radius 100 reference px = 200 screen px
        var t = f.Now;
        f.Input.PressAt(t, new Vector2(600, 650)).MoveAt(t + 0.05, new Vector2(700, 650));
        f.Host.RunSeconds(0.1);
        // 100 screen px over a radius of 200 screen px.
        Assert.Equal(0.5f, j.Horizontal, 4);
        // The scale must not shift the background away from the pressed point.
        Assert.Equal(new Vector2(600, 650), j.background!.ScreenPosition);
    }
}
