using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Input;

/// <summary>Counts the primary button's presses on the game's window that wait in the X event queue, before
/// raylib's poll takes them.</summary>
/// <remarks>
/// raylib keeps only each button's state after a poll, so a press and its release that reach one poll
/// together (a quick click, a touchpad tap, <c>xdotool click</c>) leave the button up, as it was, and the
/// press is gone. The X queue still holds both events just before the poll: this reads what the server has
/// sent into the queue and looks at each queued event without taking it (a predicate that never matches),
/// so raylib's poll then handles them as before. Only on X11, where the OpenGL context is GLX.
/// </remarks>
internal static unsafe class X11Presses
{
    private const int ButtonPress = 4;
    private const int QueuedAfterReading = 1;

    private static bool _unavailable;
    private static int _seen;
    private static Vector2 _position;

    /// <summary>Presses of button 1 on the window now queued, and where the last one landed (window pixels);
    /// 0 where there is no X display to look at.</summary>
    public static int Scan(out Vector2 position)
    {
        position = default;
        // Asked each time, not kept: a window closed and opened again (figures, tests) has a new connection.
        nint display = CurrentDisplay();
        if (display == 0)
        {
            return 0;
        }

        _seen = 0;
        XEventsQueued(display, QueuedAfterReading);
        byte* scratch = stackalloc byte[256]; // an XEvent is 24 longs
        XCheckIfEvent(display, scratch, &Look, 0);
        position = _position;
        return _seen;
    }

    // The connection of the OpenGL context current on this thread: the window's own.
    private static nint CurrentDisplay()
    {
        if (_unavailable)
        {
            return 0;
        }

        if (!OperatingSystem.IsLinux())
        {
            _unavailable = true;
            return 0;
        }

        try
        {
            return glXGetCurrentDisplay();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return 0;
        }
    }

    // XButtonEvent on LP64: type at 0, x and y at 64 and 68, button at 84. The connection is the game's, whose
    // one window is the game's.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Look(nint display, byte* e, nint arg)
    {
        if (*(int*)e == ButtonPress && *(uint*)(e + 84) == 1)
        {
            _seen++;
            _position = new Vector2(*(int*)(e + 64), *(int*)(e + 68));
        }

        return 0;
    }

    [DllImport("libGL.so.1")]
    private static extern nint glXGetCurrentDisplay();

    [DllImport("libX11.so.6")]
    private static extern int XEventsQueued(nint display, int mode);

    [DllImport("libX11.so.6")]
    private static extern int XCheckIfEvent(nint display, byte* eventReturn, delegate* unmanaged[Cdecl]<nint, byte*, nint, int> predicate, nint arg);
}
