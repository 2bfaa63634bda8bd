/*
 * Builds icon files in memory as byte arrays. Png encodes raw pixels, while Ico and Icns only wrap
 * PNG data that is already encoded, without looking inside it. PNG and ICNS numbers are big-endian
 * and written through BinaryPrimitives; ICO is little-endian, which is what BinaryWriter produces.
 * Chunk and the CRC code serve Png alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using NineTrials.Engine;

namespace NineTrials.IconFiles;

/// <summary>PNG, ICO and ICNS writers, just enough for the icon: RGBA images, every ICO and ICNS entry a PNG.</summary>
internal static class IconFormats
{
    /// <summary>A PNG of RGBA pixels, top row first.</summary>
    public static byte[] Png(Color32[] pixels, int width, int height)
    {
        // Each row takes one filter byte plus four bytes a pixel, so 16 by 16 needs 16 * 65 = 1040
        // bytes. The new array is zeroed, which already sets the filter bytes. Fewer than width *
        // height pixels end in an index error.
        var raw = new byte[height * (1 + width * 4)];
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + width * 4);
            // Filter byte 0 (none) leads each row.
            for (var x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                var o = row + 1 + x * 4;
                raw[o] = c.r; raw[o + 1] = c.g; raw[o + 2] = c.b; raw[o + 3] = c.a;
            }
        }
        using var packed = new MemoryStream();
        // The compressor must be closed before packed is read, as closing writes the last block
        // and the checksum; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon holding the given PNGs (sizes up to 256), smallest first.</summary>
    public static byte[] Ico(IEnumerable<KeyValuePair<int, byte[]>> pngs)
    {
        var entries = pngs.OrderBy(kv => kv.Key).ToArray();
        if (entries.Length == 0 || entries.Any(kv => kv.Key is < 1 or > 256)) throw new ArgumentException("an .ico holds 1 to 256 pixel images", nameof(pngs));
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);  // icon, not cursor
        w.Write((ushort)entries.Length);
        // Image data starts after the 6-byte header and 16 bytes per entry. With two entries the
        // first image is at 38 and, if it is 1000 bytes long, the second is at 1038.
        var offset = 6 + 16 * entries.Length;
        foreach (var (size, data) in entries)
        {
            // 0 stands for 256 in the one-byte size fields.
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        // Must follow the same order as the entries above, or their offsets point at the wrong
        // image.
        foreach (var (_, data) in entries) w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    // The PNG-carrying ICNS types by pixel size; a retina type reuses the doubled size's picture.
    static readonly (string Type, int Pixels)[] IcnsTypes =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>A macOS icon family from PNGs by size; types whose size is missing are left out.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var body = new MemoryStream();
        // Allocated once outside the loop, since stack memory is not given back until the method
        // returns.
        Span<byte> len = stackalloc byte[4];
        foreach (var (type, pixels) in IcnsTypes)
        {
            if (!pngs.TryGetValue(pixels, out var data)) continue;
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            // An entry's length counts its own 8-byte header, so a 100-byte PNG is written as 108.
            // The file length below likewise includes its first 8 bytes.
            BinaryPrimitives.WriteInt32BigEndian(len, 8 + data.Length);
            body.Write(len);
            body.Write(data);
        }
        if (body.Length == 0) throw new ArgumentException("no size an .icns can hold", nameof(pngs));
        var file = new byte[8 + body.Length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone, while the CRC covers
    /// type and data; it is carried from one call to the next and inverted only at the end.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
        s.Write(b);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        var crc = Crc32(Crc32(0xFFFFFFFFu, t), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(b, crc);
        s.Write(b);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Works out the remainder of each byte value in advance, lowest bit first. For 128, seven
    /// shifts bring it down to 1 and the eighth gives 0xEDB88320.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Leaves the starting value and the final inversion to the caller so that calls can be
    /// chained. Empty data returns crc unchanged, as happens for IEND.
    /// </summary>
    static uint Crc32(uint crc, byte[] data)
    {
        foreach (var x in data) crc = CrcTable[(crc ^ x) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
