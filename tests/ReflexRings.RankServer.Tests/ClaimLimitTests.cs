/*
 * Starts a rank server on a throwaway database for each test and plays games and name checks
 * against it over HTTP. Most calls come from one loopback address; a second address, the
 * bystander, shows that a limit belongs to the address that spent it. The two claim tests drive
 * the server with a manual clock, so a day passes by assignment, while the other two lower a limit
 * and use it up at once. StatusAsync asks about a name without playing under it, and Key gives
 * each player a key of its own.
 */
using System.Net;
using System.Text.Json;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

/// <summary>What one address or key may do to names: how many it may claim in a day, how often it may ask who
/// holds one, and that games refused under someone else's name cost the holder nothing.</summary>
public class ClaimLimitTests
{
    private static readonly DateTimeOffset Start = new(2026, 5, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Repeats one letter 43 times, so Key(0) is all "a" and Key(3) all "d". Equal numbers give
    /// equal keys, which is how a later call acts as the same holder; stay below 26 to keep to
    /// lower-case letters.
    /// </summary>
    private static string Key(int i) => new((char)('a' + i), 43);

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task An_address_claims_only_as_many_names_a_day_as_the_operator_allows_whatever_its_keys(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        var clock = new ManualClock(Start);
        await using var server = await TestServer.StartAsync(db.Database, o =>
        {
            o.ClaimsPerAddressPerDay = 3;
            o.Clock = clock;
        });
        // Three names under three different keys: no key has claimed more than one, so the refusal
        // that follows can only come from the address's count.
        for (var i = 0; i < 3; i++)
        {
            await server.SubmitOkAsync(GameForm.Scoring("squat" + i, 1f).Set("key", Key(i)));
        }

        using var refused = await server.SubmitAsync(GameForm.Scoring("squat3", 1f).Set("key", Key(3)));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal("address: has claimed 3 names in the last day, the most one address may\n", await refused.Content.ReadAsStringAsync());
        Assert.NotNull(refused.Headers.RetryAfter);
        // The status answer must agree with what a submission would meet: the name is unclaimed,
        // yet this address may not have it now.
        Assert.Equal("limit", await StatusAsync(server.Client, "squat3", Key(3)));
        // Names already held go on being played, and another address still claims.
        await server.SubmitOkAsync(GameForm.Scoring("squat0", 2f).Set("key", Key(0)));
        using var elsewhere = LoopbackClients.From(LoopbackClients.Bystander, server.Host.BaseAddress);
        using var claimed = await elsewhere.PostAsync("/new_update", GameForm.Scoring("neighbour", 1f).Set("key", Key(4)).ToContent());
        Assert.Equal(HttpStatusCode.OK, claimed.StatusCode);

        // The day is counted from each claim: just inside it the address is still full, just past it free again.
        clock.Now = Start.AddDays(1).AddSeconds(-1);
        // The clock stood still during the three claims, so all of them are 23:59:59 old here and
        // still count. One second later all are exactly a day old and none does.
        Assert.Equal("limit", await StatusAsync(server.Client, "squat3", Key(3)));
        clock.Now = Start.AddDays(1);
        await server.SubmitOkAsync(GameForm.Scoring("squat3", 1f).Set("key", Key(3)));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_keys_day_of_claims_is_counted_from_each_claim(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        var clock = new ManualClock(Start);
        await using var server = await TestServer.StartAsync(db.Database, o =>
        {
            o.ClaimsPerDay = 2;
            o.Clock = clock;
        });
        await server.SubmitOkAsync(GameForm.Scoring("first", 1f).Set("key", Key(0)));
        // Twelve hours between the claims gives each its own expiry: the first leaves the count at
        // 24 hours, the second only at 36.
        clock.Now = Start.AddHours(12);
        await server.SubmitOkAsync(GameForm.Scoring("second", 1f).Set("key", Key(0)));

        clock.Now = Start.AddDays(1).AddSeconds(-1);
        using var full = await server.SubmitAsync(GameForm.Scoring("third", 1f).Set("key", Key(0)));
        Assert.Equal(HttpStatusCode.TooManyRequests, full.StatusCode);
        clock.Now = Start.AddDays(1);
        await server.SubmitOkAsync(GameForm.Scoring("third", 1f).Set("key", Key(0)));
        // At 24 hours only "first" has expired, so "third" takes the one free claim. "second", 12
        // hours old, and "third" then make two again; a count that started afresh each day would
        // let "fourth" in.
        using var fullAgain = await server.SubmitAsync(GameForm.Scoring("fourth", 1f).Set("key", Key(0)));
        Assert.Equal(HttpStatusCode.TooManyRequests, fullAgain.StatusCode);
    }

    [Fact]
    public async Task Name_checks_past_the_per_address_limit_get_429_with_retry_after_and_other_addresses_go_on()
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database, o =>
        {
            o.NameStatusLimit = 5;
            o.NameStatusWindow = TimeSpan.FromMinutes(1);
        });
        // Five different names, none of them claimed and no key sent, use up the allowance of
        // five: asking counts, whatever the answer.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("free", await StatusAsync(server.Client, "probe" + i, null));
        }

