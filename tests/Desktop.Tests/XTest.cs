using System.Runtime.InteropServices;

namespace NineTrials.Desktop.Tests;

/// <summary>
/// Real input events through the X server's test extension, as a mouse or keyboard would send
/// them (what xdotool does), for the windows these tests open.
/// </summary>
internal sealed class XTest : IDisposable
{
    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    readonly IntPtr display;

    XTest(IntPtr display) => this.display = display;

    /// <summary>A connection to $DISPLAY, or null (with the reason) where the extension or its library is missing.</summary>
    public static XTest? Open(out string why)
    {
        why = "";
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { why = "cannot open the display"; return null; }
            if (XTestQueryExtension(d, out _, out _, out _, out _) == 0) { XCloseDisplay(d); why = "no XTEST extension"; return null; }
            return new XTest(d);
        }
        catch (DllNotFoundException e)
        {
            why = e.Message;
            return null;
        }
    }

    public void MoveTo(int x, int y) => XTestFakeMotionEvent(display, -1, x, y, 0);

    /// <summary>Left button down and up with nothing between, then waits until the server has sent both.</summary>
    public void Click()
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, 0);
    }

    /// <summary>A key (by X keysym, e.g. 0x20 for Space) down and up with nothing between.</summary>
    public void Tap(uint keysym)
    {
        var code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, 0);
    }

    /// <summary>A key (by X keysym) goes down, or up, and stays so; then waits until the server has sent it.</summary>
    public void Key(uint keysym, bool down)
    {
        XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), down ? 1 : 0, 0);
        XSync(display, 0);
    }

    public void Sync() => XSync(display, 0);

    public void Dispose() => XCloseDisplay(display);

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport(Xtst)] static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
