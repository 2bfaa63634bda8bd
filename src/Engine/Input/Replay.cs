using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace NineTrials.Engine.Input;

/// <summary>What a replay needs to start the run again the same way.</summary>
public sealed record ReplayHeader
{
    public string BuildVersion { get; init; } = BuildInfo.Version;
    public int Seed { get; init; }
    /// <summary>The local date and time the run started at; the game's date runs on from it.</summary>
    public DateTime StartTime { get; init; }
    /// <summary>The scene asked for on the command line, or "".</summary>
    public string Scene { get; init; } = "";
    /// <summary>The round asked for on the command line, or −1.</summary>
    public int Round { get; init; } = -1;
    /// <summary>The saved files the run started from (name and bytes), so the replay starts from them too.</summary>
    public IReadOnlyList<(string Name, byte[] Bytes)> Files { get; init; } = [];
}

/// <summary>A replay that cannot be played: the message says why, for the player.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}

/// <summary>
/// The replay file: a header, then chunks of per-frame records, each chunk with its length, its
/// frame count and a checksum, written and flushed about once a second. A record holds only what
/// changed since the frame before, so a frame with nothing new is one byte.
/// </summary>
public static class ReplayFormat
{
    internal static ReadOnlySpan<byte> Magic => "NTRP"u8;
    internal const ushort FormatVersion = 1;
    /// <summary>Longest string in the header (build version, scene name).</summary>
    internal const int MaxText = 64;
    /// <summary>Largest saved file carried in a header, and most of them.</summary>
    public const int MaxSavedBytes = 1 << 20, MaxSavedFiles = 8;
    /// <summary>Largest file read: hours of play at any frame rate, far below what would strain memory.</summary>
    public const long MaxBytes = 64L << 20;
    internal const int ChunkBytes = 8192;
    /// <summary>Worst case of one record: flags, extension, frame time, pointer, keys, scroll, pad, stick, screen.</summary>
    internal const int MaxRecord = 1 + 1 + 4 + 8 + 8 + 4 + 4 + 8 + 4;

    // Record flags.
    internal const byte FrameTime = 1, PointerHeld = 2, PointerMoved = 4, Keys = 8, Scroll = 16, Pad = 32, Stick = 64, Extended = 128;
    // Extension flags; any other bit is from a newer format.
    internal const byte Away = 1, ScreenSize = 2, KnownExtensions = Away | ScreenSize;

    internal static uint Checksum(ReadOnlySpan<byte> data, uint h = 2166136261)
    {
        foreach (var b in data) { h ^= b; h *= 16777619; }
        return h;
    }
}

/// <summary>One frame as the host handed it to the world.</summary>
public struct ReplayFrame
{
    public float FrameTime;
    public RawInput Input;
    /// <summary>The window was away (unfocused or minimised), which pauses the game.</summary>
    public bool Away;
    public int ScreenWidth, ScreenHeight;
}

/// <summary>
/// Records every frame's raw input (from the wrapped source), frame time, window state and screen
/// size. Nothing is allocated per frame; the stream is flushed once a second of host time, so a
/// killed game loses at most that second and never the file. Until a stream is attached the first
/// frames wait in memory (the game learns whether it may write to its folder after its first frame).
/// </summary>
public sealed class ReplayRecorder : IInputSource, IDisposable
{
    public const string FolderName = "replays", LastName = "last.replay", PreviousName = "previous.replay";

    Stream? stream;
    readonly byte[] chunk = new byte[4 + ReplayFormat.ChunkBytes + 4];
    int used;
    int frames;
    double lastFlush;
    ReplayFrame last;
    bool first = true, stopped;

    /// <summary>Where the input comes from; the recorder passes it on unchanged.</summary>
    public IInputSource? Inner { get; set; }

    /// <summary>Set by the host before each frame: the window is away.</summary>
    public bool Away { get; set; }

    /// <summary>Bytes written so far, header included.</summary>
    public long BytesWritten { get; private set; }
    public long FramesRecorded { get; private set; }

    public ReplayRecorder(IInputSource? inner = null) => Inner = inner;

    public ReplayRecorder(Stream stream, ReplayHeader header, IInputSource? inner = null) : this(inner) => Attach(stream, header);

    /// <summary>
    /// Opens <c>replays/last.replay</c> in <paramref name="dataFolder"/>, keeping the one before as
    /// previous.replay. Null, with a warning, when the folder cannot take it: the game plays on unrecorded.
    /// </summary>
    public static Stream? OpenInFolder(string dataFolder)
    {
        try
        {
            var dir = Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(dir);
            var last = Path.Combine(dir, LastName);
            if (File.Exists(last)) File.Move(last, Path.Combine(dir, PreviousName), overwrite: true);
            return new FileStream(last, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"This run is not recorded: the replay in '{dataFolder}' cannot be written ({e.Message}).");
            return null;
        }
    }

