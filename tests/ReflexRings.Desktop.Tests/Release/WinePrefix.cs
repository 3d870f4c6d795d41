using System.Diagnostics;
using System.Text;

namespace ReflexRings.Desktop.Tests.Release;

/// <summary>
/// A Wine prefix of its own in a temporary folder, made for one test run and removed with it, and the
/// way a Windows program is started in it: a home folder of its own, only the display from this process.
/// </summary>
/// <remarks>
/// The prefix's wineserver is started first and kept until <see cref="Dispose"/>, so every program run
/// here talks to the same one and none of them leaves a server behind holding its output open. Wine's
/// crash dialog is turned off: a crash ends the program with its backtrace on standard error instead of
/// a window waiting for a click. The home folder's ALSA configuration names a null device, so the game
/// opens a real audio device (its mixing thread runs) on a machine without a sound card.
/// </remarks>
public sealed class WinePrefix : IDisposable
{
    private static readonly TimeSpan BootPatience = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan OutputGrace = TimeSpan.FromSeconds(5);

    public WinePrefix()
    {
        Directory.CreateDirectory(Prefix);
        Directory.CreateDirectory(Home);
        File.WriteAllText(Path.Combine(Home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
        var started = Stopwatch.StartNew();
        Check(Run(Tool("wineserver", "-p"), BootPatience), "wineserver -p");
        Check(Run(StartInfo("wineboot", Root, "-i"), BootPatience), "wineboot -i");
        Check(Run(StartInfo("reg", Root, "add", @"HKCU\Software\Wine\WineDbg", "/v", "ShowCrashDialog", "/t", "REG_DWORD", "/d", "0", "/f"), BootPatience), "reg add");
        BootTime = started.Elapsed;
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "reflex-rings-wine-" + Guid.NewGuid().ToString("N"));

    public string Prefix => Path.Combine(Root, "prefix");

    public string Home => Path.Combine(Root, "home");

    /// <summary>How long making the prefix took, for the test's output.</summary>
    public TimeSpan BootTime { get; }

    /// <summary>The game's data folder, %APPDATA%\ReflexRings, whether it exists yet or not.</summary>
    public string GameDataFolder
    {
        get
        {
            string users = Path.Combine(Prefix, "drive_c", "users");
            string user = Directory.GetDirectories(users).Select(Path.GetFileName).First(n => n != "Public")!;
            return Path.Combine(users, user, "AppData", "Roaming", "ReflexRings");
        }
    }

    /// <summary>How <paramref name="program"/> (a Windows executable's path, or a program Wine ships) is started in this prefix.</summary>
    public ProcessStartInfo StartInfo(string program, string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo("wine", [program, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        Environ(start);
        return start;
    }

    /// <summary>Runs a program to its end within <paramref name="patience"/>; its exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) Run(ProcessStartInfo start, TimeSpan patience)
    {
        using Process process = Process.Start(start)!;
        var output = new StringBuilder();
        using var ended = new CountdownEvent(2);
        void Take(DataReceivedEventArgs e)
        {
            if (e.Data is null)
            {
                ended.Signal();
                return;
            }

            lock (output)
            {
                output.AppendLine(e.Data);
            }
        }

        process.OutputDataReceived += (_, e) => Take(e);
        process.ErrorDataReceived += (_, e) => Take(e);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            lock (output)
            {
                throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not end within {patience.TotalSeconds} s:\n{output}");
            }
        }

        // A helper the program started inside Wine may still hold the pipes; what was printed by now is all of it.
        ended.Wait(OutputGrace);
        lock (output)
        {
            return (process.ExitCode, output.ToString());
        }
    }

    public void Dispose()
    {
        try
        {
            Run(Tool("wineserver", "-k"), BootPatience);
        }
        catch (TimeoutException)
        {
        }

        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private ProcessStartInfo Tool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Root,
        };
        Environ(start);
        return start;
    }

    private void Environ(ProcessStartInfo start)
    {
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment["HOME"] = Home;
        start.Environment["USER"] = Environment.UserName;
        start.Environment["WINEPREFIX"] = Prefix;
        start.Environment["WINEDEBUG"] = "fixme-all";
        // No prompt to install Wine's .NET Framework or browser engine: the game needs neither.
        start.Environment["WINEDLLOVERRIDES"] = "mscoree=;mshtml=";
        start.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY");
    }

    private static void Check((int ExitCode, string Output) result, string what)
    {
        if (result.ExitCode != 0)
        {
            throw new InvalidOperationException($"{what} exited {result.ExitCode} while making the Wine prefix:\n{result.Output}");
        }
    }
}
