using Microsoft.AspNetCore.Http;

namespace ReflexRings.RankServer.Http;

/// <summary>
/// Headers every answer carries: "nosniff", so that no browser reads a refusal or a list as a page or a script;
/// and over HTTPS, Strict-Transport-Security, so that a browser that once reached the server securely never
/// falls back to plain HTTP, where the install key would travel in the clear.
/// </summary>
internal static class SecurityHeaders
{
    public const string StrictTransportSecurity = "max-age=31536000";

    // Set as the answer starts, after whatever cleared the headers on the way (a 503's Response.Clear()).
    public static Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        context.Response.OnStarting(static state =>
        {
            var context = (HttpContext)state;
            var headers = context.Response.Headers;
            headers.XContentTypeOptions = "nosniff";
            if (context.Request.IsHttps)
            {
                headers.StrictTransportSecurity = StrictTransportSecurity;
            }
            return Task.CompletedTask;
        }, context);
        return next(context);
    }
}
