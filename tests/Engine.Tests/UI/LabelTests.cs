/*
 * Verifies line breaking, alignment and best-fit sizing of Label with the fixed glyph widths of
 * the headless measure. Make creates a label at font size 10 in a box of known size, so each
 * expected value can be worked out by counting characters. Texts turns the computed lines back
 * into strings, and reading the lines or sizes is enough to get the layout, with no frame run by
 * the tests.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class LabelTests
{
    // The headless measure: bold glyphs are 0.6 × the font size wide, so at size 10 each is 6 px.
    static Label Make(string text, float width, float height = 200, bool wrap = false)
    {
        var f = new UiFixture();
        var l = UiFactory.Label(f.Root, "L", text, 10f);
        // Centred on its pivot, so the box reaches half its width and height to either side of the
        // origin.
        l.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(width, height), Vector2.Zero);
        l.wrap = wrap;
        return l;
    }

    static string[] Texts(Label l)
    {
        var list = new List<string>();
        // A line is a start and length within the label's text. Spaces at a break belong to
        // neither line, so they do not show up here.
        foreach (var line in l.Lines) list.Add(l.text.Substring(line.Start, line.Length));
        return list.ToArray();
    }

    /// <summary>
    /// At width 60 ten glyphs fit: "watch an" takes 48, but adding " ad" would take 66. In "a  b"
    /// both spaces vanish at the break, and empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("watch an ad to revive", 60, new[] { "watch an", "ad to", "revive" })]
    [InlineData("watch an ad to revive", 1000, new[] { "watch an ad to revive" })]
    [InlineData("unbreakable", 30, new[] { "unbreakable" })]             // one long word overflows rather than splitting
    [InlineData("two\nlines here", 1000, new[] { "two", "lines here" })]
    [InlineData("a  b", 6, new[] { "a", "b" })]
    [InlineData("", 100, new[] { "" })]
    public void Wrapping_breaks_at_spaces_to_fit_the_width(string text, float width, string[] expected)
        => Assert.Equal(expected, Texts(Make(text, width, wrap: true)));

    /// <summary>
    /// The text is 21 glyphs or 126 px wide, over twice the box, and still stays on one line.
    /// </summary>
    [Fact]
    public void Without_wrapping_only_newlines_break()
        => Assert.Equal(["watch an ad to revive"], Texts(Make("watch an ad to revive", 60)));

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, -18f, 6f)]
    [InlineData(TextAnchor.LowerRight, 14f, -88f)]
    public void Alignment_places_the_block_inside_the_rectangle(TextAnchor anchor, float x, float top)
    {
        // "abcdef" is 36 wide and one 12-high line inside a 100×200 box centred on its pivot.
        var l = Make("abcdef", 100);
        l.alignment = anchor;
        // The origin is the block's top left corner with Y up. Centred, that is -36/2 and 12/2; at
        // the lower right it is 50 - 36 = 14 and -100 + 12 = -88.
        var o = l.TextOrigin();
        Assert.Equal(x, o.X, 3);
        Assert.Equal(top, o.Y, 3);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits_and_no_further_than_the_minimum()
    {
        var l = Make("0123456789", 30, 100); // 60 wide at size 10
        l.bestFit = true;
        l.minFontSize = 2;
        // Half the width needs half the size: ten glyphs at size 5 are 30 px wide.
        Assert.Equal(5f, l.EffectiveFontSize);
        Assert.True(l.TextSize.X <= 30.01f);

        l.minFontSize = 8;
        l.text = "0123456789 "; // a change of text lays out again
        // At size 8 the digits alone take 48 px and overflow the 30 px box, but the minimum wins
        // over fitting.
        Assert.Equal(8f, l.EffectiveFontSize);

        var wrapped = Make("one two three four five six", 60, 40, wrap: true);
        wrapped.bestFit = true;
        wrapped.minFontSize = 1;
        // With wrapping, the size also changes where lines break, so the test checks both limits
        // and not an exact size.
        Assert.True(wrapped.TextSize.Y <= 40 && wrapped.TextSize.X <= 60, $"{wrapped.TextSize} at {wrapped.EffectiveFontSize}");
        Assert.True(wrapped.EffectiveFontSize < 10);
    }
}
