using ReflexRings.RankServer;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankPage.Tests.Support;

/// <summary>A real ranking server on a fresh SQLite file in a folder of its own, deleted afterwards.</summary>
public sealed class PageServer : IAsyncDisposable
{
    private readonly string _folder;

    private PageServer(TestServer server, string folder)
    {
        Server = server;
        _folder = folder;
    }

    public TestServer Server { get; }

    public string BaseUrl => Server.Host.BaseUrl;

    /// <summary>Starts a server; with a <paramref name="clock"/>, games are stamped and boards taken by it.</summary>
    public static async Task<PageServer> StartAsync(ManualClock? clock = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "reflex-page-test-" + Guid.NewGuid().ToString("N"));
        var server = await TestServer.StartAsync(RankDatabase.Sqlite(Path.Combine(folder, "ranking.db")), options =>
        {
            if (clock is not null)
            {
                options.Clock = clock;
            }
        });
        return new PageServer(server, folder);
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
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
