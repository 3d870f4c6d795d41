using System.Diagnostics;

namespace ReflexRings.Desktop.Tests.Release;

/// <summary>
/// The Linux archives, the game's and the standalone ranking server's, built once per test run by tools/release.sh into out/release-test
/// (a publish with nothing changed since the last run takes seconds: the native compiler's work is kept
/// in obj/). Why it could not be built is kept for the tests to report.
/// </summary>
public sealed class ReleaseBuild
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);
    private static readonly object Gate = new();
    private static readonly Lazy<ReleaseBuild> Built = new(() => new ReleaseBuild(), LazyThreadSafetyMode.ExecutionAndPublication);

    private ReleaseBuild()
    {
        RepoRoot = FindRepoRoot();
        if (RepoRoot is null)
        {
            SkipReason = "not inside the source tree (no ReflexRings.slnx above the test folder)";
            return;
        }

        if (!OnPath("clang"))
        {
            SkipReason = "no clang on the PATH: a NativeAOT publish needs clang and zlib1g-dev (bash .ci/aot.sh)";
            return;
        }

        string output = Path.Combine(RepoRoot, "out", "release-test");
        foreach (string old in Directory.Exists(output) ? Directory.GetFiles(output, "reflex-rings*-linux-x64.tar.gz") : [])
        {
            File.Delete(old);
        }

        var (ended, exitCode, log) = RunScript(RepoRoot, "--out", output, "--with-server", "linux-x64");
        Log = log;
        if (!ended)
        {
            Failure = $"tools/release.sh took longer than {Patience.TotalMinutes} minutes";
            return;
        }

        string[] archives = Directory.GetFiles(output, "reflex-rings-*-linux-x64.tar.gz");
        string[] servers = Directory.GetFiles(output, "reflex-rings-server-*-linux-x64.tar.gz");
        if (exitCode != 0 || archives.Length != 2 || servers.Length != 1)
        {
            Failure = $"tools/release.sh --with-server linux-x64 exited {exitCode}:\n{Log}";
            return;
        }

        ServerArchive = servers[0];
        Archive = archives.Single(a => a != ServerArchive);
    }

    /// <summary>The one build of this test run, made on first use.</summary>
    public static ReleaseBuild Shared => Built.Value;

    public string? RepoRoot { get; }

    /// <summary>The built archive; null when it could not be built.</summary>
    public string? Archive { get; }

    /// <summary>The standalone ranking server's archive; null when it could not be built.</summary>
    public string? ServerArchive { get; }

    /// <summary>Why the build cannot be tried on this machine (a skip), or null.</summary>
    public string? SkipReason { get; }

    /// <summary>Why the build failed (a test failure), or null.</summary>
    public string? Failure { get; }

    public string Log { get; } = "";

    /// <summary>
    /// Runs tools/release.sh with <paramref name="args"/>, one run at a time in this process: the builds of
    /// the Linux, Windows and macOS archives publish the same projects, whose restore and intermediate
    /// files in obj/ two publishes at once would overwrite under each other.
    /// </summary>
    internal static (bool Ended, int ExitCode, string Log) RunScript(string repoRoot, params string[] args)
    {
        // Another build holds the gate for its own patience at most; a little more than that here.
        if (!Monitor.TryEnter(Gate, Patience + TimeSpan.FromMinutes(1)))
        {
            return (false, -1, "another tools/release.sh run in this test process did not end");
        }

        try
        {
            var start = new ProcessStartInfo("bash", [Path.Combine(repoRoot, "tools", "release.sh"), .. args])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process process = Process.Start(start)!;
            Task<string> stdout = process.StandardOutput.ReadToEndAsync();
            Task<string> stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                return (false, -1, "");
            }

            return (true, process.ExitCode, stdout.Result + stderr.Result);
        }
        finally
        {
            Monitor.Exit(Gate);
        }
    }

    internal static string? FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ReflexRings.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
