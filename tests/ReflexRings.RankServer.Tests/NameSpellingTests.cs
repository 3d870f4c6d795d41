/*
 * Checks that a claim covers the other spellings of a name, on submission, in /name_status, in
 * lookups and on release. Most tests let Owner claim a name, then post or ask under a variant as
 * Other and expect a refusal. Two outcomes are kept apart: invisible characters are dropped, so
 * such a spelling shares one entry on the board, while another case or width shares the claim but
 * keeps an entry of its own. One test builds the claim table by hand before the server starts, to
 * cover claims that are already stored.
 */
using System.Net;
using System.Text.Json;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

/// <summary>A claimed name in another spelling: with an invisible character added, in another case or width,
/// or decomposed. Every such spelling is the owner's, wherever a name is read.</summary>
public class NameSpellingTests
{
    /// <summary>
    /// Two keys of the same form: Owner claims first in most tests and Other is the stranger,
    /// though some tests swap the roles.
    /// </summary>
    private const string Owner = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    private const string Other = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb";

    /// <summary>
    /// Written as escapes because the characters cannot be seen in the source. They sit at the
    /// start, inside and at the end of "Victim". The Hangul fillers count as letters in Unicode and
    /// the variation selector as a mark, so filtering out format characters alone would miss them.
    /// </summary>
    public static TheoryData<string> InvisibleSpellings => new()
    {
        "Vic\u200Btim", // zero-width space
        "Vic\u200Ctim", // zero-width non-joiner
        "Vic\u200Dtim", // zero-width joiner
        "\uFEFFVictim", // byte-order mark
        "Vic\u2060tim", // word joiner
        "Vic\u00ADtim", // soft hyphen
        "Victim\u200E", // left-to-right mark
        "\u200FVictim", // right-to-left mark
        "Vic\u061Ctim", // Arabic letter mark
        "Vic\u034Ftim", // combining grapheme joiner
        "Victim\uFE0F", // variation selector
        "Vic\U000E0041tim", // tag letter A
        "Vic\u3164tim", // Hangul filler inside
        "Victim\u3164", // Hangul filler at the end
        "Victim\uFFA0", // half-width Hangul filler at the end
        "Vic\u2068tim\u2069", // an isolate and its end
    };

