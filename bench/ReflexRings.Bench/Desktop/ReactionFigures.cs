using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Web;
using ReflexRings.Desktop.Tests.Window;

namespace ReflexRings.Bench.Desktop;

/// <summary>
/// How true the game's reaction times are, through real X input: a bot watches the window's pixels for the
/// drain's white flash and presses the mouse button a known delay after it saw it, in the game (the JIT
/// desktop program, its scores read from a stand-in ranking server it posts to) and in a bare raylib window
/// that times rings the same way (tools/ReactionProbe), in alternating rounds, first as the machine is and
/// then with every core kept busy by stress-ng. Bias is the mean of measured minus delay, spread its
/// standard deviation, worst its largest value. A console mode of the bench program.
/// </summary>
/// <remarks>Run under a display with stress-ng installed:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ReflexRings.Bench -- reaction-figures [rounds]</c>.
/// The bot's own latency (one pixel read per loop, about 0.1 ms under Xvfb) is in both programs' figures alike.</remarks>
internal static class ReactionFigures
{
    public const string Command = "reaction-figures";

    private const int RingsPerRound = 5;
    private const int HoldMs = 40; // a press held past two frames, so no frame misses it
    private static readonly int[] DelaysMs = [170, 230, 290];
    private static readonly TimeSpan FlashPatience = TimeSpan.FromSeconds(12);

