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

    /// <summary>Every frame kind, or with <paramref name="drainOnly"/> the two drains alone.</summary>
    public static void Run(string data, bool drainOnly = false)
    {
        Console.WriteLine("CPU per steady frame at 60 fps (process CPU, all threads), game / bare window in alternating rounds:");
        if (!drainOnly)
        {
            Subject(data, "menu (--ads off)", "game", null, Menu, 6);
            Subject(data, "play, ring waiting", "game", StartPlay, PlayWaiting, 0);
        }

        Subject(data, "play, ring draining", "game", StartPlay, PlayDraining, 0);
        Subject(data, "play, draining, reduced flash", "game", StartPlayReduced, PlayDraining, 0);
        if (drainOnly)
        {
            return;
        }

        Subject(data, "ranking, 50 rows", "game", StartRanking, Menu, 6);
        Subject(data, "still screen (ui-gallery)", "ui-gallery", null, Menu, 6);

        Console.WriteLine($"frame-start jitter (wait's end after its deadline), the frames above: {Spread(Lateness)}; "
            + $"sleeps: {(PreciseSleep.IsAbsolute ? "absolute-deadline clock_nanosleep" : "short sleeps allowing for their overshoot")}");
        Jitter();
    }

    // The pacer's sleeps against the spin of the last two milliseconds it used to do, in alternating
    // rounds of bare frames: on a loaded machine most of the lateness is the scheduler's, and this
    // shows how much of it either way of waiting avoids.
    public static void Jitter()
    {
        var sleeping = new List<double>();
        var spinning = new List<double>();
        var pacer = new FramePacer(new InputPump(), 60);
        var pump = new InputPump();
        BenchWindow.Open();
        try
        {
            long deadline = 0;
            long period = Stopwatch.Frequency / 60;
            for (int round = 0; round < 8; round++)
            {
                for (int i = 0; i < RoundFrames; i++)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    pacer.EndFrame();
                    sleeping.Add(pacer.LastLateness * 1000.0 / Stopwatch.Frequency);
                }

                deadline = 0;
                for (int i = 0; i < RoundFrames; i++)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    Raylib.EndDrawing();
                    pump.Drain();
                    spinning.Add(SpinWait(ref deadline, period, pump) * 1000.0 / Stopwatch.Frequency);
                }

                pacer.Restart();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        Console.WriteLine($"frame-start jitter, bare frames paced by the pacer's sleeps:  {Spread(sleeping)}");
        Console.WriteLine($"frame-start jitter, bare frames paced by the former spin:    {Spread(spinning)}");
    }

    // The wait the pacer had before: one-millisecond sleeps, then a spin for the last two milliseconds.
    private static long SpinWait(ref long deadline, long period, InputPump pump)
    {
        long now = Stopwatch.GetTimestamp();
        deadline = (deadline == 0 || now - deadline > period) ? now + period : deadline + period;
        long lastPoll = now;
        while (now < deadline)
        {
            if (deadline - now > Stopwatch.Frequency * 2 / 1000)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(64);
            }

            now = Stopwatch.GetTimestamp();
            if (now - lastPoll >= Stopwatch.Frequency / 1000)
            {
                pump.Poll();
                lastPoll = now;
            }
        }

        pump.Poll();
        return now - deadline;
    }

    private static string Spread(List<double> values)
    {
        var sorted = values.Order().ToList();
        double Pct(double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
        return $"median {F(Pct(0.5))} ms, 99th percentile {F(Pct(0.99))} ms, max {F(sorted[^1])} ms over {sorted.Count} frames";
    }

    // A state selector answers, at a frame's start, whether that frame counts; Menu counts every frame
    // after the warm-up. rounds = 0: run until each counted state has 600 frames.
    private static void Subject(string data, string caption, string scene, Action<DesktopHost>? start, Func<World, bool> counts, int rounds)
    {
        var options = DesktopOptions.Parse(["--scene", scene, "--lang", "en", "--ads", "off", "--rank-server", "http://127.0.0.1:9", "--data-dir", data]);
        using var host = new DesktopHost(options);
        host.World.Log.WriteToConsole = false;
        Open(host);

        var barePacer = new FramePacer(new InputPump(), 60);
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
        }

        start?.Invoke(host);
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
        }

        if (start is not null)
        {
            // A first game makes what later games reuse (its result texts and rows, say): played once unmeasured,
            // so that the first mode measured does not carry those bytes alone.
            Measure(host, barePacer, "", caption, true, counts, 2, report: false);
        }

        // The kept framebuffer is what a driver without the rectangle copy and the buffer age gets (Windows, macOS).
        foreach (string mode in new[] { "only what changed", "kept framebuffer", "whole frames, swapped" })
        {
            host.KeptFramesOnly = mode == "kept framebuffer";
            host.FullRedraw = mode == "whole frames, swapped";
            Measure(host, barePacer, mode, caption, start is not null, counts, rounds);
        }

        host.KeptFramesOnly = false;
    }

    private static void Measure(DesktopHost host, FramePacer barePacer, string mode, string caption, bool playing, Func<World, bool> counts, int rounds, bool report = true)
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
            host.BackBufferLost();
            host.Pacer.Restart();
        }

        if (!report)
        {
            return;
        }

        double g = gameCpu / gameFrames, b = bareCpu / bareFrames;
        Console.WriteLine($"  {caption,-28} {mode,-22}: {F(g)} ms, bare {F(b)} ms, ratio {g / b:F2} over {gameFrames} frames"
            + $"; {allocated / (double)gameFrames:F1} managed bytes per frame");
    }

    /// <summary>Opens the host's window and loads its scene; throws with the log when that fails.</summary>
    internal static void Open(DesktopHost host)
    {
        host.World.Log.Capture = true;
        bool open = host.OpenWindow();
        for (int attempt = 0; !open && attempt < 5; attempt++)
        {
            Thread.Sleep(1000); // on a machine shared with other virtual displays the server is now and then not reached at once
            open = host.OpenWindow();
        }

        if (!open || !host.LoadScene())
        {
            throw new InvalidOperationException("the desktop host could not open its window: " + string.Join(" | ", host.World.Log.Lines));
        }

        host.World.Log.Capture = false;
    }

    private static bool Menu(World world) => true;

    private static bool PlayWaiting(World world) =>
        world.FindComponent<CoCPlay>() is { CurrentState: EPlayState.PLAY, IsDraining: false };

    private static bool PlayDraining(World world) =>
        world.FindComponent<CoCPlay>() is { CurrentState: EPlayState.PLAY, IsDraining: true };

    private static void StartPlay(DesktopHost host) => CoCMain.Find(host.World)!.SetState(EMainState.PLAY);

    private static void StartPlayReduced(DesktopHost host)
    {
        PlayerSettings.SetFlag(host.World, PlayerSettings.REDUCED_FLASH, true);
        StartPlay(host);
    }

    // Nothing listens at the ranking address, so the screen's own request ends at once in dash rows; a list
    // of 50 named entries then takes their place, as an answer from a server would.
    private static void StartRanking(DesktopHost host)
    {
        CoCMain.Find(host.World)!.SetState(EMainState.RANK);
        CoCRank? rank = null;
        for (int i = 0; i < 600 && (rank is null || rank.m_ContentRank.Children.Count < CoCRank.MIN_ROWS); i++)
        {
            host.RunFrame();
            rank = host.World.FindComponent<CoCRank>(); // found once its panel is shown
        }

        if (rank is null || rank.m_ContentRank.Children.Count < CoCRank.MIN_ROWS)
        {
            throw new InvalidOperationException("the ranking screen never filled its list");
        }

        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
        }

        rank.RankUpdate(ListOf(CoCRank.MIN_ROWS));
    }

    private static string ListOf(int count)
    {
        var json = new System.Text.StringBuilder("[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                json.Append(',');
            }

            json.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"player {i + 1}\",\"score\":\"{5f - (i * 0.01f):N6}\"");
            for (int k = 1; k <= 10; k++)
            {
                json.Append(CultureInfo.InvariantCulture, $",\"count_{k}\":{(k <= 5 ? 0.9 - (k * 0.05) : 0)}");
            }

            json.Append('}');
        }

        return json.Append(']').ToString();
    }

    private static double CpuMs()
    {
        Timespec ts;
        clock_gettime(2, out ts); // CLOCK_PROCESS_CPUTIME_ID
        return (ts.Seconds * 1e3) + (ts.Nanoseconds / 1e6);
    }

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
