using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;

namespace ReflexRings.Bench.Desktop;

/// <summary>
/// Start-up of the Windows build under Wine, beside a bare raylib window built for Windows the same way
/// (tools/FirstFrameProbe as a self-contained single file) and Wine's own cost of starting a program
/// (its cmd.exe, which exits at once), with the bare window on Linux for the part that is not Wine's.
/// Each program is timed from its launch to the line announcing its first frame, as this process sees
/// it; the programs' own start-to-frame figures (measured from the start time the system recorded for
/// them) are printed beside.
/// </summary>
/// <remarks>Run under a display on Linux with Wine (bash .ci/wine.sh):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ReflexRings.Bench -- windows-figures</c>.
/// Builds into out/bench; one fresh Wine prefix in a temporary folder, its wineserver kept up for the
/// run as a player's session keeps it; the programs take turns, round after round.</remarks>
internal static class WindowsFigures
{
    public const string Command = "windows-figures";

    private const int Runs = 10;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no X display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" (see .ci/xvfb.sh)");
            return 1;
        }

        string root = BenchProcesses.RepositoryRoot();
        string outDir = Path.Combine(root, "out", "bench");
        string work = Path.Combine(Path.GetTempPath(), "reflex-rings-windows-bench-" + Guid.NewGuid().ToString("N"));
        string prefix = Path.Combine(work, "prefix");
        Directory.CreateDirectory(prefix);
        try
        {
            string probeProject = Path.Combine(root, "tools", "FirstFrameProbe");
            BenchProcesses.Exec("dotnet", "build", "-c", "Release", "--nologo", "-v", "q", probeProject);
            string probeWin = Path.Combine(outDir, "probe-win");
            // As tools/release.sh builds the game for Windows on Linux: self-contained, one trimmed file, raylib beside it.
            BenchProcesses.Exec("dotnet", "publish", probeProject, "-c", "Release", "-r", "win-x64", "--self-contained", "-p:PublishSingleFile=true",
                "-p:PublishTrimmed=true", "-p:IncludeNativeLibrariesForSelfExtract=false", "--nologo", "-v", "q", "-o", probeWin);
            string release = Path.Combine(outDir, "release-win");
            if (Directory.Exists(release))
            {
                Directory.Delete(release, recursive: true);
            }

            BenchProcesses.Exec("bash", Path.Combine(root, "tools", "release.sh"), "--out", release, "win-x64");
            ZipFile.ExtractToDirectory(Directory.GetFiles(release, "reflex-rings-*-win-x64.zip").Single(), work);
            string game = Path.Combine(work, "reflex-rings");

            var boot = Stopwatch.StartNew();
            Wine(prefix, work, "wineserver", "-p").WaitForExit();
            using (Process wineboot = Wine(prefix, work, "wine", "wineboot", "-i"))
            {
                wineboot.WaitForExit(Patience);
            }

            Console.WriteLine($"a fresh Wine prefix: {boot.Elapsed.TotalSeconds:F1} s");

            string data = @"C:\reflex-rings-bench-data";
            var programs = new (string Name, string Directory, string File, string[] Args, string? Marker)[]
            {
                ("Wine starting a program that exits at once (wine cmd /c exit)", work, "wine", ["cmd", "/c", "exit"], null),
                ("bare raylib window, win-x64 single file under Wine", probeWin, "wine", [Path.Combine(probeWin, "FirstFrameProbe.exe")], "first-frame-ms"),
                ("the game's menu, win-x64 release archive under Wine", game, "wine", [Path.Combine(game, "ReflexRings.exe"), "--frames", "1", "--data-dir", data, "--lang", "en"], "first frame drawn"),
                ("bare raylib window, Linux, JIT (dotnet FirstFrameProbe.dll)", work, "dotnet", [Path.Combine(probeProject, "bin", "Release", "net10.0", "FirstFrameProbe.dll")], "first-frame-ms"),
            };

            var seen = programs.Select(_ => new List<double>()).ToArray();
            var reported = programs.Select(_ => new List<double>()).ToArray();
            for (int round = -2; round < Runs; round++) // two rounds first: disk cache, Wine's own first start of each program
            {
                for (int p = 0; p < programs.Length; p++)
                {
                    var (wall, own) = Start(prefix, programs[p].Directory, programs[p].File, programs[p].Args, programs[p].Marker);
                    if (round >= 0)
                    {
                        seen[p].Add(wall);
                        reported[p].Add(own);
                    }
                }
            }

            for (int p = 0; p < programs.Length; p++)
            {
                string own = programs[p].Marker is null ? "" : $"; as the program reports it, median {F(DesktopFigures.Median(reported[p]))} ms";
                Console.WriteLine($"{programs[p].Name}: launch to {(programs[p].Marker is null ? "exit" : "first frame")} median {F(DesktopFigures.Median(seen[p]))} ms "
                    + $"({F(seen[p].Min())} … {F(seen[p].Max())}){own}");
            }

            double wineStart = DesktopFigures.Median(seen[0]), bareWine = DesktopFigures.Median(seen[1]), gameWine = DesktopFigures.Median(seen[2]), bareLinux = DesktopFigures.Median(seen[3]);
            Console.WriteLine($"the game beyond the bare window, both under Wine: {F(gameWine - bareWine)} ms; the bare window under Wine beyond Linux: {F(bareWine - bareLinux)} ms, "
                + $"of which starting any program under Wine {F(wineStart)} ms");
        }
        finally
        {
            try
            {
                Wine(prefix, work, "wineserver", "-k").WaitForExit(30_000);
            }
            finally
            {
                Directory.Delete(work, recursive: true);
            }
        }

        return 0;
    }

    // Launch to the marker line (or to the exit, without one) as seen from here, and the program's own figure.
    private static (double Wall, double Own) Start(string prefix, string directory, string file, string[] args, string? marker)
    {
        var clock = Stopwatch.StartNew();
        using Process process = Wine(prefix, directory, file, args);
        double wall = double.NaN, own = double.NaN;
        var found = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (marker is not null && e.Data is { } line && double.IsNaN(wall) && line.StartsWith(marker, StringComparison.Ordinal))
            {
                wall = clock.Elapsed.TotalMilliseconds;
                own = Reported(line.AsSpan(marker.Length));
                found.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (marker is null)
        {
            if (!process.WaitForExit(Patience))
            {
                throw new TimeoutException($"{file} {string.Join(' ', args)} did not end");
            }

            return (clock.Elapsed.TotalMilliseconds, double.NaN);
        }

        if (!found.Wait(Patience) || !process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} drew no frame or did not end");
        }

        return (wall, own);
    }

    private static Process Wine(string prefix, string directory, string file, params string[] args)
    {
        var start = new ProcessStartInfo(file, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = directory,
        };
        start.Environment["WINEPREFIX"] = prefix;
        start.Environment["WINEDEBUG"] = "-all";
        start.Environment["WINEDLLOVERRIDES"] = "mscoree=;mshtml=";
        return Process.Start(start)!;
    }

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

    private static string F(double ms) => ms.ToString("F1", CultureInfo.InvariantCulture);
}
