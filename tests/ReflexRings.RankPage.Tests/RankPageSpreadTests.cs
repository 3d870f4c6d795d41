using System.Net;
using System.Text.RegularExpressions;
using ReflexRings.RankPage.Tests.Support;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankPage.Tests;

/// <summary>The searched name's page pictures the whole board: names per quarter point, the name's bar marked.</summary>
public sealed class RankPageSpreadTests
{
    private static (long[] Counts, int Marked) ReadSpread(string html)
    {
        var figure = Regex.Match(html, "<figure class=\"spread\".*?</figure>", RegexOptions.Singleline);
        Assert.True(figure.Success, "the page has no picture of the board");
        var bars = Regex.Matches(figure.Value, "<rect class=\"bin( me)?\" data-count=\"(\\d+)\"");
        var marked = bars.Select((m, i) => (m, i)).Where(b => b.m.Groups[1].Success).Select(b => b.i).ToArray();
        return (bars.Select(m => long.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray(),
            Assert.Single(marked));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    [PostgresIndexedStore]
    public async Task Every_name_of_the_board_counts_in_its_quarter_point_and_the_searched_one_is_marked(StoreKind store)
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 16, 12, 0, 0, TimeSpan.Zero));
        await using var server = await PageServer.StartAsync(clock, store);
        await server.SubmitManyAsync([("last-week", 4.9f)]);
        clock.Now = new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
        // Bins of a quarter point: 0.1 in the first, 0.3 and 0.45 in the second, 2.6 in the eleventh; a continued
        // game's 7.2 in the twenty-ninth, so the picture reaches it.
        await server.SubmitManyAsync([("low", 0.1f), ("two-a", 0.3f), ("two-b", 0.45f), ("me-here", 2.6f), ("long", 7.2f)]);

        var html = await server.Server.Client.GetStringAsync("/?name=me-here");
        var (counts, marked) = ReadSpread(html);
        Assert.Equal(29, counts.Length);
        Assert.Equal(10, marked);
        var expected = new long[29];
        expected[0] = 1;
        expected[1] = 2;
        expected[10] = 1;
        expected[19] = 1; // last week's game stays on the all-time board
        expected[28] = 1;
        Assert.Equal(expected, counts);
        Assert.Contains("How the 6 players on this board scored", html);

        // This week's board has only this week's games, and at least the first five points are drawn.
        var week = ReadSpread(await server.Server.Client.GetStringAsync("/?name=low&board=week"));
        Assert.Equal(0, week.Marked);
        Assert.Equal(5, week.Counts.Sum());
        Assert.Equal(0, week.Counts[19]);
    }

    [Fact]
    public async Task A_name_without_an_entry_gets_no_picture_and_a_name_is_shown_in_the_caption_as_text()
    {
        await using var server = await PageServer.StartAsync();
        await server.SubmitAsync("<b>bold</b>", 3f);
        using var missing = await server.Server.Client.GetAsync("/?name=nobody-here");
        Assert.Equal(HttpStatusCode.OK, missing.StatusCode);
        Assert.DoesNotContain("class=\"spread\"", await missing.Content.ReadAsStringAsync());

        var html = await server.Server.Client.GetStringAsync("/?name=" + Uri.EscapeDataString("<b>bold</b>"));
        ReadSpread(html);
        Assert.DoesNotContain("<b>bold</b>", html);
        Assert.Contains("&lt;b&gt;bold&lt;/b&gt; is marked", html);
    }
}
