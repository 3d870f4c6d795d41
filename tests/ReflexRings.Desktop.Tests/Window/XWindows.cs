/*
 * Finds a window by title over a short-lived X connection and either moves it or reads its icon
 * size. Both public methods hand a callback to WithWindow, which opens the display, searches the
 * root window's children, runs the callback on the first exact match and then releases everything.
 * No state is kept between calls, so the display and window handles are good only inside the
 * callback.
 */
using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Tests.Window;

/// <summary>Another program's top-level window found by its title: moved and resized as a window manager
/// would on a player's desktop (the virtual display has none), or asked for the icon it gives the desktop.</summary>
public static partial class XWindows
{
    /// <summary>Moves and resizes the first top-level window titled <paramref name="title"/>; false when there is none.</summary>
    public static bool MoveResize(string title, int x, int y, int width, int height) =>
        WithWindow(title, (display, window) =>
        {
            // The position is relative to the window's parent, which is the root here, so x and y
            // are screen coordinates.
            XMoveResizeWindow(display, window, x, y, (uint)width, (uint)height);
            // Waits until the server has processed the request; the window's own program still has
            // to handle its events before it knows the new size.
            XSync(display, 0);
            return true;
        });

    /// <summary>The width and height of the icon the window titled <paramref name="title"/> gives the desktop
    /// (its _NET_WM_ICON), or null when it has none.</summary>
    public static (long Width, long Height)? IconSize(string title)
    {
        (long, long)? size = null;
        // The returned flag is ignored: the captured size carries the answer, so a missing
        // display, window or icon all give null.
        WithWindow(title, (display, window) =>
        {
            // The final 1 means only if it exists: zero says that no client has ever named this
            // property, so no window can carry it.
            nint atom = XInternAtom(display, "_NET_WM_ICON", 1);
            if (atom == 0)
            {
                return false;
            }

            // Offset 0 and length 2 count 32-bit units, so just the leading width and height are
            // fetched and not the pixels after them. A return of 0 is success.
            if (XGetWindowProperty(display, window, atom, 0, 2, 0, 0, out _, out int format, out nuint items, out _, out nint data) == 0
                && data != 0)
            {
                // An absent property comes back with format 0 and no items, which leaves size
                // null. A 64 by 48 icon gives 64 at byte 0 and 48 at byte 8.
                if (format == 32 && items >= 2)
                {
                    // 32-bit items arrive as C longs.
                    size = (Marshal.ReadInt64(data), Marshal.ReadInt64(data, 8));
                }

                XFree(data);
            }

            return true;
        });
        return size;
    }

    /// <summary>
    /// Returns the action's own result, or false when the display, the window list or a matching
    /// title is missing.
    /// </summary>
    private static bool WithWindow(string title, Func<nint, nint, bool> action)
    {
        nint display = XOpenDisplay(0);
        if (display == 0)
        {
            return false;
        }

        try
        {
            nint root = XDefaultRootWindow(display);
            // One level is searched, with no recursion: a window that a window manager had placed
            // inside a frame would not be among these children.
            if (XQueryTree(display, root, out _, out _, out nint children, out uint count) == 0)
            {
                return false;
            }

            try
            {
                for (int i = 0; i < count; i++)
                {
                    // The ids are pointer-sized, so with 8-byte pointers entry 3 is read at byte
                    // 24.
                    nint window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (XFetchName(display, window, out nint name) != 0 && name != 0)
                    {
                        string? text = Marshal.PtrToStringUTF8(name);
                        XFree(name);
                        if (text == title)
                        {
                            // The action finishes before the finally blocks free the list and
                            // close the connection.
                            return action(display, window);
                        }
                    }
                }
            }
            finally
            {
                if (children != 0)
                {
                    XFree(children);
                }
            }

            return false;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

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
