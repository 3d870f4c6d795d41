using System.Diagnostics;
using System.Globalization;
using ReflexRings.Desktop.Tests.Window;

namespace ReflexRings.Bench.Desktop;

/// <summary>
/// Resident memory of the game as a player has it: at the menu of a first start, then after games played
/// through real X input by the reaction bot (against the in-process ranking server, which stores each game),
/// and back at the menu; beside a bare raylib window idling as long (tools/ReactionProbe). The JIT game
/// against the JIT window, and the NativeAOT game of out/bench/release (from release-figures) against the
/// same window published NativeAOT when that archive is there. A console mode of the bench program.
/// </summary>
/// <remarks><c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ReflexRings.Bench -- memory-figures [games]</c>
/// (default 50 games; about 13 s each), or <c>-- memory-figures 50 NativeAOT</c> for one build. Adverts are off, so the game-over panel has no continue offer and
/// retry sits where the bot presses.</remarks>
internal static class MemoryFigures
{
    public const string Command = "memory-figures";

    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(6);
    private static readonly (int X, int Y) ExitButton = (270, 682);

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no X display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" (see .ci/xvfb.sh)");
            return 1;
        }

        int games = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 50;
        string only = args.Length > 1 ? args[1] : ""; // "JIT" or "NativeAOT": one build only
        string probe = ReactionFigures.BuildProbe();
        string root = BenchProcesses.RepositoryRoot();
        var programs = new List<(string Name, string File, string[] Args, string BareFile, string[] BareArgs)>
        {
            ("JIT", "dotnet", [Path.Combine(AppContext.BaseDirectory, "ReflexRings.Desktop.dll")], "dotnet", [probe, "1000000"]),
        };
        string work = Path.Combine(Path.GetTempPath(), "reflex-rings-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string release = Path.Combine(root, "out", "bench", "release");
            string? archive = Directory.Exists(release) ? Directory.GetFiles(release, "reflex-rings-*-linux-x64.tar.gz").FirstOrDefault() : null;
            if (archive is not null)
            {
                string probeAot = Path.Combine(work, "probe-aot");
                BenchProcesses.Exec("dotnet", "publish", Path.Combine(root, "tools", "ReactionProbe"),
                    "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "--nologo", "-v", "q", "-o", probeAot);
                BenchProcesses.Exec("tar", "-xzf", archive, "-C", work);
                programs.Add(("NativeAOT", Path.Combine(work, "reflex-rings", "reflex-rings"), [], Path.Combine(probeAot, "ReactionProbe"), ["1000000"]));
            }
            else
            {
                Console.WriteLine("no out/bench/release archive (run release-figures first): the JIT game only");
            }

            foreach (var p in programs.Where(p => only.Length == 0 || p.Name == only))
            {
                double bare = Idle(p.BareFile, p.BareArgs);
                Console.WriteLine($"{p.Name}: bare raylib window idling {Settle.TotalSeconds:F0} s: {Mib(bare)} MiB resident");
                string data = Path.Combine(work, "data-" + p.Name);
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, "settings.json"), "{\"howToSeen\": true, \"soundOn\": false}");
                Play(p.Name, p.File, [.. p.Args, "--data-dir", data, "--lang", "en", "--ads", "off", "--window", "540x960"], games, bare);
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        return 0;
    }

    private static double Idle(string file, string[] args)
    {
        using Process process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Thread.Sleep(Settle);
        double kb = Resident(process.Id);
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return kb;
    }

    private static void Play(string name, string file, string[] args, int games, double bare)
    {
        using Process game = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var answers = new System.Collections.Concurrent.BlockingCollection<string>();
        game.OutputDataReceived += (_, e) =>
        {
            // The game logs the ranking server's answer to each submission: "stored NAME SCORE (PLATFORM): place N, ...".
            if (e.Data?.Contains("stored ", StringComparison.Ordinal) == true && e.Data.Contains("place", StringComparison.Ordinal))
            {
                answers.Add(e.Data);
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
            Thread.Sleep(Settle);
            double menu = Resident(game.Id);
            Console.WriteLine($"{name}: game at the menu of a first start: {Mib(menu)} MiB resident, {menu / bare:F2} of the bare window");
            ReactionFigures.Press(window, input, ReactionFigures.PlayButton, 100);
            int lost = 0;
            for (int g = 1; g <= games; g++)
            {
                ReactionFigures.Rings(window, input);
                if (!answers.TryTake(out _, TimeSpan.FromSeconds(20)))
                {
                    lost++;
                }

                Thread.Sleep(1500); // the game-over panel fading in
                if (g == 1 || g == 10 || g == games)
                {
                    double kb = Resident(game.Id);
                    Console.WriteLine($"{name}: after {g} games: {Mib(kb)} MiB resident, {kb / bare:F2} of the bare window");
                }

                if (g < games)
                {
                    ReactionFigures.Press(window, input, ReactionFigures.RetryButton, 100);
                }
            }

            ReactionFigures.Press(window, input, ExitButton, 100);
            Thread.Sleep(Settle);
            double back = Resident(game.Id);
            Console.WriteLine($"{name}: back at the menu after {games} games: {Mib(back)} MiB resident, {back / bare:F2} of the bare window"
                + (lost > 0 ? $" ({lost} games without a server answer)" : ""));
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

    private static double Resident(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }

        return double.NaN;
    }

    private static string Mib(double kb) => (kb / 1024).ToString("F1", CultureInfo.InvariantCulture);
}
