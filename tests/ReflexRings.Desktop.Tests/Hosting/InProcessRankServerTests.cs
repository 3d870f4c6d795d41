/*
 * Runs the in-process ranking server against real loopback sockets to check that it closes
 * connections past its per-address cap, later closes the silent ones it accepted, and still
 * answers requests. The test waits for /health to succeed, opens raw sockets that send nothing,
 * then polls them from the client side until enough read as closed. Only then does it ask /health
 * again, and it searches the log for the refusal once the server is disposed.
 */
using System.Net;
using System.Net.Sockets;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Tests.Hosting;

public class InProcessRankServerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task The_games_own_server_closes_connections_past_one_addresss_cap_and_idle_ones_and_serves_on()
    {
        var folder = Directory.CreateTempSubdirectory("reflex-inproc-").FullName;
        try
        {
            using var log = new Log();
            var server = InProcessRankServer.Reserve(folder, log);
            await using (server)
            {
                server.Start();
                using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
                await WaitForHealthAsync(client);
                // The cap is read from the server's default options, so the number of sockets
                // follows a changed default.
                var perAddress = new RankServer.RankServerOptions().ConnectionsPerAddress;
                var sockets = new List<Socket>();
                try
                {
                    // Every socket comes from loopback and stays open in the list, so they all
                    // count against one address.
                    for (var i = 0; i < perAddress + 10; i++)
                    {
                        sockets.Add(await ConnectAsync(client.BaseAddress!));
                    }
                    // Ten past the cap are closed at once; the rest once the headers time-out has passed.
                    Assert.True(await ClosedAsync(sockets, 10, Patience) >= 10);
                    // IsClosed keeps no state, so the sockets refused earlier are counted again
                    // here and the total must reach the whole list.
                    Assert.Equal(sockets.Count, await ClosedAsync(sockets, sockets.Count, Patience));
                }
                finally
                {
                    foreach (var socket in sockets)
                    {
                        socket.Dispose();
                    }
                }
                // The first line; the second tells where places come from.
                Assert.StartsWith("ok\n", await client.GetStringAsync("/health"), StringComparison.Ordinal);
            }
            Assert.Contains(log.Entries, e => e.Text.Contains("refusing connections: ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task WaitForHealthAsync(HttpClient client)
    {
        for (var attempt = 0; attempt < 400; attempt++)
        {
            try
            {
                using var response = await client.GetAsync("/health");
                if (response.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            // 400 tries with 50 ms between them give the server at least 20 seconds to start
            // listening.
            await Task.Delay(50);
        }
        Assert.Fail("the in-process ranking server never answered /health");
    }

    private static async Task<Socket> ConnectAsync(Uri server)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, server.Port, limit.Token);
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.ConnectionReset)
        {
            // Reset before the connect completed: refused as soon as it was accepted.
            socket.Dispose();
        }
        // A socket disposed after a reset is still returned, so the list keeps its full length and
        // IsClosed counts it as closed.
        return socket;
    }

    private static async Task<int> ClosedAsync(List<Socket> sockets, int expected, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (true)
        {
            var closed = sockets.Count(IsClosed);
            if (closed >= expected || DateTime.UtcNow > deadline)
            {
                // On a time-out the count reached so far is returned, not an exception, so the
                // caller's assertion decides.
                return closed;
            }
            await Task.Delay(50);
        }
    }

    private static bool IsClosed(Socket socket)
    {
        try
        {
            // A socket that polls readable with no bytes available has been closed by its peer;
            // one with unread data has Available above 0 and counts as open.
            return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            return true;
        }
    }
}
