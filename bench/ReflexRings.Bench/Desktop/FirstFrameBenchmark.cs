using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace ReflexRings.Bench.Desktop;

/// <summary>Time from starting a process to its first presented frame, for a bare raylib window
/// (tools/FirstFrameProbe): the floor the desktop host's own start-up is compared with.</summary>
/// <remarks>
/// Each invocation starts the probe with the dotnet host and returns when the probe reports its
/// first frame; the probe's exit is waited for outside the measurement. The probe also prints its
/// own figure (from the OS's record of its start), written to the log at the end.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class FirstFrameBenchmark
{
    private readonly List<double> _reported = new();
    private string _probe = string.Empty;
    private Process? _running;

    [GlobalSetup]
    public void Build()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("no X display: run under xvfb-run (see .ci/xvfb.sh)");
        }

        string root = BenchProcesses.RepositoryRoot();
        string project = Path.Combine(root, "tools", "FirstFrameProbe");
        _probe = Path.Combine(project, "bin", "Release", "net10.0", "FirstFrameProbe.dll");
        using Process build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", project])
        {
            RedirectStandardOutput = true,
        })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(_probe))
        {
            throw new InvalidOperationException($"building {project} failed");
        }
    }

    [Benchmark(Description = "process start to first frame, bare raylib window")]
    public double StartToFirstFrame()
    {
        var start = new ProcessStartInfo("dotnet", [_probe]) { RedirectStandardOutput = true };
        _running = Process.Start(start)!;
        string? line;
        while ((line = _running.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("first-frame-ms ", StringComparison.Ordinal))
            {
                double ms = double.Parse(line.AsSpan("first-frame-ms ".Length), provider: System.Globalization.CultureInfo.InvariantCulture);
                _reported.Add(ms);
                return ms;
            }
        }

        throw new InvalidOperationException("the probe ended without drawing a frame");
    }

    [IterationCleanup]
    public void WaitForExit()
    {
        _running?.WaitForExit();
        _running?.Dispose();
        _running = null;
    }

    [GlobalCleanup]
    public void Report()
    {
        _reported.Sort();
        if (_reported.Count > 0)
        {
            Console.WriteLine($"// probe's own figure (OS process start to first frame): median {_reported[_reported.Count / 2]:F1} ms over {_reported.Count} runs");
        }
    }
}
