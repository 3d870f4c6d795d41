/*
 * Checks over HTTP how the server reads the board value in a query and the Accept-Encoding header.
 * Each case gets its own SQLite database and server, sends real requests and judges the status,
 * the refusal text or the Content-Encoding that comes back.
 */
using System.Net;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

/// <summary>The board member and Accept-Encoding, read one way by the game's endpoints and by the page alike.</summary>
public class QueryAndEncodingTests
{
    [Theory]
    [InlineData("/new_rank?board=", 200)]
    [InlineData("/rank/place?name=alice&board=", 200)]
    [InlineData("/?board=", 200)]
    [InlineData("/new_rank?board=month", 400)]
    [InlineData("/rank/place?name=alice&board=month", 400)]
    [InlineData("/?board=month", 400)]
    [InlineData("/new_rank?board=day&board=week", 400)]
    [InlineData("/?board=day&board=week", 400)]
    public async Task An_empty_board_is_the_all_time_board_and_anything_else_unknown_is_refused(string path, int status)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db);
        // The place route needs a stored name: it answers 404 for an unknown one, which would hide
        // whether the empty board was accepted.
        await server.SubmitOkAsync(GameForm.Scoring("alice", 2f));

        using var response = await server.Client.GetAsync(path);

        Assert.Equal(status, (int)response.StatusCode);
        if (status == 400)
        {
            // A repeated board is refused with the same text as an unknown one. TrimEnd drops the
            // line end of the plain-text answer.
            Assert.Equal("board: must be all, day or week", (await response.Content.ReadAsStringAsync()).TrimEnd());
        }
    }

    [Theory]
    [InlineData("gzip", true)]
    [InlineData("deflate, GZIP", true)]
    [InlineData("gzip;q=0", false)]
    [InlineData("identity", false)]
    [InlineData("*", false)]
    [InlineData(null, false)]
    public async Task The_list_and_the_page_are_gzipped_only_for_a_client_that_names_gzip(string? acceptEncoding, bool gzipped)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db);
        // A handler that decompresses by itself would add its own Accept-Encoding and remove gzip
        // from the answer's Content-Encoding, so neither the null case nor the final check would
        // mean anything.
        using var client = new HttpClient(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.None })
        {
            BaseAddress = server.Host.BaseAddress,
        };

        foreach (var path in new[] { "/new_rank", "/" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            if (acceptEncoding is not null)
            {
                // Sent as written, so the server sees the odd case and spacing of "deflate, GZIP".
                request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
            }
            using var response = await client.SendAsync(request);

            Assert.True(response.IsSuccessStatusCode, path);
            Assert.Equal(gzipped, response.Content.Headers.ContentEncoding.Contains("gzip"));
        }
    }
}
