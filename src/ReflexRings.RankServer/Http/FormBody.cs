using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;
using ReflexRings.RankServer.Logging;

namespace ReflexRings.RankServer.Http;

/// <summary>
/// Reads a form body for the endpoints that take one, and answers a body Kestrel refused while it was read (too
/// long, too slow, cut short) with its status and a short reason. Each refusal is one short log line, and at
/// most <see cref="LinesPerSecond"/> such lines a second reach the log, since a client can send them at will.
/// </summary>
internal sealed class FormBody
{
    public const int LinesPerSecond = 5;

    private readonly ILogger _log;
    private readonly LogThrottle _lines;

    public FormBody(ILogger log, TimeProvider clock)
    {
        _log = log;
        _lines = new LogThrottle(LinesPerSecond, TimeSpan.FromSeconds(1), clock);
    }

    /// <summary>The fields, or null once the refusal is answered (or the client has gone).</summary>
    public async Task<Dictionary<string, StringValues>?> ReadAsync(HttpContext context, int maxFields)
    {
        Dictionary<string, StringValues>? fields;
        try
        {
            // The body size limit and the least data rate are the server's own, applied while the body is read.
            fields = await UrlEncodedForm.ReadAsync(context.Request, maxFields);
        }
        catch (BadHttpRequestException ex)
        {
            await RefuseAsync(context, ex.StatusCode, ex.StatusCode switch
            {
                StatusCodes.Status413PayloadTooLarge => $"body: longer than {SubmitEndpoint.MaxBodyBytes} bytes",
                StatusCodes.Status408RequestTimeout => "body: sent too slowly",
                _ => "body: incomplete",
            });
            return null;
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException && context.RequestAborted.IsCancellationRequested)
        {
            // The client went away in the middle of its body: nobody to answer.
            return null;
        }
        if (fields is null)
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, $"body: more than {maxFields} fields");
        }
        return fields;
    }

    private async Task RefuseAsync(HttpContext context, int status, string reason)
    {
        if (_lines.TryTake(out var heldBack))
        {
            _log.LogInformation("refused the body of {Method} {Path} from {Address}: {Reason}{HeldBack}", context.Request.Method,
                context.Request.Path, context.Connection.RemoteIpAddress, reason, LogThrottle.HeldBackNote(heldBack));
        }
        try
        {
            await PlainText.WriteAsync(context, status, reason);
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or InvalidOperationException)
        {
            // Kestrel may already have closed a connection whose body was too slow.
        }
    }
}
