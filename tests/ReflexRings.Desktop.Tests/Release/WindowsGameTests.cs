using System.Diagnostics;
using System.IO.Compression;
using Raylib_cs;
using ReflexRings.Desktop.Tests.Hosting;
using ReflexRings.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace ReflexRings.Desktop.Tests.Release;

/// <summary>The test run's one Wine prefix, made when the first Windows test that can run asks for it.</summary>
public sealed class WineFixture : IDisposable
{
    private readonly Lazy<WinePrefix> _prefix = new(() => new WinePrefix(), LazyThreadSafetyMode.ExecutionAndPublication);

    public WinePrefix Prefix => _prefix.Value;

    public void Dispose()
    {
        if (_prefix.IsValueCreated)
        {
            _prefix.Value.Dispose();
        }
    }
}

// The Windows archive as a Windows player runs it, under Wine on the virtual display: unpacked into an
// empty folder, its files in %APPDATA%\ReflexRings, its own ranking server or the standalone Windows one.
// In the window collection: it shares the display (and the machine) with the window tests.
[Collection(WindowCollection.Name)]
public sealed class WindowsGameTests(WineFixture wine, ITestOutputHelper output) : IClassFixture<WineFixture>
{
    private static readonly TimeSpan GamePatience = TimeSpan.FromSeconds(120);

    // The Linux player test's first game: how-to, four taps, game over with a score sent at frame ~440.
    private const string PlayScript = ReleasedGameTests.PlayScript;

    // The same first frames on Linux, for the menu to compare with.
    private const string MenuScript = """
        at 20 shot menu.png
        at 21 quit
        """;

    // Reduced flash and the sound switch on the menu, a game paused and resumed with Escape, then quit:
    // the run that was once seen to crash at its end.
    private const string FlashScript = """
        at 20 click 590 1105
        at 25 click 668 1178
        at 40 click 360 860
        at 342 key escape
        at 352 shot paused.png
        at 362 key escape
        at 363 quit
        """;

    private const int FlashRuns = 8;

    [SkippableFact]
    public void A_first_game_keeps_its_files_in_appdata_scores_on_its_own_server_and_draws_the_menu_as_linux_does()
    {
        string game = PrepareGame();
        File.WriteAllText(Path.Combine(game, "play.script"), PlayScript);

        string log = Play(game, () => true);
        Assert.Contains("ranking server listening on http://127.0.0.1:", log);
        Assert.Contains("place 1, new best", log);
        string data = wine.Prefix.GameDataFolder;
        foreach (string file in new[] { "ranking.db", "ranking.key", "settings.json", DesktopHost.LogFileName })
        {
            Assert.True(File.Exists(Path.Combine(data, file)), $"{file} is in %APPDATA%\\ReflexRings");
        }

        Assert.Matches("\"howToSeen\": *true", File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.DoesNotMatch(@"(Warning|Error): |raylib (warning|error|fatal): |(warn|error|crit) RankServer", File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName)));
        Assert.False(File.Exists(Path.Combine(game, "ReflexRings.Desktop.dll")), "one executable, no managed assembly beside it");

