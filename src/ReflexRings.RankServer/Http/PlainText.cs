using System.Text;
using Microsoft.AspNetCore.Http;

namespace ReflexRings.RankServer.Http;

/// <summary>Short plain-text answers: acknowledgements, refusals and health.</summary>
internal static class PlainText
{
    public static Task WriteAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        // A known length keeps the answer in one piece rather than chunked.
        var bytes = Encoding.UTF8.GetBytes(text + "\n");
        context.Response.ContentLength = bytes.Length;
        return context.Response.Body.WriteAsync(bytes).AsTask();
    }
}
