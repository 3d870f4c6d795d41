using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using ReflexRings.Desktop;

namespace ReflexRings.Bench.Desktop;

/// <summary>
/// The desktop host's window figures, in one run, as a console mode of the bench program (a window
/// does not fit BenchmarkDotNet's harness): a ui-gallery frame against a bare clear-and-swap frame in
/// the same window, the managed bytes a steady frame allocates, and process start to first frame of
/// the desktop program against a bare raylib window.
/// </summary>
/// <remarks>Run under a display, e.g.
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ReflexRings.Bench -- desktop-figures</c>.</remarks>
internal static class DesktopFigures
{
    public const string Command = "desktop-figures";

    private const int WarmupFrames = 300;
    private const int Rounds = 40;
    private const int FramesPerRound = 100;
    private const int StartRuns = 12;

    /// <summary>Runs every part, or only those named: "frames", "menu", "sandbox", "cpu", "jitter" and "drain"
    /// (parts of "cpu"), "start".</summary>
    public static int Run(string[] parts)
    {
        bool all = parts.Length == 0;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no X display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" (see .ci/xvfb.sh)");
            return 1;
        }

        string data = Path.Combine(Path.GetTempPath(), "reflex-rings-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (all || parts.Contains("frames"))
            {
                Frames(data);
            }

            if (all || parts.Contains("menu"))
            {
                Steady(data, "game", "game menu with its rings filling");
            }

            if (all || parts.Contains("sandbox"))
            {
                Steady(data, "framework-sandbox", "framework sandbox with its lit cube and frame-time label");
            }

            if (all || parts.Contains("cpu"))
            {
                CpuFigures.Run(data);
            }
            else if (parts.Contains("drain"))
            {
                CpuFigures.Run(data, drainOnly: true);
            }
            else if (parts.Contains("jitter"))
            {
                CpuFigures.Jitter();
            }

            if (all || parts.Contains("start"))
            {
                FirstFrames(data);
            }
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }

        return 0;
    }

    private static void Frames(string data)
    {
        var options = DesktopOptions.Parse(["--scene", "ui-gallery", "--data-dir", data]);
        using var host = new DesktopHost(options) { Unpaced = true };
        host.World.Log.WriteToConsole = false;
        CpuFigures.Open(host);

        for (int i = 0; i < WarmupFrames; i++)
        {
            host.RunFrame();
            BareFrame();
        }

        // Short rounds alternate and are compared pair by pair, so a drift in the machine's speed
        // (other work on a shared machine, say) touches both sides alike.
        var gallery = new List<double>(Rounds);
        var bare = new List<double>(Rounds);
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
            {
                host.RunFrame();
            }

            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            gallery.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds / FramesPerRound);

            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
            {
                BareFrame();
            }

            bare.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound);
            host.BackBufferLost(); // the bare frames swapped: the host draws its next frame whole
        }

        var ratios = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            ratios.Add(gallery[i] / bare[i]);
        }

        double g = Median(gallery), b = Median(bare);
        Console.WriteLine($"frame, ui-gallery through the desktop host: median {F(g)} ms (rounds {F(gallery.Min())} … {F(gallery.Max())})");
        Console.WriteLine($"frame, bare raylib clear + swap:           median {F(b)} ms (rounds {F(bare.Min())} … {F(bare.Max())})");
        Console.WriteLine($"frame ratio gallery / bare: median of {Rounds} paired rounds {Median(ratios):F2} (target below 1.3)");
        Console.WriteLine($"managed bytes allocated per steady gallery frame: {allocated / (double)(Rounds * FramesPerRound):F1} (target 0) over {Rounds * FramesPerRound} frames");
    }

    // The game's menu animates five rings every frame, so their meshes are rebuilt every frame: the
    // real steady state of the game, beside the gallery's still one. The sandbox adds the world-object
    // pass and the overlay's label, whose text changes as the frame time does.
    private static void Steady(string data, string scene, string caption)
    {
        var options = DesktopOptions.Parse(["--scene", scene, "--lang", "en", "--data-dir", data]);
        using var host = new DesktopHost(options) { Unpaced = true };
        host.World.Log.WriteToConsole = false;
        CpuFigures.Open(host);

        for (int i = 0; i < WarmupFrames; i++)
        {
            host.RunFrame();
        }

        const int frames = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
        }

        long end = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame, {caption}: mean {F(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds / frames)} ms, "
            + $"{allocated / (double)frames:F1} managed bytes per frame (the game's tweens included)");
    }

    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    private static void FirstFrames(string data)
    {
        string desktop = Path.Combine(AppContext.BaseDirectory, "ReflexRings.Desktop.dll");
        string probe = BuildProbe();
        var host = new List<double>();
        var bare = new List<double>();
        for (int i = -2; i < StartRuns; i++) // two runs of each first, to warm the disk cache
        {
            double h = Start(desktop, ["--scene", "ui-gallery", "--frames", "1", "--data-dir", data], "first frame drawn");
            double p = Start(probe, [], "first-frame-ms");
            if (i >= 0)
            {
                host.Add(h);
                bare.Add(p);
            }
        }

        double hm = Median(host), bm = Median(bare);
        Console.WriteLine($"process start to first frame, desktop host with ui-gallery: median {F(hm)} ms ({F(host.Min())} … {F(host.Max())})");
        Console.WriteLine($"process start to first frame, bare raylib window:          median {F(bm)} ms ({F(bare.Min())} … {F(bare.Max())})");
        Console.WriteLine($"start-up ratio host / bare: {hm / bm:F2} (target below 1.2)");
    }

    // Milliseconds from starting the process to its line saying the first frame was presented.
    private static double Start(string dll, string[] args, string marker)
    {
        var start = new ProcessStartInfo("dotnet", [dll, .. args]) { RedirectStandardOutput = true, RedirectStandardError = true };
        long t0 = Stopwatch.GetTimestamp();
        using Process process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double ms = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(ms) && line.StartsWith(marker, StringComparison.Ordinal))
            {
                ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }

        process.WaitForExit();
        return double.IsNaN(ms) ? throw new InvalidOperationException($"{dll} ended without drawing a frame") : ms;
    }

    private static string BuildProbe()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "ReflexRings.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("the repository root was not found");
        }

        string project = Path.Combine(root, "tools", "FirstFrameProbe");
        using Process build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", project])
        {
            RedirectStandardOutput = true,
        })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        string dll = Path.Combine(project, "bin", "Release", "net10.0", "FirstFrameProbe.dll");
        return build.ExitCode == 0 && File.Exists(dll) ? dll : throw new InvalidOperationException("building " + project + " failed");
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string F(double ms) => ms.ToString("F3", CultureInfo.InvariantCulture);
}
