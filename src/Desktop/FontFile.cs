using System.Buffers.Binary;

namespace NineTrials.Desktop;

/// <summary>
/// Reads which characters a TrueType/OpenType file can draw, from its character map, so text
/// never falls back to the font's empty box: a character the first font lacks comes from the next.
/// </summary>
internal static class FontFile
{
    /// <summary>The characters the font maps to a real glyph; false if the bytes are not a font we can read.</summary>
    public static bool TryReadCharacters(ReadOnlySpan<byte> data, out HashSet<int> characters)
    {
        characters = new HashSet<int>();
        try
        {
            return Read(data, characters);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table pointed outside the file: treat the file as unreadable.
            characters.Clear();
            return false;
        }
    }

    static bool Read(ReadOnlySpan<byte> data, HashSet<int> chars)
    {
        if (data.Length < 12) return false;
        var version = U32(data, 0);
        // 0x00010000 (TrueType outlines), 'OTTO' (CFF outlines), 'true' (old Apple).
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) return false;
        int tables = U16(data, 4);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + i * 16;
            if (U32(data, rec) == 0x636D6170) { cmap = (int)U32(data, rec + 8); break; }
        }
        if (cmap < 0) return false;
        int subtables = U16(data, cmap + 2);
        int best = -1, bestRank = -1;
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            var offset = cmap + (int)U32(data, rec + 4);
            int format = U16(data, offset);
            // Full Unicode (format 12) beats the Basic Multilingual Plane (format 4).
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) return false;
        if (U16(data, best) == 12) ReadFormat12(data, best, chars);
        else ReadFormat4(data, best, chars);
        return chars.Count > 0;
    }

    static void ReadFormat4(ReadOnlySpan<byte> d, int t, HashSet<int> chars)
    {
        var segs = U16(d, t + 6) / 2;
        var ends = t + 14;
        var starts = ends + segs * 2 + 2;
        var deltas = starts + segs * 2;
        var ranges = deltas + segs * 2;
        for (var s = 0; s < segs; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            var delta = (short)U16(d, deltas + s * 2);
            var rangeAt = ranges + s * 2;
            int range = U16(d, rangeAt);
            if (start > end) continue;
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = rangeAt + range + (c - start) * 2;
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) chars.Add(c);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> d, int t, HashSet<int> chars)
    {
        var groups = (int)Math.Min(U32(d, t + 12), 100_000u);
        for (var g = 0; g < groups; g++)
        {
            var rec = t + 16 + g * 12;
            var start = U32(d, rec);
            var end = Math.Min(U32(d, rec + 4), 0x10FFFFu);
            var glyph = U32(d, rec + 8);
            // Only the characters a game's text can use; the rest of Unicode is not needed.
            for (var c = start; c <= end && c < 0x3000; c++)
            {
                if (glyph + (c - start) != 0) chars.Add((int)c);
            }
        }
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
