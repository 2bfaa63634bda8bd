/*
 * Draws the game icon at several sizes and samples it at relative positions, so one set of points
 * serves them all. Colours are compared with the palette through Near, whose tolerance absorbs
 * blending at edges.
 */
using NineTrials.Engine;
using NineTrials.Game.Content;

namespace NineTrials.Game.Tests.Content;

public class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_the_player_in_the_amber_ring_on_an_indigo_tile_at_every_size(int size)
    {
        var px = GameIcon.Draw(size);
        Assert.Equal(size * size, px.Length);
        // Pixels are stored row by row from the top. At size 16 the point (0.5, 0.135) is column 8
        // of row 2, index 40.
        Color32 At(float x, float y) => px[(int)(y * size) * size + (int)(x * size)];

        // Outside the rounded tile the icon is see-through, so a dock or a title bar shows round corners.
        Assert.Equal(0, px[0].a);
        Assert.Equal(0, px[size * size - 1].a);
        Near(Palette.Amber, At(0.5f, 0.5f - 0.365f));
        Near(Palette.Amber, At(0.5f + 0.365f, 0.5f));
        Near(Palette.Skin(Figures.PlayerNumber), At(0.5f, 0.40f), tolerance: 40);
        Near(Palette.Kits[Palette.Kit(Figures.PlayerNumber)].Jersey, At(0.32f, 0.74f), tolerance: 40);
        var tile = At(0.2f, 0.12f);
        Assert.Equal(255, tile.a);
        Assert.True(tile.b > tile.r + 40 && tile.b > tile.g + 40, $"the tile is indigo, not {tile.r},{tile.g},{tile.b}");
        // At 16 pixels a detail this small blends with its surroundings, so it is checked from 48
        // up.
        if (size >= 48) Near(Palette.Ink, At(0.435f, 0.47f), tolerance: 40);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5000)]
    public void Sizes_no_package_uses_are_refused(int size) => Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Draw(size));

    /// <summary>
    /// Compares the largest single channel difference, and requires full opacity.
    /// </summary>
    static void Near(Color expected, Color32 actual, int tolerance = 24)
    {
        Color32 e = expected;
        var off = Math.Max(Math.Abs(e.r - actual.r), Math.Max(Math.Abs(e.g - actual.g), Math.Abs(e.b - actual.b)));
        Assert.True(off <= tolerance && actual.a == 255, $"expected {e.r},{e.g},{e.b} got {actual.r},{actual.g},{actual.b},{actual.a}");
    }
}