    /// <summary>Starts writing: the header, then the frames so far.</summary>
    public void Attach(Stream to, ReplayHeader header)
    {
        if (stopped || stream != null) return;
        stream = to;
        var bytes = HeaderBytes(header);
        if (Write(bytes, bytes.Length)) BytesWritten = bytes.Length;
        Flush();
    }

    /// <summary>Records nothing more (the input still passes through); the stream is closed.</summary>
    public void Stop()
    {
        if (stopped) return;
        Flush();
        stopped = true;
        stream?.Dispose();
        stream = null;
    }

    static byte[] HeaderBytes(ReplayHeader h)
    {
        if (h.Files.Count > ReplayFormat.MaxSavedFiles) throw new ArgumentException("Too many saved files for a replay header.");
        var size = 64 + 3 * (ReplayFormat.MaxText + 1);
        foreach (var f in h.Files)
        {
            if (f.Bytes.Length > ReplayFormat.MaxSavedBytes) throw new ArgumentException($"'{f.Name}' is too large for a replay header.");
            size += ReplayFormat.MaxText + 1 + 4 + f.Bytes.Length;
        }
        var buf = new byte[size];
        var n = 0;
        ReplayFormat.Magic.CopyTo(buf);
        n += 4;
        BinaryPrimitives.WriteUInt16LittleEndian(buf.AsSpan(n), ReplayFormat.FormatVersion); n += 2;
        n += Text(buf.AsSpan(n), h.BuildVersion);
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(n), h.Seed); n += 4;
        BinaryPrimitives.WriteInt64LittleEndian(buf.AsSpan(n), h.StartTime.Ticks); n += 8;
        n += Text(buf.AsSpan(n), h.Scene);
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(n), h.Round); n += 4;
        buf[n++] = (byte)h.Files.Count;
        foreach (var f in h.Files)
        {
            n += Text(buf.AsSpan(n), f.Name);
            BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(n), f.Bytes.Length); n += 4;
            f.Bytes.CopyTo(buf.AsSpan(n));
            n += f.Bytes.Length;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(n), ReplayFormat.Checksum(buf.AsSpan(0, n))); n += 4;
        return buf.AsSpan(0, n).ToArray();
    }

    static int Text(Span<byte> to, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > ReplayFormat.MaxText) throw new ArgumentException($"'{s}' is too long for a replay header.");
        to[0] = (byte)bytes.Length;
        bytes.CopyTo(to[1..]);
        return 1 + bytes.Length;
    }

    bool Write(byte[] bytes, int count)
    {
        if (stream == null) return false;
        try
        {
            stream.Write(bytes, 0, count);
            stream.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Log.Warn($"The replay stops here: it cannot be written ({e.Message}).");
            stopped = true;
            stream = null;
            return false;
        }
    }

    public void Poll(World world, ref RawInput input)
    {
        Inner?.Poll(world, ref input);
        if (stopped) return;
        var frame = new ReplayFrame
        {
            FrameTime = world.Clock.UnscaledDeltaTime,
            Input = input,
            Away = Away,
            ScreenWidth = world.Screen.Width,
            ScreenHeight = world.Screen.Height,
        };
        Append(frame);
        if (world.Clock.HostElapsed - lastFlush >= 1.0)
        {
            lastFlush = world.Clock.HostElapsed;
            Flush();
        }
    }

    void Append(in ReplayFrame f)
    {
        if (used + ReplayFormat.MaxRecord > ReplayFormat.ChunkBytes || frames == ushort.MaxValue)
        {
            Flush();
            // Nowhere to put a full chunk yet: this run goes unrecorded.
            if (frames > 0) { stopped = true; return; }
        }
        var s = chunk.AsSpan(4 + used);
        var n = 2;
        byte flags = 0, ext = 0;
        var a = f.Input;
        var b = last.Input;
        if (first || f.FrameTime != last.FrameTime) { flags |= ReplayFormat.FrameTime; Put(s, ref n, f.FrameTime); }
        if (a.PointerHeld) flags |= ReplayFormat.PointerHeld;
        if (first || a.PointerPosition != b.PointerPosition) { flags |= ReplayFormat.PointerMoved; Put(s, ref n, a.PointerPosition.X); Put(s, ref n, a.PointerPosition.Y); }
        if (first || a.KeysHeld != b.KeysHeld) { flags |= ReplayFormat.Keys; BinaryPrimitives.WriteUInt64LittleEndian(s[n..], a.KeysHeld); n += 8; }
        if (a.Scroll != 0f) { flags |= ReplayFormat.Scroll; Put(s, ref n, a.Scroll); }
        if (first || a.PadHeld != b.PadHeld) { flags |= ReplayFormat.Pad; BinaryPrimitives.WriteUInt32LittleEndian(s[n..], a.PadHeld); n += 4; }
        if (first || a.PadStick != b.PadStick) { flags |= ReplayFormat.Stick; Put(s, ref n, a.PadStick.X); Put(s, ref n, a.PadStick.Y); }
        if (f.Away) ext |= ReplayFormat.Away;
        if (first || f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight)
        {
            ext |= ReplayFormat.ScreenSize;
            BinaryPrimitives.WriteUInt16LittleEndian(s[n..], (ushort)Math.Clamp(f.ScreenWidth, 0, ushort.MaxValue)); n += 2;
            BinaryPrimitives.WriteUInt16LittleEndian(s[n..], (ushort)Math.Clamp(f.ScreenHeight, 0, ushort.MaxValue)); n += 2;
        }
        if (ext != 0) flags |= ReplayFormat.Extended;
        // The flags lead; the extension byte follows only when used, so a quiet frame is one byte.
        s[0] = flags;
        if (ext != 0) s[1] = ext;
        else
        {
            s[2..n].CopyTo(s[1..]);
            n--;
        }
        used += n;
        frames++;
        FramesRecorded++;
        last = f;
        first = false;
    }

    static void Put(Span<byte> s, ref int n, float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(s[n..], v);
        n += 4;
    }

    /// <summary>Writes the frames gathered so far as one chunk and hands it to the system.</summary>
    public void Flush()
    {
        if (frames == 0 || stream == null || stopped) return;
        BinaryPrimitives.WriteUInt16LittleEndian(chunk, (ushort)used);
        BinaryPrimitives.WriteUInt16LittleEndian(chunk.AsSpan(2), (ushort)frames);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4 + used), ReplayFormat.Checksum(chunk.AsSpan(0, 4 + used)));
        if (Write(chunk, 4 + used + 4)) BytesWritten += 4 + used + 4;
        used = 0;
        frames = 0;
    }

    public void Dispose() => Stop();
}

