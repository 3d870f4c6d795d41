using System.Diagnostics;

namespace ReflexRings.Desktop.Tests.Release;

/// <summary>
/// The released game unpacked into an empty folder and run as a player would: a home folder of its
/// own (so the data folder is the platform's default inside it), no .NET SDK or runtime reachable
/// (an empty PATH, no DOTNET_ variables), only the display from this process.
/// </summary>
public sealed class PlayerRun : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string _folder;

    /// <summary>Unpacks <paramref name="archive"/>, whose one folder is <paramref name="folder"/>.</summary>
    public PlayerRun(string archive, string folder = "reflex-rings")
    {
        _folder = folder;
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(EmptyPath);
        var untar = Process.Start(new ProcessStartInfo("tar", ["-xzf", archive, "-C", Root]) { UseShellExecute = false })!;
        untar.WaitForExit();
        if (untar.ExitCode != 0)
        {
            throw new InvalidOperationException($"tar could not unpack {archive}");
        }
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "reflex-rings-player-" + Guid.NewGuid().ToString("N"));

    /// <summary>The unpacked folder.</summary>
    public string Program => Path.Combine(Root, _folder);

    public string Home => Path.Combine(Root, "home");

    public string DataFolder => Path.Combine(Home, ".local", "share", "reflex-rings");

    private string EmptyPath => Path.Combine(Root, "empty-path");

    public string File(string name) => Path.Combine(Program, name);

    /// <summary>Runs the game to its end; its exit code and everything it printed.</summary>
    public (int ExitCode, string Output) Run(params string[] args)
    {
        using Process process = Process.Start(StartInfo("reflex-rings", args))!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            throw new TimeoutException($"the released game did not end within {Patience.TotalSeconds} s");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>How a program in the unpacked folder is started: that folder as its working folder, nothing else.</summary>
    public ProcessStartInfo StartInfo(string program, params string[] args)
    {
        var start = new ProcessStartInfo(File(program), args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Program,
        };
        start.Environment.Clear();
        start.Environment["PATH"] = EmptyPath;
        start.Environment["HOME"] = Home;
        start.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY");
        return start;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
