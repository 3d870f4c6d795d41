/*
 * Runs several rank servers on one shared store and checks that they agree on lists and places,
 * also while Redis is down, when its index belongs to another run, and after a server is killed
 * under load. Games go in over HTTP, and places come back through PlaceTextAsync as short text
 * that can be compared between servers. Tests that look inside the index first read its key prefix
 * from PostgreSQL and then open their own Redis connection. What reaches a server or the index
 * with a delay is polled through Eventually.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Npgsql;
using ReflexRings.RankServer.Tests.Support;
using StackExchange.Redis;

namespace ReflexRings.RankServer.Tests;

/// <summary>Servers sharing one PostgreSQL (and one Redis rank index), as behind a load balancer.</summary>
public class SeveralServersTests
{
    [Theory]
    [PostgresStore]
    [PostgresIndexedStore]
    public async Task Two_servers_answer_the_same_lists_and_places(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var a = await TestServer.StartAsync(db);
        await using var b = await TestServer.StartAsync(db);
        for (var i = 1; i <= 6; i++)
        {
            // Even numbers go through a and odd ones through b, with scores from 0.5 for p1 to 3.0
            // for p6, so neither server has taken all the games it must list.
            await (i % 2 == 0 ? a : b).SubmitOkAsync(GameForm.Scoring("p" + i, i / 2f));
        }
        // This read also lets b hold a day list from before p1's new best, so the check below
        // depends on b learning of the change.
        Assert.Equal(await a.GetNamesAsync("?board=day"), await b.GetNamesAsync("?board=day"));

        // A new best through one shows in the other's cached tops, after the notification.
        await a.SubmitOkAsync(GameForm.Scoring("p1", 4.5f));

        // With 4.5, p1 moves from last to first and the others keep their order.
        foreach (var query in new[] { "", "?board=day", "?board=week" })
        {
            await Eventually(async () => Assert.Equal(["p1", "p6", "p5", "p4", "p3", "p2"], await b.GetNamesAsync(query)));
        }
        foreach (var name in new[] { "p1", "p4", "p2" })
        {
            Assert.Equal(await PlaceTextAsync(a, name), await PlaceTextAsync(b, name));
        }
        Assert.Equal(await a.Client.GetStringAsync("/new_rank?around=p4&limit=3"), await b.Client.GetStringAsync("/new_rank?around=p4&limit=3"));
    }

    [PostgresIndexedFact]
    public async Task Without_Redis_places_are_counted_said_once_and_the_index_catches_up_when_back()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.PostgresIndexed);
        var server = await TestServer.StartAsync(db);
        string log;
        await using (server)
        {
            await server.SubmitOkAsync(GameForm.Scoring("a", 3f));
            await server.SubmitOkAsync(GameForm.Scoring("b", 1f));

            // The index already holds a and b here, so the stop hits a server that was using it.
            // Waiting for the health text before sending d makes sure that one game is stored
            // while the server knows Redis is gone.
            await db.Redis!.StopAsync();
            await server.SubmitOkAsync(GameForm.Scoring("c", 2f));
            await server.WaitForHealthAsync("rank index: counting: Redis unreachable");
            await server.SubmitOkAsync(GameForm.Scoring("d", 0.5f));
            // The order is a 3, c 2, b 1, d 0.5, so c is second of four, although c and d were
            // stored without Redis.
            Assert.Equal("c 2 of 4", await PlaceTextAsync(server, "c"));

            await db.Redis.StartAgainAsync();
            await server.WaitForHealthAsync("rank index: ready");

            // The restarted Redis came up empty: the index was rebuilt, games stored meanwhile included.
            await using var redis = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{db.Redis.Port}");
            var prefix = await ReadPrefixAsync(db);
            Assert.Equal(4, await redis.GetDatabase().SortedSetLengthAsync(prefix + "all"));
            Assert.Equal("d 4 of 4", await PlaceTextAsync(server, "d"));
            await server.SubmitOkAsync(GameForm.Scoring("e", 5f));
            // The new e with 5 leads, which moves b from third to fourth: e, a, c, b, d.
            Assert.Equal("b 4 of 5", await PlaceTextAsync(server, "b"));
        }
        // The log is read after the server is disposed, so lines written during shutdown are
        // included in the check for a single report.
        log = server.Log;
        Assert.Single(log.Split('\n'), line => line.Contains("unreachable, counting places in PostgreSQL", StringComparison.Ordinal));
    }

    [PostgresIndexedFact]
    public async Task An_index_whose_ready_key_names_another_run_is_not_read_but_rebuilt()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.PostgresIndexed);
        await using var server = await TestServer.StartAsync(db);
        await server.SubmitOkAsync(GameForm.Scoring("a", 3f));
        await server.SubmitOkAsync(GameForm.Scoring("b", 2f));
        Assert.Equal("b 2 of 2", await PlaceTextAsync(server, "b"));

        // Entries nobody wrote, under a ready key of some other run: an index not to be trusted.
        await using var redis = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{db.Redis!.Port}");
        var prefix = await ReadPrefixAsync(db);
        // With the ghost the set is longer than the two names stored in PostgreSQL, so an answer
        // taken from it could not be trusted to say 2 of 2.
        await redis.GetDatabase().SortedSetAddAsync(prefix + "all", "ghost", 9_000_000);
        await redis.GetDatabase().StringSetAsync(prefix + "ready", "another run");

        // Asked while the foreign ready key may still stand: the answer must be right before the
        // rebuild, not just after it.
        Assert.Equal("b 2 of 2", await PlaceTextAsync(server, "b"));
        await server.WaitForHealthAsync("rank index: ready");
        // The health text alone does not show that the ghost is gone, so the length of the set is
        // polled until it is back to two.
        await Eventually(async () => Assert.Equal(2, await redis.GetDatabase().SortedSetLengthAsync(prefix + "all")));
        Assert.Equal("b 2 of 2", await PlaceTextAsync(server, "b"));
    }

    [PostgresIndexedFact]
    public async Task Killing_a_server_under_load_loses_no_acknowledged_game_and_the_index_agrees_after_a_restart()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.PostgresIndexed);
        // Not an await using, because the test kills this process itself and disposes it once the
        // clients have stopped.
        var victim = await ServerProcess.StartAsync(db);
        await using var survivor = await ServerProcess.StartAsync(db);
        await survivor.WaitForHealthAsync("rank index: ready");
        await victim.WaitForHealthAsync("rank index: ready");

        var acknowledged = new ConcurrentDictionary<string, string>();
        var next = 0;
        // Serves as a one-way stop flag: the clients poll it before each game, and it is set only
        // after the kill or when the load fails to build up.
        var killed = new TaskCompletionSource();
        async Task Client()
        {
            while (!killed.Task.IsCompleted)
            {
                // The shared counter gives each game a name of its own, so the one score sent for
                // a name is also its best and can be compared exactly later.
                var n = Interlocked.Increment(ref next);
                // The remainder is taken first, on whole numbers: n = 250 gives 0.5 + 2.5 = 3.0.
                // Scores run from 0.5 to 9.49 and stay below the limit of 10.
                var form = GameForm.Scoring("load" + n, 0.5f + n % 900 / 100f);
                try
                {
                    using var response = await victim.Client.PostAsync("/new_update", form.ToContent());
                    if (response.StatusCode == HttpStatusCode.OK)
                    {
                        // Recorded only after an OK answer. The form's first field is the name and
                        // its second the score text, as the comparison with the survivor's answer
                        // below relies on.
                        acknowledged[form.Fields[0].Value] = form.Fields[1].Value;
                    }
                }
                catch (HttpRequestException)
                {
                    // The server is gone: no answer, so nothing was acknowledged.
                }
            }
        }
        var clients = Enumerable.Range(0, 16).Select(_ => Task.Run(Client)).ToArray();
        var loaded = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        while (acknowledged.Count < 300)
        {
            if (DateTime.UtcNow > loaded)
            {
                // Lets the client loops end before the test fails; otherwise they would go on
                // posting.
                killed.TrySetResult();
                Assert.Fail($"only {acknowledged.Count} games were acknowledged in two minutes");
            }
            await Task.Delay(10);
        }
        // The kill comes before the stop flag, so that the clients are still posting when the
        // process dies.
        await victim.KillAsync();
        killed.SetResult();
        // Once all clients have ended, the dictionary no longer changes. Awaiting them also brings
        // up any exception other than the expected HttpRequestException.
        await Task.WhenAll(clients).WaitAsync(TimeSpan.FromSeconds(60));
        await victim.DisposeAsync();

        foreach (var (name, score) in acknowledged)
        {
            var json = JsonDocument.Parse(await survivor.Client.GetStringAsync("/rank/place?name=" + name)).RootElement;
            Assert.Equal(score, json.GetProperty("score").GetString());
        }

        await using var restarted = await ServerProcess.StartAsync(db);
        await restarted.WaitForHealthAsync("rank index: ready");
        // This server is given the database alone, without db's Redis, so its places are the
        // reference for those of the restarted server.
        await using var counting = await TestServer.StartAsync(db.Database);
        // Two pages of 1000 cover the first 2000 names.
        var names = (await counting.GetNamesAsync("?limit=1000")).Concat(await counting.GetNamesAsync("?offset=1000&limit=1000")).ToArray();
        // There can be more names than acknowledged games: the victim may have stored a game and
        // died before its answer arrived.
        Assert.True(names.Length >= acknowledged.Count);
        // Games the victim stored but never put into Redis are replayed from their notes within seconds.
        await Eventually(async () =>
        {
            // Every seventh name and the last one are compared; 300 names make 43 samples plus the
            // last, which keeps one attempt short.
            foreach (var name in names.Where((_, i) => i % 7 == 0).Append(names[^1]))
            {
                Assert.Equal(await PlaceTextAsync(counting, name), await PlaceTextAsync(restarted, name));
            }
        });
        // Equal lengths rule out missing and surplus entries that the sampled places might not
        // show.
        Assert.Equal(names.Length, await CountIndexAsync(db));
    }

    private static async Task<long> CountIndexAsync(TestDatabase db)
    {
        await using var redis = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{db.Redis!.Port}");
        return await redis.GetDatabase().SortedSetLengthAsync(await ReadPrefixAsync(db) + "all");
    }

    /// <summary>
    /// The prefix is kept in the database and not fixed in the tests. Call this once an indexed
    /// server has started on the store, since without a row the result is null.
    /// </summary>
    private static async Task<string> ReadPrefixAsync(TestDatabase db)
    {
        await using var connection = new NpgsqlConnection(db.Database.Target);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT key_prefix FROM rank_index_owner", connection);
        return (string)(await command.ExecuteScalarAsync())!;
    }

    private static Task<string> PlaceTextAsync(TestServer server, string name) => PlaceTextAsync(server.Client, name);

    private static Task<string> PlaceTextAsync(ServerProcess server, string name) => PlaceTextAsync(server.Client, name);

    /// <summary>"name place of count".</summary>
    private static async Task<string> PlaceTextAsync(HttpClient client, string name)
    {
        var json = JsonDocument.Parse(await client.GetStringAsync("/rank/place?name=" + Uri.EscapeDataString(name))).RootElement;
        return $"{json.GetProperty("name").GetString()} {json.GetProperty("place").GetInt64()} of {json.GetProperty("of").GetInt64()}";
    }

    // News from another server, or a replay, arrives a moment later: retry, bounded in count.
    private static async Task Eventually(Func<Task> check)
    {
        // Only failed assertions are retried; another exception, such as a failed request, ends
        // the test at once. After 200 waits of 50 ms, about ten seconds plus the checks
        // themselves, the next failure passes through with its own message.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                await check();
                return;
            }
            catch (Xunit.Sdk.XunitException) when (attempt < 200)
            {
                await Task.Delay(50);
            }
        }
    }
}
