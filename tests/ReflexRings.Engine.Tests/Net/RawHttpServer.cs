using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace ReflexRings.Engine.Tests.Net;

/// <summary>
/// A loopback TCP server that answers every connection with exactly the bytes it is given (status line, headers,
/// body as the test writes them), then holds the connection open without a further byte until disposed, or
/// writes nothing at all: what a broken or hostile server does that a well-behaved framework will not.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = [];
    private int _accepted;

    private RawHttpServer(byte[] answer)
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(() => AcceptAsync(answer));
    }

    /// <summary>Accepts, reads the request, and never answers.</summary>
    public static RawHttpServer Silent() => new([]);

    /// <summary>Sends the headers and these body bytes, then nothing more; the connection stays open.</summary>
    public static RawHttpServer Answering(string headers, byte[] body)
    {
        var head = Encoding.ASCII.GetBytes(headers.Replace("\n", "\r\n") + "\r\n\r\n");
        return new([.. head, .. body]);
    }

    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string BaseAddress { get; }

    /// <summary>Connections accepted so far.</summary>
    public int Accepted => Volatile.Read(ref _accepted);

    private async Task AcceptAsync(byte[] answer)
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_clients)
                {
                    _clients.Add(client);
                }

                Interlocked.Increment(ref _accepted);
                _ = Task.Run(async () =>
                {
                    try
                    {
                        var stream = client.GetStream();
                        await ReadHeadAsync(stream, _stop.Token); // the request; what it says does not matter
                        if (answer.Length > 0)
                        {
                            await stream.WriteAsync(answer, _stop.Token);
                        }

                        await Task.Delay(Timeout.Infinite, _stop.Token);
                    }
                    catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
                    {
                    }
                });
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    // Up to the blank line that ends the head; a GET has no body.
    private static async Task ReadHeadAsync(NetworkStream stream, CancellationToken stop)
    {
        var seen = new List<byte>();
        var buffer = new byte[4096];
        while (CollectionsMarshal.AsSpan(seen).IndexOf("\r\n\r\n"u8) < 0)
        {
            int read = await stream.ReadAsync(buffer, stop);
            if (read == 0)
            {
                return;
            }

            seen.AddRange(buffer.AsSpan(0, read));
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (var client in _clients)
            {
                client.Dispose();
            }
        }
    }
}
