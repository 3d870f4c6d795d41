using System.Net;
using System.Net.Sockets;
using ReflexRings.Engine;
using ReflexRings.RankServer;

namespace ReflexRings.Desktop;

/// <summary>The ranking server run inside the desktop program on a loopback port, its SQLite file in the
/// game's data folder, so a player on a fresh machine has a working ranking.</summary>
/// <remarks>
/// The port is chosen before the scene is built, because the game reads the ranking address then; the
/// web server itself starts on a worker with the player's first press (the host calls <see cref="Start"/>)
/// or the game's first connection to it (<see cref="WebRequest.StartOnConnect"/>), whichever comes first,
/// and a request made before it listens waits for it. A game left at its menu untouched never loads the web
/// server, its database or their code, which are a good part of the program's memory.
/// </remarks>
internal sealed class InProcessRankServer : IAsyncDisposable
{
    /// <summary>The ranking file's name in the data folder.</summary>
    public const string DatabaseFileName = "ranking.db";

    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(5);

    private readonly string _dataFolder;
    private readonly Log _log;
    private Task<RankServerHost?>? _starting;

    private InProcessRankServer(string baseUrl, string dataFolder, Log log)
    {
        BaseUrl = baseUrl;
        _dataFolder = dataFolder;
        _log = log;
    }

    /// <summary>Where the server listens: http://127.0.0.1:port, no trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Where the server listens, as host and port.</summary>
    public (string Host, int Port) Address => (new Uri(BaseUrl).Host, new Uri(BaseUrl).Port);

    /// <summary>Picks a free loopback port for a server whose file is in <paramref name="dataFolder"/>; nothing
    /// starts yet, and nothing of the web server is loaded.</summary>
    public static InProcessRankServer Reserve(string dataFolder, Log log)
    {
        string url = "http://127.0.0.1:" + FreeLoopbackPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new InProcessRankServer(url, dataFolder, log);
    }

    /// <summary>Starts the server in the background, once; the task ends when it listens, or with null when it
    /// could not start (logged: the ranking is unavailable, and requests find nobody listening).</summary>
    public Task<RankServerHost?> Start() => _starting ??= Task.Run(StartAsync);

    private async Task<RankServerHost?> StartAsync()
    {
        var options = new RankServerOptions
        {
            Urls = BaseUrl,
            Database = RankDatabase.Sqlite(Path.Combine(_dataFolder, DatabaseFileName)),
            LogOutput = new LogLineWriter(_log),
            LogTimestamps = false, // the game's log stamps every line itself
        };
        try
        {
            return await RankServerHost.StartAsync(options);
        }
        catch (Exception e)
        {
            _log.Error($"the ranking server could not start on {BaseUrl}: {e.Message}; the ranking is unavailable");
            return null;
        }
    }

    /// <summary>Stops the server, waiting a few seconds at most for requests in progress.</summary>
    public async ValueTask DisposeAsync()
    {
        RankServerHost? server = _starting is null ? null : await _starting;
        if (server is not null)
        {
            using var patience = new CancellationTokenSource(StopPatience);
            await server.StopAsync(patience.Token);
            await server.DisposeAsync();
        }
    }

    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
