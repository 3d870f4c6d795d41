using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class ReplicaReadTests
{
    // With the replica's replay paused, what it answers is what the primary held at the pause: the reads that
    // may lag show that state, the ones that must not (the acknowledgement, the cached top) show the new game.
    [ReplicaFact]
    public async Task Pages_around_me_and_places_come_from_the_replica_and_the_rest_from_the_primary()
    {
        await using var pair = await PostgresReplicaPair.StartAsync();
        await using var server = await TestServer.StartAsync(RankDatabase.Postgres(pair.Primary), o => o.ReadReplica = pair.Replica);
        await server.SubmitOkAsync(GameForm.Scoring("first", 3f));
        await server.SubmitOkAsync(GameForm.Scoring("second", 2f));
        await pair.CatchUpAsync();
        Assert.Equal(["first", "second"], await server.GetNamesAsync("?limit=10"));

        await pair.PauseReplayAsync();
        var ack = await server.SubmitOkAsync(GameForm.Scoring("late", 4f));

        Assert.Contains(": place 1, new best", ack, StringComparison.Ordinal);
        Assert.Equal(["late", "first", "second"], await server.GetNamesAsync());
        Assert.Equal(["first", "second"], await server.GetNamesAsync("?limit=10"));
        Assert.Equal(["first", "second"], await server.GetNamesAsync("?around=second&limit=3"));
        Assert.Equal(1, (await PlaceAsync(server, "first")).GetProperty("place").GetInt32());
        // A name the replica has not seen yet is looked up on the primary.
        Assert.Equal(1, (await PlaceAsync(server, "late")).GetProperty("place").GetInt32());

        await pair.ResumeReplayAsync();
        await pair.CatchUpAsync();
        Assert.Equal(["late", "first", "second"], await server.GetNamesAsync("?limit=10"));
        Assert.Equal(2, (await PlaceAsync(server, "first")).GetProperty("place").GetInt32());
        using var missing = await server.Client.GetAsync("/rank/place?name=nobody");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    private static async Task<JsonElement> PlaceAsync(TestServer server, string name) =>
        await server.Client.GetFromJsonAsync<JsonElement>("/rank/place?name=" + name);
}
