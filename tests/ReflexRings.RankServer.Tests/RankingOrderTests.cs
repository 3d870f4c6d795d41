/*
 * Checks the order of the list and the places told to players: one entry for a name, the higher
 * score first, and the earlier game first among equals. Tests submit games to a fresh server and
 * read back the list or the acknowledgement. Submissions are awaited one after another wherever it
 * matters which game came first; only the racing test sends them together.
 */
using System.Net;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class RankingOrderTests
{
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task The_list_holds_each_names_best_game_best_first(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);

        await server.SubmitOkAsync(GameForm.Scoring("alice", 1f));
        await server.SubmitOkAsync(GameForm.Scoring("bob", 2f));
        // These rings add up to 3.25, which beats alice's 1, and her later 0.5 changes nothing.
        // Six slots are sent, so the remaining four must read as 0. Bob and carol tie at 2, and
        // bob played first.
        await server.SubmitOkAsync(new GameForm("alice", [1f, 1f, 0.5f, 0f, 0.5f, 0.25f]));
        await server.SubmitOkAsync(GameForm.Scoring("carol", 2f));
        await server.SubmitOkAsync(GameForm.Scoring("alice", 0.5f));

        var rank = await server.GetRankAsync();
        Assert.Equal(["alice", "bob", "carol"], rank.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(["3.250000", "2.000000", "2.000000"], rank.Select(e => e.GetProperty("score").GetString()));
        // The entry carries the ring slots of that best game, not of a later one.
        Assert.Equal([1m, 1m, 0.5m, 0m, 0.5m, 0.25m, 0m, 0m, 0m, 0m],
            Enumerable.Range(1, 10).Select(i => rank[0].GetProperty("count_" + i).GetDecimal()));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task An_equal_score_keeps_the_earlier_game(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);

        // Both of dave's games total 2 but fill different slots, so count_1 tells which one was
        // kept: 1 for the first, 0 for the repeat.
        await server.SubmitOkAsync(new GameForm("dave", [1f, 1f, 0f, 0f, 0f]));
        await server.SubmitOkAsync(GameForm.Scoring("erin", 2f));
        // Sent after erin's equal score: had it replaced dave's first game, dave would count as
        // the later of the two and fall behind erin.
        var repeat = await server.SubmitOkAsync(new GameForm("dave", [0f, 0f, 0f, 1f, 1f]));

        var rank = await server.GetRankAsync();
        Assert.Equal(["dave", "erin"], rank.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(1m, rank[0].GetProperty("count_1").GetDecimal());
        Assert.Contains("best stays 2.000000", repeat);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    [PostgresIndexedStore]
    public async Task The_acknowledgement_tells_the_place(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db);

        await server.SubmitOkAsync(GameForm.Scoring("top", 4f));
        await server.SubmitOkAsync(GameForm.Scoring("low", 1f));
        var middle = await server.SubmitOkAsync(GameForm.Scoring("mid", 2f));
        // The player's own best of 2 is not counted among the names ahead, or this would be place
        // 4.
        var worse = await server.SubmitOkAsync(GameForm.Scoring("mid", 0.5f));

        Assert.Contains("place 2, new best", middle);
        // Where that game would stand among the other names: behind "top" and "low".
        Assert.Contains("place 3, best stays 2.000000", worse);
        // An equal score stands behind the earlier game that made it.
        var equal = await server.SubmitOkAsync(GameForm.Scoring("twin", 2f));
        // Ahead are top with 4 and mid with 2; low with 1 stays behind, which makes the place 3.
        Assert.Contains("place 3, new best", equal);
    }

    [PostgresIndexedFact]
    public async Task With_the_index_a_place_beyond_the_cached_top_is_still_exact()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.PostgresIndexed);
        await using var server = await TestServer.StartAsync(db);
        // 120 names, scores falling every two names, so equal scores lie ahead of the games below.
        for (var i = 0; i < 120; i++)
        {
            // The division of i by 2 is a whole-number one, so p0 and p1 get 4.00, p2 and p3 get
            // 3.99, and so on down to 3.41 for p118 and p119.
            await server.SubmitOkAsync(GameForm.Scoring("p" + i, 4f - i / 2 * 0.01f));
        }

        // The score of 1 lies below all 120 names, hence place 121, past the hundred that the
        // default list holds.
        Assert.Contains("place 121, new best", await server.SubmitOkAsync(GameForm.Scoring("low", 1f)));
        // Equal to p110 and p111, later than both: behind them.
        Assert.Contains("place 113, new best", await server.SubmitOkAsync(GameForm.Scoring("tie", 4f - 55 * 0.01f)));
        // The same game again: p0 to p111 make 112 names ahead. The name's own stored entry, equal
        // to this score, must not push it to 114.
        Assert.Contains("place 113, best stays", await server.SubmitOkAsync(GameForm.Scoring("tie", 4f - 55 * 0.01f)));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Limit_and_offset_page_through_the_list(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);
        for (var i = 1; i <= 12; i++)
        {
            // Dividing by 2f keeps the halves, so p1 scores 0.5 and p12 scores 6, with no ties to
            // blur the page borders.
            await server.SubmitOkAsync(GameForm.Scoring("p" + i, i / 2f));
        }

        Assert.Equal(["p12", "p11", "p10", "p9", "p8"], await server.GetNamesAsync("?limit=5"));
        // Only two of the twelve names are left after the first ten, so the page comes back
        // shorter than its limit.
        Assert.Equal(["p2", "p1"], await server.GetNamesAsync("?offset=10&limit=5"));
        Assert.Equal(12, (await server.GetNamesAsync()).Length);
        // An offset past the end is a valid request with an empty list, not an error.
        Assert.Empty(await server.GetNamesAsync("?offset=20"));
    }

    [Theory]
    [InlineData("?limit=0", "limit")]
    [InlineData("?limit=1001", "limit")]
    [InlineData("?limit=ten", "limit")]
    [InlineData("?limit=1&limit=2", "limit")]
    [InlineData("?offset=-1", "offset")]
    [InlineData("?offset=1.5", "offset")]
    public async Task A_bad_limit_or_offset_is_refused_by_name(string query, string named)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        using var response = await server.Client.GetAsync("/new_rank" + query);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The text before the colon tells the caller which parameter to correct, whether it was
        // out of range, not a whole number or given twice.
        Assert.StartsWith(named + ":", await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Racing_submissions_of_one_name_leave_one_entry_with_the_best(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);

        // Forty games from 0.125 to 5 arrive together in no fixed order. Whichever is written
        // last, a lower score must not replace a higher one, and two first games must not both
        // create an entry.
        await Task.WhenAll(Enumerable.Range(1, 40).Select(i => server.SubmitOkAsync(GameForm.Scoring("racer", i / 8f))));

        // Single fails on an empty list as well as on a second entry for the name.
        var entry = Assert.Single(await server.GetRankAsync());
        Assert.Equal("5.000000", entry.GetProperty("score").GetString());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Submissions_outlive_a_restart(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        // The block disposes the first server before the second starts, while the database stays
        // open around both. The name can then reach the second server only through storage.
        await using (var first = await TestServer.StartAsync(db.Database))
        {
            await first.SubmitOkAsync(GameForm.Scoring("\uD55C\uAE00 name", 2.5f));
        }

        await using var second = await TestServer.StartAsync(db.Database);
        Assert.Equal(["\uD55C\uAE00 name"], await second.GetNamesAsync());
    }
}
