using Microsoft.AspNetCore.Http;

namespace ReflexRings.RankServer.Http;

/// <summary>Short plain-text answers: acknowledgements, refusals and health.</summary>
internal static class PlainText
{
    public static Task WriteAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text + "\n");
    }
}
