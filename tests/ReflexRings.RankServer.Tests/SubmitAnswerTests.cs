/*
 * Checks the two shapes of the answer to a submission, plain text and JSON, and the place that the
 * JSON carries. The private SubmitAsync posts a form with a chosen Accept header, insists on
 * success and returns media type and body. The refusal test sends its own request, because that
 * helper would fail on a 400.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

/// <summary>
/// The submission's answer: the plain line every game logs, unless the game names JSON in its Accept header; then
/// a JSON object with that line and the name's place on the all-time board, so the game asks nothing more.
/// </summary>
public class SubmitAnswerTests
{
    /// <summary>
    /// A wildcard accepts JSON without naming it, and q=0 names it only to rule it out, so both get
    /// the plain line. In the last case JSON stands second, so the whole list must be looked at and
    /// not just its first entry.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("*/*", false)]
    [InlineData("text/plain", false)]
    [InlineData("application/json;q=0", false)]
    [InlineData("application/json", true)]
    [InlineData("text/plain;q=0.5, application/json", true)]
    public async Task Only_a_game_that_names_json_gets_json(string? accept, bool json)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db);
        var (type, body) = await SubmitAsync(server, GameForm.Scoring("alice", 2.5f), accept);

        // The same line is expected in both shapes; the plain body adds a newline, the JSON
        // property does not.
        const string Line = "stored alice 2.500000 (Android): place 1, new best";
        if (json)
        {
            Assert.Equal("application/json", type);
            using var answer = JsonDocument.Parse(body);
            Assert.Equal(Line, answer.RootElement.GetProperty("stored").GetString());
            // The store is new for each case, so alice is the only name: place 1 of 1.
            Assert.Equal(1, answer.RootElement.GetProperty("place").GetInt64());
            Assert.Equal(1, answer.RootElement.GetProperty("of").GetInt64());
        }
        else
        {
            Assert.Equal("text/plain", type);
            Assert.Equal(Line + "\n", body);
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    [PostgresIndexedStore]
    public async Task The_json_answer_carries_the_names_place_among_all_names(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db);
        await server.SubmitOkAsync(GameForm.Scoring("first", 4f));
        await server.SubmitOkAsync(GameForm.Scoring("third", 1f));
        // Sent last but scoring between the other two, so place 2 can only come from the score and
        // not from the order of arrival.
        await SubmitAsync(server, GameForm.Scoring("second", 3f), "application/json");

        // A game below the name's best still answers the best's place, as /rank/place does.
        var (_, body) = await SubmitAsync(server, GameForm.Scoring("second", 0.5f), "application/json");
        using var answer = JsonDocument.Parse(body);
        // Judged by its own 0.5 the game would fall behind third's 1; place 2 comes from the
        // name's best of 3.
        Assert.Equal(2, answer.RootElement.GetProperty("place").GetInt64());
        // Names are counted, not games: four games were stored for three names.
        Assert.Equal(3, answer.RootElement.GetProperty("of").GetInt64());
        // The line reports the game just sent, 0.500000, while the place belongs to the best. The
        // rest of the line is left open here.
        Assert.StartsWith("stored second 0.500000 (Android): ", answer.RootElement.GetProperty("stored").GetString());
    }

    [Fact]
    public async Task A_refused_submission_stays_a_plain_line_for_a_json_game()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/new_update")
        {
            Content = GameForm.Scoring("alice", 2.5f).Set("platform", "Amiga").ToContent(),
        };
        // The header asks for JSON as in the tests above, so the plain body can only be due to the
        // refusal.
        request.Headers.Accept.ParseAdd("application/json");
        using var response = await server.Client.SendAsync(request);

        Assert.Equal(400, (int)response.StatusCode);
        Assert.StartsWith("platform: ", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A null accept sends no Accept header at all, which is a case of its own. The returned type
    /// is the bare media type, without parameters such as a charset, so callers can compare it
    /// exactly.
    /// </summary>
    private static async Task<(string? Type, string Body)> SubmitAsync(TestServer server, GameForm form, string? accept)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/new_update") { Content = form.ToContent() };
        if (accept is not null)
        {
            // Each part between commas is parsed and added as its own value, since Parse takes a
            // single media type: "text/plain;q=0.5, application/json" becomes two entries in that
            // order.
            request.Headers.Accept.Add(MediaTypeWithQualityHeaderValue.Parse(accept.Split(',')[0]));
            foreach (var more in accept.Split(',').Skip(1))
            {
                request.Headers.Accept.Add(MediaTypeWithQualityHeaderValue.Parse(more.Trim()));
            }
        }
        using var response = await server.Client.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        // The body goes into the failure message, so a refused form shows which field the server
        // named.
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {body}");
        return (response.Content.Headers.ContentType?.MediaType, body);
    }
}
