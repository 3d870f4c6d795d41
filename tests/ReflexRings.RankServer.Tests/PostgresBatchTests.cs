using System.Net;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class PostgresBatchTests
{
    // Games that wait together are written in one transaction: many at once, several under one name, must each
    // be stored once, acknowledged with their name's true best, and leave no batch deadlocked on another.
    [Theory]
    [PostgresStore]
    public async Task Many_games_at_once_under_shared_names_are_each_stored_once(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db);
        var games = Enumerable.Range(0, 600).Select(i => (Name: "p" + (i * 7 % 23), Score: 0.5f + i % 37 * 0.1f)).ToArray();

        // As many at once as a busy address keeps open; the server's per-address cap is above it.
        var answers = new HttpStatusCode[games.Length];
        await Parallel.ForEachAsync(Enumerable.Range(0, games.Length), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
        {
            using var response = await server.SubmitAsync(GameForm.Scoring(games[i].Name, games[i].Score));
            answers[i] = response.StatusCode;
        });

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a));
        Assert.Equal(games.Length, await db.CountAsync("SELECT count(*) FROM rank_submission"));
        var best = games.GroupBy(g => g.Name).ToDictionary(g => g.Key, g => g.Max(x => x.Score));
        var board = await server.GetRankAsync("?limit=100");
        Assert.Equal(best.Count, board.Length);
        Assert.All(board, e => Assert.Equal(best[e.GetProperty("name").GetString()!].ToString("F6", System.Globalization.CultureInfo.InvariantCulture),
            e.GetProperty("score").GetString()));
    }

    // A game that cannot be stored fails alone: the others of its batch are written again one by one.
    [Theory]
    [PostgresStore]
    public async Task A_game_that_fails_leaves_the_rest_of_its_batch_stored(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        await using var server = await TestServer.StartAsync(db);
        await server.SubmitOkAsync(GameForm.Scoring("warm", 1f));
        await db.ExecuteAsync("""
            CREATE FUNCTION refuse_doomed() RETURNS trigger LANGUAGE plpgsql AS
            $$ BEGIN IF NEW.name = 'doomed' THEN RAISE EXCEPTION 'refused by the test'; END IF; RETURN NEW; END $$;
            CREATE TRIGGER refuse_doomed BEFORE INSERT ON rank_submission FOR EACH ROW EXECUTE FUNCTION refuse_doomed();
            """);
        var names = Enumerable.Range(0, 200).Select(i => i % 50 == 0 ? "doomed" : "ok" + i).ToArray();

        var answers = new HttpStatusCode[names.Length];
        await Parallel.ForEachAsync(Enumerable.Range(0, names.Length), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
        {
            using var response = await server.SubmitAsync(GameForm.Scoring(names[i], 1f));
            answers[i] = response.StatusCode;
        });

        Assert.Equal(names.Select(n => n == "doomed" ? HttpStatusCode.ServiceUnavailable : HttpStatusCode.OK), answers);
        Assert.Equal(197, await db.CountAsync("SELECT count(*) FROM rank_submission"));
    }
}
