/*
 * Checks the reaction floor from both ends: servers started with a given floor, and the command
 * line that sets it. A floor of 100 ms allows ring scores up to 1 - 0.1 = 0.9. Refused games are
 * looked for afterwards on the boards, in the place lookup and in the server's log, since a
 * refusal must leave a trace only in the last.
 */
using System.Net;
using ReflexRings.RankServer.Hosting;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

/// <summary>
/// The reaction floor: a game with a ring faster than a person reacts (a ring score above 1 minus the floor)
/// is refused with the field and the reason, and reaches no board, place count or cached top list.
/// </summary>
public class ReactionFloorTests
{
    /// <summary>
    /// Builds the options callback that sets the floor at server start, so these tests do not
    /// depend on command-line parsing.
    /// </summary>
    private static Action<RankServerOptions> Floor(int ms) => o => o.ReactionFloorMs = ms;

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_game_with_a_ring_faster_than_a_person_is_refused_and_kept_off_every_board(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        // Disposed by the block below instead of at the end of the method, so that the log is read
        // after the server has stopped.
        var server = await TestServer.StartAsync(db, Floor(100));
        await using (server)
        {
            await server.SubmitOkAsync(new GameForm("honest", [0.7f, 0.7f, 0.7f, 0.7f, 0.7f]));
            var top = await server.GetRankAsync(); // the top list is cached from here on

            // The answer names the first ring that is too fast: count_1 when all five are, count_3
            // for the lone 0.95, and count_10 for a last ring only a millionth over 0.9.
            foreach (var (name, rings, field) in new[]
            {
                ("perfect", new[] { 1f, 1f, 1f, 1f, 1f }, "count_1"),
                ("quick", new[] { 0.8f, 0.8f, 0.95f, 0.8f, 0.8f }, "count_3"),
                ("continued", new[] { 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.900001f }, "count_10"),
            })
            {
                using var response = await server.SubmitAsync(new GameForm(name, rings));
                Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
                Assert.Equal(field + ": faster than a person reacts\n", await response.Content.ReadAsStringAsync());
                foreach (var board in new[] { "all", "day", "week" })
                {
                    Assert.Equal(["honest"], await server.GetNamesAsync("?board=" + board));
                }
                using var place = await server.Client.GetAsync("/rank/place?name=" + name);
                // A refused name is as unknown to the place lookup as one that never played.
                Assert.Equal(HttpStatusCode.NotFound, place.StatusCode);
            }
            Assert.Equal(top.Length, (await server.GetRankAsync()).Length);
            var honest = await server.Client.GetStringAsync("/rank/place?name=honest");
            // The total still counts one name, so none of the three refused games was added to it.
            // Spaces are removed to make the check independent of JSON formatting.
            Assert.Contains("\"of\":1", honest.Replace(" ", ""));
        }
        var refusals = server.Log.Split('\n').Where(l => l.Contains("faster than a person reacts", StringComparison.Ordinal)).ToArray();
        // One log line for each refused game; the next check wants both the field and the player's
        // name in the same line.
        Assert.Equal(3, refusals.Length);
        Assert.Contains(refusals, l => l.Contains("count_3", StringComparison.Ordinal) && l.Contains("quick", StringComparison.Ordinal));
    }

    [Theory]
    // A reaction of exactly the floor is a person's; a millionth faster is not.
    [InlineData(100, 0.9f, true)]
    [InlineData(100, 0.900001f, false)]
    [InlineData(250, 0.75f, true)]
    [InlineData(250, 0.76f, false)]
    // Hitch rings, down to one longest frame below 0, stay as they were.
    [InlineData(100, -0.333333f, true)]
    // 0 turns the check off.
    [InlineData(0, 1f, true)]
    public async Task The_floor_is_the_operators(int floorMs, float ring, bool stored)
    {
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var server = await TestServer.StartAsync(db.Database, Floor(floorMs));

        // The ring under test sits between four of 0.5, which every floor used here allows, so it
        // alone decides the outcome. With a floor of 250 the border is 0.75, and 0.76 is refused.
        using var response = await server.SubmitAsync(new GameForm("player", [0.5f, 0.5f, ring, 0.5f, 0.5f]));

        Assert.Equal(stored ? HttpStatusCode.OK : HttpStatusCode.UnprocessableEntity, response.StatusCode);
        // Status and storage must agree: a 422 leaves the list empty.
        Assert.Equal(stored ? 1 : 0, (await server.GetRankAsync()).Length);
    }

    [Theory]
    [InlineData(new string[0], 100)]
    [InlineData(new[] { "--reaction-floor-ms", "0" }, 0)]
    [InlineData(new[] { "--reaction-floor-ms=150" }, 150)]
    [InlineData(new[] { "--reaction-floor-ms", "1000" }, 1000)]
    public void The_floor_is_read_from_the_command_line(string[] args, int floorMs)
    {
        // With no argument the floor is 100. The value may follow as its own argument or after an
        // equals sign, and both ends of the range, 0 and 1000, are accepted.
        Assert.Equal(floorMs, RankServerCommandLine.Parse(args).Options!.ReactionFloorMs);
        Assert.Contains("--reaction-floor-ms MS", RankServerCommandLine.HelpText());
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("1001")]
    [InlineData("0.1")]
    [InlineData("fast")]
    public void A_malformed_floor_is_refused_by_name(string value)
    {
        // The values lie just outside the range on either side, or are not whole numbers. "-1"
        // must be read as the option's value although it starts with a dash.
        var result = RankServerCommandLine.Parse(["--reaction-floor-ms", value]);

        // A failed parse gives no options at all, only an error that starts with the option's
        // name.
        Assert.Null(result.Options);
        Assert.StartsWith("--reaction-floor-ms:", result.Error);
    }
}