/// <summary>
/// A replay read from disk and checked through before anything plays: every chunk's checksum and
/// every record's fields. A file cut short inside its last chunk (a game killed while writing)
/// plays up to there; anything else that does not add up is refused with the reason.
/// </summary>
public sealed class ReplayFile
{
    readonly byte[] data;
    readonly int framesStart, framesEnd;

    public ReplayHeader Header { get; }
    public int FrameCount { get; }
    /// <summary>The last chunk was cut short (the recording game was stopped while writing it).</summary>
    public bool CutShort { get; }

    ReplayFile(byte[] data, ReplayHeader header, int start, int end, int frames, bool cutShort)
    {
        this.data = data;
        Header = header;
        framesStart = start;
        framesEnd = end;
        FrameCount = frames;
        CutShort = cutShort;
    }

    /// <summary>Reads and checks <paramref name="path"/>; a replay of another build is refused.</summary>
    public static ReplayFile Load(string path, string buildVersion)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException($"There is no replay file '{path}'.");
            if (info.Length > ReplayFormat.MaxBytes) throw new ReplayException($"'{path}' is {info.Length} bytes, more than any replay ({ReplayFormat.MaxBytes}); it is not played.");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"The replay '{path}' cannot be read: {e.Message}");
        }
        return Parse(bytes, buildVersion, path);
    }

    public static ReplayFile Parse(byte[] bytes, string buildVersion, string name = "the replay")
    {
        if (bytes.Length > ReplayFormat.MaxBytes) throw new ReplayException($"{name} is larger than any replay; it is not played.");
        var r = new Reader(bytes, name);
        if (bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual(ReplayFormat.Magic)) throw new ReplayException($"{name} is not a replay of this game.");
        r.Skip(4);
        var format = r.U16("header");
        if (format != ReplayFormat.FormatVersion) throw new ReplayException($"{name} is in replay format {format}; this build reads format {ReplayFormat.FormatVersion}.");
        var version = r.Text("header");
        var seed = r.I32("header");
        var ticks = r.I64("header");
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new ReplayException($"{name} is damaged: its start time is out of range.");
        var scene = r.Text("header");
        var round = r.I32("header");
        var fileCount = r.U8("header");
        if (fileCount > ReplayFormat.MaxSavedFiles) throw new ReplayException($"{name} is damaged: its header claims {fileCount} saved files.");
        var files = new List<(string, byte[])>();
        for (var i = 0; i < fileCount; i++)
        {
            var file = r.Text("header");
            if (file.Length == 0 || file != Path.GetFileName(file) || file.StartsWith('.')) throw new ReplayException($"{name} is damaged: a saved file in its header is named '{file}'.");
            var length = r.I32("header");
            if (length < 0 || length > ReplayFormat.MaxSavedBytes) throw new ReplayException($"{name} is damaged: a saved file in its header is {length} bytes long.");
            files.Add((file, r.Bytes(length, "header")));
        }
        var sum = ReplayFormat.Checksum(bytes.AsSpan(0, r.At));
        if (r.U32("header") != sum) throw new ReplayException($"{name} is damaged: its header does not match its checksum.");
        if (version != buildVersion) throw new ReplayException($"{name} was recorded by version {version} of the game; this is version {buildVersion}, which may play it differently, so it is not played.");
        var header = new ReplayHeader { BuildVersion = version, Seed = seed, StartTime = new DateTime(ticks, DateTimeKind.Local), Scene = scene, Round = round, Files = files };

        var start = r.At;
        var frames = 0;
        var cutShort = false;
        var end = start;
        while (r.At < bytes.Length)
        {
            if (bytes.Length - r.At < 8) { cutShort = true; break; }
            var chunkStart = r.At;
            var length = r.U16("chunk");
            var count = r.U16("chunk");
            if (length > ReplayFormat.ChunkBytes || count == 0) throw new ReplayException($"{name} is damaged at byte {chunkStart}: a chunk of {length} bytes and {count} frames.");
            if (bytes.Length - r.At < length + 4) { cutShort = true; break; }
            var expected = ReplayFormat.Checksum(bytes.AsSpan(chunkStart, 4 + length));
            var payload = r.At;
            r.Skip(length);
            if (r.U32("chunk") != expected) throw new ReplayException($"{name} is damaged at byte {chunkStart}: a chunk does not match its checksum.");
            // Every record decodes inside its chunk and the count adds up.
            var at = payload;
            var frame = default(ReplayFrame);
            for (var i = 0; i < count; i++)
            {
                if (!Decode(bytes, ref at, payload + length, ref frame, out var why))
                    throw new ReplayException($"{name} is damaged at byte {at}: {why}.");
            }
            if (at != payload + length) throw new ReplayException($"{name} is damaged at byte {at}: a chunk holds more than its frames.");
            frames += count;
            end = r.At;
        }
        if (frames == 0) throw new ReplayException($"{name} holds no frames.");
        return new ReplayFile(bytes, header, start, end, frames, cutShort);
    }

    /// <summary>Reads one record at <paramref name="at"/> over the previous frame; false with a reason when it does not fit or holds nonsense.</summary>
    internal static bool Decode(byte[] data, ref int at, int end, ref ReplayFrame f, out string why)
    {
        why = "";
        if (at >= end) { why = "a record is missing"; return false; }
        var flags = data[at++];
        byte ext = 0;
        if ((flags & ReplayFormat.Extended) != 0)
        {
            if (at >= end) { why = "a record is cut short"; return false; }
            ext = data[at++];
            if ((ext & ~ReplayFormat.KnownExtensions) != 0) { why = $"a record has fields this build does not know ({ext:x2})"; return false; }
        }
        var s = data.AsSpan(0, end);
        bool Float(ref int a, out float v, float limit)
        {
            v = 0f;
            if (end - a < 4) return false;
            v = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(a, 4));
            a += 4;
            return float.IsFinite(v) && MathF.Abs(v) <= limit;
        }
        if ((flags & ReplayFormat.FrameTime) != 0)
        {
            if (!Float(ref at, out var dt, 60f) || dt < 0f) { why = "a frame time is out of range"; return false; }
            f.FrameTime = dt;
        }
        f.Input.PointerHeld = (flags & ReplayFormat.PointerHeld) != 0;
        if ((flags & ReplayFormat.PointerMoved) != 0)
        {
            if (!Float(ref at, out var x, 1e6f) || !Float(ref at, out var y, 1e6f)) { why = "a pointer position is out of range"; return false; }
            f.Input.PointerPosition = new Vector2(x, y);
        }
        if ((flags & ReplayFormat.Keys) != 0)
        {
            if (end - at < 8) { why = "a record is cut short"; return false; }
            f.Input.KeysHeld = BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
            at += 8;
        }
        f.Input.Scroll = 0f;
        if ((flags & ReplayFormat.Scroll) != 0)
        {
            if (!Float(ref at, out var scroll, 1e4f)) { why = "a scroll is out of range"; return false; }
            f.Input.Scroll = scroll;
        }
        if ((flags & ReplayFormat.Pad) != 0)
        {
            if (end - at < 4) { why = "a record is cut short"; return false; }
            f.Input.PadHeld = BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
            at += 4;
        }
        if ((flags & ReplayFormat.Stick) != 0)
        {
            if (!Float(ref at, out var x, 1f) || !Float(ref at, out var y, 1f)) { why = "a stick position is out of range"; return false; }
            f.Input.PadStick = new Vector2(x, y);
        }
        f.Away = (ext & ReplayFormat.Away) != 0;
        if ((ext & ReplayFormat.ScreenSize) != 0)
        {
            if (end - at < 4) { why = "a record is cut short"; return false; }
            f.ScreenWidth = BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
            f.ScreenHeight = BinaryPrimitives.ReadUInt16LittleEndian(s[(at + 2)..]);
            at += 4;
        }
        return true;
    }

    /// <summary>A player over the checked frames, from the first.</summary>
    public ReplayPlayer Play() => new(data, framesStart, framesEnd, FrameCount);

    ref struct Reader
    {
        readonly ReadOnlySpan<byte> b;
        readonly string name;
        public int At;

        public Reader(byte[] bytes, string name)
        {
            b = bytes;
            this.name = name;
            At = 0;
        }

        void Need(int n, string part)
        {
            if (b.Length - At < n) throw new ReplayException($"{name} is cut short in its {part}.");
        }

        public void Skip(int n) { Need(n, "data"); At += n; }
        public byte U8(string part) { Need(1, part); return b[At++]; }
        public byte[] Bytes(int n, string part) { Need(n, part); var v = b.Slice(At, n).ToArray(); At += n; return v; }
        public ushort U16(string part) { Need(2, part); var v = BinaryPrimitives.ReadUInt16LittleEndian(b[At..]); At += 2; return v; }
        public uint U32(string part) { Need(4, part); var v = BinaryPrimitives.ReadUInt32LittleEndian(b[At..]); At += 4; return v; }
        public int I32(string part) { Need(4, part); var v = BinaryPrimitives.ReadInt32LittleEndian(b[At..]); At += 4; return v; }
        public long I64(string part) { Need(8, part); var v = BinaryPrimitives.ReadInt64LittleEndian(b[At..]); At += 8; return v; }

        public string Text(string part)
        {
            Need(1, part);
            int n = b[At++];
            if (n > ReplayFormat.MaxText) throw new ReplayException($"{name} is damaged: a name in its {part} is {n} bytes long.");
            Need(n, part);
            string s;
            try { s = new UTF8Encoding(false, true).GetString(b.Slice(At, n)); }
            catch (DecoderFallbackException) { throw new ReplayException($"{name} is damaged: a name in its {part} is not text."); }
            At += n;
            return s;
        }
    }
}