    // Window pixels of the 540 × 960 window (canvas / 0.75): a spot of plain background on the play
    // panel and in the probe, where the flash is the only white; the play button, retry (no continue
    // offer with adverts off) and a tap away from every button.
    private static readonly (int X, int Y) Watch = (450, 500);
    internal static readonly (int X, int Y) PlayButton = (270, 645);
    internal static readonly (int X, int Y) RetryButton = (270, 585);
    private static readonly (int X, int Y) Tap = (400, 600);

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no X display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" (see .ci/xvfb.sh)");
            return 1;
        }

        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 8;
        string probe = BuildProbe();
        string data = Path.Combine(Path.GetTempPath(), "reflex-rings-reaction-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // A player who has seen the how-to: Play goes straight to the game.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"howToSeen\": true, \"soundOn\": false}");
        using var server = new StandIn();
        try
        {
            foreach (bool loaded in new[] { false, true })
            {
                Process? stress = loaded ? Stress() : null;
                try
                {
                    var game = new Samples();
                    var bare = new Samples();
                    for (int round = 0; round < rounds; round++)
                    {
                        // Alternating which goes first, so a drift of the machine's load falls on both alike.
                        if (round % 2 == 0)
                        {
                            Round(() => GameRound(data, server, game), game);
                            Round(() => ProbeRound(probe, bare), bare);
                        }
                        else
                        {
                            Round(() => ProbeRound(probe, bare), bare);
                            Round(() => GameRound(data, server, game), game);
                        }
                    }

                    string condition = loaded ? "all cores busy (stress-ng --cpu 0)" : "as the machine is";
                    Console.WriteLine($"{condition}:");
                    Console.WriteLine("  game:        " + game.Summary());
                    Console.WriteLine("  bare window: " + bare.Summary());
                    Console.WriteLine($"  game / bare: bias {game.Bias / bare.Bias:F2}, spread {game.Spread / bare.Spread:F2}, worst {game.Worst / bare.Worst:F2} (goal within 1.1)");
                }
                finally
                {
                    if (stress is not null)
                    {
                        stress.Kill(entireProcessTree: true);
                        stress.WaitForExit();
                        stress.Dispose();
                    }
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        return 0;
    }

    // A round that went wrong (a window that never came on a loaded machine) costs its rings, not the run.
    private static void Round(Action round, Samples samples)
    {
        try
        {
            round();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("a round was lost: " + e.Message);
            samples.Lost += RingsPerRound;
        }
    }

    private static void GameRound(string data, StandIn server, Samples samples)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "ReflexRings.Desktop.dll");
        var start = new ProcessStartInfo("dotnet", [dll, "--data-dir", data, "--lang", "en", "--ads", "off", "--window", "540x960", "--rank-server", server.BaseUrl])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process game = Process.Start(start)!;
        var firstFrame = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("first frame drawn", StringComparison.Ordinal) == true)
            {
                firstFrame.Set();
            }
        };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            using XWindowProbe window = XWindowProbe.Find(ReflexRings.Desktop.DesktopHost.Title, TimeSpan.FromSeconds(60))
                ?? throw new InvalidOperationException("the game's window did not appear");
            using XTestInput input = XTestInput.TryOpen() ?? throw new InvalidOperationException("no X test extension");
            if (!firstFrame.Wait(TimeSpan.FromSeconds(60)))
            {
                throw new InvalidOperationException("the game drew no first frame");
            }

            server.Clear();
            Thread.Sleep(500);
            Press(window, input, PlayButton, 100);
            int[] delays = Rings(window, input);
            if (!server.Games.TryTake(out string? form, TimeSpan.FromSeconds(15)))
            {
                samples.Lost += delays.Length;
                return;
            }

            // The ring slots in the order played: a reaction is one minus the ring's score.
            var fields = HttpUtility.ParseQueryString(form);
            for (int i = 0; i < delays.Length; i++)
            {
                double score = double.Parse(fields["count_" + (i + 1).ToString(CultureInfo.InvariantCulture)]!, NumberStyles.Float, CultureInfo.InvariantCulture);
                samples.Add(delays[i], (1.0 - score) * 1000.0);
            }
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }

            game.WaitForExit();
        }
    }

    private static void ProbeRound(string probe, Samples samples)
    {
        var start = new ProcessStartInfo("dotnet", [probe, RingsPerRound.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start)!;
        var lines = new BlockingCollection<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lines.Add(line);
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using XWindowProbe window = XWindowProbe.Find("reaction probe", TimeSpan.FromSeconds(60))
                ?? throw new InvalidOperationException("the probe's window did not appear");
            using XTestInput input = XTestInput.TryOpen() ?? throw new InvalidOperationException("no X test extension");
            if (!lines.TryTake(out string? ready, TimeSpan.FromSeconds(60)) || ready != "probe-ready")
            {
                throw new InvalidOperationException("the probe drew no first frame");
            }

            int[] delays = Rings(window, input);
            foreach (int delay in delays)
            {
                if (!lines.TryTake(out string? line, TimeSpan.FromSeconds(5)))
                {
                    samples.Lost++;
                    continue;
                }

                if (line.StartsWith("reaction-ms ", StringComparison.Ordinal))
                {
                    samples.Add(delay, double.Parse(line.AsSpan(12), CultureInfo.InvariantCulture));
                }
                else
                {
                    samples.Lost++;
                }
            }
        }
        finally
        {
            if (!process.WaitForExit(TimeSpan.FromSeconds(5)))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
    }

    // One round's rings: for each, the flash seen, the press its delay later, the flash gone again.
    // Returns the delays of the rings pressed.
    internal static int[] Rings(XWindowProbe window, XTestInput input)
    {
        var delays = new List<int>();
        for (int ring = 0; ring < RingsPerRound; ring++)
        {
            if (!WaitFor(window, bright: true, FlashPatience))
            {
                break;
            }

            long seen = Stopwatch.GetTimestamp();
            int delay = DelaysMs[ring % DelaysMs.Length];
            Until(seen, delay);
            Press(window, input, Tap, HoldMs);
            delays.Add(delay);
            if (ring + 1 < RingsPerRound) // the probe closes its window after its last ring
            {
                WaitFor(window, bright: false, TimeSpan.FromSeconds(3));
            }
        }

        return [.. delays];
    }

    internal static void Press(XWindowProbe window, XTestInput input, (int X, int Y) at, int holdMs)
    {
        var (x, y) = window.Origin();
        input.MovePointer(x + at.X, y + at.Y);
        input.Button(XTestInput.LeftButton, down: true);
        Thread.Sleep(holdMs);
        input.Button(XTestInput.LeftButton, down: false);
    }

    // Sleeps to within two milliseconds of the moment, then spins: a sleep alone overshoots by a scheduler tick.
    private static void Until(long from, int ms)
    {
        while (Stopwatch.GetElapsedTime(from).TotalMilliseconds < ms - 2)
        {
            Thread.Sleep(1);
        }

        while (Stopwatch.GetElapsedTime(from).TotalMilliseconds < ms)
        {
            Thread.SpinWait(20);
        }
    }

    private static bool WaitFor(XWindowProbe window, bool bright, TimeSpan patience)
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < patience)
        {
            var (r, g, b) = window.Pixel(Watch.X, Watch.Y);
            if ((r > 200 && g > 200 && b > 200) == bright)
            {
                return true;
            }
        }

        return false;
    }

    private static Process Stress()
    {
        var start = new ProcessStartInfo("stress-ng", ["--cpu", "0", "--quiet"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        Process stress = Process.Start(start) ?? throw new InvalidOperationException("stress-ng did not start");
        Thread.Sleep(2000); // its workers up on every core
        return stress;
    }

    internal static string BuildProbe()
    {
        string project = Path.Combine(BenchProcesses.RepositoryRoot(), "tools", "ReactionProbe");
        using Process build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", project]) { RedirectStandardOutput = true })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        string dll = Path.Combine(project, "bin", "Release", "net10.0", "ReactionProbe.dll");
        return build.ExitCode == 0 && File.Exists(dll) ? dll : throw new InvalidOperationException("building " + project + " failed");
    }

    private sealed class Samples
    {
        private readonly List<double> _errors = [];

        public int Lost { get; set; }

        public double Bias => _errors.Count == 0 ? double.NaN : _errors.Average();

        public double Spread => _errors.Count < 2 ? double.NaN : Math.Sqrt(_errors.Sum(e => (e - Bias) * (e - Bias)) / (_errors.Count - 1));

        public double Worst => _errors.Count == 0 ? double.NaN : _errors.Max();

        public void Add(int delayMs, double measuredMs)
        {
            if (measuredMs >= 999.0)
            {
                Lost++; // timed out: the bot's press did not land in the drain
                return;
            }

            _errors.Add(measuredMs - delayMs);
        }

        public string Summary() => string.Create(CultureInfo.InvariantCulture,
            $"{_errors.Count} rings, bias {Bias:F1} ms, spread (sd) {Spread:F1} ms, worst {Worst:F1} ms late, best {(_errors.Count == 0 ? double.NaN : _errors.Min()):F1} ms, lost {Lost}");
    }

    // The ranking server the game posts its games to, on a loopback port: every submission's form is kept.
    private sealed class StandIn : IDisposable
    {
        private readonly HttpListener _listener = new();

        public StandIn()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseUrl = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
            _listener.Prefixes.Add(BaseUrl + "/");
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string BaseUrl { get; }

        public BlockingCollection<string> Games { get; } = new();

        public void Clear()
        {
            while (Games.TryTake(out _))
            {
            }
        }

        public void Dispose() => _listener.Close();

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    return;
                }

                string body = await new StreamReader(context.Request.InputStream).ReadToEndAsync();
                if (context.Request.HttpMethod == "POST" && context.Request.Url!.AbsolutePath == "/new_update")
                {
                    Games.Add(body);
                }

                byte[] answer = context.Request.HttpMethod == "POST" ? "{\"stored\": true}"u8.ToArray() : "[]"u8.ToArray();
                context.Response.ContentType = "application/json; charset=utf-8";
                await context.Response.OutputStream.WriteAsync(answer);
                context.Response.Close();
            }
        }
    }
}
