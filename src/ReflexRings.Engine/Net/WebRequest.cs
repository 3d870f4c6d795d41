using System.Collections.Concurrent;
using System.Net.Sockets;

namespace ReflexRings.Engine;

/// <summary>
/// One HTTP request, sent off the main thread. A routine yields it and resumes on the main thread once it
/// has ended; then the flags, the body and the error description can be read. A request that is not
/// waited for any more still runs to its end; its result is simply not read.
/// </summary>
public sealed class WebRequest : IAsyncStep
{
    /// <summary>The description of a connection that could not be made.</summary>
    public const string CannotConnect = "Cannot connect to destination host";

    /// <summary>The description of a request that did not end within its <see cref="Timeout"/>.</summary>
    public const string TimedOut = "Request timeout";

    /// <summary>How long the TCP connect may take before the host counts as unreachable; shorter than
    /// <see cref="DefaultTimeout"/>, so an unreachable host is told apart from a server that does not answer.</summary>
    internal static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The whole request by default: connect, send, and the answer read to its last byte.</summary>
    internal static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The longest body read by default, counted after decompression.</summary>
    public const int DefaultMaxBodyBytes = 512 * 1024;

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        // The ranking list is served compressed to clients that ask; it is a quarter of the bytes.
        AutomaticDecompression = System.Net.DecompressionMethods.GZip,
        ConnectCallback = ConnectAsync,
    })
    {
        // Each request carries its own time-out.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly HttpMethod _method;
    private readonly WebForm? _form;
    private volatile bool _completed;
    private Task? _task;
    private System.Text.Encoding _encoding = System.Text.Encoding.UTF8;
    private string? _text;

    private WebRequest(HttpMethod method, string url, WebForm? form)
    {
        _method = method;
        Url = url;
        _form = form;
    }

    /// <summary>A GET of the address; nothing is sent before <see cref="Send"/>.</summary>
    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A POST of the form, URL-encoded in UTF-8; nothing is sent before <see cref="Send"/>.</summary>
    public static WebRequest Post(string url, WebForm form) => new(HttpMethod.Post, url, form);

    /// <summary>The full address the request goes to.</summary>
    internal string Url { get; }

    /// <summary>How long the whole request may take; past it the request ends as a network error, <see cref="TimedOut"/>.</summary>
    internal TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The longest body read, in bytes after decompression; a longer one ends the request as a network
    /// error without reading the rest, so no server can make the game hold more.</summary>
    internal int MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>True once the request has ended, well or not; the results below are valid from then on.</summary>
    public bool IsCompleted => _completed;

    /// <summary>No answer came: the connection failed, timed out or the address was bad.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>An answer came with a status of 400 or above.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The answer's status code, 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body of the answer as text ("" when there was none), error answers included; decoded as the
    /// answer's charset says, UTF-8 when it says nothing, on first reading.</summary>
    public string Text => _text ??= _encoding.GetString(Body.Span);

    /// <summary>The body's bytes as they came (after decompression, without a byte order mark), error answers
    /// included; a reader of JSON takes these and never makes the text.</summary>
    public ReadOnlyMemory<byte> Body { get; private set; }

    /// <summary>The media type asked for in the Accept header, or null to send none.</summary>
    public string? Accept { get; set; }

    /// <summary>What went wrong, or null: "Cannot connect to destination host", or the status line of an error answer.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts the request in the background; returns this request for a routine to yield.</summary>
    public WebRequest Send()
    {
        _task ??= Task.Run(RunAsync);
        return this;
    }

    /// <summary>
    /// Has every connection to <paramref name="host"/>:<paramref name="port"/> first wait for the task
    /// <paramref name="start"/> returns (the same task each time, so it starts once): a host that runs a server
    /// of its own starts it on the first request rather than at start-up. The wait counts against each
    /// request's own time-out, not the connect time-out. Disposing the result ends it.
    /// </summary>
    public static IDisposable StartOnConnect(string host, int port, Func<Task> start)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(start);
        var key = (host, port);
        if (!ConnectStarters.ByAddress.TryAdd(key, start))
        {
            throw new InvalidOperationException($"{host}:{port} already has a server started on connect");
        }

        return new StarterRegistration(key, start);
    }

    /// <summary>Waits on the calling thread; for hosts and tools, never for game code.</summary>
    internal bool WaitForCompletion(TimeSpan timeout) => _task?.Wait(timeout) ?? false;

    private async Task RunAsync()
    {
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            using var message = new HttpRequestMessage(_method, Url);
            if (Accept is not null)
            {
                message.Headers.Accept.ParseAdd(Accept);
            }
            if (_form is not null)
            {
                message.Content = new FormUrlEncodedContent(_form.Fields);
            }

            using var response = await SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false);
            var body = await ReadBodyAsync(response.Content, MaxBodyBytes, timeout.Token).ConfigureAwait(false);
            if (body is null)
            {
                IsNetworkError = true;
                Error = $"Response too large: more than {MaxBodyBytes} bytes";
                return;
            }
            StatusCode = (int)response.StatusCode;
            (Body, _encoding) = body.Value;
            if (StatusCode >= 400)
            {
                IsHttpError = true;
                Error = StatusLine(response);
            }
        }
        catch (HttpRequestException e) when (IsConnectFailure(e))
        {
            IsNetworkError = true;
            Error = CannotConnect;
        }
        catch (OperationCanceledException)
        {
            IsNetworkError = true;
            Error = TimedOut;
        }
        catch (Exception e)
        {
            // Whatever else went wrong (a bad address, a connection cut mid-answer) is still a failure:
            // a request must never end looking like an empty success.
            IsNetworkError = true;
            Error = e.Message;
        }
        finally
        {
            _completed = true;
        }
    }

    /// <summary>The body and its text encoding, or null once it passes <paramref name="limit"/> bytes (the rest is never read).</summary>
    private static async Task<(ReadOnlyMemory<byte> Bytes, System.Text.Encoding Encoding)?> ReadBodyAsync(HttpContent content, int limit, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > limit && content.Headers.ContentEncoding.Count == 0)
        {
            return null;
        }

        using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > limit)
            {
                return null;
            }

            body.Write(buffer, 0, read);
        }
        // Decoded as the content's charset says, UTF-8 when it says nothing, as ReadAsStringAsync would.
        var charset = content.Headers.ContentType?.CharSet?.Trim('"');
        var encoding = System.Text.Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = System.Text.Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
            }
        }
        var bytes = body.GetBuffer().AsMemory(0, (int)body.Length);
        var preamble = encoding.Preamble;
        if (bytes.Span.StartsWith(preamble))
        {
            bytes = bytes[preamble.Length..];
        }

        return (bytes, encoding);
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var line = $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode}";
        var reason = response.ReasonPhrase; // the server's, else the standard phrase of a known status
        return string.IsNullOrEmpty(reason) ? line : line + " " + reason;
    }

    private static bool IsConnectFailure(HttpRequestException e) =>
        e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
        || e.InnerException is SocketException;

    // The handler's own connect time-out surfaces as a cancellation, indistinguishable from any other;
    // connecting here turns a host that never answers the connect into the same failure as a refusal.
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        if (!ConnectStarters.ByAddress.IsEmpty && ConnectStarters.ByAddress.TryGetValue((context.DnsEndPoint.Host, context.DnsEndPoint.Port), out var start))
        {
            await start().WaitAsync(cancel).ConfigureAwait(false);
        }

        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(ConnectTimeout);
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, timeout.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            socket.Dispose();
            throw new SocketException((int)SocketError.TimedOut);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    // Servers started by their first connection, by host and port: a server inside the program costs nothing
    // until something talks to it. A class of its own, so registering one does not make the shared client.
    private static class ConnectStarters
    {
        public static readonly ConcurrentDictionary<(string Host, int Port), Func<Task>> ByAddress = new();
    }

    private sealed class StarterRegistration((string Host, int Port) key, Func<Task> start) : IDisposable
    {
        public void Dispose() => ConnectStarters.ByAddress.TryRemove(new KeyValuePair<(string Host, int Port), Func<Task>>(key, start));
    }
}
