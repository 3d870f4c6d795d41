/*
 * Exercises the ranking screen end to end, from the HTTP answer to the texts, scales, colours and
 * ring fills of its rows. Most tests start a loopback server with a scripted reply, start a game
 * pointed at its address, open the ranking and wait for the rows; tests of an unreachable server
 * use a closed address instead. The server has to come first because the game takes its address at
 * start, and the using declarations then dispose the game before the server. Fetches are checked
 * through the server's own record of requests, so a stray or doubled one shows up.
 */
using System.Numerics;
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Ranking;

public class RankListTests
{
    /// <summary>
    /// Ten zeros, one for each count of an entry. The first five serve as the expected fills of an
    /// empty ring group, the full array as the counts of an entry without any score.
    /// </summary>
    private static readonly float[] NoRings = new float[10];

    /// <summary>
    /// The place is a parameter because dash rows come in two kinds: a failed fetch puts "-" there,
    /// a short or empty list puts the row's number. Scale and colour are checked too, since a row
    /// in one of the first three places must stay plain when no entry fills it.
    /// </summary>
    private static void AssertDashRow(CoCRankCell row, string place)
    {
        Assert.Equal((place, "-", "-"), (row.m_No.Text, row.m_UserName.Text, row.m_Score.Text));
        Assert.Equal(NoRings[..5], RankScreen.Fills(row.m_Ring1));
        Assert.Equal(NoRings[..5], RankScreen.Fills(row.m_Ring2));
        Assert.Equal(Vector3.One, row.m_No.Object.LocalScale);
        Assert.Equal(Palette.Text, row.m_No.Color);
    }

    [Fact]
    public void The_load_time_showing_fetches_nothing_and_every_visit_of_the_player_fetches_once()
    {
        using var server = LoopbackHttpServer.Start(200, "[]");
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        // Real time has to pass here, not just frames, so that a request wrongly sent during
        // loading could reach the server before the record is found empty.
        game.Host.RunFramesInRealTime(30);
        Assert.False(game.IsShown("rank"));
        Assert.Empty(server.Received);

        for (int visit = 1; visit <= 3; visit++)
        {
            var rows = game.OpenRankingAndWait();
            // The record adds up over the visits, so equality with the visit number rules out a
            // skipped fetch as well as a second one.
            Assert.Equal(visit, server.Received.Count);
            Assert.Equal(CoCRank.MIN_ROWS, rows.Count);
            game.LeaveRanking();
        }
    }

    [Fact]
    public void An_unreachable_server_gives_fifty_rows_of_dashes()
    {
        using var game = TestGame.Start(rankServer: LoopbackHttpServer.ClosedAddress());

        var rows = game.OpenRankingAndWait();

        Assert.Equal(CoCRank.MIN_ROWS, rows.Count);
        foreach (var row in rows)
        {
            // Even the place is a dash after a failure, which sets this apart from the numbered
            // rows of a list that arrived empty.
            AssertDashRow(row, "-");
        }
        AssertSaysUnreachable(game);
    }

    private static void AssertSaysUnreachable(TestGame game)
    {
        Assert.True(game.IsShown("rank/unreachable"));
        Assert.Equal("The ranking could not be reached", game.Label("rank/unreachable/label"));
        Assert.Equal("Try again", game.Label("rank/unreachable/try-again/label"));
    }

    [Fact]
    public void Try_again_after_a_failed_fetch_asks_once_more_and_fills_the_list_when_the_server_answers()
    {
        int asked = 0;
        // Answers the first request with a 503 and each later one with a list of one entry. The
        // counter goes up through Interlocked so that it stays right if the reply is made on a
        // thread other than the test's.
        using var server = LoopbackHttpServer.Start(_ => Interlocked.Increment(ref asked) == 1
            ? new ServerReply(503, "busy")
            : new ServerReply(200, RankScreen.ListJson(("alpha", "4.000000", new float[10]))));
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        game.OpenRankingAndWait();
        AssertSaysUnreachable(game);

        game.Click("rank/unreachable/try-again");
        Assert.False(game.IsShown("rank/unreachable"));
        // The row count alone would pass at once, because the failure has already left fifty dash
        // rows. The name of the first row proves that the second answer has replaced them.
        Assert.True(game.Host.RunUntil(() => game.Rows().Count >= CoCRank.MIN_ROWS && game.Rows()[0].m_UserName.Text == "alpha", 5000),
            "the list was not fetched again");
        Assert.Equal(CoCRank.MIN_ROWS, game.Rows().Count); // the dash rows of the failure are gone
        // One failed request and one retry: the click may not send more than a single new request.
        Assert.Equal(2, server.Received.Count);
        Assert.False(game.IsShown("rank/unreachable"));

        // Leaving the screen takes the notice along; a visit that fetches a list never shows it.
        game.LeaveRanking();
        game.OpenRankingAndWait();
        Assert.False(game.IsShown("rank/unreachable"));
    }

