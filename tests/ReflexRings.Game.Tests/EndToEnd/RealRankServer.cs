using ReflexRings.RankServer;

namespace ReflexRings.Game.Tests.EndToEnd;

/// <summary>The real ranking server on a free loopback port, its SQLite file in a temp folder; one per test.</summary>
public abstract class RealRankServer : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private RankServerHost _server = null!;

    /// <summary>"http://127.0.0.1:PORT", for the game's settings.</summary>
    protected string ServerUrl => _server.BaseUrl;

    public async Task InitializeAsync()
    {
        var options = new RankServerOptions
        {
            Database = RankDatabase.Sqlite(_folder.File("ranking.db")),
            LogOutput = TextWriter.Null,
        };
        Configure(options);
        _server = await RankServerHost.StartAsync(options);
    }

    /// <summary>Settings a test class needs beyond the shipped ones.</summary>
    protected virtual void Configure(RankServerOptions options)
    {
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _folder.Dispose();
    }
}
