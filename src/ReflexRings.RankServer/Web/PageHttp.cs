using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using ReflexRings.RankServer.Http;

namespace ReflexRings.RankServer.Web;

/// <summary>The headers every answer of the page carries, conditional requests (304) and gzip.</summary>
internal static class PageHttp
{
    /// <summary>
    /// Scripts, styles, fonts, images and requests only from this server; no inline script or style, no plugins,
    /// no framing, and forms that post only back here.
    /// </summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; script-src 'self'; style-src 'self'; font-src 'self'; img-src 'self'; connect-src 'self'; "
        + "form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    /// <summary>Stored, but asked about again each time: the lists change with every new best.</summary>
    public const string Revalidate = "no-cache";

    /// <summary>For files whose address carries their content version.</summary>
    public const string Immutable = "public, max-age=31536000, immutable";

    public static Task WriteAsync(HttpContext context, string contentType, byte[] bytes, byte[]? gzip, string etag, string cacheControl, bool variesByLanguage)
    {
        var response = context.Response;
        var headers = response.Headers;
        headers.CacheControl = cacheControl;
        headers.Vary = variesByLanguage ? "Accept-Encoding, Accept-Language" : "Accept-Encoding";
        headers.XContentTypeOptions = "nosniff";
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers["Referrer-Policy"] = "same-origin";
        var useGzip = gzip is not null && ContentCoding.AcceptsGzip(context.Request.Headers.AcceptEncoding);
        // Each encoding is its own representation and so has its own tag; a cache must not swap them.
        var tag = useGzip ? etag.Insert(etag.Length - 1, "-gz") : etag;
        headers.ETag = tag;
        if (Matches(context.Request.Headers.IfNoneMatch, tag))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }
        var body = useGzip ? gzip! : bytes;
        if (useGzip)
        {
            headers.ContentEncoding = "gzip";
        }
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        return HttpMethods.IsHead(context.Request.Method)
            ? Task.CompletedTask
            : response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    private static bool Matches(StringValues ifNoneMatch, string tag)
    {
        if (StringValues.IsNullOrEmpty(ifNoneMatch) || !EntityTagHeaderValue.TryParseList(ifNoneMatch, out var tags))
        {
            return false;
        }
        foreach (var candidate in tags)
        {
            // Weak comparison, as If-None-Match asks for: a proxy may have weakened the tag.
            if (candidate.Equals(EntityTagHeaderValue.Any) || candidate.Tag.Equals(tag, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
