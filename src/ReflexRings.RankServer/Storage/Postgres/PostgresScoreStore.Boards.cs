/*
 * Serves board pages, places and score spreads from PostgreSQL, and settles a game's place once it
 * is stored. Each read waits for the shared schema step, then goes through one BoardReader, with
 * Guard turning database failures into StoreUnavailableException. The constructor calls
 * InitBoards, SubmitAsync passes its committed row to AfterCommitAsync, and CreateSchemaAsync runs
 * CreateBoardSchemaAsync inside its own transaction.
 */
using Npgsql;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Storage.Postgres;

internal sealed partial class PostgresScoreStore
{
    private BoardReader _boards = null!;
    /// <summary>
    /// Null when the constructor got no index factory; SubmitAsync and AfterCommitAsync then both
    /// switch to the larger counting cap.
    /// </summary>
    private IRankIndex? _index;

    // Other servers may write to the database unseen, so no index of this process's own could stay exact.
    public string RankIndexState => _index?.State ?? "counting: no shared rank index (--rank-index redis:HOST:PORT)";

    public Task<BoardSlice> ReadBoardAsync(RankBoard board, int period, int offset, int limit, CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            return await _boards.ReadPageAsync(board, period, offset, limit, ct);
        });

    public Task<BoardPlace?> FindPlaceAsync(RankBoard board, int period, string name, CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            return await _boards.FindPlaceAsync(board, period, name, ct);
        });

    public Task<long[]> ReadSpreadAsync(RankBoard board, int period, int binMicros, int bins, CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            return await _boards.ReadSpreadAsync(board, period, binMicros, bins, ct);
        });

    public Task<BoardSlice?> ReadAroundAsync(RankBoard board, int period, string name, int limit, CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            return await _boards.ReadAroundAsync(board, period, name, limit, ct);
        });

    private void InitBoards(IRankIndex? index)
    {
        _index = index;
        _boards = new BoardReader(async ct => await _source.OpenConnectionAsync(ct), () => _index);
    }

    /// <summary>After the commit: the game goes into the rank index, and a place past the count inside the write
    /// is told by the index (its higher scores, with the equal ones the write counted) or counted exactly.</summary>
    private async Task<SubmitOutcome> AfterCommitAsync(ScoreSubmission submission, DateTimeOffset submittedAt, long id,
        bool isNewBest, int best, long ahead, long ties, bool windowTop)
    {
        // Must match the "cap" SubmitAsync binds. The write stops counting higher and equal games
        // at that limit separately, so a sum below it is exact and one at or above it may be cut
        // short.
        var cap = _index is null ? RankLimits.PlaceCountCap : RankLimits.DefaultLimit;
        if (_index is not null)
        {
            var higher = await _index.AddAsync(submission.Name, submission.ScoreMicros, submittedAt, id);
            // The ties can be reused only below the cap, where they were counted in full. With a
            // cap of 100, 100 higher games and 3 ties give ahead = 103; if the index reports 250
            // higher, the count becomes 253.
            if (ahead >= cap && higher is { } h && ties < cap)
            {
                return SubmitOutcome.Counted(id, isNewBest, best, h + ties) with { ChangesWindowTop = windowTop };
            }
        }
        if (ahead >= cap)
        {
            try
            {
                ahead = await _boards.CountAheadAsync(submission.ScoreMicros, submittedAt.UtcDateTime, id, CancellationToken.None);
            }
            catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
            {
                // The game is stored and must be acknowledged as such; only its place is missing.
                return SubmitOutcome.Uncounted(id, isNewBest, best) with { ChangesWindowTop = windowTop };
            }
        }
        return SubmitOutcome.Counted(id, isNewBest, best, ahead) with { ChangesWindowTop = windowTop };
    }

    private static async Task CreateBoardSchemaAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, CancellationToken ct)
    {
        // Asked before Create runs, since afterwards a new table could not be told from an old
        // one.
        bool existed;
        await using (var exists = new NpgsqlCommand(PostgresBoardSchema.Exists, connection, transaction))
        {
            existed = (bool)(await exists.ExecuteScalarAsync(ct))!;
        }
        await using (var create = new NpgsqlCommand(PostgresBoardSchema.Create, connection, transaction))
        {
            await create.ExecuteNonQueryAsync(ct);
        }
        // Only the run that creates the windows fills them from stored games. Both happen in the
        // caller's transaction, so a failed backfill undoes the creation too and the next attempt
        // starts over; the advisory lock taken earlier in it keeps a second server waiting until
        // then.
        if (existed)
        {
            return;
        }
        // Read once, so every board's current window is worked out from the same moment.
        var now = DateTimeOffset.UtcNow;
        foreach (var board in RankBoards.Windowed)
        {
            var period = RankBoards.Period(board, now);
            await using var backfill = new NpgsqlCommand(PostgresBoardSchema.Backfill, connection, transaction);
            backfill.Parameters.AddWithValue("board", (int)board);
            backfill.Parameters.AddWithValue("period", period);
            backfill.Parameters.AddWithValue("from", RankBoards.PeriodStart(period).UtcDateTime);
            await backfill.ExecuteNonQueryAsync(ct);
        }
    }
}
