/*
 * Checks that the Postgres store keeps its number of connections bounded, first in the settings
 * derived from a connection string, then under 150 simultaneous submitters on one server and on
 * two. The load tests give their connections a random application name. ConnectionWatch samples
 * the database's own session list for that name while the requests run, and its peak is compared
 * with what the pools allow. The watch has to start before the submitters and be stopped before
 * its peak is read.
 */
using System.Net;
using Npgsql;
using ReflexRings.RankServer.Storage.Postgres;
using ReflexRings.RankServer.Tests.Support;
using Xunit.Abstractions;

namespace ReflexRings.RankServer.Tests;

public class PostgresPoolTests(ITestOutputHelper output)
{
    /// <summary>
    /// The two-server test spreads these over 75 names, two games each, so the two numbers have to
    /// change together.
    /// </summary>
    private const int Submitters = 150;

    /// <summary>
    /// The third row spells the keywords without blanks and still counts as setting them. In the
    /// last row, 100 is also Npgsql's own default pool size, so a value given on purpose must be
    /// honoured even when it equals the library default.
    /// </summary>
    [Theory]
    [InlineData("Host=db", PostgresScoreStore.DefaultMaxPoolSize, PostgresScoreStore.DefaultIdleSeconds, "reflex-rings-rank")]
    [InlineData("Host=db;Maximum Pool Size=7;Connection Idle Lifetime=4;Application Name=east", 7, 4, "east")]
    [InlineData("Host=db;maxpoolsize=9;connectionidlelifetime=60", 9, 60, "reflex-rings-rank")]
    [InlineData("Host=db;Max Auto Prepare=0;Maximum Pool Size=100", 100, PostgresScoreStore.DefaultIdleSeconds, "reflex-rings-rank")]
    public void The_pool_is_bounded_unless_the_connection_string_says_otherwise(string connectionString, int maxPool, int idleSeconds, string application)
    {
        var settings = PostgresScoreStore.PooledSettings(connectionString, TimeSpan.FromSeconds(5));

        Assert.Equal((maxPool, idleSeconds, application), (settings.MaxPoolSize, settings.ConnectionIdleLifetime, settings.ApplicationName));
        // Npgsql rejects a pool whose pruning interval is longer than its idle lifetime. Its
        // default interval is 10 seconds, so the row with an idle lifetime of 4 works only if the
        // interval is lowered with it.
        Assert.True(settings.ConnectionPruningInterval <= settings.ConnectionIdleLifetime);
        // Waiting for a pooled connection is bounded by the same time-out as connecting.
        Assert.Equal((5, 5), (settings.Timeout, settings.CommandTimeout));
    }

