/*
 * Checks that the cached top list never outlives a change to the top. The first test drives the
 * cache class directly, with rebuilds it can hold back; the others submit games to running servers
 * and read the list again, plain or gzipped. Where two servers share one Postgres database, the
 * change reaches the other server a little later, so that test polls.
 */
using System.IO.Compression;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class RankCacheTests
{
    [Fact]
    public async Task A_rebuild_that_began_before_a_change_serves_its_callers_but_is_not_kept()
    {
        var builds = 0;
        // The first rebuild hangs on this source until the test completes it. Running
        // continuations asynchronously keeps SetResult from running the waiting code inline on the
        // test's own thread.
        var first = new TaskCompletionSource<Ranking.RankListBody>(TaskCreationOptions.RunContinuationsAsynchronously);
        var cache = new Ranking.RankListCache(() =>
        {
            // The body tells which rebuild made it: the second gives "02", a third would give
            // "03". The count is interlocked because rebuilds may run on other threads.
            var n = Interlocked.Increment(ref builds);
            return n == 1 ? first.Task : Task.FromResult(Ranking.RankListBody.From([(byte)'0', (byte)(n + '0')]));
        }, () => true);

        // Not awaited, since it cannot finish before the first source is completed further down.
        var early = cache.GetAsync();
        // The top changes while the first rebuild is still reading the old one.
        for (var attempt = 0; attempt < 400 && Volatile.Read(ref builds) == 0; attempt++)
        {
            // Up to 400 waits of 5 ms, about two seconds, for the first rebuild to begin.
            // Invalidating before that would leave no older rebuild to test against.
            await Task.Delay(5);
        }
        // The first rebuild is still blocked here, so a cache that made the next caller join it
        // would hang; the ten-second limit turns that into a failure.
        cache.Invalidate();
        // Asked after the change, the answer is never the rebuild that began before it.
        Assert.Equal("02"u8.ToArray(), (await cache.GetAsync().WaitAsync(TimeSpan.FromSeconds(10))).Json);
        // Released only after the newer list was built, so the old one arrives last. A cache that
        // kept whatever finished last would now replace "02" with "old".
        first.SetResult(Ranking.RankListBody.From("old"u8.ToArray()));

        Assert.Equal("old"u8.ToArray(), (await early.WaitAsync(TimeSpan.FromSeconds(10))).Json);
        // Kept once built after the change.
        Assert.Equal("02"u8.ToArray(), (await cache.GetAsync().WaitAsync(TimeSpan.FromSeconds(10))).Json);
        // The last read caused no third rebuild, so it came from the kept list.
        Assert.Equal(2, builds);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task The_cached_top_follows_every_change_of_the_top(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);
        await server.SubmitOkAsync(GameForm.Scoring("a", 3f));
        await server.SubmitOkAsync(GameForm.Scoring("b", 2f));
        // This read fills the cache, so the next submission has something stale to replace.
        Assert.Equal(["a", "b"], await server.GetNamesAsync());

        await server.SubmitOkAsync(GameForm.Scoring("c", 2.5f));
        Assert.Equal(["a", "c", "b"], await server.GetNamesAsync());

        // A name already listed moves up: b goes from 2 to 4 and must not leave its former entry
        // behind.
        await server.SubmitOkAsync(GameForm.Scoring("b", 4f));
        Assert.Equal(["b", "a", "c"], await server.GetNamesAsync());

        // Below a's best of 3, so the scores stay 4, 3 and 2.5.
        await server.SubmitOkAsync(GameForm.Scoring("a", 1f));
        var rank = await server.GetRankAsync();
        Assert.Equal(["4.000000", "3.000000", "2.500000"], rank.Select(e => e.GetProperty("score").GetString()));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_name_climbing_from_below_the_top_into_it_shows_up(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);
        for (var i = 0; i < 100; i++)
        {
            // Scores run from 5.00 for p0 to 5.99 for p99, so p99 leads, p0 is last, and the
            // hundred names exactly fill the default list.
            await server.SubmitOkAsync(GameForm.Scoring("p" + i, 5f + i / 100f));
        }
        var top = await server.GetNamesAsync();

        // Below the top: the cached top stays as it was, the next page has the new name.
        await server.SubmitOkAsync(GameForm.Scoring("climber", 1f));
        Assert.Equal(top, await server.GetNamesAsync());
        Assert.Equal(["climber"], await server.GetNamesAsync("?offset=100"));

        // Into the lower part of the top: between p20 and p21, behind 79 others.
        await server.SubmitOkAsync(GameForm.Scoring("climber", 5.205f));
        var names = await server.GetNamesAsync();
        Assert.Equal(100, names.Length);
        Assert.Equal("climber", names[79]);
        // With the climber there are 101 names for 100 places, and p0, the lowest, drops out.
        Assert.DoesNotContain("p0", names);

        await server.SubmitOkAsync(GameForm.Scoring("climber", 9.5f));
        Assert.Equal("climber", (await server.GetNamesAsync())[0]);
    }

    [Fact]
    public async Task A_client_accepting_gzip_gets_the_same_list_compressed_and_as_fresh()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);
        await server.SubmitOkAsync(GameForm.Scoring("\uD55C\uAE00", 3f));
        // Reading both forms before the next submission gives each a chance to be cached, so a
        // form left stale shows up below.
        Assert.Equal(await ReadGzipAsync(server), await server.Client.GetStringAsync("/new_rank"));

        await server.SubmitOkAsync(GameForm.Scoring("second", 4f));

        var compressed = await ReadGzipAsync(server);
        Assert.Equal(await server.Client.GetStringAsync("/new_rank"), compressed);
        Assert.StartsWith("[{\"name\":\"second\"", compressed);
    }

    private static async Task<string> ReadGzipAsync(TestServer server)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/new_rank");
        request.Headers.AcceptEncoding.ParseAdd("gzip");
        using var response = await server.Client.SendAsync(request);
        // This holds only while the server's test client leaves bodies compressed: automatic
        // decompression would remove the header and leave GZipStream plain text to read.
        Assert.Equal(["gzip"], response.Content.Headers.ContentEncoding);
        await using var gzip = new GZipStream(await response.Content.ReadAsStreamAsync(), CompressionMode.Decompress);
        return await new StreamReader(gzip).ReadToEndAsync();
    }

    [PostgresFact]
    public async Task A_server_sharing_the_database_sees_a_new_best_made_through_another()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Postgres);
        await using var reader = await TestServer.StartAsync(db.Database);
        await using var writer = await TestServer.StartAsync(db.Database);
        await writer.SubmitOkAsync(GameForm.Scoring("first", 1f));
        // The reader must have seen the first list before the second game is written; otherwise it
        // might read the final state at once without ever having had to refresh.
        await WaitForNamesAsync(reader, ["first"]);

        await writer.SubmitOkAsync(GameForm.Scoring("second", 2f));

        await WaitForNamesAsync(reader, ["second", "first"]);
    }

    // The other server's news comes by notification, a moment after the commit: poll, bounded in count.
    private static async Task WaitForNamesAsync(TestServer server, string[] expected)
    {
        string[] names = [];
        for (var attempt = 0; attempt < 100; attempt++)
        {
            names = await server.GetNamesAsync();
            if (names.SequenceEqual(expected))
            {
                return;
            }
            await Task.Delay(50);
        }
        // Reached after 100 tries spaced 50 ms apart, at least five seconds. Comparing the last
        // list read makes the failure show what the server still held.
        Assert.Equal(expected, names);
    }
}
