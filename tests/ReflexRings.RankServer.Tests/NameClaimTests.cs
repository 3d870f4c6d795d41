/*
 * Runs a rank server against a throwaway database and checks how a name on the board becomes tied
 * to the key that posts under it. A typical test creates the database, starts a server on it,
 * posts games through SubmitOkAsync or AssertRefusedAsync, then reads the board or asks
 * /name_status to see what was kept. Declaration order matters: the server is disposed before the
 * database it uses. Tests that take a StoreKind run on SQLite and on Postgres, while the others
 * use SQLite alone. The concurrent tests count status codes, because which request wins is not
 * fixed.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class NameClaimTests
{
    /// <summary>
    /// Two well-formed keys that differ in every position, so a test can play two players. Being
    /// one repeated character, they are also easy to search for in a log or a database dump.
    /// </summary>
    private const string KeyA = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    private const string KeyB = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb";

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_name_belongs_to_the_first_key_that_posts_under_it(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);

        // The first post claims the name for KeyA and the second shows that the holder can go on
        // posting under it.
        await server.SubmitOkAsync(GameForm.Scoring("alice", 2f).Set("key", KeyA));
        await server.SubmitOkAsync(GameForm.Scoring("alice", 3f).Set("key", KeyA));

        // The refused games score 4, above the holder's 3, so one that was stored despite its 403
        // would change the score read at the end.
        await AssertRefusedAsync(server, GameForm.Scoring("alice", 4f).Set("key", KeyB), HttpStatusCode.Forbidden, "name: taken");
        await AssertRefusedAsync(server, GameForm.Scoring("alice", 4f), HttpStatusCode.Forbidden, "name: taken");
        // Compared as the ranking compares names: the same name with surrounding blanks is the same name.
        await AssertRefusedAsync(server, GameForm.Scoring("  alice ", 4f).Set("key", KeyB), HttpStatusCode.Forbidden, "name: taken");

        // Assert.Single also rules out a second entry for the spelling with blanks around it.
        var rank = await server.GetRankAsync();
        Assert.Equal("3.000000", Assert.Single(rank).GetProperty("score").GetString());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_game_without_a_key_is_taken_for_an_unclaimed_name_and_claims_nothing(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);

        // Two games without a key are both accepted, so the first of them did not take the name.
        await server.SubmitOkAsync(GameForm.Scoring("olduser", 2f));
        await server.SubmitOkAsync(GameForm.Scoring("olduser", 2.5f));
        // The first key to come along still claims it.
        await server.SubmitOkAsync(GameForm.Scoring("olduser", 1f).Set("key", KeyA));
        // The same kind of keyless post was accepted before KeyA came, so this refusal is what
        // proves that the claim was made, even by a game scoring less than the earlier ones.
        await AssertRefusedAsync(server, GameForm.Scoring("olduser", 3f), HttpStatusCode.Forbidden, "name: taken");
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_key_claims_only_as_many_names_a_day_as_the_operator_allows(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        // The limit is lowered to 2 so that the third new name is the first one over it.
        await using var server = await TestServer.StartAsync(db.Database, o => o.ClaimsPerDay = 2);

        await server.SubmitOkAsync(GameForm.Scoring("first", 1f).Set("key", KeyA));
        await server.SubmitOkAsync(GameForm.Scoring("second", 1f).Set("key", KeyA));
        // Too many claims answer 429 with a reason that starts with "key:", unlike a name held by
        // someone else, which answers 403 with "name: taken".
        await AssertRefusedAsync(server, GameForm.Scoring("third", 1f).Set("key", KeyA), HttpStatusCode.TooManyRequests, "key:");
        // Names it holds stay its own, and another key is not held back by this one's limit.
        await server.SubmitOkAsync(GameForm.Scoring("first", 2f).Set("key", KeyA));
        // This also shows that KeyA's refused attempt left "third" unclaimed, since KeyB could not
        // take it otherwise.
        await server.SubmitOkAsync(GameForm.Scoring("third", 1f).Set("key", KeyB));
        // Sorted first, because the test is about which names are present and not about their
        // places on the board.
        Assert.Equal(["first", "second", "third"], (await server.GetNamesAsync()).Order());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Two_keys_claiming_one_name_at_once_leave_one_holder(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        // A limit of 100 keeps the daily allowance out of the way, so a refusal here can come from
        // the contested name alone.
        await using var server = await TestServer.StartAsync(db.Database, o => o.ClaimsPerDay = 100);
        // Sixteen distinct keys of 43 characters, from all 'c' (i = 0) to all 'r' (i = 15), none
        // equal to KeyA or KeyB.
        var keys = Enumerable.Range(0, 16).Select(i => new string((char)('c' + i), 43)).ToArray();

        // Task.WhenAll enumerates the whole sequence before it waits, so the sixteen requests
        // overlap. Each lambda copies the status out before its response is disposed.
        var answers = await Task.WhenAll(keys.Select(async key =>
        {
            using var response = await server.SubmitAsync(GameForm.Scoring("contested", 1f).Set("key", key));
            return response.StatusCode;
        }));

        // One OK and fifteen Forbidden add up to all sixteen answers, so a server error caused by
        // the race would fail the test as well.
        Assert.Equal(1, answers.Count(a => a == HttpStatusCode.OK));
        Assert.Equal(keys.Length - 1, answers.Count(a => a == HttpStatusCode.Forbidden));
        // Only the holder's game is on the board.
        Assert.Single(await server.GetRankAsync());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task One_key_claiming_many_names_at_once_gets_only_its_days_worth(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database, o => o.ClaimsPerDay = 3);

        // Twelve different names, "many0" to "many11", are claimed by one key at the same time. If
        // claims were counted and then stored without guarding against each other, more than three
        // could get through.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(async i =>
        {
            using var response = await server.SubmitAsync(GameForm.Scoring("many" + i, 1f).Set("key", KeyA));
            return response.StatusCode;
        }));

        // 3 + 9 = 12 accounts for every request, so no answer may be anything but 200 or 429.
        Assert.Equal(3, answers.Count(a => a == HttpStatusCode.OK));
        Assert.Equal(9, answers.Count(a => a == HttpStatusCode.TooManyRequests));
        // The names differ, so each stored game makes its own entry, and three entries mean that
        // no refused game was stored.
        Assert.Equal(3, (await server.GetRankAsync()).Length);
    }

    // The claim of a new name and its game are one transaction: a game that cannot be stored leaves the name
    // free, rather than held by a key whose game never landed.
    [Fact]
    public async Task A_game_that_fails_to_store_leaves_its_new_name_unclaimed()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);
        await server.SubmitOkAsync(GameForm.Scoring("someone", 1f).Set("key", KeyB));
        // SQLite needs the table to exist before a trigger can be put on it, so this comes after
        // the server has started and stored a game. The trigger aborts inserts for 'doomed' alone,
        // which makes the game fail while the rest of the database keeps working.
        await db.ExecuteAsync("""
            CREATE TRIGGER refuse_doomed BEFORE INSERT ON rank_submission WHEN NEW.name = 'doomed'
            BEGIN SELECT RAISE(ABORT, 'refused by the test'); END;
            """);

        using (var failed = await server.SubmitAsync(GameForm.Scoring("doomed", 2f).Set("key", KeyA)))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, failed.StatusCode);
        }
        // Dropped before the name is tried again, or KeyB's game would be aborted in the same way.
        await db.ExecuteAsync("DROP TRIGGER refuse_doomed");

        // Asked with KeyB on purpose: a claim left behind by KeyA would read "taken" here.
        Assert.Equal("free", await StatusAsync(server, "doomed", KeyB));
        await server.SubmitOkAsync(GameForm.Scoring("doomed", 3f).Set("key", KeyB));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task The_name_every_new_install_starts_with_is_nobodys_to_claim(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);

        // With an ordinary name the second and third posts would be refused once KeyA had posted.
        // Here all three pass and the status stays "free".
        await server.SubmitOkAsync(GameForm.Scoring("noname", 1f).Set("key", KeyA));
        await server.SubmitOkAsync(GameForm.Scoring("noname", 2f).Set("key", KeyB));
        await server.SubmitOkAsync(GameForm.Scoring("noname", 3f));
        Assert.Equal("free", await StatusAsync(server, "noname", KeyB));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa+")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa=")]
    public async Task A_malformed_key_is_refused_by_name(string key)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        // The cases cover a key that is too short and keys with '+' or '=' in the last place. The
        // refusal is 400 and names the key, although the name itself is free.
        await AssertRefusedAsync(server, GameForm.Scoring("alice", 1f).Set("key", key), HttpStatusCode.BadRequest, "key:");
        // Both keys are well formed here, so it is the repeated field that is refused.
        await AssertRefusedAsync(server, GameForm.Scoring("alice", 1f).Add("key", KeyA).Add("key", KeyB), HttpStatusCode.BadRequest, "key:");
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task The_name_status_says_free_yours_or_taken_without_claiming(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database);

        // Asking with two keys in turn shows that a question claims nothing: had the first one
        // claimed the name, the second would read "taken".
        Assert.Equal("free", await StatusAsync(server, "alice", KeyA));
        Assert.Equal("free", await StatusAsync(server, "alice", KeyB));
        await server.SubmitOkAsync(GameForm.Scoring("alice", 1f).Set("key", KeyA));

        Assert.Equal("yours", await StatusAsync(server, "alice", KeyA));
        Assert.Equal("taken", await StatusAsync(server, "alice", KeyB));
        // Without a key the answer can be "taken" or "free", as there is nothing to match against
        // the holder.
        Assert.Equal("taken", await StatusAsync(server, "alice", null));
        Assert.Equal("free", await StatusAsync(server, "bob", null));
    }

    [Theory]
    [InlineData("name=%FF%FEabc", "name: not valid UTF-8")]
    [InlineData("name=%E2%80%8B%E2%80%8B", "name: no visible character")]
    [InlineData("key=" + KeyA, "name: missing")]
    public async Task The_name_status_judges_a_name_as_strictly_as_a_submission(string body, string refusal)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database);

        // The body is sent as a finished string, because FormUrlEncodedContent would escape the
        // percent signs again and the malformed bytes would never reach the server as such.
        using var content = new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded");
        using var response = await server.Client.PostAsync("/name_status", content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.StartsWith(refusal, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Releasing_a_name_lets_the_next_key_claim_it(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        // The block ends the first server before the name is released, and the release then works
        // on the database directly.
        await using (var server = await TestServer.StartAsync(db.Database))
        {
            await server.SubmitOkAsync(GameForm.Scoring("moving", 1f).Set("key", KeyA));
        }

        var options = new RankServerOptions { Database = db.Database, LogOutput = TextWriter.Null };
        // The result tells whether a claim was removed: true the first time, false the second,
        // when none is left.
        Assert.True(await RankServerHost.ReleaseNameAsync(options, "moving"));
        Assert.False(await RankServerHost.ReleaseNameAsync(options, "moving"));

        // A new server on the same database sees the release. KeyB becomes the holder and the
        // former holder is refused like any other key.
        await using (var server = await TestServer.StartAsync(db.Database))
        {
            await server.SubmitOkAsync(GameForm.Scoring("moving", 2f).Set("key", KeyB));
            await AssertRefusedAsync(server, GameForm.Scoring("moving", 3f).Set("key", KeyA), HttpStatusCode.Forbidden, "name: taken");
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task The_key_never_reaches_the_log_or_the_database(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        // Trace lets the most detail into the log. The server is disposed by hand further down, so
        // that the log and the stored data are examined after it has shut down.
        var server = await TestServer.StartAsync(db.Database, o => o.MinimumLogLevel = LogLevel.Trace);
        await server.SubmitOkAsync(GameForm.Scoring("secretive", 1f).Set("key", KeyA));
        await AssertRefusedAsync(server, GameForm.Scoring("secretive", 1f).Set("key", KeyB), HttpStatusCode.Forbidden, "name: taken");
        // The answer does not matter here; the call takes a key through the status route so that
        // its logging is covered too.
        await StatusAsync(server, "secretive", KeyB);
        await server.DisposeAsync();

        Assert.DoesNotContain(KeyA, server.Log);
        Assert.DoesNotContain(KeyB, server.Log);
        var stored = await EverythingStoredAsync(db, store);
        // A check on the search itself: if the name were not found, the dump would be empty or
        // unreadable and the absence of the key would prove nothing.
        Assert.Contains("secretive", stored);
        Assert.DoesNotContain(KeyA, stored);
        // A key stored as bytes would show in a Postgres dump as hex, with 'a' as 61, so that form
        // is looked for too. Postgres writes hex in lower case and ToHexString in upper, hence the
        // comparison that ignores case.
        Assert.DoesNotContain(Convert.ToHexString(Encoding.ASCII.GetBytes(KeyA)), stored, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Compares the start of the body, so callers can pass a full reason such as "name: taken" or
    /// just the field, "key:".
    /// </summary>
    private static async Task AssertRefusedAsync(TestServer server, GameForm form, HttpStatusCode status, string reason)
    {
        using var response = await server.SubmitAsync(form);
        var text = await response.Content.ReadAsStringAsync();
        Assert.Equal(status, response.StatusCode);
        Assert.StartsWith(reason, text);
    }

    private static async Task<string> StatusAsync(TestServer server, string name, string? key)
    {
        var fields = new List<KeyValuePair<string, string>> { new("name", name) };
        // A null key leaves the field out altogether, which is a different request from one with
        // an empty key.
        if (key is not null)
        {
            fields.Add(new("key", key));
        }
        using var response = await server.Client.PostAsync("/name_status", new FormUrlEncodedContent(fields));
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        return JsonDocument.Parse(text).RootElement.GetProperty("status").GetString()!;
    }

    // Every byte the database holds for the test: the SQLite file with its journal, or every row of the schema.
    private static async Task<string> EverythingStoredAsync(TestDatabase db, StoreKind store)
    {
        if (store == StoreKind.Sqlite)
        {
            // Pooled connections keep the SQLite file open after they are closed by their users,
            // so the pools are emptied before the files are read.
            SqliteConnection.ClearAllPools();
            var folder = Path.GetDirectoryName(db.Database.Target)!;
            // Latin-1 turns each byte into exactly one character, so binary files can be searched
            // for ASCII text without decoding errors.
            return string.Concat(Directory.GetFiles(folder).Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(f))));
        }
        // For Postgres the target is a connection string, where for SQLite it is a file path.
        await using var connection = new NpgsqlConnection(db.Database.Target);
        await connection.OpenAsync();
        var all = new StringBuilder();
        foreach (var table in new[] { "rank_submission", "rank_best", "name_claim" })
        {
            // Casting the row itself to text yields all its columns at once, with bytea columns
            // written as hex. A table name cannot be a parameter, so it is put in from the fixed
            // list above.
            await using var command = new NpgsqlCommand($"SELECT t::text FROM {table} t", connection);
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                all.Append(reader.GetString(0)).Append('\n');
            }
        }
        return all.ToString();
    }
}
