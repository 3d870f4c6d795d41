using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Native;

/// <summary>
/// On Windows the game is a window program, so no console opens beside it when a player double-clicks
/// it; started from a terminal, it borrows that terminal's console, so --help, option errors and the log
/// still print there.
/// </summary>
/// <remarks>
/// Output already redirected to a file or a pipe is left as it is. Must run before anything touches
/// <see cref="Console"/>, which takes the standard handles once, at its first use.
/// </remarks>
internal static partial class ParentConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint GenericReadWrite = 0x80000000 | 0x40000000;
    private const uint ShareReadWrite = 0x1 | 0x2;
    private const uint OpenExisting = 3;
    private const uint FileTypeUnknown = 0;

    /// <summary>Attaches to the parent's console where standard output or error goes nowhere; elsewhere does nothing.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        bool output = Usable(GetStdHandle(StdOutput));
        bool error = Usable(GetStdHandle(StdError));
        if ((output && error) || !AttachConsole(AttachParentProcess))
        {
            return; // both redirected, or started from no console at all (a double-click)
        }

        if (!output)
        {
            ReopenOnConsole(StdOutput);
        }

        if (!error)
        {
            ReopenOnConsole(StdError);
        }
    }

    // A window program's standard handles are null, or copies of the parent's console handles that mean
    // nothing in a process without a console; a file, a pipe or a console of its own has a type.
    private static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;

    private static void ReopenOnConsole(int which)
    {
        nint console = CreateFileW("CONOUT$", GenericReadWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (console != -1)
        {
            SetStdHandle(which, console);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
