/*
 * Runs the server once on a database it cannot reach and once on one that answers, and looks at
 * what callers are told. The unreachable kinds are built locally, from a port just released and
 * from a path that leads through a file, so no outside service is needed. In that state the server
 * must still start, answer 503 and log the trouble without the password; otherwise /health also
 * says where places are counted.
 */
using System.Net;
using System.Net.Sockets;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class DatabaseUnavailableTests
{
    public static TheoryData<string> Unreachable => ["postgres on a closed port", "sqlite under a file"];

    [Theory]
    [MemberData(nameof(Unreachable))]
    public async Task Every_endpoint_answers_503_and_the_server_keeps_running(string which)
    {
        var folder = Directory.CreateTempSubdirectory("reflex-rank-down-");
        // Random, so finding it in the log could only mean that the connection string leaked.
        var password = "pw-" + Guid.NewGuid().ToString("N");
        try
        {
            var database = which.StartsWith("postgres", StringComparison.Ordinal)
                ? RankDatabase.Postgres($"Host=127.0.0.1;Port={ClosedPort()};Username=reflex;Password={password};Database=reflex")
                : SqliteUnderAFile(folder.FullName);
            // Starting must succeed without the database; an exception here would fail the test
            // before any request.
            var server = await TestServer.StartAsync(database);
            // The inner block stops the server before the log is read below, so lines written
            // during shutdown are searched as well.
            await using (server)
            {
                using var health = await server.Client.GetAsync("/health");
                using var submit = await server.SubmitAsync(GameForm.Scoring("player", 1f));
                using var list = await server.Client.GetAsync("/new_rank");
                using var page = await server.Client.GetAsync("/new_rank?limit=5");

                Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, submit.StatusCode);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, list.StatusCode);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, page.StatusCode);
                // The body is a fixed sentence, so details of the failure stay out of what a
                // player receives.
                Assert.Equal("database unavailable\n", await submit.Content.ReadAsStringAsync());
            }
            Assert.Contains("not reachable", server.Log);
            Assert.DoesNotContain(password, server.Log);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Health_is_ok_while_the_database_answers_and_says_where_places_come_from(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);
        // SQLite's own index is ready once built; PostgreSQL alone may share its database, so it counts.
        var expected = store == StoreKind.Sqlite ? "ok\nrank index: ready\n" : "ok\nrank index: counting: no shared rank index (--rank-index redis:HOST:PORT)\n";
        // Waits for the second line of the expected text, such as "rank index: ready", since the
        // index may still be building right after the start.
        await server.WaitForHealthAsync(expected.Split('\n')[1]);

        using var health = await server.Client.GetAsync("/health");

        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal(expected, await health.Content.ReadAsStringAsync());
    }

    // A folder cannot be made where a file already stands.
    private static RankDatabase SqliteUnderAFile(string folder)
    {
        var file = Path.Combine(folder, "not-a-folder");
        // The empty file takes the place of the folder in the database path, so the database can
        // be neither opened nor created there.
        File.WriteAllText(file, "");
        return RankDatabase.Sqlite(Path.Combine(file, "ranking.db"));
    }

    /// <summary>
    /// Lets the system pick a free port by binding to 0, then releases it on return. Nothing
    /// listens there afterwards unless another program takes the port in the meantime.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
