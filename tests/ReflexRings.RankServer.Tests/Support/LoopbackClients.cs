using System.Net;
using System.Net.Sockets;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>
/// Raw connections to a server on loopback, and an HTTP client that comes from another loopback address
/// (127.0.0.2: all of 127/8 is loopback on Linux), so a test can play one hostile client and a bystander.
/// </summary>
public static class LoopbackClients
{
    public static readonly IPAddress Bystander = IPAddress.Parse("127.0.0.2");

    /// <summary><paramref name="count"/> connections from 127.0.0.1 that send nothing; one the server reset or
    /// refused before its connect completed (a loaded machine's backlog at the cap) is in the list already
    /// closed. Whether the server stayed up is for the caller to see.</summary>
    public static async Task<List<Socket>> OpenIdleAsync(Uri server, int count)
    {
        var sockets = new List<Socket>(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                sockets.Add(socket);
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, server.Port, limit.Token);
                }
                catch (SocketException ex) when (ex.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused)
                {
                    socket.Dispose();
                }
            }
            return sockets;
        }
        catch
        {
            CloseAll(sockets);
            throw;
        }
    }

    /// <summary>Polls until at least <paramref name="expected"/> of the sockets were closed by the server, or
    /// <paramref name="patience"/> has passed; returns how many were closed when it stopped.</summary>
    public static async Task<int> WaitForClosedAsync(IReadOnlyList<Socket> sockets, int expected, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        var closed = 0;
        while (true)
        {
            closed = sockets.Count(IsClosedByPeer);
            if (closed >= expected || DateTime.UtcNow > deadline)
            {
                return closed;
            }
            await Task.Delay(50);
        }
    }

    /// <summary>True when the server has closed or reset the connection: readable with nothing to read.</summary>
    public static bool IsClosedByPeer(Socket socket)
    {
        try
        {
            return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (ObjectDisposedException)
        {
            return true;
        }
    }

    public static void CloseAll(IEnumerable<Socket> sockets)
    {
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }
    }

    /// <summary>A client whose connections come from <paramref name="local"/>, each request within 10 s.</summary>
    public static HttpClient From(IPAddress local, Uri server) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, ct);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    {
        BaseAddress = server,
        Timeout = TimeSpan.FromSeconds(10),
    };
}
