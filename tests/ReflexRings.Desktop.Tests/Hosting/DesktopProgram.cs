using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace ReflexRings.Desktop.Tests.Hosting;

/// <summary>The built desktop program run as a child process, as a player or CI would run it.</summary>
public sealed partial class DesktopProgram : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private DesktopProgram(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(_out, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_err, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts the program with <paramref name="args"/>; it inherits this process's DISPLAY.</summary>
    public static DesktopProgram Start(params string[] args) => Start(new Dictionary<string, string?>(), args);

    /// <summary>Starts the program with <paramref name="args"/> and these environment variables changed
    /// (a null value removes one).</summary>
    public static DesktopProgram Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "ReflexRings.Desktop.dll");
        var start = new ProcessStartInfo("dotnet", [dll, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        return new DesktopProgram(Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started"));
    }

    /// <summary>Runs the program to its end and returns its exit code and output.</summary>
    public static (int ExitCode, string Out, string Err) Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>Runs the program to its end with these environment variables changed.</summary>
    public static (int ExitCode, string Out, string Err) Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using DesktopProgram program = Start(environment, args);
        int code = program.WaitForExit();
        return (code, program.Out, program.Err);
    }

    public string Out
    {
        get
        {
            lock (_out)
            {
                return _out.ToString();
            }
        }
    }

    public string Err
    {
        get
        {
            lock (_err)
            {
                return _err.ToString();
            }
        }
    }

    /// <summary>Waits until standard output holds <paramref name="text"/>; false if the program ended first.</summary>
    public bool WaitForOutput(string text)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (Out.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                return Out.Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(20);
        }

        return false;
    }

    /// <summary>Asks the program to stop the way a terminal's Ctrl+C or a service manager does.</summary>
    public void Terminate() => Kill(_process.Id, 15);

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill();
            throw new TimeoutException($"the desktop program did not end within {Patience.TotalSeconds} s; output: {Out} {Err}");
        }

        _process.WaitForExit(); // lets the output readers finish
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        _process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (to)
        {
            to.AppendLine(line);
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
