using System.Net;
using System.Net.Sockets;
using ReflexRings.Engine;
using ReflexRings.RankServer;

namespace ReflexRings.Desktop;

/// <summary>The ranking server run inside the desktop program on a loopback port, its SQLite file in the
/// game's data folder, so a player on a fresh machine has a working ranking.</summary>
/// <remarks>
/// The port is chosen before the scene is built, because the game reads the ranking address then; the
/// web server itself starts in the background once the first frame is on the screen, since starting it
/// sooner, even on another thread, holds the first frame back. A ranking request in the moment before
/// it listens fails the way an unreachable server does, which the game already handles.
/// </remarks>
internal sealed class InProcessRankServer : IAsyncDisposable
{
    /// <summary>The ranking file's name in the data folder.</summary>
    public const string DatabaseFileName = "ranking.db";

    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(5);

    private readonly RankServerOptions _options;
    private readonly Log _log;
    private Task<RankServerHost?>? _starting;

    private InProcessRankServer(string baseUrl, RankServerOptions options, Log log)
    {
        BaseUrl = baseUrl;
        _options = options;
        _log = log;
    }

    /// <summary>Where the server listens: http://127.0.0.1:port, no trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Picks a free loopback port for a server whose file is in <paramref name="dataFolder"/>; nothing starts yet.</summary>
    public static InProcessRankServer Reserve(string dataFolder, Log log)
    {
        string url = "http://127.0.0.1:" + FreeLoopbackPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var options = new RankServerOptions
        {
            Urls = url,
            Database = RankDatabase.Sqlite(Path.Combine(dataFolder, DatabaseFileName)),
            LogOutput = new LogLineWriter(log),
            LogTimestamps = false, // the game's log stamps every line itself
        };
        return new InProcessRankServer(url, options, log);
    }

    /// <summary>Starts the server in the background; a failure is logged and leaves the ranking unavailable.</summary>
    public void Start() => _starting ??= Task.Run(async () =>
    {
        try
        {
            return await RankServerHost.StartAsync(_options);
        }
        catch (Exception e)
        {
            _log.Error($"the ranking server could not start on {BaseUrl}: {e.Message}; the ranking is unavailable");
            return null;
        }
    });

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
