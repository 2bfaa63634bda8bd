using System.Runtime.InteropServices;
using Raylib_cs;

namespace NineTrials.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls Rlgl does not wrap (depth compare for soft shadows, polygon offset, front
/// face), taken from the function table raylib's loader already filled, so they hit the same context.
/// </summary>
internal static unsafe class Gl
{
    public const int Texture2D = 0x0DE1;
    public const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    public const int PolygonOffsetFill = 0x8037;
    public const int Cw = 0x0900, Ccw = 0x0901;
    public const int None = 0;
    public const int Version = 0x1F02, Renderer = 0x1F01, ShadingLanguageVersion = 0x8B8C;
    public const int DepthFunc = 0x0B74, Less = 0x0201;
    public const int Samples = 0x80A9, TextureMaxAnisotropy = 0x84FE, MaxTextureMaxAnisotropy = 0x84FF;
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100, Nearest = 0x2600;

    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, int, int, void> texParameteri;
    static delegate* unmanaged<float, float, void> polygonOffset;
    static delegate* unmanaged<int, void> frontFace, enable, disable, drawBuffer, readBuffer, depthFunc;
    static delegate* unmanaged<int, byte*> getString;
    static delegate* unmanaged<int, int*, void> getIntegerv;
    static delegate* unmanaged<void> finish;
    static delegate* unmanaged<int, uint, void> bindFramebuffer;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    /// <summary>True when every entry point was found; without them shadows are left off.</summary>
    public static bool Ready { get; private set; }

    /// <summary>
    /// Reads the entry points of the current window's context. Call again for every new window:
    /// closing a window can unload the GL library, and a new one may sit at another address.
    /// </summary>
    public static void Load()
    {
        Ready = false;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
        bindTexture = (delegate* unmanaged<int, uint, void>)Slot(lib, "glad_glBindTexture");
        texParameteri = (delegate* unmanaged<int, int, int, void>)Slot(lib, "glad_glTexParameteri");
        polygonOffset = (delegate* unmanaged<float, float, void>)Slot(lib, "glad_glPolygonOffset");
        frontFace = (delegate* unmanaged<int, void>)Slot(lib, "glad_glFrontFace");
        enable = (delegate* unmanaged<int, void>)Slot(lib, "glad_glEnable");
        disable = (delegate* unmanaged<int, void>)Slot(lib, "glad_glDisable");
        drawBuffer = (delegate* unmanaged<int, void>)Slot(lib, "glad_glDrawBuffer");
        readBuffer = (delegate* unmanaged<int, void>)Slot(lib, "glad_glReadBuffer");
        depthFunc = (delegate* unmanaged<int, void>)Slot(lib, "glad_glDepthFunc");
        getString = (delegate* unmanaged<int, byte*>)Slot(lib, "glad_glGetString");
        finish = (delegate* unmanaged<void>)Slot(lib, "glad_glFinish");
        getIntegerv = (delegate* unmanaged<int, int*, void>)Slot(lib, "glad_glGetIntegerv");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)Slot(lib, "glad_glBindFramebuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Slot(lib, "glad_glBlitFramebuffer");
        Ready = bindTexture != null && texParameteri != null && polygonOffset != null && frontFace != null
                && enable != null && disable != null && drawBuffer != null && readBuffer != null && depthFunc != null && getString != null
                && finish != null && bindFramebuffer != null && blitFramebuffer != null;
    }

    // The loader exports each entry point as a variable holding the function's address.
    static void* Slot(IntPtr lib, string name)
        => NativeLibrary.TryGetExport(lib, name, out var slot) ? *(void**)slot : null;

    public static void TexParameter(uint texture, int name, int value)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, name, value);
        bindTexture(Texture2D, 0);
    }

    public static void PolygonOffset(float factor, float units) => polygonOffset(factor, units);
    public static void FrontFace(int mode) => frontFace(mode);
    public static void Enable(int cap) => enable(cap);
    public static void Disable(int cap) => disable(cap);
    public static void DrawBuffer(int buffer) => drawBuffer(buffer);
    public static void ReadBuffer(int buffer) => readBuffer(buffer);
    public static void SetDepthFunc(int func) => depthFunc(func);

    /// <summary>Waits until the GPU has done everything asked so far (for timing passes only).</summary>
    public static void Finish() { if (finish != null) finish(); }

    /// <summary>Copies a rectangle of one framebuffer's depth into the same place of another.</summary>
    public static void BlitDepth(uint from, uint to, int x, int y, int width, int height)
    {
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, DepthBufferBit, Nearest);
        bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>One integer of the context's state; 0 when the entry point is missing.</summary>
    public static int GetInteger(int name)
    {
        if (getIntegerv == null) return 0;
        int value = 0;
        getIntegerv(name, &value);
        return value;
    }

    public static string GetString(int name)
    {
        if (getString == null) return "";
        var p = getString(name);
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }
}
