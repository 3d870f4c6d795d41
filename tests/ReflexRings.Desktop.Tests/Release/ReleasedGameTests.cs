using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.RankServer;
using Xunit.Abstractions;

namespace ReflexRings.Desktop.Tests.Release;

// The downloaded game as a player runs it: the NativeAOT build from tools/release.sh, unpacked into an
// empty folder, with no .NET on the machine as far as it can tell. In the window collection: it shares
// the display with the in-process window tests.
[Collection(WindowCollection.Name)]
public sealed class ReleasedGameTests(ITestOutputHelper output)
{
    // A first game from the menu with --seed 7, as a new player has it: play opens the three-step how-to
    // (its button at 990 takes it on, the last step starts the game at about frame 65), then the first
    // ring drains from about frame 348 to 354 for a second. The tap comes soon after the start, since a
    // loaded machine only makes each frame later in real time (the pacer never runs ahead), so a late
    // tap is what misses. Four early taps end the game, whose score goes to the ranking server at game over.
    // The Windows archive's test plays the same game.
    internal const string PlayScript = """
        at 20 shot menu.png
        at 30 click 360 880
        at 45 click 360 990
        at 55 click 360 990
        at 65 click 360 990
        at 371 click 360 700
        at 399 click 360 700
        at 411 click 360 700
        at 423 click 360 700
        at 435 click 360 700
        at 590 quit
        """;

    // The menu's ranking button, then the list once it has arrived.
    private const string RankingScript = """
        at 30 click 360 1013
        at 150 shot ranking.png
        at 151 quit
        """;

    [SkippableFact]
    public void The_unpacked_game_shows_its_menu_plays_against_its_own_ranking_and_finds_the_score_there()
    {
        using PlayerRun player = Prepare();
        System.IO.File.WriteAllText(player.File("play.script"), PlayScript);
        System.IO.File.WriteAllText(player.File("ranking.script"), RankingScript);
        Assert.False(System.IO.File.Exists(player.File("ReflexRings.Desktop.dll")), "a native executable, no managed assembly beside it");

        string log = Play(player, () => true, out string lastLog);
        Assert.Contains("ranking server listening on http://127.0.0.1:", log);
        Assert.Contains("place 1, new best", lastLog);
        Assert.True(System.IO.File.Exists(Path.Combine(player.DataFolder, "ranking.db")), "the ranking is kept in the default data folder");
        Assert.Matches("\"howToSeen\": *true", System.IO.File.ReadAllText(Path.Combine(player.DataFolder, "settings.json")));
        LooksLikeTheMenu(player.File("menu.png"));

        (int code, log) = player.Run("--lang", "en", "--script", "ranking.script");
        output.WriteLine(log);
        Assert.Equal(0, code);
        // The first row's name and score, below the board tabs and the column captions.
        int yellow = YellowInk(player.File("ranking.png"), new Vector2(95, 172), new Vector2(330, 244));
        Assert.True(yellow > 400, $"the first row shows a name and a score in the first place's colour ({yellow} pixels)");
        Assert.DoesNotMatch(@"(Warning|Error): |raylib (warning|error|fatal): |(warn|error|crit) RankServer", log);
    }

    [SkippableFact]
    public async Task An_operators_settings_file_beside_the_program_sends_the_score_to_the_ranking_server_it_names()
    {
        using PlayerRun player = Prepare();
        string db = Path.Combine(player.Root, "server.db");
        await using var server = await RankServerHost.StartAsync(new RankServerOptions
        {
            Database = RankDatabase.Sqlite(db),
            LogOutput = TextWriter.Null,
        });
        System.IO.File.WriteAllText(player.File("settings.json"), $$"""{ "rankServer": "{{server.BaseUrl}}" }""");
        System.IO.File.WriteAllText(player.File("play.script"), PlayScript);

        using var http = new HttpClient();
        string ranking = "";
        string log = Play(player, () => (ranking = http.GetStringAsync(server.BaseUrl + "/new_rank").Result) != "[]", out _);

        Assert.DoesNotContain("ranking server listening", log);
        Assert.Contains("\"name\":\"noname\"", ranking);
    }

    // The game's clock follows real time while the script counts frames, so on a loaded machine the
    // tap can miss the drain and the game scores nothing (and sends nothing). A game is tried up to
    // three times until one is scored; every try's log is kept for the test's output.
    private string Play(PlayerRun player, Func<bool> received, out string lastLog)
    {
        var all = new System.Text.StringBuilder();
        lastLog = "";
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            // Every try is a first game, how-to and all: the script's frames count on it.
            string settings = Path.Combine(player.DataFolder, "settings.json");
            if (System.IO.File.Exists(settings))
            {
                System.IO.File.Delete(settings);
            }

            var (code, log) = player.Run("--lang", "en", "--seed", "7", "--script", "play.script");
            output.WriteLine($"-- game {attempt}:\n{log}");
            all.Append(log);
            lastLog = log;
            Assert.Equal(0, code);
            if (log.Contains("stored noname", StringComparison.Ordinal) && received())
            {
                return all.ToString();
            }
        }

        Assert.Fail("three scripted games in a row scored nothing:\n" + all);
        return "";
    }

    private PlayerRun Prepare()
    {
        Skip.If(ReleaseBuild.Shared.SkipReason is not null, ReleaseBuild.Shared.SkipReason);
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        Assert.True(ReleaseBuild.Shared.Failure is null, ReleaseBuild.Shared.Failure);
        return new PlayerRun(ReleaseBuild.Shared.Archive!);
    }

    private static void LooksLikeTheMenu(string png)
    {
        Image image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            // The play button, in the accent colour, across the middle of the lower half.
            Color button = Raylib.GetImageColor(image, 150, 640);
            Assert.True(button.B > 200 && button.G > 150 && button.R < 120, $"the play button is at (150, 640): {button.R},{button.G},{button.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int YellowInk(string png, Vector2 min, Vector2 max)
    {
        Image image = Raylib.LoadImage(png);
        try
        {
            int count = 0;
            for (int y = (int)min.Y; y < (int)max.Y; y++)
            {
                for (int x = (int)min.X; x < (int)max.X; x++)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 180 && c.G > 180 && c.B < 100)
                    {
                        count++;
                    }
                }
            }

            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
