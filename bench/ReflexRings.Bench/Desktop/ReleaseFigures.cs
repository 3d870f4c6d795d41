using System.Diagnostics;
using System.Globalization;

namespace ReflexRings.Bench.Desktop;

/// <summary>
/// The released game's figures, in one run: process start to first frame of the NativeAOT game
/// (from tools/release.sh) beside a bare raylib window run with the JIT (tools/FirstFrameProbe, the
/// usual dotnet way) and the same bare window published NativeAOT, and the JIT game for reference;
/// each program's peak resident memory; the archives' sizes. A console mode of the bench program
/// (starting processes under a display does not fit BenchmarkDotNet's harness).
/// </summary>
/// <remarks>Run under a display on Linux, with clang and zlib1g-dev (bash .ci/aot.sh):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ReflexRings.Bench -- release-figures</c>.
/// Builds into out/bench; all four programs are started in turn, round after round, so the machine's
/// load falls on each alike.</remarks>
internal static class ReleaseFigures
{
    public const string Command = "release-figures";

    private const int Runs = 15;

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no X display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" (see .ci/xvfb.sh)");
            return 1;
        }

        string root = BenchProcesses.RepositoryRoot();
        string outDir = Path.Combine(root, "out", "bench");
        string work = Path.Combine(Path.GetTempPath(), "reflex-rings-release-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string probeProject = Path.Combine(root, "tools", "FirstFrameProbe");
            BenchProcesses.Exec("dotnet", "build", "-c", "Release", "--nologo", "-v", "q", probeProject);
            string probeAot = Path.Combine(outDir, "probe-aot");
            BenchProcesses.Exec("dotnet", "publish", probeProject, "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "--nologo", "-v", "q", "-o", probeAot);
            string release = Path.Combine(outDir, "release");
            if (Directory.Exists(release))
            {
                Directory.Delete(release, recursive: true); // archives of earlier versions
            }

            BenchProcesses.Exec("bash", Path.Combine(root, "tools", "release.sh"), "--out", release, "linux-x64");
            string archive = Directory.GetFiles(release, "reflex-rings-*-linux-x64.tar.gz").Single();
            BenchProcesses.Exec("tar", "-xzf", archive, "-C", work);

            string game = Path.Combine(work, "reflex-rings", "reflex-rings");
            string data = Path.Combine(work, "data");
            string[] gameArgs = ["--frames", "1", "--data-dir", data, "--lang", "en"];
            int firstStarts = 0;
            // A first start: a data folder of its own each time, so the key, the save file and the settings are made anew.
            string[] FirstStart() => ["--frames", "1", "--data-dir", Path.Combine(work, "first-" + (firstStarts++).ToString(CultureInfo.InvariantCulture)), "--lang", "en"];
            var programs = new (string Name, string File, Func<string[]> Args, string Marker)[]
            {
                ("bare raylib window, JIT (dotnet FirstFrameProbe.dll)", "dotnet", () => [Path.Combine(probeProject, "bin", "Release", "net10.0", "FirstFrameProbe.dll")], "first-frame-ms"),
                ("bare raylib window, NativeAOT", Path.Combine(probeAot, "FirstFrameProbe"), () => [], "first-frame-ms"),
                ("the game's menu, NativeAOT (release archive)", game, () => gameArgs, "first frame drawn"),
                ("the game's menu, NativeAOT, first start (a new data folder)", game, FirstStart, "first frame drawn"),
                ("the game's menu, JIT (dotnet ReflexRings.Desktop.dll)", "dotnet", () => [Path.Combine(AppContext.BaseDirectory, "ReflexRings.Desktop.dll"), .. gameArgs], "first frame drawn"),
            };

            var times = programs.Select(_ => new List<double>()).ToArray();
            var peaks = programs.Select(_ => new List<double>()).ToArray();
            for (int round = -2; round < Runs; round++) // two rounds first, to warm the disk cache
            {
                for (int p = 0; p < programs.Length; p++)
                {
                    var (ms, peakKb) = Start(programs[p].File, programs[p].Args(), programs[p].Marker);
                    if (round >= 0)
                    {
                        times[p].Add(ms);
                        peaks[p].Add(peakKb);
                    }
                }
            }

            for (int p = 0; p < programs.Length; p++)
            {
                Console.WriteLine($"start to first frame, {programs[p].Name}: median {F(DesktopFigures.Median(times[p]))} ms ({F(times[p].Min())} … {F(times[p].Max())}), "
                    + $"peak resident memory median {DesktopFigures.Median(peaks[p]) / 1024:F1} MiB");
            }

            double aotGame = DesktopFigures.Median(times[2]), firstStart = DesktopFigures.Median(times[3]);
            double bareJit = DesktopFigures.Median(times[0]), bareAot = DesktopFigures.Median(times[1]);
            Console.WriteLine($"AOT game / bare JIT window: {aotGame / bareJit:F2}, first starts {firstStart / bareJit:F2} (goal below 1); "
                + $"AOT game / bare AOT window: {aotGame / bareAot:F2}, first starts {firstStart / bareAot:F2} (goal at most 1.1)");

            // A longer run for memory: the menu for five seconds with the in-process ranking server up.
            var (_, menuPeak) = Start(game, ["--frames", "300", "--data-dir", data, "--lang", "en"], "first frame drawn");
            Console.WriteLine($"peak resident memory, NativeAOT game, 300 frames of the menu with its ranking server: {menuPeak / 1024:F1} MiB");

            foreach (string file in Directory.GetFiles(release).Order())
            {
                Console.WriteLine($"archive {Path.GetFileName(file)}: {new FileInfo(file).Length / 1048576.0:F1} MiB");
            }

            Console.WriteLine($"unpacked folder: {DirectorySize(Path.Combine(work, "reflex-rings")) / 1048576.0:F1} MiB, of which the executable {new FileInfo(game).Length / 1048576.0:F1} MiB");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        return 0;
    }

    // The milliseconds the program reports from its start (as the OS recorded it) to its first frame's
    // present, the same clock for the probe and the game, and its peak resident set in KiB from /proc
    // (VmHWM), read as long as the process lives.
    private static (double Ms, double PeakKb) Start(string file, string[] args, string marker)
    {
        var start = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        using Process process = Process.Start(start)!;
        double peak = 0;
        using var watch = new Timer(_ => peak = Math.Max(peak, Peak(process.Id)), null, 0, 5);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double ms = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(ms) && line.StartsWith(marker, StringComparison.Ordinal))
            {
                ms = Reported(line.AsSpan(marker.Length));
                peak = Math.Max(peak, Peak(process.Id));
            }
        }

        process.WaitForExit();
        return double.IsNaN(ms) ? throw new InvalidOperationException($"{file} ended without drawing a frame") : (ms, peak);
    }

    // "first-frame-ms 212.3" or "first frame drawn 287 ms after the process started": the first number.
    private static double Reported(ReadOnlySpan<char> rest)
    {
        rest = rest.TrimStart();
        int end = 0;
        while (end < rest.Length && (char.IsAsciiDigit(rest[end]) || rest[end] == '.'))
        {
            end++;
        }

        return double.Parse(rest[..end], CultureInfo.InvariantCulture);
    }

    private static double Peak(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return 0;
    }

    private static long DirectorySize(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);

    private static string F(double ms) => ms.ToString("F1", CultureInfo.InvariantCulture);
}
