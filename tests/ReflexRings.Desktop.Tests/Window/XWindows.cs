using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Tests.Window;

/// <summary>Moves and resizes another program's top-level window by its title, as a window manager would
/// on a player's desktop (the virtual display has none).</summary>
public static partial class XWindows
{
    /// <summary>Moves and resizes the first top-level window titled <paramref name="title"/>; false when there is none.</summary>
    public static bool MoveResize(string title, int x, int y, int width, int height)
    {
        nint display = XOpenDisplay(0);
        if (display == 0) return false;
        try
        {
            nint root = XDefaultRootWindow(display);
            if (XQueryTree(display, root, out _, out _, out nint children, out uint count) == 0) return false;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    nint window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (XFetchName(display, window, out nint name) != 0 && name != 0)
                    {
                        string? text = Marshal.PtrToStringUTF8(name);
                        XFree(name);
                        if (text == title)
                        {
                            XMoveResizeWindow(display, window, x, y, (uint)width, (uint)height);
                            XSync(display, 0);
                            return true;
                        }
                    }
                }
            }
            finally
            {
                if (children != 0) XFree(children);
            }

            return false;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XMoveResizeWindow(nint display, nint window, int x, int y, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);
}
