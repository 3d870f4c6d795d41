/*
 * Drives a ranking server over HTTP and checks the all-time, day and week boards: places, ties,
 * windows, paging and refused queries. Each test creates its own database, starts a server on it,
 * submits games one after another and reads the boards back. Submission order matters, because it
 * settles ties. Tests about windows set a manual clock before each batch of games, since that
 * clock decides which day and week a game and a read fall in. PlaceAsync and AroundAsync turn the
 * JSON answers into tuples and strings that compare in one assertion.
 */
using System.Net;
using System.Text.Json;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class BoardTests
{
    // A Wednesday; its ISO week runs from Monday 2026-03-09 to Sunday 2026-03-15.
    private static readonly DateTimeOffset Wednesday = new(2026, 3, 11, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The board keeps one entry per name, so the five games below make four places. The second
    /// game of "first", at 0.5, must neither lower its 4 nor add to the total.
    /// </summary>
    [Theory]
    [SqliteStore]
    [PostgresStore]
    [PostgresIndexedStore]
    public async Task The_place_of_a_name_is_exact_with_ties_to_the_earlier_game(StoreKind store)
    {
        // Disposal runs in reverse order of declaration, so the server stops before its database
        // is removed. Keep the database declared first.
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db);
        await server.SubmitOkAsync(GameForm.Scoring("first", 4f));
        await server.SubmitOkAsync(GameForm.Scoring("early", 2f));
        await server.SubmitOkAsync(GameForm.Scoring("late", 2f));
        await server.SubmitOkAsync(GameForm.Scoring("last", 1f));
        await server.SubmitOkAsync(GameForm.Scoring("first", 0.5f));

        Assert.Equal((1, 4, "4.000000"), await PlaceAsync(server, "first"));
        Assert.Equal((2, 4, "2.000000"), await PlaceAsync(server, "early"));
        Assert.Equal((3, 4, "2.000000"), await PlaceAsync(server, "late"));
        Assert.Equal((4, 4, "1.000000"), await PlaceAsync(server, "last"));
        // A name without an entry is answered with 404, not with a place behind the last one.
        using var missing = await server.Client.GetAsync("/rank/place?name=nobody");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // The list agrees, entry by entry.
        Assert.Equal([1, 2, 3, 4], (await server.GetRankAsync()).Select(e => e.GetProperty("place").GetInt32()));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    [PostgresIndexedStore]
    public async Task Day_and_week_boards_hold_the_best_inside_the_window(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        // Starts on Wednesday 2026-03-04, so the 9 counts for the all-time board but lies outside
        // the week tested below.
        var clock = new ManualClock(Wednesday.AddDays(-7));
        await using var server = await TestServer.StartAsync(db, o => o.Clock = clock);
        await server.SubmitOkAsync(GameForm.Scoring("lastweek", 9f));
        clock.Now = Wednesday.AddDays(-2).Date.AddMinutes(1); // Monday 00:01, first minute of the week
        await server.SubmitOkAsync(GameForm.Scoring("monday", 3f));
        await server.SubmitOkAsync(GameForm.Scoring("both", 4f));
        // Ten ticks are one microsecond, so this game falls just before Wednesday begins: inside
        // the week, outside the day.
        clock.Now = Wednesday.AddDays(-1).Date.AddDays(1).AddTicks(-10); // Tuesday 23:59:59.999999
        await server.SubmitOkAsync(GameForm.Scoring("tuesday", 3.5f));
        clock.Now = Wednesday;
        await server.SubmitOkAsync(GameForm.Scoring("today", 1f));
        // Lower than Monday's 4 by the same name, so the week keeps 4 while the day, which has no
        // other game of "both", must take 2.
        await server.SubmitOkAsync(GameForm.Scoring("both", 2f));
        // Far below this name's 9, yet its only game of this week. A server that updated the
        // window boards only on a new all-time best would lose it.
        await server.SubmitOkAsync(GameForm.Scoring("lastweek", 0.5f));

        Assert.Equal(["lastweek", "both", "tuesday", "monday", "today"], await server.GetNamesAsync());
        Assert.Equal(["both", "tuesday", "monday", "today", "lastweek"], await server.GetNamesAsync("?board=week"));
        Assert.Equal(["both", "today", "lastweek"], await server.GetNamesAsync("?board=day"));
        // The day's entry is the day's game, not the name's all-time best.
        var day = await server.GetRankAsync("?board=day");
        Assert.Equal(["2.000000", "1.000000", "0.500000"], day.Select(e => e.GetProperty("score").GetString()));
        Assert.Equal([1, 2, 3], day.Select(e => e.GetProperty("place").GetInt32()));
        // The same name is last of five this week and first of five overall, so place, total and
        // score must all come from the board asked for.
        Assert.Equal((5, 5, "0.500000"), await PlaceAsync(server, "lastweek", "week"));
        Assert.Equal((1, 5, "9.000000"), await PlaceAsync(server, "lastweek", "all"));

        // Sunday is still the same ISO week; the next Monday starts an empty one.
        clock.Now = Wednesday.AddDays(4).Date.AddHours(23);
        Assert.Equal(5, (await server.GetNamesAsync("?board=week")).Length);
        Assert.Empty(await server.GetNamesAsync("?board=day"));
        clock.Now = Wednesday.AddDays(5).Date;
        Assert.Empty(await server.GetNamesAsync("?board=week"));
        // "both" still has an all-time entry, but a place is looked up on the requested board
        // alone, so the empty week gives 404.
        using var gone = await server.Client.GetAsync("/rank/place?name=both&board=week");
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    [PostgresIndexedStore]
    public async Task Ties_on_the_day_and_week_boards_go_to_the_earlier_game(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        var clock = new ManualClock(Wednesday);
        await using var server = await TestServer.StartAsync(db, o => o.Clock = clock);
        // The earlier name sorts after "abe", so breaking ties by name instead of by time would
        // fail here.
        await server.SubmitOkAsync(GameForm.Scoring("zed", 2f));
        clock.Now = Wednesday.AddMinutes(1);
        await server.SubmitOkAsync(GameForm.Scoring("abe", 2f));
        // A later game of the earlier name at the same score changes nothing.
        clock.Now = Wednesday.AddMinutes(2);
        // If an equal score replaced the entry, zed would carry 12:02 and drop behind abe's 12:01.
        await server.SubmitOkAsync(GameForm.Scoring("zed", 2f));

        foreach (var board in new[] { "day", "week" })
        {
            Assert.Equal(["zed", "abe"], await server.GetNamesAsync("?board=" + board));
            Assert.Equal((1, 2, "2.000000"), await PlaceAsync(server, "zed", board));
            Assert.Equal((2, 2, "2.000000"), await PlaceAsync(server, "abe", board));
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    [PostgresIndexedStore]
    public async Task Around_me_is_centred_on_the_name_and_shorter_at_the_ends(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db);
        // p1 best … p12 last; p6a and p6b tie with p6, behind it in submission order.
        for (var i = 12; i >= 1; i--)
        {
            // Scores run from 0.5 for p12 to 6 for p1, submitted worst first. p6 gets (13 - 6) / 2
            // = 3.5, the score the two later names repeat. That makes fourteen entries, with p7
            // pushed to place 9.
            await server.SubmitOkAsync(GameForm.Scoring("p" + i, (13 - i) / 2f));
        }
        await server.SubmitOkAsync(GameForm.Scoring("p6a", 3.5f));
        await server.SubmitOkAsync(GameForm.Scoring("p6b", 3.5f));

        Assert.Equal("5 p5, 6 p6, 7 p6a, 8 p6b, 9 p7", await AroundAsync(server, "p6a", 5));
        // An even count has one more behind than ahead.
        Assert.Equal("7 p6a, 8 p6b, 9 p7, 10 p8", await AroundAsync(server, "p6b", 4));
        // Two of the five rows would lie ahead of p1. They are dropped, not made up from behind,
        // so three remain.
        Assert.Equal("1 p1, 2 p2, 3 p3", await AroundAsync(server, "p1", 5));
        Assert.Equal("13 p11, 14 p12", await AroundAsync(server, "p12", 3));
        Assert.Equal("4 p4", await AroundAsync(server, "p4", 1));
        // Without a limit the answer has eleven rows: five ahead, the name itself and five behind.
        Assert.Equal("1 p1, 2 p2, 3 p3, 4 p4, 5 p5, 6 p6, 7 p6a, 8 p6b, 9 p7, 10 p8, 11 p9", await AroundAsync(server, "p6", null));
        using var missing = await server.Client.GetAsync("/new_rank?around=nobody");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Places_follow_paging_and_the_game_reads_the_list_as_before(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db);
        for (var i = 1; i <= 7; i++)
        {
            await server.SubmitOkAsync(GameForm.Scoring("p" + i, i));
        }

        // Places count from the top of the board, not of the page: skipping three rows makes the
        // first one place 4.
        Assert.Equal([4, 5, 6], (await server.GetRankAsync("?offset=3&limit=3")).Select(e => e.GetProperty("place").GetInt32()));
        Assert.Equal([6, 7], (await server.GetRankAsync("?board=week&offset=5")).Select(e => e.GetProperty("place").GetInt32()));
        var entry = (await server.GetRankAsync())[0];
        // EnumerateObject yields properties in document order, so this pins their order as well as
        // their names, with "place" after all the others.
        Assert.Equal(["name", "score", "count_1", "count_2", "count_3", "count_4", "count_5", "count_6", "count_7",
            "count_8", "count_9", "count_10", "place"], entry.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Each row pairs a query with the parameter the answer must blame. With around and offset
    /// together, offset is blamed although 2 is a valid number by itself. The board is empty, so a
    /// bad query must give 400 even where the name "a" has no entry.
    /// </summary>
    [Theory]
    [InlineData("/new_rank?board=month", "board")]
    [InlineData("/new_rank?board=day&board=week", "board")]
    [InlineData("/new_rank?around=", "around")]
    [InlineData("/new_rank?around=a&offset=2", "offset")]
    [InlineData("/new_rank?around=a&limit=0", "limit")]
    [InlineData("/new_rank?board=day&offset=x", "offset")]
    [InlineData("/rank/place", "name")]
    [InlineData("/rank/place?name=a&board=year", "board")]
    public async Task A_bad_board_query_is_refused_by_name(string path, string named)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db);

        using var response = await server.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.StartsWith(named + ":", await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_database_from_before_the_boards_gets_this_weeks_games_on_them(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        // The inner scope stops the first server before the table is dropped, leaving a database
        // that has games but no window boards.
        await using (var old = await TestServer.StartAsync(db))
        {
            await old.SubmitOkAsync(GameForm.Scoring("kept", 2f));
            await old.SubmitOkAsync(GameForm.Scoring("kept", 3f));
        }
        await db.ExecuteAsync("DROP TABLE rank_best_window");

        // No game is submitted after this start, so whatever the day and week boards show was
        // filled in from data already stored.
        await using var server = await TestServer.StartAsync(db);

        var week = await server.GetRankAsync("?board=week");
        // Two games of one name must come back as a single entry holding the better score, 3 and
        // not 2.
        Assert.Equal("3.000000", Assert.Single(week).GetProperty("score").GetString());
        Assert.Single(await server.GetNamesAsync("?board=day"));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task The_cached_day_top_follows_new_bests_of_the_day(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db);
        await server.SubmitOkAsync(GameForm.Scoring("a", 3f));
        // This read comes before the second game on purpose: it gives the server a day list to
        // cache. If that list outlived the next submission, "b" would be missing below.
        Assert.Equal(["a"], await server.GetNamesAsync("?board=day"));

        await server.SubmitOkAsync(GameForm.Scoring("b", 4f));
        Assert.Equal(["b", "a"], await server.GetNamesAsync("?board=day"));
        Assert.Equal(["b", "a"], await server.GetNamesAsync("?board=week"));
    }

    /// <summary>
    /// Leaving out the board omits the parameter, which the server answers from the all-time board.
    /// A failed status fails the test with the response body in the message, so callers expecting
    /// 404 use the client directly. The score stays text, so its six decimals are compared too.
    /// </summary>
    private static async Task<(int Place, int Of, string Score)> PlaceAsync(TestServer server, string name, string? board = null)
    {
        var path = "/rank/place?name=" + Uri.EscapeDataString(name) + (board is null ? "" : "&board=" + board);
        using var response = await server.Client.GetAsync(path);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {text}");
        var json = JsonDocument.Parse(text).RootElement;
        Assert.Equal(name, json.GetProperty("name").GetString());
        return (json.GetProperty("place").GetInt32(), json.GetProperty("of").GetInt32(), json.GetProperty("score").GetString()!);
    }

    /// <summary>"place name" of each entry, comma-separated.</summary>
    private static async Task<string> AroundAsync(TestServer server, string name, int? limit)
    {
        // A null limit leaves the parameter out, so the server's own default applies.
        var entries = await server.GetRankAsync("?around=" + Uri.EscapeDataString(name) + (limit is null ? "" : "&limit=" + limit));
        return string.Join(", ", entries.Select(e => $"{e.GetProperty("place").GetInt32()} {e.GetProperty("name").GetString()}"));
    }
}
