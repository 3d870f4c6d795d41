/*
 * Tells a client where one name stands on one board. The board and the name are both read from the
 * query first, so a malformed request gets its 400 before the store is asked anything. The clock's
 * current time then fixes the board's period, PlaceFinder looks the name up in it, and the result
 * becomes either a 404 or a small JSON object.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Storage;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Http;

/// <summary>GET "/rank/place?name=NAME[&amp;board=all|day|week]": {"name", "place", "of", "score"} of the name's
/// best on that board; 404 when it has none there.</summary>
internal sealed class PlaceEndpoint
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    private readonly IScoreStore _store;
    private readonly TimeProvider _clock;

    public PlaceEndpoint(IScoreStore store, TimeProvider clock)
    {
        _store = store;
        _clock = clock;
    }

    public async Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        if (!BoardQuery.TryReadBoard(query, out var board, out var refusal))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, refusal!);
            return;
        }
        // One null covers a name that is absent, repeated, empty or not normalizable, hence the
        // single message below.
        var name = BoardQuery.ReadName(query, RankingContract.NameField);
        if (name is null)
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, "name: must be one player name");
            return;
        }
        var period = RankBoards.Period(board, _clock.GetUtcNow());
        var place = await PlaceFinder.FindAsync(_store, board, period, name, context.RequestAborted);
        if (place is null)
        {
            await PlainText.WriteAsync(context, StatusCodes.Status404NotFound, $"no entry on the {RankBoards.Name(board)} board");
            return;
        }
        await BoardListEndpoint.WriteJsonAsync(context, Write(place));
    }

    private static byte[] Write(BoardPlace place)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteString(RankingContract.NameField, place.Entry.Name);
            json.WriteNumber(RankingContract.Place, place.Place);
            json.WriteNumber(RankingContract.Of, place.Of);
            json.WriteString(RankingContract.ScoreField, ScoreText.Format(place.Entry.ScoreMicros));
            json.WriteEndObject();
        }
        // Read only after the using block, because disposing the writer flushes its last bytes
        // into the buffer.
        return buffer.WrittenSpan.ToArray();
    }
}
