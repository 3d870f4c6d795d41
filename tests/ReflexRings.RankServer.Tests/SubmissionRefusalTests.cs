/*
 * Posts games to a test server and checks which are refused, which field the answer names, and
 * what is stored of those taken. A GameForm starts as a valid game, and a test then changes or
 * repeats a field or gives it unusual rings or names. Refusals are checked as status 400 with a
 * body that starts with the field's name and a colon. Accepted games are read back from the rank
 * list, which shows the stored score, rings and name.
 */
using System.Globalization;
using System.Net;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class SubmissionRefusalTests
{
    /// <summary>
    /// Five rings of 0.5 make a sum of 2.5, so a score case of 2.600000 or 2.400000 is well-formed
    /// text that fails against the sum.
    /// </summary>
    private static readonly float[] Rings = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f];

    /// <summary>
    /// The long name has 65 characters, one over the limit. The changed rings also put the sum out
    /// of step with the score, yet the ring must be named, so a bad ring is reported ahead of a
    /// wrong sum.
    /// </summary>
    [Theory]
    [InlineData("name", null, "name")]
    [InlineData("name", "", "name")]
    [InlineData("name", "  \u0001\u0007 ", "name")]
    [InlineData("name", "12345678901234567890123456789012345678901234567890123456789012345", "name")]
    [InlineData("platform", null, "platform")]
    [InlineData("platform", "android", "platform")]
    [InlineData("platform", "Linux", "platform")]
    [InlineData("score", null, "score")]
    [InlineData("score", "abc", "score")]
    [InlineData("score", "2.5", "score")]
    [InlineData("score", "2.600000", "score")]
    [InlineData("score", "2.400000", "score")]
    [InlineData("score", "10.500000", "score")]
    [InlineData("count_1", null, "count_1")]
    [InlineData("count_10", null, "count_10")]
    [InlineData("count_5", "x", "count_5")]
    [InlineData("count_3", "1.000001", "count_3")]
    [InlineData("count_7", "-0.333335", "count_7")]
    [InlineData("count_7", "-0.500000", "count_7")]
    public async Task A_bad_field_is_refused_by_name(string field, string? value, string named)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        using var response = await server.SubmitAsync(new GameForm("player", Rings).Set(field, value));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.StartsWith(named + ":", await response.Content.ReadAsStringAsync());
        // An empty board shows that nothing of the refused game was stored.
        Assert.Empty(await server.GetRankAsync());
    }

    // Each bound exactly, and one millionth past it.
    [Theory]
    [InlineData("1.666666", "-0.333334,1.000000,1.000000", null)] // the lowest ring a late tap scores
    [InlineData("1.666665", "-0.333335,1.000000,1.000000", "count_1")]
    [InlineData("10.000000", "1.000000,1.000000,1.000000,1.000000,1.000000,1.000000,1.000000,1.000000,1.000000,1.000000", null)]
    [InlineData("10.000001", "1.000000,1.000000,1.000000,1.000000,1.000000,1.000000,1.000000,1.000000,1.000000,1.000000", "score")]
    [InlineData("2.501000", "0.500000,0.500000,0.500000,0.500000,0.500000", null)] // the sum's tolerance
    [InlineData("2.499000", "0.500000,0.500000,0.500000,0.500000,0.500000", null)]
    [InlineData("2.501001", "0.500000,0.500000,0.500000,0.500000,0.500000", "score")]
    [InlineData("2.498999", "0.500000,0.500000,0.500000,0.500000,0.500000", "score")]
    [InlineData("0.000001", "0.000001", null)]
    public async Task A_game_at_a_bound_is_taken_and_one_step_past_it_refused(string score, string rings, string? refusedField)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);
        // The score is set as text, apart from the rings, so that the two can differ by exact
        // millionths. Against rings that add up to 2.500000, a score of 2.501000 is 1000
        // millionths off and is taken; 2.501001 is 1001 off and is refused.
        var form = new GameForm("player", []).Set("score", score);
        var values = rings.Split(',');
        for (var i = 0; i < values.Length; i++)
        {
            // Ring fields count from 1. Rings that a case leaves out keep what the form gave them,
            // since a game without count_10 would be refused.
            form.Set("count_" + (i + 1), values[i]);
        }

        using var response = await server.SubmitAsync(form);

        var text = await response.Content.ReadAsStringAsync();
        if (refusedField is null)
        {
            Assert.True(response.StatusCode == HttpStatusCode.OK, text);
            Assert.Equal(score, Assert.Single(await server.GetRankAsync()).GetProperty("score").GetString());
        }
        else
        {
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.StartsWith(refusedField + ":", text);
        }
    }

    /// <summary>
    /// The sum must be above zero, even when each ring is allowed by itself, as -0.05 is. In the
    /// last case the total of 10.05 is too high as well, but the ring of 1.05 is what gets named.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0f }, "score")]
    [InlineData(new[] { -0.05f, 0f, 0f, 0f, 0f }, "score")]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1.05f }, "count_10")]
    public async Task A_game_scoring_nothing_or_too_much_is_refused(float[] rings, string named)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        using var response = await server.SubmitAsync(new GameForm("player", rings));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.StartsWith(named + ":", await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_ring_tapped_in_the_longest_frame_after_the_drain_ran_out_is_stored(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);
        // The timeout test sees a drain time of 1.0 (not above it), then the frame adds the longest step the
        // game's clock allows (1/3 s), and the tap in the next frame scores what is left: the game's own float sums.
        var longestFrame = 1f / 3f;
        var drainTime = 1f;
        drainTime += longestFrame;
        // Keep these steps in float: 1 + 1/3 rounds to about 1.3333334, which leaves about
        // -0.3333334. At six decimals that is -0.333333, just inside the lowest ring of -0.333334.
        float lowest = 1f - drainTime;

        await server.SubmitOkAsync(new GameForm("late", [0.9f, 0.9f, 0.9f, 0.9f, lowest]));

        var entry = Assert.Single(await server.GetRankAsync());
        // The rings as sent add up to 3.6 - 0.333333 = 3.266667, one millionth more than the float
        // sum in the score. The tolerance on the sum is what lets such a game in.
        Assert.Equal("3.266666", entry.GetProperty("score").GetString());
        Assert.Equal(-0.333333m, entry.GetProperty("count_5").GetDecimal());
    }

    [Fact]
    public async Task A_field_given_twice_is_refused()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        // Add puts a second name beside the first, where Set would replace it. The second name is
        // acceptable in itself, so the repetition is what gets refused.
        using var response = await server.SubmitAsync(new GameForm("player", Rings).Add("name", "someone else"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.StartsWith("name:", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// These cultures differ in decimal mark or minus sign; de-DE, for example, writes a decimal
    /// comma.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("de-CH")]
    [InlineData("sv-SE")]
    [InlineData("ar-SA")]
    [InlineData("ko-KR")]
    public async Task A_game_formatted_in_the_players_culture_is_stored_exactly(string culture)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);
        // The third ring is negative to bring in the culture's minus sign. The sum is 3.425, and
        // the last ring is not zero, so a lost or shifted field would show.
        float[] rings = [0.75f, 0.8125f, -0.0125f, 0.5f, 1f, 0.25f, 0f, 0f, 0f, 0.125f];

        await server.SubmitOkAsync(new GameForm("player", rings, "iOS", CultureInfo.GetCultureInfo(culture)));

        var entry = Assert.Single(await server.GetRankAsync());
        Assert.Equal("3.425000", entry.GetProperty("score").GetString());
        Assert.Equal(-0.0125m, entry.GetProperty("count_3").GetDecimal());
        Assert.Equal(0.125m, entry.GetProperty("count_10").GetDecimal());
    }

    [Fact]
    public async Task A_name_is_kept_in_composed_form_and_counted_in_characters()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);
        // 64 letters typed as letter + combining accent: 128 code points before composition, 64 after.
        var decomposed = string.Concat(Enumerable.Repeat("e\u0301", 64));

        await server.SubmitOkAsync(new GameForm(decomposed, Rings));
        await server.SubmitOkAsync(new GameForm(" \u00E9\u00E9 ", [0.5f]));
        // Trimmed, composed and rid of its control character, this is the same name as the one
        // before. Three games therefore leave two names, and the 64-letter one leads with 2.5
        // against 0.75.
        await server.SubmitOkAsync(new GameForm("e\u0301e\u0301\u0000", [0.75f]));

        var names = await server.GetNamesAsync();
        Assert.Equal([new string('\u00E9', 64), "\u00E9\u00E9"], names);
    }
}
