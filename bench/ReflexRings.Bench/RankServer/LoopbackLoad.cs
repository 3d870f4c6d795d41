using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ReflexRings.Bench.RankServer;

/// <summary>
/// A bounded HTTP/1.1 load generator for a server on loopback: a fixed number of keep-alive connections share a
/// fixed number of requests, one request in flight per connection, and the run gives up after a time limit.
/// Raw sockets rather than HttpClient, so that the client's own cost stays small beside the server's.
/// </summary>
internal static class LoopbackLoad
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>Sends <paramref name="total"/> requests (request i is <paramref name="request"/>(i)); returns
    /// how many were answered with a status other than <paramref name="expectedStatus"/>. With
    /// <paramref name="latencies"/> (as long as <paramref name="total"/>), each request's time from send to full
    /// answer goes into it, in milliseconds.</summary>
    public static async Task<int> RunAsync(Uri server, int total, int connections, Func<int, byte[]> request, int expectedStatus = 200,
        double[]? latencies = null)
    {
        if (!IPAddress.IsLoopback(IPAddress.Parse(server.Host)))
        {
            throw new ArgumentException("load is only sent to loopback addresses", nameof(server));
        }
        var endpoint = new IPEndPoint(IPAddress.Parse(server.Host), server.Port);
        using var stop = new CancellationTokenSource(Limit);
        var next = -1;
        var failures = 0;
        var workers = new Task[connections];
        for (var c = 0; c < connections; c++)
        {
            workers[c] = Task.Run(async () =>
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                await socket.ConnectAsync(endpoint, stop.Token);
                var buffer = new byte[256 * 1024];
                int i;
                while ((i = Interlocked.Increment(ref next)) < total)
                {
                    var bytes = request(i);
                    var sent = System.Diagnostics.Stopwatch.GetTimestamp();
                    await socket.SendAsync(bytes, SocketFlags.None, stop.Token);
                    if (await ReadResponseAsync(socket, buffer, stop.Token) != expectedStatus)
                    {
                        Interlocked.Increment(ref failures);
                    }
                    if (latencies is not null)
                    {
                        latencies[i] = System.Diagnostics.Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
                    }
                }
            });
        }
        await Task.WhenAll(workers);
        return failures;
    }

    public static byte[] Get(string pathAndQuery, string extraHeaders = "") =>
        Encoding.ASCII.GetBytes($"GET {pathAndQuery} HTTP/1.1\r\nHost: 127.0.0.1\r\n{extraHeaders}\r\n");

    public static byte[] PostForm(string path, string body) =>
        Encoding.ASCII.GetBytes($"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {Encoding.ASCII.GetByteCount(body)}\r\n\r\n{body}");

    // Reads one response framed by Content-Length (the ranking server always sends one) and returns its status.
    private static async Task<int> ReadResponseAsync(Socket socket, byte[] buffer, CancellationToken ct)
    {
        var filled = 0;
        var headerEnd = -1;
        while (headerEnd < 0)
        {
            var read = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, ct);
            if (read == 0)
            {
                throw new IOException("the server closed the connection");
            }
            filled += read;
            headerEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
        }
        var head = Encoding.ASCII.GetString(buffer, 0, headerEnd);
        var status = int.Parse(head.AsSpan(9, 3));
        var lengthAt = head.IndexOf("Content-Length:", StringComparison.OrdinalIgnoreCase);
        var length = 0;
        // A 304 has no body and says no length.
        if (lengthAt >= 0)
        {
            var lineEnd = head.IndexOf('\r', lengthAt);
            length = int.Parse(head.AsSpan(lengthAt + 15, (lineEnd < 0 ? head.Length : lineEnd) - lengthAt - 15).Trim());
        }
        var remaining = headerEnd + 4 + length - filled;
        while (remaining > 0)
        {
            var read = await socket.ReceiveAsync(buffer.AsMemory(0, Math.Min(buffer.Length, remaining)), SocketFlags.None, ct);
            if (read == 0)
            {
                throw new IOException("the server closed the connection");
            }
            remaining -= read;
        }
        return status;
    }
}