    [PostgresFact]
    public async Task One_server_takes_150_concurrent_submitters_within_its_pool_and_gives_idle_connections_back()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Postgres);
        // Random, so connections of other tests or programs on the same database server are not
        // counted.
        var application = "rr-pool-" + Guid.NewGuid().ToString("N")[..12];
        // The shipped pool size; only the idle time is shortened, through the connection string, to keep the test short.
        var database = RankDatabase.Postgres(db.Database.Target + $";Application Name={application};Connection Idle Lifetime=2;Connection Pruning Interval=1");
        await using var server = await TestServer.StartAsync(database);
        // Declared after the server, so it starts before the load and is disposed before the
        // server is.
        await using var watch = ConnectionWatch.Start(application);

        var statuses = await Task.WhenAll(Enumerable.Range(0, Submitters).Select(async i =>
        {
            // The names are all different. The scores run from 1.0 to 4.9 and repeat after 40
            // submitters, so equal scores occur as well.
            using var response = await server.SubmitAsync(GameForm.Scoring("crowd " + i, 1f + i % 40 * 0.1f));
            return response.StatusCode;
        }));

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        // 150 names were accepted, but the list asked for without a limit stops at 100 entries.
        Assert.Equal(100, (await server.GetRankAsync()).Length);
        var peak = await watch.StopAsync();
        output.WriteLine($"{Submitters} submitters, one server: at most {peak} connections at once");
        // The pooled connections plus the one that listens for changes made by other servers.
        Assert.InRange(peak, 2, PostgresScoreStore.DefaultMaxPoolSize + 1);
        // The one connection still allowed is the listener, which stays open while the server
        // runs. The pooled ones have to go once their 2 seconds of idle time have passed.
        Assert.True(await ConnectionWatch.UntilAsync(application, count => count <= 1), "idle pooled connections were kept");
    }

    [PostgresFact]
    public async Task Two_servers_on_one_database_take_150_concurrent_submitters_and_leave_room_for_others()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Postgres);
        var application = "rr-pool-" + Guid.NewGuid().ToString("N")[..12];
        // Both servers get the same application name, so the watch counts their connections
        // together.
        var database = RankDatabase.Postgres(db.Database.Target + $";Application Name={application};Maximum Pool Size=5");
        await using var east = await TestServer.StartAsync(database);
        await using var west = await TestServer.StartAsync(database);
        await using var watch = ConnectionWatch.Start(application);

        var statuses = await Task.WhenAll(Enumerable.Range(0, Submitters).Select(async i =>
        {
            // Each name gets submitters n and n + 75. As 75 is odd, one is even and one odd, so
            // the two games of a name go to different servers: "crowd 3" gets 1.03 through west
            // and 1.78 through east.
            var server = i % 2 == 0 ? east : west;
            using var response = await server.SubmitAsync(GameForm.Scoring("crowd " + i % 75, 1f + i * 0.01f));
            return response.StatusCode;
        }));

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        var peak = await watch.StopAsync();
        output.WriteLine($"{Submitters} submitters, two servers of 5 pooled connections: at most {peak} connections at once");
        // At most 12: five pooled connections and one listener for each of the two servers.
        Assert.InRange(peak, 2, 2 * (5 + 1));
        // Both servers see the same list: every name once, with its best game.
        var names = await east.GetNamesAsync("?limit=1000");
        Assert.Equal(75, names.Length);
        // The arrays are compared in order, so the servers have to agree on the ranking, not just
        // on the set of names.
        Assert.Equal(names, await west.GetNamesAsync("?limit=1000"));
    }

    /// <summary>Counts the server connections of one application name while a test runs, on a connection of its own
    /// (which is also the psql a busy server must leave room for).</summary>
    private sealed class ConnectionWatch : IAsyncDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Task<int> _loop;

        private ConnectionWatch(string application)
        {
            // The loop runs in the background, so an error in it, such as a failed connection,
            // surfaces only when StopAsync awaits the task.
            _loop = Task.Run(() => RunAsync(application, _stop.Token));
        }

        public static ConnectionWatch Start(string application) => new(application);

        /// <summary>
        /// Cancels the loop and returns its peak. The loop takes one more count after the
        /// cancellation, so the result is complete only once the task has ended.
        /// </summary>
        public async Task<int> StopAsync()
        {
            _stop.Cancel();
            return await _loop;
        }

        /// <summary>
        /// Asks every 200 ms for up to 60 seconds and returns false when time runs out, leaving it
        /// to the caller to fail the test.
        /// </summary>
        public static async Task<bool> UntilAsync(string application, Func<long, bool> condition)
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline)
            {
                if (condition(await CountAsync(application)))
                {
                    return true;
                }
                await Task.Delay(200);
            }
            return false;
        }

        public async ValueTask DisposeAsync()
        {
            // A test that failed early has not stopped the loop. It is ended here first, so that
            // the token source is not disposed while the loop still uses it.
            if (!_stop.IsCancellationRequested)
            {
                await StopAsync();
            }
            _stop.Dispose();
        }

        private static async Task<int> RunAsync(string application, CancellationToken stop)
        {
            // Without pooling the connection really closes on disposal. It does not carry the
            // test's random application name, so the watch never counts itself.
            await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(PostgresAvailability.ConnectionString) { Pooling = false }.ConnectionString);
            await connection.OpenAsync();
            var peak = 0L;
            while (!stop.IsCancellationRequested)
            {
                // The peak is the highest of many samples, taken about 10 ms apart.
                peak = Math.Max(peak, await CountAsync(connection, application));
                try
                {
                    // Cancelling only cuts the wait short. The exception is swallowed so that the
                    // loop ends through its condition and the last count below still runs.
                    await Task.Delay(10, stop);
                }
                catch (OperationCanceledException)
                {
                }
            }
            return (int)Math.Max(peak, await CountAsync(connection, application));
        }

        private static async Task<long> CountAsync(string application)
        {
            await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(PostgresAvailability.ConnectionString) { Pooling = false }.ConnectionString);
            await connection.OpenAsync();
            return await CountAsync(connection, application);
        }

        private static async Task<long> CountAsync(NpgsqlConnection connection, string application)
        {
            // The view has one row per server process, so connections are counted as the database
            // sees them, whichever server or pool opened them.
            await using var command = new NpgsqlCommand("SELECT count(*) FROM pg_stat_activity WHERE application_name = @app", connection);
            command.Parameters.AddWithValue("app", application);
            // Postgres returns count(*) as a 64-bit integer, and the boxed value can be unboxed
            // only as long, not as int.
            return (long)(await command.ExecuteScalarAsync())!;
        }
    }
}