    /// <summary>
    /// The cases are an error status with a valid body, text that is no JSON, an object in place of
    /// an array, an empty body, an array cut off inside its second entry, and a valid array with
    /// text after it. In the last two a whole entry could be read, yet the list is refused as a
    /// unit and no row shows it.
    /// </summary>
    [Theory]
    [InlineData(500, "[]")]
    [InlineData(200, "<html>busy</html>")]
    [InlineData(200, "{\"name\":\"not a list\"}")]
    [InlineData(200, "")]
    [InlineData(200, "[{\"name\":\"cut\"},{\"name\":")]
    [InlineData(200, "[{\"name\":\"a\"}] and more")]
    public void Any_other_failure_also_gives_fifty_rows_of_dashes_and_a_log_line(int status, string body)
    {
        using var server = LoopbackHttpServer.Start(status, body);
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        var rows = game.OpenRankingAndWait();

        Assert.Equal(CoCRank.MIN_ROWS, rows.Count);
        foreach (var row in rows)
        {
            AssertDashRow(row, "-");
        }

        Assert.Contains(game.Log.Lines, line => line.StartsWith("Ranking list not readable", StringComparison.Ordinal));
        AssertSaysUnreachable(game);
    }

    [Fact]
    public void An_empty_list_gives_fifty_numbered_rows_of_dashes()
    {
        using var server = LoopbackHttpServer.Start(200, "[]");
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        var rows = game.OpenRankingAndWait();

        Assert.Equal(CoCRank.MIN_ROWS, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            // Index 0 expects "1" and index 49 expects "50", so the numbering runs on without
            // entries.
            AssertDashRow(rows[i], (i + 1).ToString());
        }
    }

