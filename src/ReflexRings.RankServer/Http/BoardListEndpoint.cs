/*
 * Answers list requests for the day and week boards and for the entries around a name.
 * TryHandleAsync decides whether the request belongs here, and HandleAsync checks the parameters
 * one by one, answering the first bad one with a 400 in plain text. Valid requests then take one
 * of three paths: a slice around a name from the store, the cached top of a window, or a page read
 * from the store. All three end in WriteJsonAsync. No state is kept between requests apart from
 * the injected services.
 */
using Microsoft.AspNetCore.Http;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Ranking;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Http;

/// <summary>
/// The "/new_rank" answers beyond the game's own: `board=day|week` (that window's bests, paged like the
/// all-time list) and `around=NAME` (the entries centred on that name). The game's plain request never gets here.
/// </summary>
internal sealed class BoardListEndpoint
{
    private readonly IScoreStore _store;
    private readonly WindowTopCaches _windowTops;
    private readonly TimeProvider _clock;

    public BoardListEndpoint(IScoreStore store, WindowTopCaches windowTops, TimeProvider clock)
    {
        _store = store;
        _windowTops = windowTops;
        _clock = clock;
    }

    /// <summary>False when the request is the all-time list without around, which the list endpoint serves.</summary>
    public async Task<bool> TryHandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        // A malformed board is this endpoint's to refuse; the all-time list is the list endpoint's.
        if (!query.ContainsKey("around") && BoardQuery.TryReadBoard(query, out var board, out _) && board == RankBoard.All)
        {
            // Nothing has been written to the response yet, so the caller can still pass the
            // request on. After true the answer has been written, even when it is a refusal.
            return false;
        }
        await HandleAsync(context, query);
        return true;
    }

    private async Task HandleAsync(HttpContext context, IQueryCollection query)
    {
        // Reads the board again, this time for the refusal text that TryHandleAsync discarded.
        if (!BoardQuery.TryReadBoard(query, out var board, out var refusal))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, refusal!);
            return;
        }
        // The clock is read once per request, so whichever path follows uses the same period.
        var period = RankBoards.Period(board, _clock.GetUtcNow());
        var around = query.ContainsKey("around") ? BoardQuery.ReadName(query, "around") : null;
        // A null name alone could mean that the parameter is absent; together with the key being
        // present it means the value was unusable.
        if (query.ContainsKey("around") && around is null)
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, "around: must be one player name");
            return;
        }
        var fallback = around is null ? RankLimits.DefaultLimit : RankLimits.DefaultAroundLimit;
        if (!BoardQuery.TryReadInt(query, "limit", fallback, 1, RankLimits.MaxLimit, out var limit))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, $"limit: must be a whole number from 1 to {RankLimits.MaxLimit}");
            return;
        }
        if (around is not null)
        {
            // The name fixes where the slice starts, so an offset is refused by its mere presence,
            // even "offset=0".
            if (query.ContainsKey("offset"))
            {
                await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, "offset: not with around");
                return;
            }
            var slice = await _store.Reads.ReadAroundAsync(board, period, around, limit, context.RequestAborted);
            // Null means the name has no entry on this board in this period, which is a 404 and
            // not an empty list.
            if (slice is null)
            {
                await PlainText.WriteAsync(context, StatusCodes.Status404NotFound, $"no entry on the {RankBoards.Name(board)} board");
                return;
            }
            await WriteJsonAsync(context, RankListJson.Write(slice.Entries, slice.FirstPlace));
            return;
        }
        if (!BoardQuery.TryReadInt(query, "offset", 0, 0, int.MaxValue, out var offset))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, "offset: must be a whole number from 0");
            return;
        }
        // Compares values, not presence: an explicit limit equal to the default with offset 0 is
        // served from the cache too. Any other limit or offset goes to the store.
        if (limit == RankLimits.DefaultLimit && offset == 0 && board != RankBoard.All)
        {
            await WriteJsonAsync(context, (await _windowTops.GetAsync(board, period)).Json);
            return;
        }
        var page = await _store.Reads.ReadBoardAsync(board, period, offset, limit, context.RequestAborted);
        await WriteJsonAsync(context, RankListJson.Write(page.Entries, page.FirstPlace));
    }

    /// <summary>
    /// Status and headers must be set before the first body write, which sends them. The length is
    /// the byte count of the encoded JSON.
    /// </summary>
    internal static async Task WriteJsonAsync(HttpContext context, byte[] bytes)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }
}
