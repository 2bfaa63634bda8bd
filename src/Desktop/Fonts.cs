using System.Diagnostics;
using System.Numerics;
using System.Text;
using NineTrials.Engine;
using Raylib_cs;

namespace NineTrials.Desktop;

/// <summary>
/// The game's one typeface, loaded once after the window opens: a bold rounded font found through
/// fontconfig or the usual install paths, rasterised large (and mipmapped) so it stays crisp at
/// any size. Characters the first font lacks are taken from the next one found; if no font file
/// can be read at all, raylib's built-in font is used and that is said in the log.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    /// <summary>Pixel height glyphs are rasterised at; the UI scales down from it.</summary>
    public const int DefaultBaseSize = 72;

    /// <summary>Families to ask fontconfig for, best first.</summary>
    static readonly string[] Families = { "Comfortaa:bold", "Nunito:bold", "Quicksand:bold", "DejaVu Sans:bold" };

    /// <summary>Where those fonts live when fontconfig is not there to ask.</summary>
    static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf",
        "/usr/share/fonts/truetype/nunito/Nunito-Bold.ttf",
        "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Rounded Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    /// <summary>Printable ASCII, Latin-1 (accents, ×, ÷, °) and the punctuation and arrows text commonly has.</summary>
    public static readonly int[] WantedCharacters = BuildCharacters();

    static int[] BuildCharacters()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2665 });
        return list.ToArray();
    }

    readonly HashSet<int> available;
    byte[] utf8 = new byte[256];
    bool disposed;

    public Font Font { get; private set; }
    public int BaseSize { get; }
    public bool IsBuiltIn { get; }
    /// <summary>The files the glyphs came from, first one first.</summary>
    public IReadOnlyList<string> Sources { get; }

    Fonts(Font font, int baseSize, bool builtIn, IReadOnlyList<string> sources, HashSet<int> available)
    {
        Font = font;
        BaseSize = baseSize;
        IsBuiltIn = builtIn;
        Sources = sources;
        this.available = available;
    }

    /// <summary>True when the loaded font draws this character (anything else shows as '?').</summary>
    public bool HasGlyph(int codepoint) => available.Contains(codepoint);

    /// <summary>Loads the game font; needs an open window. Never fails: the built-in font is the last resort.</summary>
    public static Fonts Load(int baseSize = DefaultBaseSize) => Finish(Prepare(baseSize));

    /// <summary>The glyphs rasterised into an atlas image, before anything is uploaded.</summary>
    internal sealed class Prepared
    {
        public int BaseSize;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
        public List<string> Used = new();
        public HashSet<int> Available = new();
    }

    /// <summary>
    /// Finds, reads and rasterises the font without a window or a GL context, so it can run on
    /// another thread while the window opens; null when no font file serves.
    /// </summary>
    internal static Prepared? Prepare(int baseSize = DefaultBaseSize)
    {
        var files = new List<(string Path, byte[] Data, HashSet<int> Chars)>();
        foreach (var path in Candidates())
        {
            if (files.Exists(f => string.Equals(f.Path, path, StringComparison.Ordinal))) continue;
            byte[] data;
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists || info.Length > 64L * 1024 * 1024) continue;
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Fonts: could not read '{path}': {e.Message}");
                continue;
            }
            if (!FontFile.TryReadCharacters(data, out var chars))
            {
                Log.Warn($"Fonts: '{path}' is not a font file we can read; skipping it.");
                continue;
            }
            files.Add((path, data, chars));
            if (Covers(files)) break;
        }
        return files.Count > 0 ? Rasterise(files, baseSize) : null;
    }

    /// <summary>Uploads a prepared font (needs the window); never fails: the built-in font is the last resort.</summary>
    internal static Fonts Finish(Prepared? prepared)
    {
        if (prepared != null)
        {
            var fonts = Upload(prepared);
            if (fonts != null) return fonts;
        }
        Log.Warn("Fonts: no usable font file found (install fonts-comfortaa or fonts-dejavu-core); using raylib's built-in font.");
        var builtIn = Raylib.GetFontDefault();
        var set = new HashSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        return new Fonts(builtIn, builtIn.BaseSize, true, Array.Empty<string>(), set);
    }

    static bool Covers(List<(string Path, byte[] Data, HashSet<int> Chars)> files)
    {
        foreach (var c in WantedCharacters)
        {
            var found = false;
            foreach (var f in files) if (f.Chars.Contains(c)) { found = true; break; }
            if (!found) return false;
        }
        return true;
    }

    static IEnumerable<string> Candidates()
    {
        var fromEnv = Environment.GetEnvironmentVariable("NINETRIALS_FONT");
        if (!string.IsNullOrWhiteSpace(fromEnv)) yield return fromEnv;
        foreach (var family in Families)
        {
            var path = FcMatch(family);
            if (path != null) yield return path;
        }
        foreach (var p in KnownPaths) yield return p;
    }

    /// <summary>Asks fontconfig for the file of a family; null when fc-match is missing or fails.</summary>
    internal static string? FcMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0) return null;
            var path = output.Trim();
            return path.Length > 0 && Path.IsPathRooted(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    static Prepared? Rasterise(List<(string Path, byte[] Data, HashSet<int> Chars)> files, int baseSize)
    {
        // Each wanted character from the first file that has it.
        var perFile = new List<int>[files.Count];
        for (var i = 0; i < files.Count; i++) perFile[i] = new List<int>();
        var available = new HashSet<int>();
        foreach (var c in WantedCharacters)
        {
            for (var i = 0; i < files.Count; i++)
            {
                if (c == 32 || files[i].Chars.Contains(c))
                {
                    perFile[i].Add(c);
                    available.Add(c);
                    break;
                }
            }
        }
        var total = 0;
        foreach (var l in perFile) total += l.Count;
        if (total == 0) return null;

        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        var at = 0;
        var used = new List<string>();
        for (var i = 0; i < files.Count; i++)
        {
            if (perFile[i].Count == 0) continue;
            var codes = perFile[i].ToArray();
            GlyphInfo* part;
            fixed (byte* data = files[i].Data)
            fixed (int* cp = codes)
                part = Raylib.LoadFontData(data, files[i].Data.Length, baseSize, cp, codes.Length, FontType.Default);
            if (part == null)
            {
                Log.Warn($"Fonts: '{files[i].Path}' could not be rasterised; skipping it.");
                foreach (var c in codes) available.Remove(c);
                continue;
            }
            for (var k = 0; k < codes.Length; k++) glyphs[at++] = part[k];
            // The images now belong to the merged list; only the array itself goes.
            Raylib.MemFree(part);
            used.Add(files[i].Path);
        }
        if (at == 0)
        {
            Raylib.MemFree(glyphs);
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, at, baseSize, Padding, 0);
        return new Prepared { BaseSize = baseSize, Glyphs = glyphs, Recs = recs, Count = at, Atlas = atlas, Used = used, Available = available };
    }

    const int Padding = 4;

    static Fonts? Upload(Prepared p)
    {
        var (baseSize, at, used, available) = (p.BaseSize, p.Count, p.Used, p.Available);
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = at,
            GlyphPadding = Padding,
            Glyphs = p.Glyphs,
            Recs = p.Recs,
            Texture = Raylib.LoadTextureFromImage(p.Atlas),
        };
        Raylib.UnloadImage(p.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Log.Info($"Fonts: {at} glyphs at {baseSize} px from {string.Join(", ", used)}.");
        return new Fonts(font, baseSize, false, used, available);
    }

    /// <summary>Size of a line of text at a pixel height, without allocating.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, spacing);
    }

    /// <summary>Draws text with its top left at <paramref name="position"/>, without allocating.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color, float spacing = 0f)
    {
        fixed (byte* p = Encode(text)) Raylib.DrawTextEx(Font, (sbyte*)p, position, size, spacing, color);
    }

    byte[] Encode(ReadOnlySpan<char> text)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsBuiltIn) Raylib.UnloadFont(Font);
    }
}
