/*
 * Tests FontFile.TryReadCharacters, which lists the characters a font has glyphs for. TinyFont
 * builds a minimal font in memory, so the expected set is known exactly; the same bytes cut short
 * must be refused. The last test reads a real installed font and is skipped where there is none.
 */
using System.Buffers.Binary;
using NineTrials.Desktop;

namespace NineTrials.Desktop.Tests;

public class FontFileTests
{
    // A font file with only a character map: A..C by offset, x (no glyph) and y through a glyph array.
    static byte[] TinyFont()
    {
        var sub = new List<ushort>();
        // Three segments: 65..67 (A to C), 120..121 (x and y) and the closing 0xFFFF one that the
        // format demands.
        ushort[] ends = { 67, 121, 0xFFFF }, starts = { 65, 120, 0xFFFF };
        // A delta is added to the character code: 65 - 64 gives glyph 1 for A, and C gets glyph 3.
        short[] deltas = { -64, 0, 1 };
        // The 4 is a byte distance from its own word, two words on, which lands on the glyph array
        // {0, 5}: x finds 0, meaning no glyph, and y finds 5.
        ushort[] ranges = { 0, 4, 0 };
        sub.AddRange(new ushort[] { 4, 0, 0, (ushort)(ends.Length * 2), 0, 0, 0 });
        sub.AddRange(ends);
        sub.Add(0);
        sub.AddRange(starts);
        foreach (var d in deltas) sub.Add((ushort)d);
        sub.AddRange(ranges);
        sub.AddRange(new ushort[] { 0, 5 });
        var bytes = new byte[28 + 12 + sub.Count * 2];
        var s = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(s, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(s[4..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(s[12..], 0x636D6170);
        BinaryPrimitives.WriteUInt32BigEndian(s[20..], 28);
        BinaryPrimitives.WriteUInt32BigEndian(s[24..], (uint)(bytes.Length - 28));
        BinaryPrimitives.WriteUInt16BigEndian(s[30..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(s[32..], 3);
        BinaryPrimitives.WriteUInt16BigEndian(s[34..], 1);
        // Counted from the table's start at 28, so the subtable begins at byte 40, where the loop
        // below writes it.
        BinaryPrimitives.WriteUInt32BigEndian(s[36..], 12);
        for (var i = 0; i < sub.Count; i++) BinaryPrimitives.WriteUInt16BigEndian(s[(40 + i * 2)..], sub[i]);
        return bytes;
    }

    [Fact]
    public void The_character_map_tells_which_characters_have_glyphs()
    {
        Assert.True(FontFile.TryReadCharacters(TinyFont(), out var chars));
        Assert.Equal(new[] { 'A', 'B', 'C', 'y' }.Select(c => (int)c).Order(), chars.Order());
    }

    /// <summary>
    /// The cuts leave nothing, a header one byte short, no subtable, and a subtable that stops
    /// after its end codes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(40)]
    [InlineData(60)]
    public void A_cut_off_or_foreign_file_is_not_a_font(int keep)
    {
        var data = TinyFont();
        Assert.False(FontFile.TryReadCharacters(data.AsSpan(0, keep), out _));
        Assert.False(FontFile.TryReadCharacters("<html>not a font</html>"u8.ToArray(), out _));
    }

    [SkippableFact]
    public void An_installed_font_covers_the_game_text()
    {
        var path = Fonts.FcMatch("DejaVu Sans:bold") ?? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        Skip.IfNot(File.Exists(path), "no DejaVu font installed");
        Assert.True(FontFile.TryReadCharacters(File.ReadAllBytes(path), out var chars));
        foreach (var c in "Round 3 ×2 Win! €") Assert.Contains((int)c, chars);
    }
}
