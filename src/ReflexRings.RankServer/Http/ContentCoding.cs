using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace ReflexRings.RankServer.Http;

/// <summary>What a client's Accept-Encoding allows, for the answers the server keeps compressed.</summary>
internal static class ContentCoding
{
    /// <summary>True when gzip is named with a quality above zero; "*" and the absence of gzip do not count.</summary>
    public static bool AcceptsGzip(StringValues acceptEncoding)
    {
        if (StringValues.IsNullOrEmpty(acceptEncoding)
            || !StringWithQualityHeaderValue.TryParseList(acceptEncoding, out var codings))
        {
            return false;
        }
        foreach (var coding in codings)
        {
            if (coding.Value.Equals("gzip", StringComparison.OrdinalIgnoreCase))
            {
                return coding.Quality is not 0;
            }
        }
        return false;
    }
}
