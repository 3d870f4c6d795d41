/*
 * Serves pages of the ranking as JSON. A board endpoint, when there is one, gets the first chance
 * at each request, and whatever it declines is treated as a plain list request with limit and
 * offset. The first page at the default size comes ready-made from the cache in plain and gzip
 * form; other pages are read from the store and serialized for the request.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using ReflexRings.RankServer.Ranking;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Http;

/// <summary>GET "/new_rank": the list as JSON, best first; the default page comes from the cache, gzip-compressed
/// for clients that accept it.</summary>
internal sealed class RankListEndpoint
{
    private readonly IScoreStore _store;
    private readonly RankListCache _cache;
    private readonly BoardListEndpoint? _boards;

    public RankListEndpoint(IScoreStore store, RankListCache cache, BoardListEndpoint? boards = null)
    {
        _store = store;
        _cache = cache;
        _boards = boards;
    }

    public async Task HandleAsync(HttpContext context)
    {
        // True means the answer is already written, so nothing more may be sent.
        if (_boards is not null && await _boards.TryHandleAsync(context))
        {
            return;
        }
        var query = context.Request.Query;
        if (!TryReadInt(query, "limit", RankLimits.DefaultLimit, 1, RankLimits.MaxLimit, out var limit))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, $"limit: must be a whole number from 1 to {RankLimits.MaxLimit}");
            return;
        }
        if (!TryReadInt(query, "offset", 0, 0, int.MaxValue, out var offset))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, "offset: must be a whole number from 0");
            return;
        }
        byte[] bytes;
        // Compares the values, so a query that spells out the default limit and offset 0 is served
        // from the cache too.
        if (limit == RankLimits.DefaultLimit && offset == 0)
        {
            var body = await _cache.GetAsync();
            // Caches between the client and us must keep the two encodings apart.
            context.Response.Headers.Vary = HeaderNames.AcceptEncoding;
            bytes = body.Json;
            if (ContentCoding.AcceptsGzip(context.Request.Headers.AcceptEncoding))
            {
                context.Response.Headers.ContentEncoding = "gzip";
                bytes = body.Gzip;
            }
        }
        else
        {
            // The offset counts skipped rows, so offset 50 starts the page at 51. The long
            // constant keeps the sum from overflowing at int.MaxValue.
            bytes = RankListJson.Write(await _store.Reads.ReadRankAsync(offset, limit, context.RequestAborted), offset + 1L);
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        // The length of the bytes really sent, so the compressed size when gzip was chosen.
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    private static bool TryReadInt(IQueryCollection query, string name, int fallback, int min, int max, out int value)
    {
        // An absent member succeeds with the fallback. NumberStyles.None takes digits only, so
        // "-1", "+5", " 5" and an empty value fail; after a failure the value may be 0 or out of
        // range and must not be used.
        value = fallback;
        if (!query.TryGetValue(name, out var values))
        {
            return true;
        }
        return values.Count == 1
            && int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out value)
            && value >= min && value <= max;
    }
}
