using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Native;

/// <summary>
/// Whether a window can be had at all, asked before raylib opens one: on Linux its window library talks to an
/// X server, and when none answers, raylib goes on into its OpenGL set-up anyway and crashes the process
/// instead of reporting the failure.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when an X server answers. A Wayland session, and
    /// any system but Linux, are left to the window library to judge.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        }

        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"no X server answers on DISPLAY '{display}'";
            }

            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
