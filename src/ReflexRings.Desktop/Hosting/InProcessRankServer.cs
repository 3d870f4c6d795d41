using System.Net;
using System.Net.Sockets;
using ReflexRings.Engine;
using ReflexRings.RankServer;

namespace ReflexRings.Desktop;

/// <summary>The ranking server run inside the desktop program on a loopback port, its SQLite file in the
/// game's data folder, so a player on a fresh machine has a working ranking.</summary>
/// <remarks>
/// The port is chosen before the server starts and the server starts in the background: the game reads
/// the ranking address while its scene is built, and waiting for the web server would hold back the first
/// frame. A ranking request made in the moment before the server listens fails the way an unreachable
/// server does, which the game already handles.
/// </remarks>
internal sealed class InProcessRankServer : IAsyncDisposable
{
    /// <summary>The ranking file's name in the data folder.</summary>
    public const string DatabaseFileName = "ranking.db";

    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(5);

    private readonly Task<RankServerHost?> _starting;

    private InProcessRankServer(string baseUrl, Task<RankServerHost?> starting)
    {
        BaseUrl = baseUrl;
        _starting = starting;
    }

    /// <summary>Where the server listens: http://127.0.0.1:port, no trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Picks a free loopback port and starts the server on it in the background.</summary>
    public static InProcessRankServer Start(string dataFolder, Log log)
    {
        string url = "http://127.0.0.1:" + FreeLoopbackPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var options = new RankServerOptions
        {
            Urls = url,
            Database = RankDatabase.Sqlite(Path.Combine(dataFolder, DatabaseFileName)),
            LogOutput = new LogLineWriter(log),
        };
        return new InProcessRankServer(url, Task.Run(async () =>
        {
            try
            {
                return await RankServerHost.StartAsync(options);
            }
            catch (Exception e)
            {
                log.Error($"the ranking server could not start on {url}: {e.Message}; the ranking is unavailable");
                return null;
            }
        }));
    }

    /// <summary>Stops the server, waiting a few seconds at most for requests in progress.</summary>
    public async ValueTask DisposeAsync()
    {
        RankServerHost? server = await _starting;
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