/// <summary>
/// Plays a checked replay: the host asks <see cref="Next"/> for each frame, steps the world by its
/// <see cref="Frame"/>'s frame time, and the world polls this source for that frame's input.
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    readonly byte[] data;
    readonly int end;
    int at, chunkEnd, left;
    ReplayFrame frame;

    public int FrameCount { get; }
    public int FramesPlayed { get; private set; }
    public bool Finished => FramesPlayed >= FrameCount;
    public ReplayFrame Frame => frame;

    internal ReplayPlayer(byte[] data, int start, int end, int frames)
    {
        this.data = data;
        at = start;
        chunkEnd = start;
        this.end = end;
        FrameCount = frames;
    }

    /// <summary>Moves on to the next frame; false after the last.</summary>
    public bool Next()
    {
        if (Finished) return false;
        if (left == 0)
        {
            // Skip the previous chunk's checksum, then read the next chunk's length and count.
            if (at != chunkEnd) throw new InvalidOperationException("replay out of step");
            if (FramesPlayed > 0) at += 4;
            var length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
            left = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 2));
            at += 4;
            chunkEnd = at + length;
        }
        // Checked when the file was read, so this cannot fail.
        if (!ReplayFile.Decode(data, ref at, Math.Min(chunkEnd, end), ref frame, out var why)) throw new InvalidOperationException(why);
        left--;
        FramesPlayed++;
        return true;
    }

    public void Poll(World world, ref RawInput input) => input = frame.Input;
}
