/*
 * Opens the raylib window that benchmarks draw into and locates resource files; callers close the
 * window themselves with Raylib.CloseWindow.
 */
using Raylib_cs;

namespace ReflexRings.Bench.Desktop;

/// <summary>Opens the bare window the desktop benchmarks draw into: no vsync, no frame limiter.</summary>
internal static class BenchWindow
{
    public const int Width = 540;
    public const int Height = 960;

    public static void Open()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException(
                "no X display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" (see .ci/xvfb.sh)");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // InitWindow reads this flag as it creates the window, so it must be set first.
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Width, Height, "benchmark");
        // InitWindow returns nothing, so a failure shows only here.
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is Mesa's OpenGL installed?)");
        }
    }

    /// <summary>
    /// Resource("Fonts", "a.ttf") gives Resources/Fonts/a.ttf under the program's directory,
    /// whatever the working directory.
    /// </summary>
    public static string Resource(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "Resources", .. parts]);
}