        // The same menu from the Linux build, in a data folder as new as the Windows one was.
        using var linux = new TempFolder();
        File.WriteAllText(Path.Combine(linux.Path, "menu.script"), MenuScript);
        var (code, linuxOut, linuxErr) = DesktopProgram.Run("--data-dir", Path.Combine(linux.Path, "data"), "--lang", "en", "--seed", "7",
            "--script", Path.Combine(linux.Path, "menu.script"));
        Assert.True(code == 0, linuxOut + linuxErr);
        SameImage(Path.Combine(linux.Path, "menu.png"), Path.Combine(game, "menu.png"));
    }

    [SkippableFact]
    public void The_game_sends_its_score_to_the_standalone_windows_server_named_beside_it()
    {
        string game = PrepareGame();
        Assert.True(WindowsBuild.Shared.ServerArchive is not null, "no server archive");
        string server = Unpack(WindowsBuild.Shared.ServerArchive!, "reflex-rings-server");
        using Process process = Process.Start(wine.Prefix.StartInfo(Path.Combine(server, "ReflexRings.RankServer.exe"), server,
            "--db", "sqlite:ranking.db", "--urls", "http://127.0.0.1:0"))!;
        var serverOutput = new ServerOutput(process);
        try
        {
            Assert.True(serverOutput.Listening.Wait(TimeSpan.FromSeconds(90)), "the Windows server said where it listens:\n" + serverOutput.Text);
            string url = serverOutput.Listening.Result;
            File.WriteAllText(Path.Combine(game, "settings.json"), $$"""{ "rankServer": "{{url}}" }""");
            File.WriteAllText(Path.Combine(game, "play.script"), PlayScript);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            string ranking = "";
            string log = Play(game, () => (ranking = http.GetStringAsync(url + "/new_rank").Result) != "[]");

            Assert.DoesNotContain("ranking server listening", log);
            Assert.Contains("\"name\":\"noname\"", ranking);
            Assert.True(File.Exists(Path.Combine(server, "ranking.db")), "the Windows server keeps its SQLite file where it was told");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(30_000);
            output.WriteLine("-- server:\n" + serverOutput.Text);
        }
    }

    [SkippableFact]
    public void Quitting_after_the_sound_switch_and_a_paused_game_ends_cleanly_every_time()
    {
        string game = PrepareGame();
        File.WriteAllText(Path.Combine(game, "flash.script"), FlashScript);
        // A player who has seen the how-to, so the play button starts a game at once.
        Directory.CreateDirectory(wine.Prefix.GameDataFolder);
        File.WriteAllText(Path.Combine(wine.Prefix.GameDataFolder, "settings.json"), """{ "howToSeen": true }""");

        var failures = new List<string>();
        for (int run = 1; run <= FlashRuns; run++)
        {
            File.Delete(Path.Combine(game, "paused.png"));
            var (code, log) = RunGame(game, "--lang", "en", "--seed", "7", "--script", "flash.script");
            output.WriteLine($"-- run {run}: exit {code}");
            if (code != 0 || !log.Contains("audio: output device open", StringComparison.Ordinal) || !File.Exists(Path.Combine(game, "paused.png")))
            {
                failures.Add($"run {run} exited {code}:\n{log}");
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {FlashRuns} runs did not end cleanly with the audio device open:\n" + string.Join("\n", failures));
    }

    [SkippableFact]
    public void The_executable_is_a_window_program_that_still_prints_its_help_to_whoever_started_it()
    {
        string game = PrepareGame();
        string exe = Path.Combine(game, "ReflexRings.exe");
        Assert.Equal(WindowsSubsystem.Gui, WindowsSubsystem.Of(exe));

        var (code, text) = RunGame(game, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--script", text);
        (code, text) = RunGame(game, "--no-such-option");
        Assert.Equal(2, code);
        Assert.Contains("--no-such-option", text);
    }

    // The clock follows real time while the script counts frames, so on a loaded machine a tap can miss
    // the drain and the game scores nothing; tried up to three times, as on Linux.
    private string Play(string game, Func<bool> received)
    {
        var all = new System.Text.StringBuilder();
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            string settings = Path.Combine(wine.Prefix.GameDataFolder, "settings.json");
            if (File.Exists(settings))
            {
                File.Delete(settings);
            }

            var (code, log) = RunGame(game, "--lang", "en", "--seed", "7", "--script", "play.script");
            output.WriteLine($"-- game {attempt}:\n{log}");
            all.Append(log);
            Assert.Equal(0, code);
            if (log.Contains("stored noname", StringComparison.Ordinal) && received())
            {
                return log;
            }
        }

        Assert.Fail("three scripted games in a row scored nothing:\n" + all);
        return "";
    }

    private (int ExitCode, string Output) RunGame(string game, params string[] args) =>
        WinePrefix.Run(wine.Prefix.StartInfo(Path.Combine(game, "ReflexRings.exe"), game, args), GamePatience);

    // The archive unpacked into an empty folder, and a data folder as a new player's machine has it.
    private string PrepareGame()
    {
        Skip.If(WindowsBuild.Shared.SkipReason is not null, WindowsBuild.Shared.SkipReason);
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        Assert.True(WindowsBuild.Shared.Failure is null, WindowsBuild.Shared.Failure);
        output.WriteLine($"Wine prefix made in {wine.Prefix.BootTime.TotalSeconds:F1} s");
        if (Directory.Exists(wine.Prefix.GameDataFolder))
        {
            Directory.Delete(wine.Prefix.GameDataFolder, recursive: true);
        }

        return Unpack(WindowsBuild.Shared.Archive!, "reflex-rings");
    }

    private string Unpack(string archive, string folder)
    {
        string into = Path.Combine(wine.Prefix.Root, "player-" + Guid.NewGuid().ToString("N"));
        ZipFile.ExtractToDirectory(archive, into);
        return Path.Combine(into, folder);
    }

    private void SameImage(string expectedPng, string actualPng)
    {
        Image expected = Raylib.LoadImage(expectedPng);
        Image actual = Raylib.LoadImage(actualPng);
        try
        {
            Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
            // Under Wine the frame goes through the kept framebuffer, which may leave a pixel one colour step
            // from what drawing straight into the window gives (as on Linux here); anything more is a difference.
            int stepApart = 0, apart = 0;
            for (int y = 0; y < expected.Height; y++)
            {
                for (int x = 0; x < expected.Width; x++)
                {
                    Color a = Raylib.GetImageColor(expected, x, y), b = Raylib.GetImageColor(actual, x, y);
                    int most = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    if (most == 1)
                    {
                        stepApart++;
                    }
                    else if (most > 1)
                    {
                        apart++;
                    }
                }
            }

            output.WriteLine($"Linux and Windows menus: {apart} pixels differ, {stepApart} more are one colour step apart");
            Assert.True(apart == 0, $"the Windows menu differs from the Linux one in {apart} pixels ({actualPng} against {expectedPng})");
        }
        finally
        {
            Raylib.UnloadImage(expected);
            Raylib.UnloadImage(actual);
        }
    }
}
