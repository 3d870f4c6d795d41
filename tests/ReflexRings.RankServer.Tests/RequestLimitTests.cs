/*
 * Checks the limits on what a client may send: body size, field count, content type, sending
 * speed, and submission rates for an address and for a name. Each test starts its own server,
 * narrowing through the options callback only what it needs, and checks the status along with the
 * reason or Retry-After. Several also read the list afterwards to see that a refused game was not
 * stored. One further test covers the response headers shared by successes and refusals.
 */
using System.Net;
using System.Text;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class RequestLimitTests
{
    /// <summary>
    /// A small valid game for tests in which the form around it matters and the score does not.
    /// </summary>
    private static readonly float[] Rings = [0.5f, 0.5f];

    [Fact]
    public async Task A_body_over_4_KiB_is_refused_as_too_large()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        // The padding value alone is 4096 characters, so the field names and the game's own fields
        // take the body past the limit.
        using var response = await server.SubmitAsync(new GameForm("player", Rings).Add("padding", new string('x', 4096)));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Empty(await server.GetRankAsync());
    }

    [Fact]
    public async Task A_chunked_body_over_4_KiB_is_refused_as_too_large()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);
        var body = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes("padding=" + new string('x', 5000))));
        // StreamContent sets no content type itself; declaring a form leaves the size as the only
        // ground for refusal.
        body.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/new_update") { Content = body };
        // A chunked request carries no Content-Length, so the server can learn that the body is
        // too long only while reading it.
        request.Headers.TransferEncodingChunked = true;

        using var response = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Theory]
    [InlineData("GET", "/new_rank", 200)]
    [InlineData("GET", "/health", 200)]
    [InlineData("GET", "/", 200)]
    [InlineData("GET", "/rank/place?name=nobody", 404)]
    [InlineData("GET", "/no/such/path", 404)]
    [InlineData("POST", "/new_update", 415)]
    [InlineData("POST", "/new_update", 429)]
    public async Task Every_answer_tells_browsers_not_to_sniff_its_type_and_none_over_http_asks_for_https(string method, string path, int status)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        // The expected status also selects the setup: for 429 the limit is a single submission,
        // which the game below uses up; otherwise 1000 keeps the rate limit out of the way.
        await using var server = await TestServer.StartAsync(db.Database, o => o.SubmitRateLimit = status == 429 ? 1 : 1000);
        if (status == 429)
        {
            await server.SubmitOkAsync(GameForm.Scoring("first", 1f));
        }

        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (method == "POST")
        {
            // The two POST cases differ in the body: a valid form that meets the used-up limit, or
            // JSON that is refused for its type.
            request.Content = status == 429 ? GameForm.Scoring("second", 1f).ToContent() : new StringContent("{}", Encoding.UTF8, "application/json");
        }
        using var response = await server.Client.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        // GetValues throws when the header is missing, and comparing with a one-item list also
        // catches a header sent twice.
        Assert.Equal(["nosniff"], response.Headers.GetValues("X-Content-Type-Options"));
        Assert.False(response.Headers.Contains("Strict-Transport-Security"));
    }

    [Fact]
    public async Task Refused_bodies_are_answered_with_their_reason_in_a_few_short_log_lines_a_second()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        // The clock moves only when the test moves it, so the twenty refusals below fall into the
        // same second however long they take.
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 4, 12, 0, 0, TimeSpan.Zero));
        var server = await TestServer.StartAsync(db.Database, o => o.Clock = clock);
        var oversized = "name=" + new string('x', 5000);
        for (var i = 0; i < 20; i++)
        {
            using var body = new StringContent(oversized, Encoding.ASCII, "application/x-www-form-urlencoded");
            using var request = new HttpRequestMessage(HttpMethod.Post, i % 2 == 0 ? "/new_update" : "/name_status") { Content = body };
            // With the path alternating on i % 2 and this on i % 4, each path gets oversized
            // bodies both chunked and with a Content-Length: i = 0 and 1 are chunked, 2 and 3 are
            // not.
            request.Headers.TransferEncodingChunked = i % 4 < 2;
            using var response = await server.Client.SendAsync(request);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
            Assert.Equal("body: longer than 4096 bytes\n", await response.Content.ReadAsStringAsync());
        }
        // Steps into the next second, so the coming refusal is logged again and can report how
        // many were held back.
        clock.Now += TimeSpan.FromSeconds(1);
        // A body that trickles in is cut off by the server's least data rate.
        using (var slow = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp))
        {
            await slow.ConnectAsync(System.Net.IPAddress.Loopback, server.Host.BaseAddress.Port);
            // A raw socket can announce 100 bytes, send only the six of "name=a" and then go
            // silent while keeping the connection open.
            await slow.SendAsync(Encoding.ASCII.GetBytes(
                "POST /new_update HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 100\r\n\r\nname=a"));
            // Bounds the wait for the server to give up, so a server that never answers fails the
            // test instead of hanging it.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            var answer = new byte[1024];
            var read = await slow.ReceiveAsync(answer, patience.Token);
            Assert.StartsWith("HTTP/1.1 408 ", Encoding.ASCII.GetString(answer, 0, read));
            Assert.EndsWith("body: sent too slowly\n", Encoding.ASCII.GetString(answer, 0, read));
        }
        // Disposed by hand, because the log is read after the server has stopped.
        await server.DisposeAsync();

        var lines = server.Log.Split('\n');
        Assert.DoesNotContain(lines, line => line.Contains("unhandled exception", StringComparison.OrdinalIgnoreCase));
        var refusals = lines.Where(line => line.Contains("refused the body of POST", StringComparison.Ordinal)).ToArray();
        // Of the twenty oversized bodies five are logged and fifteen held back; the slow body in
        // the next second adds the sixth line, which carries that count.
        Assert.Equal(6, refusals.Length);
        Assert.EndsWith("body: longer than 4096 bytes", refusals[0]);
        Assert.EndsWith("body: sent too slowly (15 more like it held back)", refusals[5]);
    }

    [Theory]
    [InlineData(19, HttpStatusCode.OK)]
    [InlineData(20, HttpStatusCode.BadRequest)]
    public async Task A_form_of_more_than_32_fields_is_refused(int extraFields, HttpStatusCode expected)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);
        var form = new GameForm("player", Rings);
        // The game's own form takes 13 fields, so 19 extra ones make exactly 32 and pass, while 20
        // make 33.
        for (var i = 0; i < extraFields; i++)
        {
            form.Add("extra_" + i, "1");
        }

        using var response = await server.SubmitAsync(form);

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task A_body_that_is_not_a_url_encoded_form_is_refused()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        using var response = await server.Client.PostAsync("/new_update", new StringContent("{\"name\":\"x\"}", Encoding.UTF8, "application/json"));

        // The declared type decides: the answer is 415, not the 400 given for a form with bad
        // contents.
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
    }

    [Fact]
    public async Task Submissions_past_the_per_address_limit_get_429_with_retry_after()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database, options =>
        {
            options.SubmitRateLimit = 3;
            options.SubmitRateWindow = TimeSpan.FromMinutes(1);
        });
        for (var i = 0; i < 3; i++)
        {
            // Scores 1, 2 and 3 use up the limit of three. The next game, with 4, would be a new
            // best, so a list still showing 3 proves that it was not stored.
            await server.SubmitOkAsync(GameForm.Scoring("player", 1f + i));
        }

        using var refused = await server.SubmitAsync(GameForm.Scoring("player", 4f));

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Delta is set only when the header gives a number of seconds; a date would leave it null
        // and fail the next check.
        var retryAfter = refused.Headers.RetryAfter?.Delta;
        Assert.NotNull(retryAfter);
        // Zero would tell the client to retry at once, and no wait needs to be longer than the
        // window itself.
        Assert.InRange(retryAfter.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
        // The refused game was not stored, and reading the list is not limited.
        Assert.Equal("3.000000", (await server.GetRankAsync()).Single().GetProperty("score").GetString());
    }

    [Fact]
    public async Task Many_players_behind_one_address_each_get_their_games_in_with_the_shipped_limits()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        // A fresh options object holds the built-in defaults. Copying its four rate values into
        // the server makes this test fail if a default is ever set too low for a shared address.
        var shipped = new RankServerOptions();
        await using var server = await TestServer.StartAsync(db.Database, options =>
        {
            options.SubmitRateLimit = shipped.SubmitRateLimit;
            options.SubmitRateWindow = shipped.SubmitRateWindow;
            options.NameRateLimit = shipped.NameRateLimit;
            options.NameRateWindow = shipped.NameRateWindow;
        });

        // A school's worth of players on one address, each a game and its continuation in the same window.
        var statuses = await Task.WhenAll(Enumerable.Range(0, 80).Select(async i =>
        {
            // One player's two games go in order while the eighty players run at once: 160
            // submissions from one address, two for each name.
            using var first = await server.SubmitAsync(GameForm.Scoring("pupil " + i, 2f));
            using var continued = await server.SubmitAsync(GameForm.Scoring("pupil " + i, 6f));
            return (first.StatusCode, continued.StatusCode);
        }));

        Assert.All(statuses, s => Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), s));
        Assert.Equal(80, (await server.GetRankAsync()).Length);
    }

    [Fact]
    public async Task One_name_past_its_limit_gets_429_while_other_names_on_the_address_go_on()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database, options =>
        {
            // Two games for a name; the third below exceeds this while the address as a whole may
            // still submit.
            options.NameRateLimit = 2;
            options.NameRateWindow = TimeSpan.FromMinutes(1);
        });
        await server.SubmitOkAsync(GameForm.Scoring("flooder", 1f));
        // The same name in another spelling shares the budget.
        await server.SubmitOkAsync(GameForm.Scoring("\u202Eflooder", 2f));

        using var refused = await server.SubmitAsync(GameForm.Scoring("flooder", 3f));
        // Sent from the same address right after the refusal, so its success shows that the limit
        // was counted for the name alone.
        var other = await server.SubmitOkAsync(GameForm.Scoring("neighbour", 1.5f));

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.StartsWith("too many submissions for this name: retry in ", await refused.Content.ReadAsStringAsync());
        var retryAfter = refused.Headers.RetryAfter?.Delta;
        Assert.NotNull(retryAfter);
        Assert.InRange(retryAfter.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
        Assert.StartsWith("stored neighbour", other);
        // The spelling with the extra leading character made no entry of its own: both forms are
        // stored as one name.
        Assert.Equal(["flooder", "neighbour"], await server.GetNamesAsync());
        // The best of 2 came in under the other spelling, and the refused 3 left no trace.
        Assert.Equal("2.000000", (await server.GetRankAsync())[0].GetProperty("score").GetString());
    }
}
