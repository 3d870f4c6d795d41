using System.Diagnostics;

namespace ReflexRings.Desktop.Tests.Release;

/// <summary>
/// The macOS archives, arm64 and x64, built once per test run by tools/release.sh into out/release-test-mac
/// (self-contained single files: no native toolchain needed, so they build on any machine with the SDK).
/// </summary>
public sealed class MacBuild
{
    public static readonly string[] Rids = ["osx-arm64", "osx-x64"];

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);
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

        var start = new ProcessStartInfo("bash", [Path.Combine(root, "tools", "release.sh"), "--out", output, .. Rids])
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
            Failure = $"tools/release.sh {string.Join(' ', Rids)} took longer than {Patience.TotalMinutes} minutes";
            return;
        }

        Log = stdout.Result + stderr.Result;
        foreach (string rid in Rids)
        {
            string[] found = Directory.GetFiles(output, $"reflex-rings-*-{rid}.zip");
            if (found.Length == 1)
            {
                Archives[rid] = found[0];
            }
        }

        if (process.ExitCode != 0 || Archives.Count != Rids.Length)
        {
            Failure = $"tools/release.sh {string.Join(' ', Rids)} exited {process.ExitCode}:\n{Log}";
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
