namespace ReflexRings.Desktop.Tests.Release;

/// <summary>
/// The macOS archives, arm64 and x64, built once per test run by tools/release.sh into out/release-test-mac
/// (self-contained single files: no native toolchain needed, so they build on any machine with the SDK).
/// </summary>
public sealed class MacBuild
{
    public static readonly string[] Rids = ["osx-arm64", "osx-x64"];

    private static readonly Lazy<MacBuild> Built = new(() => new MacBuild(), LazyThreadSafetyMode.ExecutionAndPublication);

    private MacBuild()
    {
        string? root = ReleaseBuild.FindRepoRoot();
        if (root is null)
        {
            SkipReason = "not inside the source tree (no ReflexRings.slnx above the test folder)";
            return;
        }

        string output = Path.Combine(root, "out", "release-test-mac");
        foreach (string old in Directory.Exists(output) ? Directory.GetFiles(output, "reflex-rings*-osx-*.zip") : [])
        {
            File.Delete(old);
        }

        var (ended, exitCode, log) = ReleaseBuild.RunScript(root, ["--out", output, .. Rids]);
        Log = log;
        if (!ended)
        {
            Failure = $"tools/release.sh {string.Join(' ', Rids)} took longer than its patience";
            return;
        }

        foreach (string rid in Rids)
        {
            string[] found = Directory.GetFiles(output, $"reflex-rings-*-{rid}.zip");
            if (found.Length == 1)
            {
                Archives[rid] = found[0];
            }
        }

        if (exitCode != 0 || Archives.Count != Rids.Length)
        {
            Failure = $"tools/release.sh {string.Join(' ', Rids)} exited {exitCode}:\n{Log}";
        }
    }

    /// <summary>The one build of this test run, made on first use.</summary>
    public static MacBuild Shared => Built.Value;

    /// <summary>The zip per runtime identifier.</summary>
    public Dictionary<string, string> Archives { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether the bundles were sealed as a whole (codesign or rcodesign was on the build machine).</summary>
    public bool Sealed => !Log.Contains("is not sealed as a whole", StringComparison.Ordinal);

    public string? SkipReason { get; }

    public string? Failure { get; }

    public string Log { get; } = "";
}
