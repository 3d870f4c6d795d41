using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ReflexRings.Desktop.Native;

/// <summary>Routes raylib's own trace lines into the host's log and keeps the level it was set to.</summary>
/// <remarks>
/// raylib offers no way to read its trace level back, so the level lives here; code that must
/// keep raylib quiet for a moment (loading font data, opening the audio device) uses
/// <see cref="Hush"/> and the level the host chose comes back afterwards.
/// The sink can be called from raylib's audio thread, so it must be thread-safe.
/// </remarks>
public static unsafe class RaylibLog
{
    private const int LineCapacity = 1024;
    private static Action<string>? _sink;
    private static TraceLogLevel _level = TraceLogLevel.Info;
    [ThreadStatic] private static int t_hushed;

    /// <summary>The lowest level raylib reports.</summary>
    public static TraceLogLevel Level
    {
        get => _level;
        set
        {
            _level = value;
            Raylib.SetTraceLogLevel(value);
        }
    }

    /// <summary>Sends raylib's lines at <paramref name="minimum"/> or above to <paramref name="sink"/>.</summary>
    public static void Route(Action<string> sink, TraceLogLevel minimum = TraceLogLevel.Warning)
    {
        _sink = sink;
        Level = minimum;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// Takes the callback back from raylib: from here on raylib prints its lines itself and calls no
    /// managed code. The host does this at shutdown, after the window and the audio device are closed
    /// and before its log is, so no late line from a native thread runs into a log that is gone.
    /// </summary>
    public static void Unroute()
    {
        Raylib.SetTraceLogCallback(null);
        _sink = null;
    }

    /// <summary>Silences raylib until the returned scope is disposed.</summary>
    public static HushScope Hush()
    {
        var previous = _level;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        return new HushScope(previous);
    }

    /// <summary>
    /// Silences raylib's lines from the calling thread only, until the scope is disposed, so work on
    /// another thread (opening the audio device while the window opens) can be quiet without hiding
    /// what the window says meanwhile. Before <see cref="Route"/> there is no way to tell threads
    /// apart, and it silences raylib altogether as <see cref="Hush"/> does.
    /// </summary>
    public static ThreadHushScope HushThisThread()
    {
        if (_sink is null)
        {
            return new ThreadHushScope(Hush(), threadOnly: false);
        }

        t_hushed++;
        return new ThreadHushScope(default, threadOnly: true);
    }

    /// <summary>Ends a <see cref="HushThisThread"/>.</summary>
    public readonly struct ThreadHushScope : IDisposable
    {
        private readonly HushScope _global;
        private readonly bool _threadOnly;

        internal ThreadHushScope(HushScope global, bool threadOnly)
        {
            _global = global;
            _threadOnly = threadOnly;
        }

        /// <summary>Lets the thread's lines through again.</summary>
        public void Dispose()
        {
            if (_threadOnly)
            {
                t_hushed--;
            }
            else
            {
                _global.Dispose();
            }
        }
    }

    /// <summary>Restores the trace level that was in force before <see cref="Hush"/>.</summary>
    public readonly struct HushScope : IDisposable
    {
        private readonly TraceLogLevel _previous;

        internal HushScope(TraceLogLevel previous) => _previous = previous;

        /// <summary>Puts the previous level back.</summary>
        public void Dispose() => Raylib.SetTraceLogLevel(_previous);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        var sink = _sink;
        if (sink is null || t_hushed > 0)
        {
            return;
        }

        byte* line = stackalloc byte[LineCapacity];
        string text;
        try
        {
            // The arguments arrive as a C va_list; only the C library can expand them.
            text = Format(line, format, args);
        }
        catch (Exception)
        {
            text = Marshal.PtrToStringUTF8((nint)format) ?? string.Empty;
        }

        // An exception must not leave a callback raylib made: the runtime would end the process on the spot.
        try
        {
            sink("raylib " + LevelName(level) + ": " + text);
        }
        catch (Exception)
        {
        }
    }

    private static string Format(byte* line, sbyte* format, sbyte* args)
    {
        int written = OperatingSystem.IsWindows()
            ? WindowsFormat(line, LineCapacity, format, args)
            : UnixFormat(line, LineCapacity, format, args);
        int length = Math.Clamp(written, 0, LineCapacity - 1);
        return System.Text.Encoding.UTF8.GetString(line, length);
    }

    private static string LevelName(int level) => level switch
    {
        (int)TraceLogLevel.Trace => "trace",
        (int)TraceLogLevel.Debug => "debug",
        (int)TraceLogLevel.Info => "info",
        (int)TraceLogLevel.Warning => "warning",
        (int)TraceLogLevel.Error => "error",
        _ => "fatal",
    };

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "_vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
