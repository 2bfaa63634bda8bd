/*
 * Checks the shapes used for partly filled images, worked out in a unit square with Y up.
 * Radial360 writes a fan of points into a buffer the caller provides and returns how many it
 * wrote, and FanArea measures them; Bar returns a rectangle directly.
 */
using System.Numerics;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class FillGeometryTests
{
    // Each eighth of a turn from a mid-edge start covers an eighth of the square.
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_the_square(float amount)
    {
        // Sized by the class's own maximum, so one buffer serves every case below.
        Span<Vector2> pts = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        foreach (var origin in new[] { FillOrigin.RadialBottom, FillOrigin.RadialRight, FillOrigin.RadialTop, FillOrigin.RadialLeft })
        foreach (var clockwise in new[] { true, false })
        {
            var n = FillGeometry.Radial360(amount, origin, clockwise, pts);
            // The square's area is 1, so area and amount must be equal. One eighth from a mid-edge
            // is a triangle with legs of 0.5 and area 0.125. Only the first n points belong to
            // this fan.
            Assert.Equal(amount, FillGeometry.FanArea(pts[..n]), 4);
        }
    }

    [Fact]
    public void A_quarter_clockwise_from_the_top_is_the_top_right_quarter()
    {
        Span<Vector2> pts = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        var n = FillGeometry.Radial360(0.25f, FillOrigin.RadialTop, true, pts);
        for (var i = 0; i < n; i++)
        {
            // The centre is (0.5, 0.5), so the top right quarter runs from 0.5 to 1 on both axes;
            // the margin absorbs rounding.
            Assert.InRange(pts[i].X, 0.5f - 1e-5f, 1f + 1e-5f);
            Assert.InRange(pts[i].Y, 0.5f - 1e-5f, 1f + 1e-5f);
        }
        // An empty fill writes no points, and NaN is treated the same way.
        Assert.Equal(0, FillGeometry.Radial360(0f, FillOrigin.RadialTop, true, pts));
        Assert.Equal(0, FillGeometry.Radial360(float.NaN, FillOrigin.RadialTop, true, pts));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 2f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0f, 0.75f, 1f, 0.25f)]
    public void Bar_fills_grow_from_their_origin(FillMethod m, int origin, float amount, float x, float y, float w, float h)
    {
        // A fill from the right or top starts at 1 minus the amount: 0.3 from the right gives x
        // 0.7, and 0.25 from the top gives y 0.75. An amount of 2 is held to 1.
        var r = FillGeometry.Bar(m, origin, amount);
        Assert.Equal(new RectF(x, y, w, h), r);
    }
}
