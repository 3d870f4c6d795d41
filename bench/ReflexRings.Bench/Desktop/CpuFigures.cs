using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using ReflexRings.Desktop;
using ReflexRings.Desktop.Input;
using ReflexRings.Desktop.Timing;
using ReflexRings.Engine;
using ReflexRings.Game;
using Color = Raylib_cs.Color;

namespace ReflexRings.Bench.Desktop;

/// <summary>
/// CPU per steady frame at 60 frames a second, the game's against a bare window's that clears and swaps,
/// in the same window and the same run, paced by the same frame pacer: the process's CPU clock (every
/// thread, the software renderer's included) read at each frame start, so each frame's share lands in
/// the state the game was in at its start. Bare and game rounds alternate, so a drift in the machine's
/// load (other work on a shared machine) touches both alike. Each subject is measured twice: drawing only
/// what changed (where the driver allows it) and drawing every frame whole and swapping.
/// </summary>
internal static class CpuFigures
{
    private const int RoundFrames = 150;

    private static readonly List<double> Lateness = new();

    public static void Run(string data)
    {
        Console.WriteLine("CPU per steady frame at 60 fps (process CPU, all threads), game / bare window in alternating rounds:");
        Subject(data, "menu (--ads off)", "game", null, Menu, 6);
        Subject(data, "play, ring waiting", "game", StartPlay, PlayWaiting, 0);
        Subject(data, "play, ring draining", "game", StartPlay, PlayDraining, 0);
        Subject(data, "ranking, 50 rows", "game", StartRanking, Menu, 6);
        Subject(data, "still screen (ui-gallery)", "ui-gallery", null, Menu, 6);

        Lateness.Sort();
        Console.WriteLine($"frame-start jitter (wait's end after its deadline) over {Lateness.Count} paced frames: "
            + $"median {F(Pct(0.5))} ms, 99th percentile {F(Pct(0.99))} ms, max {F(Lateness[^1])} ms; "
            + $"sleeps: {(PreciseSleep.IsAbsolute ? "absolute-deadline clock_nanosleep" : "short sleeps allowing for their overshoot")}");
    }

    // A state selector answers, at a frame's start, whether that frame counts; Menu counts every frame
    // after the warm-up. rounds = 0: run until each counted state has 600 frames.
    private static void Subject(string data, string caption, string scene, Action<World>? start, Func<World, bool> counts, int rounds)
    {
        var options = DesktopOptions.Parse(["--scene", scene, "--lang", "en", "--ads", "off", "--rank-server", "http://127.0.0.1:9", "--data-dir", data]);
        using var host = new DesktopHost(options);
        host.World.Log.WriteToConsole = false;
        host.World.Log.Capture = true;
        bool open = host.OpenWindow();
        for (int attempt = 0; !open && attempt < 5; attempt++)
        {
            Thread.Sleep(1000); // on a machine shared with other virtual displays the server is now and then not reached at once
            open = host.OpenWindow();
        }

        if (!open || !host.LoadScene())
        {
            throw new InvalidOperationException("the desktop host could not open its window: " + string.Join(" | ", host.World.Log.Lines.Select(l => l.ToString())));
        }

        var barePacer = new FramePacer(new InputPump(), 60);
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
        }

        start?.Invoke(host.World);
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
        }

        foreach (bool whole in new[] { false, true })
        {
            host.FullRedraw = whole;
            Measure(host, barePacer, whole ? "whole frames, swapped" : "only what changed", caption, start is not null, counts, rounds);
        }

        host.World.Log.Capture = false;
    }

    private static void Measure(DesktopHost host, FramePacer barePacer, string mode, string caption, bool playing, Func<World, bool> counts, int rounds)
    {
        double gameCpu = 0, bareCpu = 0;
        int gameFrames = 0, bareFrames = 0;
        long allocated = 0;
        int target = rounds > 0 ? rounds * RoundFrames : 600;
        for (int guard = 0; gameFrames < target && guard < 60; guard++)
        {
            int counted = 0;
            for (int i = 0; i < RoundFrames * 4 && counted < RoundFrames; i++)
            {
                bool count = counts(host.World);
                long before = GC.GetAllocatedBytesForCurrentThread();
                double t0 = CpuMs();
                host.RunFrame();
                double t1 = CpuMs();
                if (count)
                {
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    gameCpu += t1 - t0;
                    gameFrames++;
                    counted++;
                    Lateness.Add(host.Pacer.LastLateness * 1000.0 / Stopwatch.Frequency);
                }
                else if (playing && host.World.FindComponent<CoCPlay>() is { CurrentState: EPlayState.GAMEOVER } play)
                {
                    play.OnRetry();
                }
            }

            double b0 = CpuMs();
            for (int i = 0; i < counted; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                barePacer.EndFrame();
                Lateness.Add(barePacer.LastLateness * 1000.0 / Stopwatch.Frequency);
            }

            bareCpu += CpuMs() - b0;
            bareFrames += counted;
            host.Pacer.Restart();
        }

        double g = gameCpu / gameFrames, b = bareCpu / bareFrames;
        Console.WriteLine($"  {caption,-28} {mode,-22}: {F(g)} ms, bare {F(b)} ms, ratio {g / b:F2} over {gameFrames} frames"
            + $"; {allocated / (double)gameFrames:F1} managed bytes per frame");
    }

    private static bool Menu(World world) => true;

    private static bool PlayWaiting(World world) =>
        world.FindComponent<CoCPlay>() is { CurrentState: EPlayState.PLAY, IsDraining: false };

    private static bool PlayDraining(World world) =>
        world.FindComponent<CoCPlay>() is { CurrentState: EPlayState.PLAY, IsDraining: true };

    private static void StartPlay(World world) => CoCMain.Find(world)!.SetState(EMainState.PLAY);

    private static void StartRanking(World world) => CoCMain.Find(world)!.SetState(EMainState.RANK);

    private static double CpuMs()
    {
        Timespec ts;
        clock_gettime(2, out ts); // CLOCK_PROCESS_CPUTIME_ID
        return (ts.Seconds * 1e3) + (ts.Nanoseconds / 1e6);
    }

    private static double Pct(double p) => Lateness[Math.Min(Lateness.Count - 1, (int)(p * Lateness.Count))];

    private static string F(double ms) => ms.ToString("F3", CultureInfo.InvariantCulture);

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec time);
}
