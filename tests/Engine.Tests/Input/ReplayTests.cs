/*
 * Records input from a headless host, parses the bytes and checks that playback matches, that
 * recording is cheap and that damaged data is refused. Record drives a ReplayRecorder wrapped
 * around Wiggle and returns both the stream and the frames the world saw, which serve as the
 * expected result. The refusal tests alter such bytes with Flip and Set, or build a chunk by hand,
 * and look for the reason in the ReplayException. HeaderLength walks the header's layout to find
 * where the chunks begin, so it must change together with the format.
 */
using System.Numerics;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Input;

namespace NineTrials.Engine.Tests.Input;

public class ReplayTests
{
    /// <summary>
    /// Holds one saved file with content and one empty, so a file of length zero is covered as
    /// well.
    /// </summary>
    static readonly ReplayHeader Header = new() { BuildVersion = "9.9.9-test", Seed = 42, StartTime = new DateTime(2026, 12, 28, 9, 30, 0, DateTimeKind.Local), Scene = "Level_3", Round = 2, Files = [("prefs.json", "{\"coins\": 40}"u8.ToArray()), ("settings.json", [])] };

    /// <summary>Varied input: held and moving pointer, keys, a scroll, pad buttons and stick, a change of screen and of frame time, time away.</summary>
    sealed class Wiggle : IInputSource
    {
        public void Poll(World world, ref RawInput input)
        {
            // Everything follows from the frame number, so each recording is alike; the differing
            // prime periods make the controls change in many combinations.
            var f = world.Clock.FrameCount;
            input.PointerHeld = f % 7 < 3;
            if (f % 5 == 0) input.PointerPosition = new Vector2(f * 1.25f, 720f - f);
            input.SetKey(Key.Space, f % 11 < 4);
            input.Scroll = f % 13 == 0 ? -1.5f : 0f;
            input.SetPad(PadButton.A, f % 17 < 2);
            input.PadStick = f % 19 < 5 ? new Vector2(0.5f, -1f) : Vector2.Zero;
        }
    }

    static (byte[] Bytes, List<ReplayFrame> Frames) Record(int frameCount)
    {
        var host = new HeadlessHost();
        var stream = new MemoryStream();
        var recorder = new ReplayRecorder(stream, Header, new Wiggle());
        host.Input = recorder;
        var frames = new List<ReplayFrame>();
        for (var i = 0; i < frameCount; i++)
        {
            // Away covers frames 41 to 49, the width changes at 30 and the frame time doubles at
            // 100, so each kind of change starts on its own.
            recorder.Away = i is > 40 and < 50;
            if (i == 30) host.World.Screen.Width = 800;
            host.Frame(i < 100 ? 1f / 60f : 1f / 30f);
            // Taken after the frame has run, from the world and not from Wiggle, so it holds what
            // the game really saw.
            frames.Add(new ReplayFrame { FrameTime = host.World.Clock.UnscaledDeltaTime, Input = host.World.Input.Raw, Away = recorder.Away, ScreenWidth = host.World.Screen.Width, ScreenHeight = host.World.Screen.Height });
        }
        // Frames of an unfinished chunk wait in the recorder; without this the stream would lack
        // the last of them.
        recorder.Flush();
        return (stream.ToArray(), frames);
    }

    [Fact]
    public void A_recording_plays_back_every_frame_as_it_was_and_a_quiet_frame_costs_one_byte()
    {
        var (bytes, frames) = Record(600);
        var file = ReplayFile.Parse(bytes, "9.9.9-test");
        // Byte arrays compare by reference, so the files are blanked on both sides here and
        // compared as names and hex text next.
        Assert.Equal(Header with { Files = [] }, file.Header with { Files = [] });
        Assert.Equal(Header.Files.Select(f => (f.Name, Convert.ToHexString(f.Bytes))), file.Header.Files.Select(f => (f.Name, Convert.ToHexString(f.Bytes))));
        Assert.Equal(600, file.FrameCount);
        Assert.False(file.CutShort);
        var player = file.Play();
        foreach (var expected in frames)
        {
            Assert.True(player.Next());
            Assert.Equal(expected, player.Frame);
        }
        Assert.False(player.Next());

        // Nothing held and nothing moving: the header, one chunk a second and a byte a frame.
        var quiet = new MemoryStream();
        var host = new HeadlessHost();
        var recorder = new ReplayRecorder(quiet, Header);
        host.Input = recorder;
        host.RunFrames(6000);
        // Writes the last chunk even if it is not full, which is why the limit below allows for
        // 101 chunks and not 100.
        recorder.Flush();
        // 6,000 frames at 60 a second: 100 chunks of 8 bytes around them, and a first frame of every field.
        Assert.InRange(quiet.Length - HeaderLength(quiet.ToArray()), 6000, 6000 + 101 * 8 + 40);
    }

