using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ReflexRings.Desktop.Tests.Window;

/// <summary>
/// Another program's window on the X display, seen from outside as a player sees it: found by its title,
/// its pixels read back from the screen, its keyboard focus given and taken away as a window manager would.
/// </summary>
public sealed unsafe partial class XWindowProbe : IDisposable
{
    private const ulong AllPlanes = ~0UL;
    private const int ZPixmap = 2;
    private const int RevertToParent = 2;

    private readonly nint _display;

    private XWindowProbe(nint display, nint window)
    {
        _display = display;
        Window = window;
    }

    /// <summary>The X window id.</summary>
    public nint Window { get; }

    /// <summary>Waits for a top-level window titled exactly <paramref name="title"/>; null when none comes.</summary>
    public static XWindowProbe? Find(string title, TimeSpan patience)
    {
        nint display = XOpenDisplay(0);
        if (display == 0)
        {
            return null;
        }

        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience)
        {
            nint found = Search(display, XDefaultRootWindow(display), title, 0);
            if (found != 0)
            {
                return new XWindowProbe(display, found);
            }

            Thread.Sleep(50);
        }

        XCloseDisplay(display);
        return null;
    }

    /// <summary>The window's top-left corner on the screen, for pointer events sent to the root window.</summary>
    public (int X, int Y) Origin()
    {
        XTranslateCoordinates(_display, Window, XDefaultRootWindow(_display), 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>Moves and resizes the window, as a window manager would on a player's desktop (the virtual
    /// display has none).</summary>
    public void MoveResize(int x, int y, int width, int height)
    {
        XMoveResizeWindow(_display, Window, x, y, (uint)width, (uint)height);
        XSync(_display, 0);
    }

    /// <summary>The width and height of the icon the window gives the desktop (its _NET_WM_ICON), or null when it has none.</summary>
    public (long Width, long Height)? IconSize()
    {
        nint atom = XInternAtom(_display, "_NET_WM_ICON", 1);
        if (atom == 0)
        {
            return null;
        }

        (long, long)? size = null;
        if (XGetWindowProperty(_display, Window, atom, 0, 2, 0, 0, out _, out int format, out nuint items, out _, out nint data) == 0
            && data != 0)
        {
            if (format == 32 && items >= 2)
            {
                // 32-bit items arrive as C longs.
                size = (Marshal.ReadInt64(data), Marshal.ReadInt64(data, 8));
            }

            XFree(data);
        }

        return size;
    }

    /// <summary>Puts the window above every other one, so its pixels are the ones on the screen.</summary>
    public void Raise()
    {
        XRaiseWindow(_display, Window);
        XSync(_display, 0);
    }

    /// <summary>Gives the window the keyboard focus, as a window manager does when a player clicks it.</summary>
    public void Focus()
    {
        XSetInputFocus(_display, Window, RevertToParent, 0);
        XSync(_display, 0);
    }

    /// <summary>Takes the focus away from every window, as switching to another program does.</summary>
    public void Unfocus()
    {
        XSetInputFocus(_display, 0, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Gives the focus back to whatever window the pointer is in: the X server's own default, which later tests expect.</summary>
    public void FollowPointer()
    {
        XSetInputFocus(_display, 1, 1, 0); // PointerRoot, RevertToPointerRoot
        XSync(_display, 0);
    }

    /// <summary>
    /// Marks the window minimised (iconic) or back to normal, as a window manager does through the window's
    /// WM_STATE property; without a window manager this is what the window's toolkit watches.
    /// </summary>
    public void SetIconic(bool iconic)
    {
        nint state = XInternAtom(_display, "WM_STATE", 0);
        nint* data = stackalloc nint[2];
        data[0] = iconic ? 3 : 1; // IconicState, NormalState
        data[1] = 0;
        XChangeProperty(_display, Window, state, state, 32, 0, (byte*)data, 2);
        XSync(_display, 0);
    }

    /// <summary>Asks the window to close, as its title bar's close button does: the WM_DELETE_WINDOW message
    /// a window manager sends.</summary>
    public void Close()
    {
        const int ClientMessage = 33;
        // An XClientMessageEvent inside the 24 longs of an XEvent, at its 64-bit offsets.
        nint* message = stackalloc nint[24];
        new Span<nint>(message, 24).Clear();
        *(int*)message = ClientMessage;
        message[4] = Window;
        message[5] = XInternAtom(_display, "WM_PROTOCOLS", 0);
        *(int*)&message[6] = 32; // format: the data are longs
        message[7] = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        XSendEvent(_display, Window, 0, 0, message);
        XSync(_display, 0);
    }

    /// <summary>The colour on the screen at a window pixel.</summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        nint image = XGetImage(_display, Window, x, y, 1, 1, AllPlanes, ZPixmap);
        if (image == 0)
        {
            return (0, 0, 0);
        }

        ulong p = XGetPixel(image, 0, 0);
        XDestroyImage(image);
        return ((byte)(p >> 16), (byte)(p >> 8), (byte)p);
    }

    /// <summary>The colours on the screen in a rectangle of window pixels, row by row, for comparing two moments.</summary>
    public byte[] Region(int x, int y, int width, int height)
    {
        nint image = XGetImage(_display, Window, x, y, (uint)width, (uint)height, AllPlanes, ZPixmap);
        var pixels = new byte[width * height * 3];
        if (image == 0)
        {
            return pixels;
        }

        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                ulong p = XGetPixel(image, column, row);
                int o = ((row * width) + column) * 3;
                pixels[o] = (byte)(p >> 16);
                pixels[o + 1] = (byte)(p >> 8);
                pixels[o + 2] = (byte)p;
            }
        }

        XDestroyImage(image);
        return pixels;
    }

    /// <summary>Writes what the window shows now as a PNG; false when it could not be read or written.</summary>
    public bool SavePng(string path, int width, int height)
    {
        nint image = XGetImage(_display, Window, 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == 0)
        {
            return false;
        }

        byte* rgba = (byte*)NativeMemory.Alloc((nuint)(width * height * 4));
        try
        {
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    ulong p = XGetPixel(image, x, y);
                    byte* o = rgba + (((y * width) + x) * 4);
                    o[0] = (byte)(p >> 16);
                    o[1] = (byte)(p >> 8);
                    o[2] = (byte)p;
                    o[3] = 255;
                }
            }

            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var shot = new Image { Data = rgba, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(shot, path);
        }
        finally
        {
            NativeMemory.Free(rgba);
            XDestroyImage(image);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    private static nint Search(nint display, nint window, string title, int depth)
    {
        if (XFetchName(display, window, out nint name) != 0 && name != 0)
        {
            string? text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (text == title)
            {
                return window;
            }
        }

        if (depth > 2 || XQueryTree(display, window, out _, out _, out nint children, out uint count) == 0)
        {
            return 0;
        }

        try
        {
            for (uint i = 0; i < count; i++)
            {
                nint found = Search(display, ((nint*)children)[i], title, depth + 1);
                if (found != 0)
                {
                    return found;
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

        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);

    [LibraryImport("libX11.so.6")]
    private static partial int XRaiseWindow(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nint focus, int revertTo, ulong time);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte* data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(nint image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XMoveResizeWindow(nint display, nint window, int x, int y, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint eventMask, nint* xevent);
}
