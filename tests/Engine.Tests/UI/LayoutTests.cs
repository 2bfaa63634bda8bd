/*
 * Checks how canvas scale, anchors, pivots, rotation and grid layout turn into screen rectangles.
 * The scale theories call CanvasScaler.ScaleFor directly, while the other tests build widgets
 * under a UiFixture canvas and read ScreenRect. Screen rectangles count y downwards from the top
 * left, but anchoredPosition and local positions count it upwards, so expected values flip the
 * sign. Most reads need no frame, since rectangles are worked out when asked for; the grid test
 * must run one so that the layout places its children.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    // Reference 1920×1080. Width ratio w/1920, height ratio h/1080, blended in log space.
    [Theory]
    [InlineData(2160, 1080, 0f, 1.125f)]      // 2:1, follow width
    [InlineData(2160, 1080, 1f, 1f)]          // 2:1, follow height
    [InlineData(2160, 1080, 0.5f, 1.06066f)]  // half-way: geometric mean of 1.125 and 1
    [InlineData(1440, 1080, 0f, 0.75f)]       // 4:3
    [InlineData(1440, 1080, 1f, 1f)]
    [InlineData(1080, 2340, 0f, 0.5625f)]     // 9:19.5 portrait
    [InlineData(1080, 2340, 1f, 2.16667f)]
    [InlineData(1280, 720, 0.3f, 0.66667f)]   // same shape: every match agrees
    public void Scale_factor_blends_width_and_height(int w, int h, float match, float expected)
    {
        // Four decimals are compared. For 2160×1080 at match 0.5 the ratios are 2160/1920 = 1.125
        // and 1080/1080 = 1, and the result is √(1.125 × 1) = 1.06066, not the plain average
        // 1.0625.
        Assert.Equal(expected, CanvasScaler.ScaleFor(new Vector2(1920, 1080), match, w, h), 4);
    }

    /// <summary>
    /// A zero or negative side gives no usable ratio to blend, so the result must be exactly 1,
    /// compared here without tolerance, even when the other side is a valid 1920.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1920, 0)]
    [InlineData(1920, -5)]
    public void A_degenerate_size_scales_by_one(int w, int h)
        => Assert.Equal(1f, CanvasScaler.ScaleFor(new Vector2(1920, 1080), 0.5f, w, h));

    [Fact]
    public void Anchored_rectangles_land_where_designers_expect_on_a_scaled_screen()
    {
        // 2:1 screen matching height: scale 1, canvas 2160×1080 reference pixels.
        var f = new UiFixture(2160, 1080);
        var scaler = f.Canvas.GetComponent<CanvasScaler>()!;
        // The fixture starts its canvas in ConstantPixelSize, so the mode has to change before the
        // match value can affect the scale.
        scaler.scaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.matchWidthOrHeight = 1f;

        var corner = UiFactory.Group(f.Root, "TopRight");
        // Anchors and pivot share the top right corner, so the offset (-20, -30) leaves gaps of 20
        // from the right edge and 30 from the top, whatever the widget's size.
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1, 1);
        corner.sizeDelta = new Vector2(200, 100);
        corner.anchoredPosition = new Vector2(-20, -30);

        var bar = UiFactory.Group(f.Root, "BottomBar");
        // The arguments are insets from the four canvas edges: width 2160 − 10 − 30 = 2120, height
        // 1080 − 20 − 1000 = 60.
        bar.Stretch(left: 10, bottom: 20, right: 30, top: 1000);

        var child = UiFactory.Group(bar.Transform, "Half");
        // The anchors span the right half of the bar, and with a zero sizeDelta the size is that
        // span alone: 2120 / 2 = 1060 wide, starting at 10 + 1060 = 1070.
        child.anchorMin = new Vector2(0.5f, 0);
        child.anchorMax = new Vector2(1, 1);
        child.sizeDelta = Vector2.Zero;

        Assert.Equal(new RectF(2160 - 20 - 200, 30, 200, 100), corner.ScreenRect);
        Assert.Equal(new RectF(10, 1080 - 20 - 60, 2120, 60), bar.ScreenRect);
        Assert.Equal(new RectF(10 + 1060, 1000, 1060, 60), child.ScreenRect);

        // The same layout matching width on a 4:3 screen: scale 0.75.
        f.World.Screen.Width = 1440;
        scaler.matchWidthOrHeight = 0f;
        // 1440 / 1920 = 0.75. No frame runs after the screen and match change, so both this scale
        // and the rectangle below must be recomputed on reading.
        Assert.Equal(0.75f, f.Canvas.ScaleFactor, 5);
        // Offsets scale along with sizes: the right gap is 20 × 0.75 = 15 and the width 200 × 0.75
        // = 150, so the left edge lies 165 from the right side.
        Assert.Equal(new RectF(1440 - 165, 22.5f, 150, 75), corner.ScreenRect);
    }

    [Fact]
    public void Scale_and_turn_apply_about_the_pivot_and_hit_tests_follow_them()
    {
        var f = new UiFixture();
        var needle = UiFactory.Image(f.Root, "Needle", Color.White, size: new Vector2(200, 40));
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // now tall and thin
        // The centre is (640, 360). Turned upright, the needle reaches 100 up and down but only 20
        // sideways, so 90 above is a hit and 90 to the right a miss; unturned, both answers would
        // be reversed.
        Assert.True(needle.Rect.ContainsScreenPoint(new Vector2(640, 360 - 90)));
        Assert.False(needle.Rect.ContainsScreenPoint(new Vector2(640 + 90, 360)));
        // For a turned widget ScreenRect is the box around its corners, hence the swapped sides.
        // The tolerance allows for rounding in the rotation.
        var box = needle.Rect.ScreenRect;
        Assert.Equal(40, box.Width, 3);
        Assert.Equal(200, box.Height, 3);

        needle.Transform.LocalEulerAngles = Vector3.Zero;
        needle.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        // Scaling keeps the pivot at the centre: 200 × 2 = 400 wide from 640 − 200, and 40 × 0.5 =
        // 20 high from 360 − 10.
        Assert.Equal(new RectF(440, 350, 400, 20), needle.Rect.ScreenRect);
    }

    [Fact]
    public void Anchored_position_is_the_local_position_so_tweens_move_widgets()
    {
        var f = new UiFixture();
        var icon = UiFactory.Group(f.Root, "Coin");
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(50, 50), Vector2.Zero);
        icon.anchoredPosition = new Vector2(0, 100);
        // The two values agree here because the anchor is the parent's centre; the next lines
        // write the local position and expect the rectangle to follow.
        Assert.Equal(new Vector3(0, 100, 0), icon.Transform.LocalPosition);
        icon.Transform.LocalPosition = new Vector3(30, 0, 0);
        Assert.Equal(new Vector2(640 + 30, 360), icon.ScreenRect.Center);
    }

    [Fact]
    public void After_a_drawn_frame_rectangles_follow_their_parents_again()
    {
        var f = new UiFixture();
        var panel = UiFactory.Group(f.Root, "Panel");
        var child = UiFactory.Group(panel.Transform, "Child");
        child.sizeDelta = new Vector2(40, 40);
        var ui = f.World.Ui;
        ui.BeginDrawing();
        // Reading between BeginDrawing and EndDrawing gives the layout a chance to be held for the
        // frame. The move after EndDrawing must still show up.
        var drawn = child.ScreenRect;
        ui.EndDrawing();

        panel.anchoredPosition = new Vector2(100, 0);
        Assert.Equal(drawn.X + 100, child.ScreenRect.X, 3);
        // And a layout held on another thread does not hold this one's.
        ui.BeginDrawing();
        var seen = 0f;
        // Runs while this thread still holds its layout. Join comes before EndDrawing so that the
        // read falls inside the hold and its result is ready for the assert.
        var other = new Thread(() => { panel.anchoredPosition = new Vector2(200, 0); seen = child.ScreenRect.X; });
        other.Start();
        other.Join();
        ui.EndDrawing();
        Assert.Equal(drawn.X + 200, seen, 3);
    }

    [Fact]
    public void A_grid_places_children_row_by_row_and_fits_the_content_height()
    {
        var f = new UiFixture();
        var sheet = UiFactory.Group(f.Root, "Sheet");
        sheet.Place(new Vector2(0.5f, 1), new Vector2(500, 10), Vector2.Zero);
        var grid = sheet.SceneObject.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 20);
        grid.paddingLeft = grid.paddingTop = 5;
        grid.paddingRight = grid.paddingBottom = 5;
        var cells = new List<UiRect>();
        for (var i = 0; i < 9; i++) cells.Add(UiFactory.Group(sheet.Transform, "Cell" + i));
        cells[2].SceneObject.SetActive(false); // hidden cells leave no gap
        f.Host.RunFrames(1);

        // 4 columns fit in 500: 5 + 4×100 + 3×10 = 435 ≤ 495.
        var top = sheet.ScreenRect.Y;
        var left = sheet.ScreenRect.X;
        // With cell 2 hidden, cell 3 is the third visible one and takes column 2 of the first row,
        // at 5 + 2 × 110 = 225 from the left.
        Assert.Equal(new RectF(left + 5 + 2 * 110, top + 5, 100, 50), cells[3].ScreenRect);
        // Cell 5 is the fifth visible one, so it opens the second row, one step of 50 + 20 = 70
        // lower.
        Assert.Equal(new RectF(left + 5, top + 5 + 70, 100, 50), cells[5].ScreenRect);
        // Eight visible cells in four columns make two rows, and the grid replaces the sheet's
        // height of 10 with 130.
        Assert.Equal(5 + 2 * 50 + 20 + 5, sheet.Size.Y);
    }
}
