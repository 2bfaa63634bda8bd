using System.Buffers.Binary;
using System.Runtime.InteropServices;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using Raylib_cs;

namespace NineTrials.Desktop;

/// <summary>
/// Every press and release of the left mouse button as the window library reports it. Raylib
/// keeps only the button's state, so a click shorter than a frame is gone by the time the frame
/// looks; keys have Raylib's own queue of presses, the mouse has none. Raylib's window library
/// is linked into it without being exported, so on Linux its button callback is found in the
/// library's symbol table and chained: Raylib's own callback still runs first. Where that is
/// not possible the button is read once a frame as before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    const int Capacity = 64;
    static readonly InputEvent[] events = new InputEvent[Capacity];
    static int count;
    static delegate* unmanaged<IntPtr, int, int, int, void> previous;
    static delegate* unmanaged<IntPtr, IntPtr, IntPtr> setCallback;
    static IntPtr hookedWindow;
    static bool searched;

    /// <summary>True when the button's events reach <see cref="Drain"/> for the open window.</summary>
    public static bool Hooked => hookedWindow != IntPtr.Zero;

    /// <summary>Chains the callback on the window just opened (each new window needs it again).</summary>
    public static bool Install()
    {
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        if (!searched)
        {
            searched = true;
            setCallback = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)FindSetMouseButtonCallback();
            if (setCallback == null) Log.Warn("Input: the mouse button is read once a frame (clicks shorter than a frame may be missed).");
        }
        if (setCallback == null) return false;
        var ours = (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton;
        var old = setCallback(window, ours);
        if (old != ours) previous = (delegate* unmanaged<IntPtr, int, int, int, void>)old;
        hookedWindow = window;
        count = 0;
        return true;
    }

    /// <summary>The window is closing: its events end with it.</summary>
    public static void Forget()
    {
        hookedWindow = IntPtr.Zero;
        count = 0;
    }

    [UnmanagedCallersOnly]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (previous != null) previous(window, button, action, mods);
        // 0 is the left button; 1 press, 0 release (2 would be a repeat, which buttons never send).
        if (button != 0 || action > 1 || count == Capacity) return;
        events[count++] = InputEvent.Pointer(action == 1, Raylib.GetMousePosition());
    }

    /// <summary>Hands the presses and releases since the last call to <paramref name="queue"/>, in order.</summary>
    public static int Drain(InputEventQueue queue)
    {
        var n = count;
        for (var i = 0; i < n; i++) queue.Add(events[i]);
        count = 0;
        return n;
    }

    /// <summary>The address of the window library's glfwSetMouseButtonCallback inside Raylib's library, or zero.</summary>
    static IntPtr FindSetMouseButtonCallback()
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        try
        {
            var path = LoadedLibraryPath("libraylib.so");
            if (path == null || !NativeLibrary.TryLoad(path, out var handle)) return IntPtr.Zero;
            if (!NativeLibrary.TryGetExport(handle, "GetWindowHandle", out var anchor)) return IntPtr.Zero;
            var symbols = ElfSymbols(File.ReadAllBytes(path), "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (symbols[0] == 0 || symbols[1] == 0) return IntPtr.Zero;
            // The exported function tells where the library was loaded; the other lies at its own distance from it.
            return (IntPtr)((long)anchor - symbols[0] + symbols[1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            return IntPtr.Zero;
        }
    }

    static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(fileName, StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>The values of the named function symbols of a 64-bit little-endian ELF file's symbol table (0 where absent).</summary>
    internal static long[] ElfSymbols(byte[] elf, params string[] names)
    {
        var found = new long[names.Length];
        var wanted = Array.ConvertAll(names, System.Text.Encoding.ASCII.GetBytes);
        var span = elf.AsSpan();
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[4] != 2 || span[5] != 1) return found;
        var shoff = (int)BinaryPrimitives.ReadInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < shnum; i++)
        {
            var sh = span[(shoff + i * shentsize)..];
            const uint SymbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            var offset = (int)BinaryPrimitives.ReadInt64LittleEndian(sh[0x18..]);
            var size = (int)BinaryPrimitives.ReadInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var entsize = (int)BinaryPrimitives.ReadInt64LittleEndian(sh[0x38..]);
            var strings = (int)BinaryPrimitives.ReadInt64LittleEndian(span[(shoff + link * shentsize + 0x18)..]);
            for (var at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = span[at..];
                const byte Function = 2;
                if ((sym[4] & 0xf) != Function) continue;
                var name = span[(strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(sym))..];
                name = name[..name.IndexOf((byte)0)];
                for (var n = 0; n < names.Length; n++)
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                        found[n] = BinaryPrimitives.ReadInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }
}
