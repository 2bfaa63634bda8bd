/*
 * Checks two components that set up a scene: ScaleCanvas, which picks the canvas match value from
 * the screen and design shapes, and SetPhysicsLayersMatrix, which stops layer 2 from colliding
 * with itself. The first test activates a canvas under a given screen size; the second drops boxes
 * and looks at where they rest.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Boot;

public sealed class ScreenSetupTests : IDisposable
{
    readonly BootFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    // design w:h, screen w x h, expected match (-1 = the canvas keeps its own 0.25)
    [InlineData(16, 9, 2000, 1000, 1f)]     // 2:1 landscape, wider than the design
    [InlineData(16, 9, 1000, 2000, 1f)]     // the same screen held upright
    [InlineData(16, 9, 1600, 1200, -1f)]    // 4:3
    [InlineData(16, 9, 1920, 1080, -1f)]    // exactly the design
    [InlineData(9, 16, 900, 1950, 0f)]      // 9:19.5 portrait, taller than the design
    [InlineData(9, 16, 1200, 1600, -1f)]    // 3:4 portrait
    [InlineData(1, 1, 2000, 1000, -1f)]     // square design
    public void The_canvas_matches_height_on_wide_and_width_on_tall_screens(int x, int y, int w, int h, float expected)
    {
        f.World.Screen.Width = w;
        f.World.Screen.Height = h;
        var o = new SceneObject("Canvas");
        // The canvas stays inactive until the design ratio is set, so ScaleCanvas starts work only
        // with the final values.
        o.SetActive(false);
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = 0.25f;
        o.AddComponent<ScaleCanvas>().baseAspectRatio = new Vector2(x, y);
        o.SetActive(true);
        // For 16:9 (about 1.78), a 2:1 screen is wider and gives 1; 4:3 is narrower and leaves the
        // 0.25 set above.
        Assert.Equal(expected < 0 ? 0.25f : expected, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void Layer_2_objects_pass_through_each_other_and_still_land_on_other_layers()
    {
        f.Host.FrameTime = 0.02f;
        f.Add<SetPhysicsLayersMatrix>();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        SceneObject Box(string name, float y)
        {
            var o = new SceneObject(name) { Layer = SetPhysicsLayersMatrix.PassThroughLayer };
            o.Transform.Position = new Vector3(0f, y, 0f);
            o.AddComponent<RigidBody>().Mass = 1f;
            o.AddComponent<BoxCollider>().Size = Vector3.One;
            return o;
        }
        // The ground's top is at y = 0, so a unit box rests with its centre at 0.5; stacked on the
        // lower box, the upper one would stop near 1.5.
        var lower = Box("Lower", 0.5f);
        var upper = Box("Upper", 3f);

        f.Host.RunSeconds(3);

        Assert.True(Physics.GetIgnoreLayerCollision(2, 2));
        Assert.False(Physics.GetIgnoreLayerCollision(2, 0));
        Assert.InRange(lower.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(upper.Transform.Position.Y, 0.4f, 0.6f); // fell through the lower box onto the ground
    }
}
