using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace ReflexRings.RankServer.Hosting;

/// <summary>
/// Kestrel's socket transport, with listeners that go on accepting after an accept the system refused (out of
/// descriptors or buffers, anywhere in the system): the server waits a moment and tries again, writing one line
/// when accepting fails and one when it works again, instead of never taking a connection any more.
/// </summary>
internal sealed class SteadyAcceptFactory : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    public static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(100);

    private readonly SocketTransportFactory _sockets;
    private readonly ILogger _log;

    public SteadyAcceptFactory(IOptions<SocketTransportOptions> options, ILoggerFactory loggers, ILogger log)
    {
        _sockets = new SocketTransportFactory(options, loggers);
        _log = log;
    }

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        Steady(await _sockets.BindAsync(endpoint, cancellationToken), _log);

    /// <summary><paramref name="inner"/>, accepting on after a refused accept.</summary>
    internal static IConnectionListener Steady(IConnectionListener inner, ILogger log) => new SteadyListener(inner, log);

    public bool CanBind(EndPoint endpoint) => _sockets.CanBind(endpoint);

    private sealed class SteadyListener : IConnectionListener
    {
        private readonly IConnectionListener _inner;
        private readonly ILogger _log;
        private bool _failing;

        public SteadyListener(IConnectionListener inner, ILogger log)
        {
            _inner = inner;
            _log = log;
        }

        public EndPoint EndPoint => _inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                try
                {
                    var connection = await _inner.AcceptAsync(cancellationToken);
                    if (_failing && connection is not null)
                    {
                        _failing = false;
                        _log.LogWarning("accepting connections on {EndPoint} again", EndPoint);
                    }
                    return connection;
                }
                catch (SocketException ex) when (ex.SocketErrorCode != SocketError.OperationAborted)
                {
                    if (!_failing)
                    {
                        _failing = true;
                        _log.LogError("accepting a connection on {EndPoint} failed ({Error}: {Message}); retrying every {Delay} ms until it works",
                            EndPoint, ex.SocketErrorCode, ex.Message, (int)RetryDelay.TotalMilliseconds);
                    }
                }
                await Task.Delay(RetryDelay, cancellationToken);
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => _inner.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => _inner.DisposeAsync();
    }
}
