using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Native;

/// <summary>Stops the ALSA client library from writing its own diagnostics to standard error.</summary>
/// <remarks>
/// With no sound card (a build machine, a headless test run) ALSA prints a screenful of lines
/// while the audio layer probes for a device. The audio output reports the outcome itself in
/// one line, so ALSA's lines are noise. The handler is process-wide and harmless elsewhere;
/// where ALSA is not present (not Linux, or not installed) nothing happens.
/// </remarks>
internal static unsafe class AlsaErrorSilencer
{
    private static bool _done;

    /// <summary>Installs a handler that drops ALSA's messages; safe to call more than once.</summary>
    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }

        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint library))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler))
        {
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
            set(&Drop);
        }
    }

    // ALSA's handler is variadic; on the C calling conventions a callee that declares only the
    // fixed parameters reads them from the same places, and ignoring the rest is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
