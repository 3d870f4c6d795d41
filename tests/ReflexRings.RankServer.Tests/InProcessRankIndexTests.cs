using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class InProcessRankIndexTests
{
    private const long Max = 10_000_000;

    // Scores at both ends of the range and on both sides of the block edges, each several times.
    private static readonly long[] EdgeScores = [0, 1, 4095, 4096, 4097, 8191, 8192, Max - 4096, Max - 1, Max];

    [Fact]
    public void Counts_above_a_score_agree_with_a_plain_count_built_at_once_or_one_by_one()
    {
        var random = new Random(7);
        var scores = EdgeScores.Concat(EdgeScores)
            .Concat(Enumerable.Range(0, 3000).Select(_ => random.NextInt64(0, Max + 1)))
            .Concat(Enumerable.Range(0, 2000).Select(_ => random.NextInt64(4_000_000, 4_010_000)))
            .ToList();
        var built = ScoreCounts.Build(Max, scores);
        var added = new ScoreCounts(Max);
        foreach (var score in scores)
        {
            added.Add(score, 1);
        }
        // A few names leave for a better score, as a raised best does.
        var moved = scores.ToList();
        for (var i = 0; i < 500; i++)
        {
            var from = moved[i];
            var to = Math.Min(Max, from + random.NextInt64(1, 50_000));
            added.Add(from, -1);
            added.Add(to, 1);
            moved[i] = to;
        }
        var probes = EdgeScores.Concat([-1, Max + 1]).Concat(scores.Take(400)).Concat(moved.Take(600)).ToArray();

        Assert.Equal(scores.Count, built.Total);
        Assert.Equal(moved.Count, added.Total);
        foreach (var probe in probes)
        {
            Assert.Equal(scores.LongCount(s => s > probe), built.CountAbove(probe));
            Assert.Equal(moved.LongCount(s => s > probe), added.CountAbove(probe));
        }
    }

    [Fact]
    public void A_score_outside_the_range_is_refused_not_counted_elsewhere()
    {
        var counts = new ScoreCounts(Max);

        Assert.Throws<ArgumentOutOfRangeException>(() => counts.Add(Max + 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => counts.Add(-1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ScoreCounts.Build(Max, [5, Max + 1]));
        Assert.Equal(0, counts.Total);
    }

    // Places, "of", around-me and the acknowledgement's place, on every board, from the index, checked against
    // the order of the lists, which the database sorts without it. Days turn in between, so windows are built
    // and dropped as the clock moves.
    [Fact]
    public async Task Every_place_from_the_index_matches_the_board_order()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 8, 22, 0, 0, TimeSpan.Zero)); // a Sunday
        await using var server = await TestServer.StartAsync(db, o => o.Clock = clock);
        await server.WaitForHealthAsync("rank index: ready");
        var random = new Random(11);
        var names = Enumerable.Range(0, 40).Select(i => "player" + i).ToArray();
        for (var round = 0; round < 6; round++)
        {
            for (var game = 0; game < 50; game++)
            {
                var name = names[random.Next(names.Length)];
                // Few distinct scores, so equal scores are common and their order is by time.
                var score = random.Next(1, 12) * 0.25f;
                var ack = await server.SubmitOkAsync(GameForm.Scoring(name, score));
                await CheckAcknowledgementAsync(server, ack, name);
            }
            foreach (var board in new[] { "all", "day", "week" })
            {
                await CheckPlacesAsync(server, board);
            }
            clock.Now = clock.Now.AddHours(9);
        }
    }

    // A restarted server builds its boards from the file while games keep landing (the exact interleaving is
    // pinned down in InProcessRankIndexBuildTests); afterwards each place is the one counted in the file.
    [Fact]
    public async Task A_restarted_server_builds_its_index_from_the_file_and_stays_exact()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using (await TestServer.StartAsync(db))
        {
            // Only for the schema.
        }
        const int seeded = 300_000;
        await db.ExecuteAsync($"""
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {seeded})
            INSERT INTO rank_best (name, submission_id, platform, score, count_1, count_2, count_3, count_4, count_5,
                                   count_6, count_7, count_8, count_9, count_10, submitted_at)
            SELECT 's' || i, i, 'Android', 1000 + (i * 7919) % 4000000, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, i FROM n;
            """);
        var names = Enumerable.Range(0, 64).Select(i => "late" + i).ToArray();
        await using var server = await TestServer.StartAsync(db);
        var random = new Random(5);
        var games = Enumerable.Range(0, 400).Select(_ => (Name: random.Next(3) == 0 ? "s" + random.Next(1, seeded) : names[random.Next(names.Length)],
            Score: random.Next(1, 400) * 0.01f)).ToArray();
        // Games from the moment the server starts, in parallel with its build of the boards.
        await Parallel.ForEachAsync(games, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            async (game, _) => await server.SubmitOkAsync(GameForm.Scoring(game.Name, game.Score)));
        await server.WaitForHealthAsync("rank index: ready");
        await server.SubmitOkAsync(GameForm.Scoring("after", 1.5f));

        foreach (var name in games.Select(g => g.Name).Distinct().Append("after").Append("s1").Append("s" + seeded))
        {
            var place = await GetPlaceAsync(server, "all", name);
            Assert.Equal(CountPlace(db, name), (place.GetProperty("place").GetInt64(), place.GetProperty("of").GetInt64()));
        }
    }

    private static async Task CheckAcknowledgementAsync(TestServer server, string ack, string name)
    {
        var list = await server.GetRankAsync("?limit=1000");
        // "stored NAME SCORE (PLATFORM): place N, ..."; the game counts after every other name's best that it
        // does not beat, a tie having come earlier.
        var game = decimal.Parse(ack.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        var place = 1 + list.Count(e => e.GetProperty("name").GetString() != name
            && decimal.Parse(e.GetProperty("score").GetString()!, System.Globalization.CultureInfo.InvariantCulture) >= game);
        Assert.Contains($": place {place}, ", ack, StringComparison.Ordinal);
    }

    private static async Task CheckPlacesAsync(TestServer server, string board)
    {
        var list = await server.GetNamesAsync($"?board={board}&limit=1000");
        for (var i = 0; i < list.Length; i++)
        {
            var place = await GetPlaceAsync(server, board, list[i]);
            Assert.Equal((i + 1L, (long)list.Length), (place.GetProperty("place").GetInt64(), place.GetProperty("of").GetInt64()));
            var around = await server.GetNamesAsync($"?board={board}&around={Uri.EscapeDataString(list[i])}&limit=5");
            Assert.Equal(list[Math.Max(0, i - 2)..Math.Min(list.Length, i + 3)], around);
        }
    }

    private static async Task<JsonElement> GetPlaceAsync(TestServer server, string board, string name) =>
        await server.Client.GetFromJsonAsync<JsonElement>($"/rank/place?board={board}&name={Uri.EscapeDataString(name)}");

    /// <summary>The place and board size counted straight from the file, as the store counts without its index.</summary>
    private static (long Place, long Of) CountPlace(TestDatabase db, string name)
    {
        using var connection = new SqliteConnection($"Data Source={db.Database.Target};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT (SELECT count(*) FROM rank_best o WHERE o.score > me.score
                       OR (o.score = me.score AND (o.submitted_at, o.submission_id) < (me.submitted_at, me.submission_id))) + 1,
                   (SELECT count(*) FROM rank_best)
            FROM rank_best me WHERE me.name = $name
            """;
        command.Parameters.AddWithValue("$name", name);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), name);
        return (reader.GetInt64(0), reader.GetInt64(1));
    }
}

public class InProcessRankIndexBuildTests
{
    // A change committed just before the build pins its snapshot is in the snapshot; one committed just after
    // reaches the index only through the commit. Each must be counted once.
    [Fact]
    public async Task Commits_on_either_side_of_the_snapshot_are_counted_once()
    {
        var folder = Directory.CreateTempSubdirectory("reflex-rank-index-");
        try
        {
            var connectionString = $"Data Source={Path.Combine(folder.FullName, "r.db")};Pooling=False";
            using (var setup = new SqliteConnection(connectionString))
            {
                setup.Open();
                using var create = setup.CreateCommand();
                create.CommandText = Storage.Sqlite.SqliteSchema.Create + Storage.Sqlite.SqliteBoardSchema.Create;
                create.ExecuteNonQuery();
            }
            InProcessRankIndex? index = null;
            void Land(string name, long score)
            {
                using var connection = new SqliteConnection(connectionString);
                connection.Open();
                using var transaction = connection.BeginTransaction();
                using var insert = connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO rank_best VALUES ($name, 1, 'Android', $score, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1)";
                insert.Parameters.AddWithValue("$name", name);
                insert.Parameters.AddWithValue("$score", score);
                insert.ExecuteNonQuery();
                if (index is null)
                {
                    transaction.Commit();
                    return;
                }
                index.Commit(transaction.Commit, [new RankChange(RankBoard.All, 0, null, score)]);
            }
            Land("before", 300);
            index = new InProcessRankIndex(() =>
                {
                    var connection = new SqliteConnection(connectionString);
                    connection.Open();
                    using var begin = connection.CreateCommand();
                    begin.CommandText = "BEGIN DEFERRED; SELECT count(*) FROM rank_best;";
                    begin.ExecuteNonQuery();
                    return connection;
                },
                Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance)
            {
                BeforePin = board => Land("unpinned" + board, 200),
                AfterPin = board => Land("pinned" + board, 100),
            };
            Land("unseen", 50);

            index.Start(DateTimeOffset.UtcNow);
            await index.WaitForBuildsAsync(TimeSpan.FromSeconds(30));
            var counts = await index.CountAsync(RankBoard.All, 0, 0);
            index.Dispose();

            // Two games before the build, and one on either side of each of the three boards' snapshots.
            Assert.Equal((8L, 8L), counts);
            Assert.Equal("ready", index.State);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }
}
