using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;
using ReflexRings.RankServer.Logging;

namespace ReflexRings.RankServer.Hosting;

/// <summary>
/// Caps the connections held at once, in all and per remote address, before a connection costs more than its
/// socket: past the cap a new connection is closed as soon as it is accepted. The total stays below what the
/// descriptor limit allows, so that accepting, the database, the index and the log always find a descriptor;
/// the per-address cap keeps one client from taking all of them.
/// </summary>
internal sealed class ConnectionGate
{
    private static readonly TimeSpan LogPeriod = TimeSpan.FromSeconds(10);

    private readonly int _perAddress;
    private readonly ILogger _log;
    private readonly Dictionary<IPAddress, int> _byAddress = [];
    private readonly LogThrottle _refusalLines;
    private int _open;

    public ConnectionGate(int maxConnections, int perAddress, ILogger log, TimeProvider? clock = null)
    {
        MaxConnections = maxConnections;
        _perAddress = perAddress;
        _log = log;
        _refusalLines = new LogThrottle(1, LogPeriod, clock);
    }

    public int MaxConnections { get; }

    /// <summary>Connections held now.</summary>
    public int Open => Volatile.Read(ref _open);

    /// <summary>The connection middleware, ahead of TLS and HTTP.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => connection => RunAsync(connection, next);

    private async Task RunAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var address = AddressOf(connection.RemoteEndPoint);
        var refusal = TryEnter(address);
        if (refusal is not null)
        {
            if (_refusalLines.TryTake(out var heldBack))
            {
                _log.LogWarning("refusing connections: {Reason}{HeldBack}", refusal, LogThrottle.HeldBackNote(heldBack));
            }
            connection.Abort();
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    }

    private string? TryEnter(IPAddress? address)
    {
        lock (_byAddress)
        {
            if (_open >= MaxConnections)
            {
                return $"{MaxConnections} open, the most this server holds";
            }
            var mine = 0;
            if (address is not null && _byAddress.TryGetValue(address, out mine) && mine >= _perAddress)
            {
                return $"{_perAddress} open from {address}, the most one address may hold";
            }
            _open++;
            if (address is not null)
            {
                _byAddress[address] = mine + 1;
            }
            return null;
        }
    }

    private void Leave(IPAddress? address)
    {
        lock (_byAddress)
        {
            _open--;
            if (address is not null && _byAddress.TryGetValue(address, out var mine))
            {
                if (mine <= 1)
                {
                    _byAddress.Remove(address);
                }
                else
                {
                    _byAddress[address] = mine - 1;
                }
            }
        }
    }

    // The same client over IPv4 and IPv4-mapped IPv6 is one client.
    private static IPAddress? AddressOf(EndPoint? endPoint) => endPoint is IPEndPoint ip
        ? ip.Address.IsIPv4MappedToIPv6 ? ip.Address.MapToIPv4() : ip.Address
        : null;
}
