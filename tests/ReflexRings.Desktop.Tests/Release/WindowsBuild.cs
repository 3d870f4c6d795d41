namespace ReflexRings.Desktop.Tests.Release;

/// <summary>
/// The Windows archives, the game's and the standalone ranking server's, built once per test run by
/// tools/release.sh win-x64 into out/release-test-win (a self-contained single file: no native
/// toolchain needed). Built only where Wine can run them; why not is kept for the tests to report.
/// </summary>
public sealed class WindowsBuild
{
    private static readonly Lazy<WindowsBuild> Built = new(() => new WindowsBuild(), LazyThreadSafetyMode.ExecutionAndPublication);

    private WindowsBuild()
    {
        string? root = ReleaseBuild.FindRepoRoot();
        if (root is null)
        {
            SkipReason = "not inside the source tree (no ReflexRings.slnx above the test folder)";
            return;
        }

        if (!ReleaseBuild.OnPath("wine") || !ReleaseBuild.OnPath("wineserver"))
        {
            SkipReason = "no wine on the PATH: the Windows archive is run under Wine (bash .ci/wine.sh installs it)";
            return;
        }

        string output = Path.Combine(root, "out", "release-test-win");
        foreach (string old in Directory.Exists(output) ? Directory.GetFiles(output, "reflex-rings*-win-x64.zip") : [])
        {
            File.Delete(old);
        }

        var (ended, exitCode, log) = ReleaseBuild.RunScript(root, "--out", output, "--with-server", "win-x64");
        if (!ended)
        {
            Failure = "tools/release.sh win-x64 took longer than its patience";
            return;
        }

        string[] archives = Directory.GetFiles(output, "reflex-rings-*-win-x64.zip");
        string[] servers = Directory.GetFiles(output, "reflex-rings-server-*-win-x64.zip");
        if (exitCode != 0 || archives.Length != 2 || servers.Length != 1)
        {
            Failure = $"tools/release.sh --with-server win-x64 exited {exitCode}:\n{log}";
            return;
        }

        ServerArchive = servers[0];
        Archive = archives.Single(a => a != ServerArchive);
    }

    /// <summary>The one build of this test run, made on first use.</summary>
    public static WindowsBuild Shared => Built.Value;

    /// <summary>The game's archive; null when it could not be built.</summary>
    public string? Archive { get; }

    /// <summary>The standalone ranking server's archive; null when it could not be built.</summary>
    public string? ServerArchive { get; }

    /// <summary>Why the archives cannot be tried on this machine (a skip), or null.</summary>
    public string? SkipReason { get; }

    /// <summary>Why the build failed (a test failure), or null.</summary>
    public string? Failure { get; }
}
