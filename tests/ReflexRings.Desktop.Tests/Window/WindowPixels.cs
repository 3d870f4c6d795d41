using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Tests.Window;

/// <summary>What the X server shows in the window with the current OpenGL context: the pixels a player
/// sees, read back from the server rather than from the back buffer.</summary>
internal static class WindowPixels
{
    private const int ZPixmap = 2;

    /// <summary>The pixels of the window titled <paramref name="title"/> as 0xRRGGBB, top row first, or null
    /// when they cannot be read.</summary>
    public static int[,]? Capture(string title, int width, int height)
    {
        // The X window itself, found by its title: the context's drawable is a GLX window made for it,
        // which the server will not read from, and raylib hands out only its own handle.
        nint display = glXGetCurrentDisplay();
        nint window = display == 0 ? 0 : Find(display, XDefaultRootWindow(display), title);
        if (display == 0 || window == 0)
        {
            return null;
        }

        XSync(display, false);
        nint image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ~0UL, ZPixmap);
        if (image == 0)
        {
            return null;
        }

        var pixels = new int[height, width];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                pixels[y, x] = (int)(XGetPixel(image, x, y) & 0xFFFFFF);
            }
        }

        XDestroyImage(image);
        return pixels;
    }

    private static nint Find(nint display, nint parent, string title)
    {
        if (XFetchName(display, parent, out nint name) != 0 && name != 0)
        {
            bool match = Marshal.PtrToStringAnsi(name) == title;
            XFree(name);
            if (match)
            {
                return parent;
            }
        }

        if (XQueryTree(display, parent, out _, out _, out nint children, out uint count) == 0)
        {
            return 0;
        }

        nint found = 0;
        for (int i = 0; i < count && found == 0; i++)
        {
            found = Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
        }

        if (children != 0)
        {
            XFree(children);
        }

        return found;
    }

    [DllImport("libGL.so.1")]
    private static extern nint glXGetCurrentDisplay();

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(nint display, nint window, out nint name);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, bool discard);

    [DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [DllImport("libX11.so.6")]
    private static extern ulong XGetPixel(nint image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(nint image);
}
