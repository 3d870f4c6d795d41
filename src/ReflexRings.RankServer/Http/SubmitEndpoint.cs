/*
 * Takes one finished game from form to stored entry. The checks run in a fixed order: content
 * type, body, fields, key, per-name rate limit, reaction floor and name claim, and the first that
 * fails writes its answer and ends the request. The store then saves the game and decides the
 * claim once more, and its outcome says which cached lists must be dropped. The reply is one
 * descriptive line, alone or wrapped in JSON with the name's place.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Claims;
using ReflexRings.RankServer.Ranking;
using ReflexRings.RankServer.Storage;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Http;

/// <summary>
/// POST "/new_update": checks the form, stores the game and says what was stored and where it stands: as a plain
/// line, which every game logs, or as JSON with the name's place on the all-time board when the game's Accept
/// header names JSON, so that it needs no second request for the place.
/// </summary>
internal sealed class SubmitEndpoint
{
    private static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>
    /// Not checked in this class: the limit acts while the body is read, and FormBody quotes this
    /// number in its 413 answer.
    /// </summary>
    public const int MaxBodyBytes = 4096;
    /// <summary>
    /// Name checks read their form with this same limit.
    /// </summary>
    public const int MaxFields = 32;

    private readonly IScoreStore _store;
    private readonly RankListCache _cache;
    private readonly ILogger _log;
    /// <summary>
    /// Partitioned by address, folded name and key hash together; the hash part is empty for a game
    /// sent without a key.
    /// </summary>
    private readonly PartitionedRateLimiter<(string Address, string Name, string Key)> _nameLimiter;
    /// <summary>
    /// Gives the Retry-After time when a refused lease carries none of its own.
    /// </summary>
    private readonly TimeSpan _nameWindow;
    private readonly NameClaimGate _claims;
    /// <summary>
    /// When null, there are no window lists to drop after a store.
    /// </summary>
    private readonly WindowTopCaches? _windowTops;
    private readonly TimeProvider _clock;
    private readonly int _reactionFloorMs;
    private readonly FormBody _body;

    public SubmitEndpoint(IScoreStore store, RankListCache cache, ILogger log, NameClaimGate claims,
        PartitionedRateLimiter<(string Address, string Name, string Key)> nameLimiter, TimeSpan nameWindow, WindowTopCaches? windowTops,
        FormBody body, TimeProvider? clock = null, int reactionFloorMs = 0)
    {
        _body = body;
        _reactionFloorMs = reactionFloorMs;
        _store = store;
        _cache = cache;
        _log = log;
        _claims = claims;
        _nameLimiter = nameLimiter;
        _nameWindow = nameWindow;
        _windowTops = windowTops;
        _clock = clock ?? TimeProvider.System;
    }

    public async Task HandleAsync(HttpContext context)
    {
        // Taken before the body is read, so a slow upload does not move the game to a later time.
        // The claim check, the stored game and the board period all use this one instant.
        var arrivedAt = _clock.GetUtcNow();
        if (!IsUrlEncodedForm(context.Request.ContentType))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status415UnsupportedMediaType, "body: expected application/x-www-form-urlencoded");
            return;
        }
        // Null means the refusal is already answered or the client has gone, so nothing may be
        // written here.
        var form = await _body.ReadAsync(context, MaxFields);
        if (form is null)
        {
            return;
        }
        var submission = SubmissionParser.Parse(form, out var refusal);
        if (submission is null)
        {
            _log.LogDebug("refused a submission: {Refusal}", refusal);
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, refusal);
            return;
        }
        // Read ahead of the rate limit, which needs the key hash as part of its partition.
        if (!ClaimKey.TryRead(form, out var keyHash, out refusal))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, refusal);
            return;
        }
        // Counted on the folded form of the name, so that spellings of one name share one budget.
        if (!await SubmitRateLimit.TryTakeNameAsync(_nameLimiter, context, submission.Name, keyHash, _nameWindow))
        {
            return;
        }
        // Before the name is claimed or anything stored: such a game reaches no board, place count or top cache.
        if (SubmissionParser.TooFast(submission, _reactionFloorMs) is { } tooFast)
        {
            _log.LogInformation("refused a game of {Name} ({Score}): {Refusal}, under the reaction floor of {Floor} ms",
                submission.Name, ScoreText.Format(submission.ScoreMicros), tooFast, _reactionFloorMs);
            await PlainText.WriteAsync(context, StatusCodes.Status422UnprocessableEntity, tooFast);
            return;
        }
        var address = ClaimKey.AddressHash(context.Connection.RemoteIpAddress);
        // The verdict decides whether to go on now; the claim is handed to SubmitAsync, which
        // settles it together with the game.
        var (verdict, claim) = await _claims.CheckForGameAsync(submission.Name, keyHash, address, arrivedAt, context.RequestAborted);
        if (await RefuseAsync(context, verdict))
        {
            return;
        }
        var outcome = await _store.SubmitAsync(submission, arrivedAt, context.RequestAborted, claim);
        // A claim decided again in the game's transaction: another key may have taken the name meanwhile.
        if (outcome.Refusal is { } refused)
        {
            // The returned flag is not needed: a refusal from the store ends the request, and the
            // caches stay as they are.
            await RefuseAsync(context, refused);
            return;
        }
        // Dropped only after the store has finished, since a list rebuilt earlier could be cached
        // without this game. Games that change no top leave the cached lists in use.
        if (outcome.ChangesTop)
        {
            _cache.Invalidate();
        }
        if (outcome.ChangesWindowTop)
        {
            _windowTops?.Invalidate();
        }
        _log.LogDebug("stored submission {Id}", outcome.Id);
        // The plain answer is complete already, so these clients do not cost the extra place
        // lookup below.
        if (!AcceptsJson(context.Request.Headers.Accept))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status200OK, Describe(submission, outcome));
            return;
        }
        // Looked up after the store, so the game just saved is counted.
        var place = await _store.FindPlaceAsync(RankBoard.All, RankBoards.Period(RankBoard.All, arrivedAt), submission.Name, context.RequestAborted);
        await BoardListEndpoint.WriteJsonAsync(context, Answer(Describe(submission, outcome), place));
    }

    /// <summary>The JSON answer: the plain line older games get, and the name's place on the all-time board.</summary>
    internal static byte[] Answer(string line, BoardPlace? place)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, JsonOptions))
        {
            json.WriteStartObject();
            json.WriteString(RankingContract.Stored, line);
            // Without a place both members are left out rather than written as null, so a reader
            // must accept an object holding only the stored line.
            if (place is not null)
            {
                json.WriteNumber(RankingContract.Place, place.Place);
                json.WriteNumber(RankingContract.Of, place.Of);
            }
            json.WriteEndObject();
        }
        // The writer is disposed by now, which flushes it; before that the span could lack the end
        // of the object.
        return buffer.WrittenSpan.ToArray();
    }

    // Only a client that names JSON gets it; no Accept header, or */*, is an older game and keeps the plain line.
    private static bool AcceptsJson(StringValues accept)
    {
        if (StringValues.IsNullOrEmpty(accept) || !MediaTypeHeaderValue.TryParseList(accept, out var types))
        {
            return false;
        }
        foreach (var type in types)
        {
            // The first JSON entry decides. "application/json" without a quality has null there
            // and counts as accepted, while "application/json;q=0" is a refusal.
            if (type.MediaType.Equals(RankingContract.JsonMediaType, StringComparison.OrdinalIgnoreCase))
            {
                return type.Quality is not 0;
            }
        }
        return false;
    }

    /// <summary>
    /// Writes the answer for a refusing verdict and returns true; false means nothing was written
    /// and the caller may go on. A new refusing verdict needs its own case, or the default lets the
    /// game through.
    /// </summary>
    private async Task<bool> RefuseAsync(HttpContext context, ClaimVerdict verdict)
    {
        switch (verdict)
        {
            case ClaimVerdict.Taken:
                await PlainText.WriteAsync(context, StatusCodes.Status403Forbidden, "name: taken");
                return true;
            case ClaimVerdict.LimitReached:
                await PlainText.WriteAsync(context, StatusCodes.Status429TooManyRequests,
                    $"key: has claimed {_claims.PerDay} names in the last day, the most a key may");
                return true;
            case ClaimVerdict.AddressLimitReached:
                // In seconds, so one hour; the per-key limit above sends no such header.
                context.Response.Headers.RetryAfter = "3600";
                await PlainText.WriteAsync(context, StatusCodes.Status429TooManyRequests,
                    $"address: has claimed {_claims.PerAddress} names in the last day, the most one address may");
                return true;
            default:
                return false;
        }
    }

    private static string Describe(ScoreSubmission submission, SubmitOutcome outcome)
    {
        // Three cases: a counted place, such as 12, gives "place 12"; no number but PlaceKnown set
        // means it lies past the counting cap; neither means it was not counted.
        var place = outcome.Place is { } p ? "place " + p
            : outcome.PlaceKnown ? $"place beyond {RankLimits.PlaceCountCap}" : "place not counted";
        // When the game does not beat the name's best, the line shows the standing best next to
        // the score just sent.
        var best = outcome.IsNewBest ? "new best" : "best stays " + ScoreText.Format(outcome.BestScoreMicros);
        return $"stored {submission.Name} {ScoreText.Format(submission.ScoreMicros)} ({submission.Platform}): {place}, {best}";
    }

    /// <summary>
    /// Only the media type is compared, so a trailing "; charset=utf-8" passes; a missing or
    /// unparsable header gives false and leads to the 415.
    /// </summary>
    private static bool IsUrlEncodedForm(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var media)
        && media.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);
}
