/*
 * Checks what the server makes of a name as it arrives: which ones it refuses and with what
 * reason, how it cleans the rest, and how long a name may be. The first two tests post
 * hand-written wire bytes through Wire and ToContentWithRaw, because ordinary form encoding could
 * not produce malformed escapes or raw bytes. The others post plain strings. Accepted names are
 * read back from the board to see the stored form.
 */
using System.Net;
using System.Text;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class PlayerNameTests
{
    /// <summary>
    /// Ring values that make a valid game, so that a refusal can be put down to the field under
    /// test.
    /// </summary>
    private static readonly float[] Rings = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f];

    // The value of the field exactly as it goes on the wire: escapes as written, "\xFF" a raw byte.
    private static byte[] Wire(string text) => text.Select(c => (byte)c).ToArray();

    /// <summary>
    /// The reasons are distinct: "+%01+" decodes to a blank, a control character and a blank and
    /// counts as empty, while characters that merely draw nothing give "no visible character". The
    /// platform case shows that the encoding check is not limited to names.
    /// </summary>
    [Theory]
    [InlineData("name", "%E2%80%8B%E2%80%8C%E2%80%8D%EF%BB%BF", "name: no visible character")] // zero-width space, non-joiners, BOM
    [InlineData("name", "%E2%80%AE%E2%81%A6%E2%80%AC", "name: no visible character")] // only bidi controls
    [InlineData("name", "%E2%80%8E%E2%80%8F%CC%81", "name: no visible character")] // direction marks and a lone accent
    [InlineData("name", "%E3%85%A4%E3%85%A4+%EF%BE%A0", "name: no visible character")] // Hangul fillers
    [InlineData("name", "%E2%A0%80%E2%A0%80", "name: no visible character")] // blank Braille
    [InlineData("name", "+%01+", "name: empty")]
    [InlineData("name", "ab%C3%28", "name: not valid UTF-8")]
    [InlineData("name", "%FFplayer", "name: not valid UTF-8")]
    [InlineData("name", "\xFFplayer", "name: not valid UTF-8")]
    [InlineData("name", "x%ED%A0%80", "name: not valid UTF-8")] // a lone surrogate
    [InlineData("name", "%C0%AF", "name: not valid UTF-8")] // an overlong '/'
    [InlineData("platform", "Android%FF", "platform: not valid UTF-8")]
    public async Task A_name_that_shows_nothing_or_is_not_UTF8_is_refused_with_the_reason(string field, string wire, string refusal)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        // The raw value takes the place of one field in an otherwise valid form.
        using var response = await server.Client.PostAsync("/new_update", new GameForm("player", Rings).ToContentWithRaw(field, Wire(wire)));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(refusal + "\n", await response.Content.ReadAsStringAsync());
        // A refusal must also leave the board empty.
        Assert.Empty(await server.GetRankAsync());
    }

    /// <summary>
    /// "%25C3" is decoded once, to the text "%C3"; a second pass would turn it into a stray byte.
    /// In the last case '+' stands for a blank inside the name, which is kept.
    /// </summary>
    [Theory]
    [InlineData("%E2%80%AEevil%E2%80%AC", "evil")] // right-to-left override and its end
    [InlineData("%E2%81%A7%D8%B9%D9%84%D9%8A%E2%81%A9", "\u0639\u0644\u064A")] // an isolate around Arabic
    [InlineData("a%E2%80%8Db", "ab")] // a joiner between letters draws nothing
    [InlineData("%E2%80%8F%D7%A9%D7%9C%D7%95%D7%9D", "\u05E9\u05DC\u05D5\u05DD")] // nor does a direction mark
    [InlineData("evil%E2%81%A9", "evil")] // an isolate's end at the very end
    [InlineData("a%CC%B2", "a\u0332")] // a visible letter, then a mark that has no composed form
    [InlineData("e%CC%81", "\u00E9")] // composed
    [InlineData("100%", "100%")] // a '%' without hex digits is itself
    [InlineData("%25C3", "%C3")]
    [InlineData("%ED%95%9C+%EA%B8%80", "한 글")]
    public async Task A_readable_name_is_stored_composed_and_without_invisible_characters(string wire, string stored)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        using var response = await server.Client.PostAsync("/new_update", new GameForm("player", Rings).ToContentWithRaw("name", Wire(wire)));

        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        Assert.Equal(CodePoints.Of([stored]), CodePoints.Of(await server.GetNamesAsync()));
    }

    /// <summary>
    /// The emoji takes two UTF-16 units, so a limit on string.Length would refuse 64 of them as
    /// 128. The pairs of 64 and 65 test both sides of the limit.
    /// </summary>
    [Theory]
    [InlineData("\U0001F600", 64, true)] // 128 UTF-16 units, 64 characters
    [InlineData("\U0001F600", 65, false)]
    [InlineData("a", 64, true)]
    [InlineData("a", 65, false)]
    public async Task A_name_may_be_64_characters_long_counted_as_characters(string character, int count, bool accepted)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        using var response = await server.SubmitAsync(new GameForm(string.Concat(Enumerable.Repeat(character, count)), Rings));

        var text = await response.Content.ReadAsStringAsync();
        // Covers both outcomes in one check, with the body as the message when they disagree.
        Assert.True(accepted == response.IsSuccessStatusCode, text);
        if (!accepted)
        {
            Assert.Equal("name: longer than 64 characters\n", text);
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_name_with_and_without_bidi_controls_is_one_entry(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);

        await server.SubmitOkAsync(new GameForm("\u202Eplayer\u202C", Rings));
        await server.SubmitOkAsync(new GameForm("player", [1f, 1f, 1f]));

        var entry = Assert.Single(await server.GetRankAsync());
        // The score is that of the second game, so the plain name updated the entry made under the
        // name with controls.
        Assert.Equal(("player", "3.000000"), (entry.GetProperty("name").GetString(), entry.GetProperty("score").GetString()));
        // "player" is 6 bytes in UTF-8. Each of the two controls would add 3, so a name stored
        // with them would give 12.
        Assert.Equal(Encoding.UTF8.GetByteCount("player"), Encoding.UTF8.GetByteCount(entry.GetProperty("name").GetString()!));
    }
}
