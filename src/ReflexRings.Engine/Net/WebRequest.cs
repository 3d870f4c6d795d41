using System.Net;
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

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(15),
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

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    public static WebRequest Post(string url, WebForm form) => new(HttpMethod.Post, url, form);

    public string Url { get; }

    public bool IsCompleted => _completed;

    /// <summary>No answer came: the connection failed, timed out or the address was bad.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>An answer came with a status of 400 or above.</summary>
    public bool IsHttpError { get; private set; }

    public int StatusCode { get; private set; }

    /// <summary>The body of the answer as UTF-8 text ("" when there was none).</summary>
    public string Text { get; private set; } = "";

    /// <summary>What went wrong, or null: "Cannot connect to destination host", or the status line of an error answer.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts the request in the background; returns this request for a routine to yield.</summary>
    public WebRequest Send()
    {
        _task ??= Task.Run(RunAsync);
        return this;
    }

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
                Error = $"HTTP/{response.Version.Major}.{response.Version.Minor} {StatusCode} {response.ReasonPhrase ?? ReasonOf(response.StatusCode)}";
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
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException or IOException)
        {
            IsNetworkError = true;
            Error = e.Message;
        }
        finally
        {
            _completed = true;
        }
    }

    private static bool IsConnectFailure(HttpRequestException e) =>
        e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
        || e.InnerException is SocketException;

    private static string ReasonOf(HttpStatusCode code) => code.ToString();

    /// <summary>Waits on the calling thread; for hosts and tools, never for game code.</summary>
    public bool WaitForCompletion(TimeSpan timeout) => _task?.Wait(timeout) ?? false;
}