    [Fact]
    public void Recording_allocates_nothing_per_frame()
    {
        var host = new HeadlessHost();
        // A megabyte is reserved at once, so the stream does not grow, and allocate, during the
        // measured part.
        var recorder = new ReplayRecorder(new MemoryStream(1 << 20), Header, new Wiggle());
        host.Input = recorder;
        host.RunFrames(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var raw = host.World.Input.Raw;
        for (var i = 0; i < 200; i++)
        {
            // Polled directly, so that the cost of the host's own frame stays out of the count.
            recorder.Poll(host.World, ref raw);
            if (i % 50 == 0) recorder.Flush();
        }
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(before, after);
    }

    /// <summary>
    /// Each row has a label, a way to damage a good recording and a piece of the expected message.
    /// Offsets follow the header: the format number starts at byte 4, the length of the first text
    /// is byte 6, and byte 12 lies inside that text. Setting both bytes of a chunk's length to 0xff
    /// claims 65535 bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", b => [], "not a replay" },
        { "another file", b => "{\"prefs\": 1}"u8.ToArray(), "not a replay" },
        { "cut in the header", b => b[..12], "cut short in its header" },
        { "header changed", b => Flip(b, 12), "header" },
        { "a later format", b => Set(b, 4, 9), "format 9" },
        { "a name too long", b => Set(b, 6, 200), "bytes long" },
        { "a chunk changed", b => Flip(b, b.Length - 20), "checksum" },
        { "a chunk claiming too much", b => Set(Set(b, HeaderLength(b), 0xff), HeaderLength(b) + 1, 0xff), "a chunk of" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_replay_is_refused_with_the_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        _ = what;
        var (bytes, _) = Record(300);
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(damage(bytes), "9.9.9-test"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_replay_of_another_build_is_refused_and_one_cut_inside_its_last_chunk_plays_up_to_there()
    {
        var (bytes, _) = Record(300);
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(bytes, "1.0.1"));
        Assert.Contains("version 9.9.9-test", e.Message);
        Assert.Contains("this is version 1.0.1", e.Message);

        var whole = ReplayFile.Parse(bytes, "9.9.9-test");
        // Three bytes fewer cut into the checksum that ends the last chunk, so that whole chunk is
        // dropped and the earlier ones still play.
        var cut = ReplayFile.Parse(bytes[..^3], "9.9.9-test");
        Assert.True(cut.CutShort);
        Assert.InRange(cut.FrameCount, 1, whole.FrameCount - 1);
    }

    [Fact]
    public void A_saved_file_named_outside_its_folder_is_refused()
    {
        var stream = new MemoryStream();
        // The recorder writes such a name without complaint; the refusal has to come from Parse,
        // before anyone uses the name as a path.
        new ReplayRecorder(stream, Header with { Files = [("../prefs.json", [1, 2])] }).Flush();
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(stream.ToArray(), "9.9.9-test"));
        Assert.Contains("named '../prefs.json'", e.Message);
    }

    [Fact]
    public void Nonsense_in_a_record_is_refused_even_with_a_good_checksum()
    {
        // One chunk of one record: a pointer move to NaN, checksummed as the writer would.
        var (bytes, _) = Record(1);
        // The real header is kept and only the chunks after it are replaced, so parsing gets as
        // far as the record.
        var at = HeaderLength(bytes);
        var record = new List<byte> { 4 };
        record.AddRange(BitConverter.GetBytes(float.NaN));
        record.AddRange(BitConverter.GetBytes(1f));
        var chunk = new List<byte>();
        // A chunk is a two-byte length, a two-byte frame count, the records and a four-byte sum:
        // here 9 bytes of record and 17 in all.
        chunk.AddRange(BitConverter.GetBytes((ushort)record.Count));
        chunk.AddRange(BitConverter.GetBytes((ushort)1));
        chunk.AddRange(record);
        // 32-bit FNV-1a over the lengths and the record, relying on uint multiplication to wrap. A
        // wrong sum would be refused first, and the NaN would never be looked at.
        var sum = 2166136261u;
        foreach (var b in chunk) { sum ^= b; sum *= 16777619; }
        chunk.AddRange(BitConverter.GetBytes(sum));
        var hostile = bytes[..at].Concat(chunk).ToArray();
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(hostile, "9.9.9-test"));
        Assert.Contains("pointer position", e.Message);
    }

    /// <summary>
    /// Adds up fixed fields and length-prefixed texts. For Header the first line gives 29, the
    /// second text 41 and the file count 42; the two files bring it to 70 and 88, and the closing
    /// four bytes to 92.
    /// </summary>
    static int HeaderLength(byte[] b)
    {
        var n = 4 + 2 + 1 + b[6] + 4 + 8;
        n += 1 + b[n] + 4;
        var files = b[n++];
        for (var i = 0; i < files; i++)
        {
            n += 1 + b[n];
            // Skips the four-byte length and the content it announces; n is still at that length
            // when it is read.
            n += 4 + BitConverter.ToInt32(b, n);
        }
        return n + 4;
    }

    static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy, so the caller's bytes stay whole and the helpers can be nested.
        var c = (byte[])b.Clone();
        // XOR with a value other than zero changes the byte whatever it held, so the damage is
        // certain.
        c[at] ^= 0x5a;
        return c;
    }

    static byte[] Set(byte[] b, int at, byte value)
    {
        var c = (byte[])b.Clone();
        c[at] = value;
        return c;
    }
}
