/*
 * Checks the ranking page's HTTP answers without a browser: security headers, entity tags and
 * caching, the choice of language, refused queries and the escaping of names. Each test starts a
 * server of its own, submits games where it needs them and reads raw responses through the
 * server's HttpClient. The tests about stored data run once for each store named in their
 * attributes. GetAsync repeats a request with a tag taken from an earlier response, while
 * SendAsync also chooses the encoding and takes If-None-Match as raw text, for forms such as "*"
 * or a list of tags.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using ReflexRings.RankPage.Tests.Support;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankPage.Tests;

/// <summary>What the page's answers say to browsers and caches, over plain HTTP.</summary>
public sealed class RankPageHttpTests
{
    [Fact]
    public async Task The_page_forbids_inline_script_and_links_only_files_of_this_server()
    {
        await using var server = await PageServer.StartAsync();
        using var response = await server.Server.Client.GetAsync("/");
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        // The header may come as several values, so they are joined and searched as one policy.
        var csp = string.Join(";", response.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("script-src 'self'", csp);
        Assert.Contains("style-src 'self'", csp);
        Assert.DoesNotContain("unsafe-inline", csp);
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
        // No inline script or style, and every linked file is one of ours, served with its content version.
        Assert.DoesNotMatch(new Regex("<script(?![^>]*\\bsrc=)|<style|\\sstyle=|\\son[a-z]+=", RegexOptions.IgnoreCase), html);
        // Attribute values are HTML-escaped in the source, so they are decoded before being used
        // as addresses.
        var links = Regex.Matches(html, "(?:src|href)=\"([^\"]+)\"").Select(m => WebUtility.HtmlDecode(m.Groups[1].Value)).ToArray();
        Assert.NotEmpty(links);
        Assert.All(links, link => Assert.StartsWith("/", link));
        // Only the assets under "/page/" are fetched. They may be cached as immutable because
        // their address changes with their content; links to boards are left out.
        foreach (var file in links.Where(l => l.StartsWith("/page/", StringComparison.Ordinal)))
        {
            using var asset = await server.Server.Client.GetAsync(file);
            Assert.Equal(HttpStatusCode.OK, asset.StatusCode);
            Assert.Contains("immutable", asset.Headers.CacheControl?.ToString());
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task An_unchanged_page_answers_304_and_a_new_best_changes_its_tag(StoreKind store)
    {
        await using var server = await PageServer.StartAsync(store: store);
        await server.SubmitAsync("steady", 2f);
        var client = server.Server.Client;
        using var first = await client.GetAsync("/");
        var tag = first.Headers.ETag;
        Assert.NotNull(tag);
        // no-cache lets a browser keep the page but makes it ask again each time, which is what
        // the tag is for. Vary keeps caches from handing one language's page to a reader of the
        // other.
        Assert.True(first.Headers.CacheControl?.NoCache);
        Assert.Contains("Accept-Language", first.Headers.Vary);

        using (var again = await GetAsync(client, "/", tag))
        {
            Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        }
        // The higher score changes the rows, so the old tag must no longer match and the full page
        // has to come back.
        await server.SubmitAsync("climber", 3f);
        using var changed = await GetAsync(client, "/", tag);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(tag, changed.Headers.ETag);
        Assert.Contains("climber", await changed.Content.ReadAsStringAsync());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    [PostgresIndexedStore]
    public async Task The_page_and_its_polled_list_show_what_the_game_gets(StoreKind store)
    {
        // Last week's games are on the all-time board only.
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 16, 12, 0, 0, TimeSpan.Zero));
        await using var server = await PageServer.StartAsync(clock, store);
        // These score 4.00 to 6.95. The second batch scores 0.05 to 6.00, so the two mix on the
        // all-time board, with old59 at its head.
        await server.SubmitManyAsync(Enumerable.Range(0, 60).Select(i => ("old" + i, 4f + 0.05f * i)).ToArray());
        clock.Now = new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
        await server.SubmitManyAsync(Enumerable.Range(0, 120).Select(i => ("p" + i, 0.05f * (i + 1))).ToArray());

        foreach (var board in new[] { "all", "day", "week" })
        {
            // The game's own list is the reference for both the polled list and the HTML, in names
            // and in order.
            var game = await server.Server.GetNamesAsync("?board=" + board);
            using var top = await server.Server.Client.GetAsync("/page/top?board=" + board);
            var polled = System.Text.Json.JsonDocument.Parse(await top.Content.ReadAsStringAsync()).RootElement
                .EnumerateArray().Select(e => e.GetProperty("name").GetString()).ToArray();
            // Only the part after the table's opening is searched, and a name counts only when its
            // score follows it.
            var html = (await server.Server.Client.GetStringAsync("/?board=" + board)).Split("<tbody>")[1];
            var shown = Regex.Matches(html, "<span class=\"name\">([^<]*)</span> <span class=\"score\">").Select(m => m.Groups[1].Value).ToArray();

            // With 180 names of all time and 120 in the day and the week, every board is longer
            // than the 100 it shows.
            Assert.Equal(100, game.Length);
            Assert.Equal(board == "all", game.Contains("old59"));
            Assert.Equal(game, polled);
            Assert.Equal(game, shown);

            // A searched name's place line says what "/rank/place" says.
            var place = System.Text.Json.JsonDocument.Parse(await server.Server.Client.GetStringAsync("/rank/place?name=p60&board=" + board)).RootElement;
            var search = await server.Server.Client.GetStringAsync("/?name=p60&board=" + board);
            var line = Regex.Match(search, "<p class=\"place\" id=\"place\">([^<]*)</p>").Groups[1].Value;
            Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#{place.GetProperty("place").GetInt64():N0} of {place.GetProperty("of").GetInt64():N0}"), line);
        }
    }

    [Theory]
    [PostgresStore]
    public async Task A_server_shows_on_its_page_a_new_best_another_server_stored(StoreKind store)
    {
        // Both servers use this one database. Declared first, it is disposed last, after the
        // servers have stopped.
        await using var database = await TestDatabase.CreateAsync(store);
        await using var first = await TestServer.StartAsync(database.Database);
        await using var second = await TestServer.StartAsync(database.Database);
        await first.SubmitOkAsync(GameForm.Scoring("early", 2f));
        // The second server's page of the top is now cached.
        Assert.Contains("early", await second.Client.GetStringAsync("/"));

        await first.SubmitOkAsync(GameForm.Scoring("elsewhere", 3f));

        // The other server hears of the change from the database; give it a while on a loaded machine.
        var shown = false;
        // Up to 200 tries with 50 ms between them allow about ten seconds plus the requests' own
        // time, and the loop ends at the first sight of the name.
        for (var tries = 0; tries < 200 && !shown; tries++)
        {
            shown = (await second.Client.GetStringAsync("/")).Contains("elsewhere");
            if (!shown)
            {
                await Task.Delay(50);
            }
        }
        Assert.True(shown, "the second server's page never showed the first server's new best");
    }

    /// <summary>
    /// The highest weight among Korean and English wins, and languages the page lacks are passed
    /// over, so French before Korean gives Korean. English is the fallback with no header, with a
    /// wildcard, or when Korean is excluded by q=0.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]
    [InlineData("ko", "ko")]
    [InlineData("ko-KR,ko;q=0.9,en-US;q=0.8,en;q=0.7", "ko")]
    [InlineData("en-US,en;q=0.9,ko;q=0.8", "en")]
    [InlineData("fr-FR,fr;q=0.9,ko;q=0.5", "ko")]
    [InlineData("de-DE", "en")]
    [InlineData("en;q=0.2,ko;q=0.3", "ko")]
    [InlineData("ko;q=0", "en")]
    [InlineData("*", "en")]
    public async Task The_language_is_the_one_the_browser_prefers_of_the_two(string? acceptLanguage, string expected)
    {
        await using var server = await PageServer.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/");
        if (acceptLanguage is not null)
        {
            // Added without validation so that the header goes out just as the case spells it.
            request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        }
        using var response = await server.Server.Client.SendAsync(request);
        var html = await response.Content.ReadAsStringAsync();
        Assert.Contains($"<html lang=\"{expected}\">", html);
    }

    /// <summary>
    /// A parameter given twice is refused rather than one value being picked. A name may have 64
    /// characters but not 65, and "/page/around" needs a name.
    /// </summary>
    [Theory]
    [InlineData("/?board=month", HttpStatusCode.BadRequest)]
    [InlineData("/?board=all&board=day", HttpStatusCode.BadRequest)]
    [InlineData("/page/top?board=year", HttpStatusCode.BadRequest)]
    [InlineData("/?name=a&name=b", HttpStatusCode.BadRequest)]
    [InlineData("/?name=12345678901234567890123456789012345678901234567890123456789012345", HttpStatusCode.BadRequest)]
    [InlineData("/page/around?board=day", HttpStatusCode.BadRequest)]
    // Nothing readable to look for: the board's top.
    [InlineData("/?name=%20%E2%80%8B%20", HttpStatusCode.OK)]
    [InlineData("/?name=", HttpStatusCode.OK)]
    [InlineData("/?name=1234567890123456789012345678901234567890123456789012345678901234", HttpStatusCode.OK)]
    public async Task A_malformed_board_or_name_is_refused(string path, HttpStatusCode expected)
    {
        await using var server = await PageServer.StartAsync();
        using var response = await server.Server.Client.GetAsync(path);
        Assert.Equal(expected, response.StatusCode);
    }

    [Theory]
    [InlineData(false, "plain", HttpStatusCode.NotModified)]
    [InlineData(false, "weak plain", HttpStatusCode.NotModified)]
    [InlineData(false, "gzip", HttpStatusCode.OK)] // the other encoding is another representation
    [InlineData(false, "*", HttpStatusCode.NotModified)]
    [InlineData(false, "other", HttpStatusCode.OK)]
    [InlineData(true, "gzip", HttpStatusCode.NotModified)]
    [InlineData(true, "weak gzip", HttpStatusCode.NotModified)]
    [InlineData(true, "plain", HttpStatusCode.OK)]
    [InlineData(true, "*", HttpStatusCode.NotModified)]
    [InlineData(true, "other, weak gzip", HttpStatusCode.NotModified)]
    public async Task A_conditional_request_is_answered_304_only_for_the_tag_of_what_it_would_get(bool gzip, string sent, HttpStatusCode expected)
    {
        await using var server = await PageServer.StartAsync();
        await server.SubmitAsync("one", 1f);
        var client = server.Server.Client;
        // Both tags are fetched up front, since the cases name them by word and some send the tag
        // of the encoding they do not ask for.
        var plainTag = (await SendAsync(client, "/", gzip: false, ifNoneMatch: null)).Tag;
        var gzipTag = (await SendAsync(client, "/", gzip: true, ifNoneMatch: null)).Tag;
        Assert.NotEqual(plainTag, gzipTag);
        // Turns the case's words into a header: "other, weak gzip" becomes an unknown tag followed
        // by W/ and the gzip tag. The star falls through unchanged. A weak form must still match,
        // as If-None-Match compares tags without regard to W/.
        var header = string.Join(", ", sent.Split(", ").Select(part => part switch
        {
            "plain" => plainTag,
            "gzip" => gzipTag,
            "weak plain" => "W/" + plainTag,
            "weak gzip" => "W/" + gzipTag,
            "other" => "\"not-the-tag\"",
            _ => part,
        }));

        var (status, _) = await SendAsync(client, "/", gzip, header);

        Assert.Equal(expected, status);
    }

    [Fact]
    public async Task One_server_serves_each_language_its_own_page_however_they_alternate()
    {
        await using var server = await PageServer.StartAsync();
        await server.SubmitAsync("one", 1f);
        // The second round matters: by then both pages have been served once, and a cached page
        // kept without its language would come back to the wrong reader.
        foreach (var language in new[] { "ko", "en", "ko", "en" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/");
            request.Headers.TryAddWithoutValidation("Accept-Language", language);
            using var response = await server.Server.Client.SendAsync(request);
            Assert.Contains($"<html lang=\"{language}\">", await response.Content.ReadAsStringAsync());
        }
    }

    [Theory]
    [InlineData("\"><script>x</script>", "&quot;&gt;&lt;script&gt;")]
    [InlineData("a'b&c", "a&#x27;b&amp;c")]
    public async Task A_searched_name_is_written_escaped_into_the_search_field(string name, string escaped)
    {
        await using var server = await PageServer.StartAsync();
        using var response = await server.Server.Client.GetAsync("/?name=" + Uri.EscapeDataString(name));
        var html = await response.Content.ReadAsStringAsync();
        // The pattern stops at the first ">", so a name written unescaped would cut the field
        // short and the value would not be found. The expected text is only the beginning of the
        // value in the first case.
        var field = Regex.Match(html, "<input[^>]*name=\"name\"[^>]*>").Value;
        Assert.Contains("value=\"" + escaped, field);
        Assert.DoesNotContain("<script>x", html);
    }

    /// <summary>
    /// Sends one request with an optional gzip wish and a raw If-None-Match. The tag is returned as
    /// text, quotes included, so that a test can put W/ in front of it; it is null when the answer
    /// has none.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string? Tag)> SendAsync(HttpClient client, string path, bool gzip, string? ifNoneMatch)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (gzip)
        {
            request.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip");
        }
        if (ifNoneMatch is not null)
        {
            request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        }
        using var response = await client.SendAsync(request);
        return (response.StatusCode, response.Headers.ETag?.ToString());
    }

    [Fact]
    public async Task The_polled_list_answers_304_until_the_top_changes()
    {
        await using var server = await PageServer.StartAsync();
        await server.SubmitAsync("one", 1f);
        var client = server.Server.Client;
        using var first = await client.GetAsync("/page/top");
        var tag = first.Headers.ETag;
        // The list keeps a tag like the page does, so a poll that finds nothing new costs no body.
        using (var same = await GetAsync(client, "/page/top", tag))
        {
            Assert.Equal(HttpStatusCode.NotModified, same.StatusCode);
        }
        await server.SubmitAsync("two", 2f);
        using var changed = await GetAsync(client, "/page/top", tag);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
    }

    /// <summary>
    /// Asks for a path on condition that it no longer has the given tag; a null tag makes it a
    /// plain request. The caller disposes the response.
    /// </summary>
    private static Task<HttpResponseMessage> GetAsync(HttpClient client, string path, EntityTagHeaderValue? tag)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (tag is not null)
        {
            request.Headers.IfNoneMatch.Add(tag);
        }
        return client.SendAsync(request);
    }
}
