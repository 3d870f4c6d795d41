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

    /// <summary>How long the TCP connect may take before the host counts as unreachable.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        // The ranking list is served compressed to clients that ask; it is a quarter of the bytes.
        AutomaticDecompression = System.Net.DecompressionMethods.GZip,
        ConnectCallback = ConnectAsync,
    });

    private readonly HttpMethod _method;
    private readonly WebForm? _form;
    private volatile bool _completed;
    private Task? _task;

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
    public string Url { get; }

    /// <summary>True once the request has ended, well or not; the results below are valid from then on.</summary>
    public bool IsCompleted => _completed;

    /// <summary>No answer came: the connection failed, timed out or the address was bad.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>An answer came with a status of 400 or above.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The answer's status code, 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body of the answer as text ("" when there was none), error answers included.</summary>
    public string Text { get; private set; } = "";

    /// <summary>What went wrong, or null: "Cannot connect to destination host", or the status line of an error answer.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts the request in the background; returns this request for a routine to yield.</summary>
    public WebRequest Send()
    {
        _task ??= Task.Run(RunAsync);
        return this;
    }

    /// <summary>Waits on the calling thread; for hosts and tools, never for game code.</summary>
    public bool WaitForCompletion(TimeSpan timeout) => _task?.Wait(timeout) ?? false;

    private async Task RunAsync()
    {
        try
        {
            using var message = new HttpRequestMessage(_method, Url);
            if (_form is not null) message.Content = new FormUrlEncodedContent(_form.Fields);
            using var response = await SharedClient.SendAsync(message).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            Text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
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
        catch (TaskCanceledException)
        {
            IsNetworkError = true;
            Error = "Request timeout";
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
}