    [Fact]
    public void Three_entries_fill_the_first_three_rows_enlarged_and_coloured_and_the_rest_are_numbered_dashes()
    {
        // Ten different values, so a swapped ring or a swapped half fails: 0.9 to 0.5 belong in
        // the first group, 0.4 to 0 in the second.
        float[] counts = [0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f];
        using var server = LoopbackHttpServer.Start(200, RankScreen.ListJson(
            ("하나 one", "8.123456", counts), ("two", "7.000000", counts), ("three", "6.500000", counts)));
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        var rows = game.OpenRankingAndWait();

        Assert.Equal(CoCRank.MIN_ROWS, rows.Count);
        // Each step down loses 0.2 of the enlargement and 0.1 of the green share, from 1.5 and
        // pure yellow at the first place to 1.1 and a green of 0.8 at the third.
        var expected = new[]
        {
            ("1", "하나 one", "8.123456", 1.5f, new Color(1f, 1f, 0f, 1f)),
            ("2", "two", "7.000000", 1.3f, new Color(1f, 0.9f, 0f, 1f)),
            ("3", "three", "6.500000", 1.1f, new Color(1f, 0.8f, 0f, 1f)),
        };
        for (int i = 0; i < expected.Length; i++)
        {
            var (place, name, score, factor, colour) = expected[i];
            var row = rows[i];
            Assert.Equal((place, name, score), (row.m_No.Text, row.m_UserName.Text, row.m_Score.Text));
            Assert.Equal(counts[..5], RankScreen.Fills(row.m_Ring1));
            Assert.Equal(counts[5..], RankScreen.Fills(row.m_Ring2));
            // The place, name and score labels all have to carry the look; checking only one would
            // miss a row that is enlarged in part.
            foreach (var label in new[] { row.m_No, row.m_UserName, row.m_Score })
            {
                Assert.Equal(new Vector3(factor), label.Object.LocalScale);
                Assert.Equal(colour, label.Color);
            }
        }
        // Continues at index 3, whose place text is "4": enlargement and colour end with the
        // entries here, and AssertDashRow demands the plain look again.
        for (int i = 3; i < rows.Count; i++)
        {
            AssertDashRow(rows[i], (i + 1).ToString());
        }
    }

    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(1, 1.3f)]
    [InlineData(2, 1.1f)]
    public void A_first_place_row_gives_all_three_labels_the_place_labels_scale_times_its_factor(int place, float factor)
    {
        using var server = LoopbackHttpServer.Start(200, "[]");
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        // Row 10 lies outside the first three places and the list is empty, so nothing has
        // enlarged it before the direct call below.
        var row = game.OpenRankingAndWait()[10];
        // Scales that differ, so a label enlarged from its own scale shows it.
        row.m_No.Object.LocalScale = new Vector3(0.5f);
        row.m_UserName.Object.LocalScale = new Vector3(2f);
        row.m_Score.Object.LocalScale = new Vector3(3f);

        // The method is private and static, so it is found by name and invoked with a null target.
        // Renaming it or changing its parameters still compiles and fails only when this test
        // runs.
        typeof(CoCRank).GetMethod("RankDesign", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .Invoke(null, [place, row]);

        // For place 0 each label must end at 0.5 * 1.5 = 0.75. Scaling the name label from its own
        // 2 would give 3 instead.
        Assert.All(new[] { row.m_No, row.m_UserName, row.m_Score },
            label => Assert.Equal(new Vector3(0.5f * factor), label.Object.LocalScale));
    }

    [Fact]
    public void Sixty_entries_give_sixty_rows_and_no_dashes()
    {
        var entries = new (string, string, float[])[60];
        for (int i = 0; i < entries.Length; i++)
        {
            // Names run from "p1" to "p60" without a dash among them, so any "-" found later must
            // be a filler row. Sixty is above the minimum of fifty, so no filler is due.
            entries[i] = ("p" + (i + 1), "1.000000", NoRings);
        }

        using var server = LoopbackHttpServer.Start(200, RankScreen.ListJson(entries));
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        var rows = game.OpenRankingAndWait();

        Assert.Equal(60, rows.Count);
        Assert.DoesNotContain(rows, row => row.m_UserName.Text == "-");
        Assert.Equal(("60", "p60"), (rows[59].m_No.Text, rows[59].m_UserName.Text));
    }

    [Fact]
    public void Each_member_form_shows_as_text_or_fill_and_a_missing_member_as_a_dash_or_an_empty_ring()
    {
        // Numbers sent as text are read with the current culture, so the test pins one in which
        // "0.5" has a decimal point.
        using var culture = new CultureScope("en-US");
        // The first entry mixes the forms a value can take: text, plain number, exponent, null, a
        // boolean, a word, and numbers outside 0 to 1. It leaves out count_10, and the second
        // entry leaves out its name and most counts.
        const string list = """
            [{"name": null, "score": 2.5,
              "count_1": "0.5", "count_2": 0.25, "count_3": 1.7, "count_4": -0.1, "count_5": "lots",
              "count_6": null, "count_7": true, "count_8": "1e-1", "count_9": 2.5E-1},
             {"score": "1.250000", "count_1": 0.75}]
            """;
        using var server = LoopbackHttpServer.Start(200, list);
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        var rows = game.OpenRankingAndWait();

        // A name that is null shows as empty text, while the second entry, which has no name
        // member, shows a dash.
        Assert.Equal(("", "2.5"), (rows[0].m_UserName.Text, rows[0].m_Score.Text));
        // Fills are kept within 0 to 1, so 1.7 becomes 1 and -0.1 becomes 0, and the unreadable
        // "lots" gives 0.
        Assert.Equal([0.5f, 0.25f, 1f, 0f, 0f], RankScreen.Fills(rows[0].m_Ring1));
        // Null and true give 0, "1e-1" gives 0.1, 2.5E-1 gives 0.25, and the absent tenth count
        // gives 0.
        Assert.Equal([0f, 0f, 0.1f, 0.25f, 0f], RankScreen.Fills(rows[0].m_Ring2));
        Assert.Equal(("2", "-", "1.250000"), (rows[1].m_No.Text, rows[1].m_UserName.Text, rows[1].m_Score.Text));
        Assert.Equal([0.75f, 0f, 0f, 0f, 0f], RankScreen.Fills(rows[1].m_Ring1));
        Assert.Equal(CoCRank.MIN_ROWS, rows.Count);
    }

    /// <summary>
    /// A quoted value may follow the culture, so "0,5" is a half in German. An unquoted JSON number
    /// has a point in every culture and must not be read by the culture's rules.
    /// </summary>
    [Theory]
    [InlineData("en-US", "\"0.5\"")]
    [InlineData("en-US", "0.5")]
    [InlineData("de-DE", "\"0,5\"")]
    [InlineData("de-DE", "\"0.5\"")] // not 5: the current culture's group mark is no decimal point, so the invariant reading is taken
    [InlineData("de-DE", "0.5")]
    [InlineData("fr-FR", "0.5")]
    public void A_half_ring_fills_halfway_whatever_the_number_culture(string culture, string value)
    {
        using var scope = new CultureScope(culture);
        using var server = LoopbackHttpServer.Start(200, "[{\"name\":\"a\",\"score\":\"0,500000\",\"count_1\":" + value + "}]");
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        var rows = game.OpenRankingAndWait();

        Assert.Equal(0.5f, rows[0].m_Ring1[0].Fill);
    }

    [Fact]
    public void Hiding_the_panel_destroys_the_rows_and_the_next_visit_builds_fresh_ones()
    {
        using var server = LoopbackHttpServer.Start(200, RankScreen.ListJson(("one", "1.000000", NoRings)));
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        var first = game.OpenRankingAndWait();

        game.LeaveRanking();
        game.RunFrames(1);

        Assert.Empty(game.Rank().m_ContentRank.Children);
        Assert.All(first, row => Assert.True(row.Object.IsRemoved));
        var second = game.OpenRankingAndWait();
        Assert.Equal(CoCRank.MIN_ROWS, second.Count);
        // No row object of the first visit may turn up in the second, as those rows have been
        // removed from the world.
        Assert.DoesNotContain(second, first.Contains);
        Assert.Equal(new Vector3(1.5f), second[0].m_No.Object.LocalScale); // enlarged once, not twice
    }

    [Fact]
    public void Leaving_before_the_answer_arrives_makes_no_rows()
    {
        // SetResult is called on the test's thread. With this option the waiting reply continues
        // elsewhere instead of running inside that call.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = LoopbackHttpServer.StartAsync(async _ =>
        {
            await gate.Task;
            return new ServerReply(200, "[]");
        });
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        game.OpenRanking();
        // The request must have reached the server before the screen is left; otherwise the test
        // would not cover an answer that is still on its way.
        Assert.True(game.Host.RunUntil(() => server.Received.Count == 1, 5000));

        // Leaving comes before the gate opens, so the answer can only arrive at a screen that is
        // already hidden.
        game.LeaveRanking();
        gate.SetResult();
        Assert.True(game.Host.RunUntil(() => server.Replied == 1, 5000));
        game.Host.RunFramesInRealTime(20); // time for the answer to reach the client

        // Not even dash rows may appear: a late answer is dropped, not treated as a failed fetch.
        Assert.Empty(game.Rank().m_ContentRank.Children);
    }

    [Theory]
    [InlineData("en", "Rank", "Name", "Score", "Exit")]
    [InlineData("ko", "순위", "이름", "점수", "나가기")]
    public void The_captions_follow_the_language(string lang, string rank, string name, string score, string exit)
    {
        // The test brings its own language table, so the captions it expects do not depend on the
        // game's texts. Korean stands first, so a reader that ignored the pack and took the first
        // entry would fail the English case.
        const string language = """
            <resource>
              <language><pack>ko</pack><RANK>순위</RANK><NAME>이름</NAME><SCORE>점수</SCORE><EXIT>나가기</EXIT></language>
              <language><pack>en</pack><RANK>Rank</RANK><NAME>Name</NAME><SCORE>Score</SCORE><EXIT>Exit</EXIT></language>
            </resource>
            """;
        // The table has to be replaced before the game loads its texts. No list is needed, so the
        // closed address will do, and the captions are read without waiting for the fetch to end.
        using var game = TestGame.Start(lang: lang, rankServer: LoopbackHttpServer.ClosedAddress(),
            beforeLoad: world => world.Resources.OverrideText(CoCLanguageManager.LANGUAGE_FILE, language));

        game.OpenRanking();

        var screen = game.Rank();
        Assert.Equal((rank, name, score, exit),
            (screen.m_TextRank.Text, screen.m_TextUserName.Text, screen.m_TextScore.Text, screen.m_TextExit.Text));
    }
}