        // Posted directly, because StatusAsync fails the test on any answer that is not a success.
        using var refused = await server.Client.PostAsync("/name_status", new FormUrlEncodedContent([new("name", "probe5")]));

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.StartsWith("too many name checks: retry in ", await refused.Content.ReadAsStringAsync());
        var retryAfter = refused.Headers.RetryAfter?.Delta;
        Assert.NotNull(retryAfter);
        // No manual clock is set here, so the wait left depends on how long the five checks took.
        // It must still be at least a second, and no longer than the window.
        Assert.InRange(retryAfter.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
        using var elsewhere = LoopbackClients.From(LoopbackClients.Bystander, server.Host.BaseAddress);
        // The same name that was just refused is answered for another address, so the count is not
        // kept for the name or for the server as a whole.
        Assert.Equal("free", await StatusAsync(elsewhere, "probe5", null));
        // Checking names spends nothing of the address's submissions.
        await server.SubmitOkAsync(GameForm.Scoring("probe5", 1f));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Games_refused_under_a_claimed_name_leave_its_holders_budget_whole(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db.Database, o =>
        {
            o.NameRateLimit = 3;
            o.NameRateWindow = TimeSpan.FromMinutes(1);
        });
        // Claims the name and spends the first of the holder's three games in the minute.
        await server.SubmitOkAsync(GameForm.Scoring("owner", 1f).Set("key", Key(0)));

        // Twenty foreign games in all, ten without a key and ten with a wrong one, far more than
        // the budget of three. Either refusal will do, as another limit may answer before the key
        // is looked at.
        for (var i = 0; i < 10; i++)
        {
            using var forged = await server.SubmitAsync(GameForm.Scoring("owner", 9f));
            Assert.True(forged.StatusCode is HttpStatusCode.Forbidden or HttpStatusCode.TooManyRequests, forged.StatusCode.ToString());
            // The capital letter checks that the claim covers other spellings: if "Owner" were a
            // free name, this game would be accepted and the assertion below would fail.
            using var otherKey = await server.SubmitAsync(GameForm.Scoring("Owner", 9f).Set("key", Key(1)));
            Assert.True(otherKey.StatusCode is HttpStatusCode.Forbidden or HttpStatusCode.TooManyRequests, otherKey.StatusCode.ToString());
        }

        // Second and third games of the budget. Had any refused game been charged to the name, one
        // of these would get 429.
        await server.SubmitOkAsync(GameForm.Scoring("owner", 2f).Set("key", Key(0)));
        await server.SubmitOkAsync(GameForm.Scoring("owner", 3f).Set("key", Key(0)));
        // The holder's own budget still holds.
        using var past = await server.SubmitAsync(GameForm.Scoring("owner", 4f).Set("key", Key(0)));
        Assert.Equal(HttpStatusCode.TooManyRequests, past.StatusCode);
        // One entry at 3 shows that neither the foreign 9s nor the holder's refused 4 was stored,
        // and that "Owner" did not become a second name.
        Assert.Equal("3.000000", Assert.Single(await server.GetRankAsync()).GetProperty("score").GetString());
    }

    /// <summary>
    /// Returns the "status" field of the JSON answer. A refusal fails the test with the server's
    /// own text as the message, so use it only where an answer is expected.
    /// </summary>
    private static async Task<string> StatusAsync(HttpClient client, string name, string? key)
    {
        var fields = new List<KeyValuePair<string, string>> { new("name", name) };
        // Without a key the field is left out of the form altogether, not sent empty.
        if (key is not null)
        {
            fields.Add(new("key", key));
        }
        using var response = await client.PostAsync("/name_status", new FormUrlEncodedContent(fields));
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        return JsonDocument.Parse(text).RootElement.GetProperty("status").GetString()!;
    }
}
