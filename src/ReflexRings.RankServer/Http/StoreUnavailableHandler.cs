/*
 * Wraps the rest of the pipeline in a try, so that endpoints can let StoreUnavailableException
 * escape; other exceptions pass through.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Http;

/// <summary>Turns an unreachable database into 503 for every endpoint, in one place.</summary>
internal sealed class StoreUnavailableHandler
{
    private readonly ILogger _log;

    public StoreUnavailableHandler(ILogger log)
    {
        _log = log;
    }

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (StoreUnavailableException ex)
        {
            _log.LogWarning("{Method} {Path}: {Message}", context.Request.Method, context.Request.Path, ex.Message);
            // Once the headers are sent the status can't change and Clear would throw, so the
            // exception goes on to the server.
            if (context.Response.HasStarted)
            {
                throw;
            }
            // Clear also empties the headers, so Retry-After has to be set after it.
            context.Response.Clear();
            context.Response.Headers.RetryAfter = "5";
            await PlainText.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "database unavailable");
        }
    }
}