    [Theory]
    [MemberData(nameof(InvisibleSpellings))]
    public async Task A_claimed_name_with_an_invisible_character_added_is_the_owners_and_one_entry(string spelling)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);
        await server.SubmitOkAsync(GameForm.Scoring("Victim", 2f).Set("key", Owner));

        // Refused with no key and with a wrong one. The score of 9 would top the board if either
        // game were stored.
        await AssertTakenAsync(server, GameForm.Scoring(spelling, 9f));
        await AssertTakenAsync(server, GameForm.Scoring(spelling, 9f).Set("key", Other));
        Assert.Equal("taken", await StatusAsync(server, spelling, Other));
        // The owner may post under the odd spelling, and the game raises the existing entry from 2
        // to 3.
        await server.SubmitOkAsync(GameForm.Scoring(spelling, 3f).Set("key", Owner));

        var entry = Assert.Single(await server.GetRankAsync());
        // Compared by code points, since a name with an invisible character left in would look the
        // same in a failure message.
        Assert.Equal(CodePoints.Of("Victim"), CodePoints.Of(entry.GetProperty("name").GetString()));
        Assert.Equal("3.000000", entry.GetProperty("score").GetString());
        // Looked up in any spelling, the one entry is found.
        Assert.Equal(CodePoints.Of("Victim"), CodePoints.Of(await PlaceNameAsync(server, spelling)));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Another_case_or_width_of_a_claimed_name_is_the_owners_and_each_is_shown_as_typed(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);
        await server.SubmitOkAsync(GameForm.Scoring("Victim", 2f).Set("key", Owner));

        // The last spelling is VICTIM in full-width capitals, so it differs from the claimed name
        // in both case and width.
        foreach (var spelling in new[] { "victim", "VICTIM", "\uFF36\uFF29\uFF23\uFF34\uFF29\uFF2D" })
        {
            await AssertTakenAsync(server, GameForm.Scoring(spelling, 9f).Set("key", Other));
            Assert.Equal("taken", await StatusAsync(server, spelling, Other));
            Assert.Equal("yours", await StatusAsync(server, spelling, Owner));
        }
        await server.SubmitOkAsync(GameForm.Scoring("victim", 3f).Set("key", Owner));
        // Final and medial sigma fold alike.
        await server.SubmitOkAsync(GameForm.Scoring("\u039F\u03B4\u03C5\u03C3\u03C3\u03B5\u03CD\u03C2", 1f).Set("key", Other));
        await AssertTakenAsync(server, GameForm.Scoring("\u03BF\u03B4\u03C5\u03C3\u03C3\u03B5\u03CD\u03C3", 1f).Set("key", Owner));

        // "victim" and "Victim" are two entries under one claim, listed here by score: 3, 2, 1.
        // The full-width spelling is absent because its games were refused.
        Assert.Equal(CodePoints.Of(["victim", "Victim", "\u039F\u03B4\u03C5\u03C3\u03C3\u03B5\u03CD\u03C2"]), CodePoints.Of(await server.GetNamesAsync()));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Releasing_a_name_in_another_spelling_frees_every_spelling_of_it(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using (var server = await TestServer.StartAsync(db.Database))
        {
            await server.SubmitOkAsync(GameForm.Scoring("Moving", 1f).Set("key", Owner));
        }

        var options = new RankServerOptions { Database = db.Database, LogOutput = TextWriter.Null };
        // The released spelling differs from the claimed "Moving" in case and by a zero-width
        // space, and still finds the claim.
        Assert.True(await RankServerHost.ReleaseNameAsync(options, "MOVING\u200B"));

        await using (var server = await TestServer.StartAsync(db.Database))
        {
            // Other claims the name in lower case, after which the old owner is refused even under
            // the spelling first claimed.
            await server.SubmitOkAsync(GameForm.Scoring("moving", 2f).Set("key", Other));
            await AssertTakenAsync(server, GameForm.Scoring("Moving", 3f).Set("key", Owner));
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Claims_stored_before_names_were_folded_keep_holding_every_spelling(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        // The claim table as it was, with two spellings of one name held by two keys.
        if (store == StoreKind.Sqlite)
        {
            // SQLite creates a missing file but not a missing folder, and no server has run yet to
            // make one.
            Directory.CreateDirectory(Path.GetDirectoryName(db.Database.Target)!);
        }
        var blob = store == StoreKind.Sqlite ? "BLOB" : "bytea";
        var at = store == StoreKind.Sqlite ? "INTEGER" : "timestamptz";
        // Created before the server starts, so that the server meets a table that already holds
        // claims. The column types follow the store.
        await db.ExecuteAsync($"CREATE TABLE name_claim (name TEXT NOT NULL PRIMARY KEY, key_hash {blob} NOT NULL, claimed_at {at} NOT NULL)");
        var now = store == StoreKind.Sqlite ? "1700000000000000" : "now()";
        // 'Alice' and 'alice' are distinct primary keys here, so both rows fit although they are
        // one name once case is ignored.
        await db.ExecuteAsync($"INSERT INTO name_claim VALUES ('Alice', {Hash(Owner, store)}, {now}), ('alice', {Hash(Other, store)}, {now})");
        await using var server = await TestServer.StartAsync(db.Database);

        // Each key posts under a spelling other than the one it holds. Both are accepted, so two
        // holders share the folded name and neither loses it.
        await server.SubmitOkAsync(GameForm.Scoring("ALICE", 1f).Set("key", Owner));
        await server.SubmitOkAsync(GameForm.Scoring("Alice", 2f).Set("key", Other));
        // A third key that differs from Owner in its first character alone, so it is well formed
        // and yet holds nothing.
        await AssertTakenAsync(server, GameForm.Scoring("alice", 3f).Set("key", "c" + Owner[1..]));
        await AssertTakenAsync(server, GameForm.Scoring("alice", 3f));
    }

    [Theory]
    [InlineData("/rank/place?name=")]
    [InlineData("/new_rank?around=")]
    [InlineData("/page/around?name=")]
    public async Task A_name_is_found_in_decomposed_form_or_with_an_invisible_character(string lookup)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);
        await server.SubmitOkAsync(GameForm.Scoring("Jos\u00E9", 2f));

        // The same name composed, decomposed (e followed by U+0301), and decomposed with a
        // zero-width space inside.
        foreach (var spelling in new[] { "Jos\u00E9", "Jose\u0301", "Jo\u200Bse\u0301" })
        {
            // The lookup ends in "=", so the escaped name completes the query. Escaping works on
            // UTF-8: the composed letter goes out as %C3%A9, the decomposed one as e%CC%81.
            using var response = await server.Client.GetAsync(lookup + Uri.EscapeDataString(spelling));
            var text = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{CodePoints.Of(spelling)}: {(int)response.StatusCode} {text}");
            // The answer carries the stored, composed form whichever spelling was asked for.
            Assert.Contains("Jos\u00E9", text);
        }
    }

    /// <summary>
    /// Gives the SHA-256 of the key's ASCII bytes as an SQL literal, X'...' for SQLite and
    /// '\x...'::bytea for Postgres. It has to equal the hash the server computes from a posted key,
    /// or the rows inserted by hand would match nobody.
    /// </summary>
    private static string Hash(string key, StoreKind store)
    {
        var hex = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(key)));
        return store == StoreKind.Sqlite ? $"X'{hex}'" : $"'\\x{hex}'::bytea";
    }

    private static async Task AssertTakenAsync(TestServer server, GameForm form)
    {
        using var response = await server.SubmitAsync(form);
        var text = await response.Content.ReadAsStringAsync();
        // The message shows the first field of the form as code points, so a failing case can be
        // told from its lookalikes.
        Assert.True(response.StatusCode == HttpStatusCode.Forbidden, $"{CodePoints.Of(form.Fields[0].Value)}: {(int)response.StatusCode} {text}");
        // The whole body is compared, including the line feed at its end.
        Assert.Equal("name: taken\n", text);
    }

    private static async Task<string> StatusAsync(TestServer server, string name, string key)
    {
        using var response = await server.Client.PostAsync("/name_status", new FormUrlEncodedContent([new("name", name), new("key", key)]));
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        return JsonDocument.Parse(text).RootElement.GetProperty("status").GetString()!;
    }

    /// <summary>
    /// Returns the name as the server reports it, which may differ from the spelling asked for.
    /// </summary>
    private static async Task<string?> PlaceNameAsync(TestServer server, string name)
    {
        using var response = await server.Client.GetAsync("/rank/place?name=" + Uri.EscapeDataString(name));
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.GetProperty("name").GetString();
    }
}
