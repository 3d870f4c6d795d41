/*
 * Checks the life of a server host: the address it binds when several run at once, and what
 * remains after it stops.
 */
using System.Net;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class RankServerHostTests
{
    [Fact]
    public async Task Two_hosts_get_their_own_free_loopback_ports_and_a_base_url_without_trailing_slash()
    {
        await using var db1 = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var db2 = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var first = await TestServer.StartAsync(db1.Database);
        await using var second = await TestServer.StartAsync(db2.Database);

        // Callers append paths that begin with a slash, so the pattern allows nothing after the
        // port, and no port 0.
        Assert.Matches(@"^http://127\.0\.0\.1:[1-9][0-9]*$", first.Host.BaseUrl);
        Assert.NotEqual(first.Host.BaseAddress.Port, second.Host.BaseAddress.Port);
        using var client = new HttpClient();
        using var response = await client.GetAsync(first.Host.BaseUrl + "/new_rank");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task A_stopped_host_no_longer_answers_and_may_be_disposed_after()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        // Not declared with await using, because disposing after the stop is the last step under
        // test.
        var server = await TestServer.StartAsync(db.Database);
        var url = server.Host.BaseUrl;

        await server.Host.StopAsync();

        using var client = new HttpClient();
        // GetAsync does not throw for an error status, so this exception means that no HTTP answer
        // came at all.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(url + "/health"));
        await server.DisposeAsync();
    }
}
