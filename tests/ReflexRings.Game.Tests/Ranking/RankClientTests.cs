/*
 * Sends requests through the game's network manager to a loopback server and checks both what the
 * server received and what the callback was given. Deliver starts a request routine, runs frames
 * until the callback fires and returns its text, and the tests that expect an answer go through
 * it. Success and failure arrive by the same callback as plain strings, so the failure tests
 * compare the exact text. The last test creates a routine without starting it.
 */
using System.Globalization;
using System.Net;
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Ranking;

public class RankClientTests
{
    private const int NetworkFrames = 5000;

    /// <summary>Runs a request routine on the client's own object and returns what reached the callback.</summary>
    private static string? Deliver(TestGame game, Func<CoCNetworkManager, CoCNetworkManager.OnComplete, System.Collections.IEnumerator> request)
    {
        string? delivered = null;
        // Calls are counted apart from the text, since a callback given null would otherwise look
        // like none at all.
        int calls = 0;
        var client = game.Main.m_NetworkManager!;
        client.StartRoutine(request(client, data => { delivered = data; calls++; }));
        Assert.True(game.Host.RunUntil(() => calls > 0, NetworkFrames), "the callback never ran");
        // A few more frames give a second, unwanted callback the chance to show up in the count.
        game.RunFrames(3);
        Assert.Equal(1, calls);
        return delivered;
    }

    [Fact]
    public void A_submission_posts_the_form_field_by_field_to_new_update()
    {
        // The numbers below are formatted in the current culture; one with a decimal comma would
        // turn 2.500000 into 2,500000 and fail the comparison.
        using var culture = new CultureScope("en-US");
        using var server = LoopbackHttpServer.Start(200, "stored at place 1");
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        var form = new WebForm();
        form.AddField("name", "Kim 민수 A");
        form.AddField("score", 2.5f.ToString(CoSConst.TURNCATE));
        form.AddField("platform", "Windows");
        // Five rings of 0.5 and five of 0 add up to the score of 2.5.
        for (int i = 1; i <= 10; i++)
        {
            form.AddField("count_" + i, (i <= 5 ? 0.5f : 0f).ToString(CoSConst.TURNCATE));
        }

        var answer = Deliver(game, (client, done) => client.PostRequest("/new_update", form, done));

        Assert.Equal("stored at place 1", answer);
        var seen = Assert.Single(server.Received);
        Assert.Equal(("POST", "/new_update", "application/x-www-form-urlencoded"), (seen.Method, seen.Path, seen.ContentType));
        // Checks the raw bytes: a space becomes +, and each Korean syllable becomes three UTF-8
        // bytes in upper-case hex.
        Assert.StartsWith("name=Kim+%EB%AF%BC%EC%88%98+A&score=2.500000&platform=Windows&count_1=0.500000&", seen.Body);
        // Splitting comes before decoding, so only the separators between fields can split the
        // body.
        var fields = seen.Body.Split('&');
        var expected = new List<string> { "name=Kim 민수 A", "score=2.500000", "platform=Windows" };
        for (int i = 1; i <= 10; i++)
        {
            expected.Add($"count_{i}={(i <= 5 ? "0.500000" : "0.000000")}");
        }

        // Comparing whole lists fixes the order and number of the fields as well as their values.
        Assert.Equal(expected, fields.Select(WebUtility.UrlDecode));
    }

    [Theory]
    [InlineData("", "/new_rank")]
    [InlineData("/", "//new_rank")] // plain concatenation
    public void The_list_request_gets_new_rank_with_no_query_and_no_body(string baseSuffix, string path)
    {
        using var server = LoopbackHttpServer.Start(200, "[]");
        using var game = TestGame.Start(rankServer: server.BaseAddress + baseSuffix);

        var answer = Deliver(game, (client, done) => client.GetRequest("/new_rank", done));

        Assert.Equal("[]", answer);
        var seen = Assert.Single(server.Received);
        Assert.Equal(("GET", path, "", ""), (seen.Method, seen.Path, seen.Query, seen.Body));
    }

    [Fact]
    public void A_refused_connection_delivers_the_cannot_connect_text()
    {
        // Nothing listens at this address, so the connection itself fails and no HTTP status
        // exists.
        using var game = TestGame.Start(rankServer: LoopbackHttpServer.ClosedAddress());

        var answer = Deliver(game, (client, done) => client.GetRequest("/new_rank", done));

        Assert.Equal("Cannot connect to destination host", answer);
    }

    [Fact]
    public void An_error_status_delivers_the_status_line_instead_of_the_body()
    {
        // The body is a well-formed list, so it would be usable as rows if it were delivered in
        // place of the status line.
        using var server = LoopbackHttpServer.Start(500, "[{\"name\":\"not for the screen\"}]");
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        var answer = Deliver(game, (client, done) => client.GetRequest("/new_rank", done));

        Assert.Equal("HTTP/1.1 500 Internal Server Error", answer);
    }

    [Fact]
    public void Nothing_is_sent_until_the_routine_runs()
    {
        using var server = LoopbackHttpServer.Start(200, "[]");
        using var game = TestGame.Start(rankServer: server.BaseAddress);

        _ = game.Main.m_NetworkManager!.GetRequest("/new_rank", _ => { });
        // Real time has to pass here, because a request sent by mistake would need a moment to
        // reach the server.
        game.Host.RunFramesInRealTime(20);

        Assert.Empty(server.Received);
    }
}
