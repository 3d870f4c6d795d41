using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Tests.Window;

/// <summary>Real X input events, sent through the X test extension on a display connection of
/// its own, so they arrive at the window exactly as a player's would.</summary>
public sealed partial class XTestInput : IDisposable
{
    public const uint LeftButton = 1;
    public const ulong KeyBackSpace = 0xFF08;
    public const ulong KeyReturn = 0xFF0D;
    public const ulong KeyA = 0x0061;

    private readonly nint _display;

    private XTestInput(nint display) => _display = display;

    /// <summary>Connects to the display in DISPLAY, or returns null when the extension cannot be had.</summary>
    public static XTestInput? TryOpen()
    {
        try
        {
            nint display = XOpenDisplay(0);
            return display == 0 ? null : new XTestInput(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    public void MovePointer(int rootX, int rootY)
    {
        XTestFakeMotionEvent(_display, -1, rootX, rootY, 0);
        XSync(_display, 0);
    }

    public void Button(uint button, bool down)
    {
        XTestFakeButtonEvent(_display, button, down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    /// <summary>A press and its release sent together, flushed once: they reach the window in one read.</summary>
    public void ButtonClick(uint button)
    {
        XTestFakeButtonEvent(_display, button, 1, 0);
        XTestFakeButtonEvent(_display, button, 0, 0);
        XSync(_display, 0);
    }

    public void Key(ulong keysym, bool down)
    {
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    // Sync rather than flush: it returns once the server has handled the event, so the event
    // is already queued for the window when the test polls next.
    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
}
