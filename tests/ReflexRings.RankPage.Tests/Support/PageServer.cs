using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankPage.Tests.Support;

/// <summary>A real ranking server on a database of its own (a fresh SQLite file unless told), removed afterwards.</summary>
public sealed class PageServer : IAsyncDisposable
{
    private readonly TestDatabase _database;

    private PageServer(TestServer server, TestDatabase database)
    {
        Server = server;
        _database = database;
    }

    public TestServer Server { get; }

    public string BaseUrl => Server.Host.BaseUrl;

    /// <summary>Starts a server; with a <paramref name="clock"/>, games are stamped and boards taken by it.</summary>
    public static async Task<PageServer> StartAsync(ManualClock? clock = null, StoreKind store = StoreKind.Sqlite)
    {
        var database = await TestDatabase.CreateAsync(store);
        var server = await TestServer.StartAsync(database, options =>
        {
            if (clock is not null)
            {
                options.Clock = clock;
            }
        });
        return new PageServer(server, database);
    }

    public Task<string> SubmitAsync(string name, float score) => Server.SubmitOkAsync(GameForm.Scoring(name, score));

    /// <summary>
    /// Submits many games at once, as many players would; the lowest first, so each game is the best so far and
    /// counting its place walks nothing.
    /// </summary>
    public async Task SubmitManyAsync(IReadOnlyList<(string Name, float Score)> games, int parallel = 32)
    {
        var ordered = games.OrderBy(g => g.Score).ToArray();
        await Parallel.ForEachAsync(ordered, new ParallelOptions { MaxDegreeOfParallelism = parallel },
            async (game, _) => await SubmitAsync(game.Name, game.Score));
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        await _database.DisposeAsync();
    }
}
