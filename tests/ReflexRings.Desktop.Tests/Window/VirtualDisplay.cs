using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ReflexRings.Desktop.Tests.Window;

/// <summary>The X display the window tests draw on: the one in DISPLAY, or else a private Xvfb started
/// once for the test run on a display number it chooses itself.</summary>
/// <remarks>
/// The started server is told to end when its last client leaves (-terminate) and this process keeps
/// one connection open, so the server goes away with the test run even if the run is killed; a normal
/// exit also stops it by its process id.
/// </remarks>
public static partial class VirtualDisplay
{
    private static readonly Lazy<string?> SkipReasonLazy = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? s_server;
    private static XTestInput? s_keepAlive;

    /// <summary>Why no display can be had, or null when DISPLAY names a usable one.</summary>
    public static string? SkipReason => SkipReasonLazy.Value;

    private static string? Start()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-terminate"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var errors = new List<string>();
        try
        {
            s_server = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"no X display: DISPLAY is unset and Xvfb could not be started ({e.Message}); install it with `bash .ci/xvfb.sh`";
        }

        if (s_server is null)
        {
            return "no X display: DISPLAY is unset and Xvfb could not be started";
        }

        s_server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        s_server.BeginErrorReadLine();
        // Xvfb writes its display number once it accepts connections.
        Task<string?> line = s_server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int number))
        {
            StopServer();
            lock (errors)
            {
                return "no X display: Xvfb did not start: " + string.Join(" | ", errors);
            }
        }

        // Child processes take .NET's copy of the environment; the X libraries in this process read the C library's.
        Environment.SetEnvironmentVariable("DISPLAY", ":" + number);
        SetEnv("DISPLAY", ":" + number, 1);
        s_keepAlive = XTestInput.TryOpen();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopServer();
        return null;
    }

    private static void StopServer()
    {
        s_keepAlive?.Dispose();
        s_keepAlive = null;
        if (s_server is { HasExited: false })
        {
            s_server.Kill();
            s_server.WaitForExit(5000);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
