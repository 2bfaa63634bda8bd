/*
 * Compares the pictures from GameIcon.Draw with what arrives at the places that show them. One
 * test opens a window and reads its icon property back through the nested X11 class, which finds
 * the window by process id. Another runs the icon tool into a temporary folder and takes the PNG,
 * ICO and ICNS files apart by their byte layout. xUnit creates a new instance for each test, so
 * the constructor and Dispose give each one its own folder.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using NineTrials.Engine;
using NineTrials.Game.Content;
using IconTool = NineTrials.IconFiles.Program;

namespace NineTrials.Desktop.Tests;

/// <summary>The icon where a player sees it: on the window, and in the files the packages carry.</summary>
public class IconTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs apart, so files left by an earlier run can't satisfy a test.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "nt-icons-" + Guid.NewGuid().ToString("N"));

    public IconTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void The_window_carries_the_drawn_icon_in_each_size()
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "reads the icon back from an X11 display");
        using var window = GameWindow.Open(new World(1), 320, 180, sound: false);
        Assert.NotNull(window);

        var icons = X11.WindowIcons(Environment.ProcessId);
        // A dictionary promises no order, so the keys are sorted; WindowIcon.Sizes must therefore
        // be ascending.
        Assert.Equal(WindowIcon.Sizes, icons.Keys.Order());
        foreach (var (size, argb) in icons)
        {
            var drawn = GameIcon.Draw(size);
            // Packs alpha into the top byte, then red, green and blue: (a 255, r 1, g 2, b 3)
            // becomes 0xFF010203. The int goes negative for alpha of 128 and up, and the cast to
            // uint keeps the bits.
            var expected = drawn.Select(c => (uint)(c.a << 24 | c.r << 16 | c.g << 8 | c.b));
            Assert.Equal(expected, argb);
        }
    }

    [Fact]
    public void The_icon_files_hold_the_drawn_pictures()
    {
        // This call writes the files that the rest of the test reads, so it has to come first.
        Assert.Equal(0, IconTool.Main(new[] { dir }));

        // The PNG reads back to the very pixels drawn.
        var png = PngFile.Read(Path.Combine(dir, "NineTrials.png"), out var w, out var h);
        Assert.Equal((256, 256), (w, h));
        Assert.Equal(Bytes(GameIcon.Draw(256)), png);

        // The .ico lists each of its PNGs at its size, where the directory says it is.
        var ico = File.ReadAllBytes(Path.Combine(dir, "NineTrials.ico"));
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow a 6-byte header, so the third one starts at 6 + 32 = 38.
            var entry = ico.AsSpan(6 + 16 * i);
            // The width is a single byte, which can't hold 256; the format writes 0 for it.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // The slice throws if the entry points outside the file, so a wrong offset or length
            // fails here too.
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            icoSizes.Add(size);
        }
        Assert.Equal(GameIcon.Sizes.Where(s => s <= 256), icoSizes);

        // The .icns is a chain of typed blocks whose lengths add up to the file's.
        var icns = File.ReadAllBytes(Path.Combine(dir, "NineTrials.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // ICNS numbers are big-endian, unlike those of the ICO, and this length includes the
        // 8-byte header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new Dictionary<string, (int, int)>();
        for (var at = 8; at < icns.Length;)
        {
            // A block's length counts its own 8 bytes of type and length. A block of 100 holds a
            // 92-byte PNG, and the next one starts 100 bytes on.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            types[System.Text.Encoding.ASCII.GetString(icns, at, 4)] = PngSize(icns.AsSpan(at + 8, length - 8));
            at += length;
        }
        Assert.Equal((16, 16), types["icp4"]);
        Assert.Equal((1024, 1024), types["ic10"]);
        Assert.Equal((64, 64), types["ic12"]); // 32 points at double density
        // A repeated type would overwrite its entry above, so this counts distinct types.
        Assert.Equal(11, types.Count);
    }

    [Fact]
    public void The_icon_tool_wants_exactly_one_folder() => Assert.Equal(2, IconTool.Main(Array.Empty<string>()));

    static (int, int) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        // After the 8-byte signature come the first chunk's length and type, 4 bytes each, so
        // width sits at 16 and height at 20.
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    static byte[] Bytes(Color32[] px) => px.SelectMany(c => new[] { c.r, c.g, c.b, c.a }).ToArray();

    /// <summary>Just enough of Xlib to read a window's _NET_WM_ICON, as a task bar does.</summary>
    static class X11
    {
        const string Lib = "libX11.so.6";
        const ulong AnyPropertyType = 0;

        /// <summary>
        /// Returns the icons of the first window among the root's direct children that carries this
        /// process id, keyed by width. The window must still be open when this is called.
        /// </summary>
        public static Dictionary<int, uint[]> WindowIcons(int pid)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
                var iconAtom = XInternAtom(display, "_NET_WM_ICON", 0);
                XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var n);
                var windows = new ulong[n];
                // Window ids are C longs, 8 bytes each on 64-bit Linux, hence the stride.
                for (var i = 0; i < n; i++) windows[i] = (ulong)Marshal.ReadInt64(children, i * 8);
                // Xlib allocated the list and the caller must free it; the ids have been copied by
                // now.
                if (children != IntPtr.Zero) XFree(children);
                foreach (var w in windows)
                {
                    var owner = Property(display, w, pidAtom);
                    // A window without the property yields an empty array and is passed over.
                    if (owner.Length != 1 || owner[0] != pid) continue;
                    var data = Property(display, w, iconAtom);
                    var icons = new Dictionary<int, uint[]>();
                    // The property is a run of width, height and then width × height pixels,
                    // repeated. A 16×16 icon takes 2 + 256 = 258 items, so the next begins at 258.
                    for (var at = 0; at + 2 <= data.Length;)
                    {
                        var (width, height) = ((int)data[at], (int)data[at + 1]);
                        Assert.Equal(width, height);
                        // The cast keeps the low 32 bits, which hold the pixel, even if the long
                        // arrived sign-extended.
                        icons[width] = data[(at + 2)..(at + 2 + width * height)].Select(v => (uint)v).ToArray();
                        at += 2 + width * height;
                    }
                    return icons;
                }
                Assert.Fail("no window of this process on the display");
                // Assert.Fail throws, so this is never reached; it only satisfies the compiler.
                return null!;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        // 32-bit properties come back one C long (8 bytes here) per item.
        static long[] Property(IntPtr display, ulong window, ulong atom)
        {
            // The length is in 32-bit units, large enough to fetch a whole icon set in one call.
            // Passing 0 for delete leaves the property on the window.
            if (XGetWindowProperty(display, window, atom, 0, 1 << 24, 0, AnyPropertyType, out _, out var format, out var items, out _, out var prop) != 0 || prop == IntPtr.Zero)
                return Array.Empty<long>();
            try
            {
                // Other formats use smaller items, and copying them as longs would read past the
                // buffer.
                if (format != 32) return Array.Empty<long>();
                var values = new long[items];
                Marshal.Copy(prop, values, 0, (int)items);
                return values;
            }
            finally
            {
                XFree(prop);
            }
        }

        [DllImport(Lib)] static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
        [DllImport(Lib)] static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
        [DllImport(Lib)] static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
            out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr prop);
        [DllImport(Lib)] static extern int XFree(IntPtr data);
    }
}
