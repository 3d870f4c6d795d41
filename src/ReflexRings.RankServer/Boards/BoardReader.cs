using System.Data.Common;
using ReflexRings.RankServer.Storage;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Boards;

/// <summary>
/// Reads boards, places and neighbourhoods from either database. A place is one plus the entries ahead: those
/// with a higher score come from the rank index when it can answer and are counted otherwise (a walk as long as
/// the place); the equal scores ahead are always counted, a short walk.
/// </summary>
internal sealed class BoardReader
{
    private readonly Func<CancellationToken, Task<DbConnection>> _open;
    private readonly Func<IRankCounter?> _index;

    public BoardReader(Func<CancellationToken, Task<DbConnection>> open, Func<IRankCounter?> index)
    {
        _open = open;
        _index = index;
    }

    public async Task<BoardSlice> ReadPageAsync(RankBoard board, int period, int offset, int limit, CancellationToken ct)
    {
        var queries = BoardQueries.For(board);
        await using var connection = await _open(ct);
        await using var command = Command(connection, queries.Page, board, period);
        Add(command, "limit", limit);
        Add(command, "offset", offset);
        return new BoardSlice(await ReadAllAsync(command, ct), offset + 1L);
    }

    public async Task<long[]> ReadSpreadAsync(RankBoard board, int period, int binMicros, int bins, CancellationToken ct)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(binMicros, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(bins, 1);
        var queries = BoardQueries.For(board);
        await using var connection = await _open(ct);
        await using var command = Command(connection, queries.Spread, board, period);
        Add(command, "width", binMicros);
        Add(command, "last", bins - 1);
        var counts = new long[bins];
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            // A score below zero is refused on the way in; were one stored, it would count in the first bin.
            var bin = Math.Clamp(Convert.ToInt64(reader.GetValue(0)), 0, bins - 1);
            counts[bin] += Convert.ToInt64(reader.GetValue(1));
        }
        return counts;
    }

    public async Task<BoardPlace?> FindPlaceAsync(RankBoard board, int period, string name, CancellationToken ct)
    {
        var queries = BoardQueries.For(board);
        await using var connection = await _open(ct);
        if (_index() is { } index)
        {
            // The entry and its equal scores ahead in one round trip, the higher scores from the index in another.
            var (pivot, counts) = await ReadEntryAsync(connection, queries.EntryWithTies, board, period, name, 1, ct);
            if (pivot is null)
            {
                return null;
            }
            if (await index.CountAsync(board, period, pivot.Entry.ScoreMicros) is { } indexed)
            {
                var place = indexed.Higher + counts[0] + 1;
                return new BoardPlace(pivot.Entry, place, Math.Max(indexed.Of, place));
            }
        }
        var (entry, counted) = await ReadEntryAsync(connection, queries.EntryCounted, board, period, name, 2, ct);
        return entry is null ? null : new BoardPlace(entry.Entry, counted[0] + 1, Math.Max(counted[1], counted[0] + 1));
    }

    /// <summary>Up to <paramref name="limit"/> entries centred on the name's (fewer at either end of the board):
    /// the entry with its place, then both neighbourhoods, in two round trips (and one to the index).</summary>
    public async Task<BoardSlice?> ReadAroundAsync(RankBoard board, int period, string name, int limit, CancellationToken ct)
    {
        var queries = BoardQueries.For(board);
        await using var connection = await _open(ct);
        var index = _index();
        var (pivot, counts) = await ReadEntryAsync(connection, index is null ? queries.EntryAhead : queries.EntryWithTies,
            board, period, name, 1, ct);
        if (pivot is null)
        {
            return null;
        }
        long place;
        if (index is null)
        {
            place = counts[0] + 1;
        }
        else if (await index.CountAsync(board, period, pivot.Entry.ScoreMicros) is { } indexed)
        {
            place = indexed.Higher + counts[0] + 1;
        }
        else
        {
            (place, _) = await PlaceAsync(connection, board, period, pivot, withTotal: false, ct);
        }
        var before = (limit - 1) / 2;
        var after = limit - 1 - before;
        var ahead = new List<Row>();
        var behind = new List<Row>();
        await using (var command = Command(connection, queries.Around, board, period))
        {
            AddPivot(command, pivot, null);
            Add(command, "before", before);
            Add(command, "after", after);
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var row = new Row(ReadEntry(reader), reader.GetValue(12), Convert.ToInt64(reader.GetValue(13)));
                (Convert.ToInt64(reader.GetValue(14)) == 0 ? ahead : behind).Add(row);
            }
        }
        // A union keeps no order: both sides are put in the board's order here.
        ahead.Sort(Row.BoardOrder);
        behind.Sort(Row.BoardOrder);
        var entries = new List<RankEntry>(ahead.Count + 1 + behind.Count);
        entries.AddRange(ahead.Select(r => r.Entry));
        entries.Add(pivot.Entry);
        entries.AddRange(behind.Select(r => r.Entry));
        return new BoardSlice(entries, place - ahead.Count);
    }

    /// <summary>The exact place of a stored game among the bests of the all-time board; the game need not be
    /// its name's best, in which case that best is among the entries counted.</summary>
    public async Task<long> CountAheadAsync(long scoreMicros, object submittedAt, long submissionId, CancellationToken ct)
    {
        await using var connection = await _open(ct);
        var pivot = new Pivot(new RankEntry("", scoreMicros, new long[ScoreSubmission.RingSlots]), submittedAt, submissionId);
        var (place, _) = await PlaceAsync(connection, RankBoard.All, 0, pivot, withTotal: false, ct);
        return place - 1;
    }

    private async Task<(long Place, long Of)> PlaceAsync(DbConnection connection, RankBoard board, int period, Pivot pivot, bool withTotal, CancellationToken ct)
    {
        var queries = BoardQueries.For(board);
        var indexed = _index() is { } index ? await index.CountAsync(board, period, pivot.Entry.ScoreMicros) : null;
        long ahead;
        long of = 0;
        if (indexed is { } counts)
        {
            await using var ties = Command(connection, queries.CountTiesAhead, board, period);
            AddPivot(ties, pivot, null);
            ahead = counts.Higher + Convert.ToInt64(await ties.ExecuteScalarAsync(ct));
            of = counts.Of;
        }
        else
        {
            await using var count = Command(connection, queries.CountAhead, board, period);
            AddPivot(count, pivot, null);
            ahead = Convert.ToInt64(await count.ExecuteScalarAsync(ct));
            if (withTotal)
            {
                await using var all = Command(connection, queries.CountAll, board, period);
                of = Convert.ToInt64(await all.ExecuteScalarAsync(ct));
            }
        }
        return (ahead + 1, Math.Max(of, ahead + 1));
    }

    private static async Task<Pivot?> ReadEntryAsync(DbConnection connection, RankBoard board, int period, string name, CancellationToken ct) =>
        (await ReadEntryAsync(connection, BoardQueries.For(board).Entry, board, period, name, 0, ct)).Pivot;

    /// <summary>The name's entry and the <paramref name="counts"/> numbers the query gives after its columns.</summary>
    private static async Task<(Pivot? Pivot, long[] Counts)> ReadEntryAsync(DbConnection connection, string sql, RankBoard board,
        int period, string name, int counts, CancellationToken ct)
    {
        await using var command = Command(connection, sql, board, period);
        Add(command, "name", name);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return (null, []);
        }
        var numbers = new long[counts];
        for (var i = 0; i < counts; i++)
        {
            numbers[i] = Convert.ToInt64(reader.GetValue(14 + i));
        }
        return (new Pivot(ReadEntry(reader), reader.GetValue(12), Convert.ToInt64(reader.GetValue(13))), numbers);
    }

    private static async Task<List<RankEntry>> ReadAllAsync(DbCommand command, CancellationToken ct)
    {
        var entries = new List<RankEntry>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            entries.Add(ReadEntry(reader));
        }
        return entries;
    }

    private static RankEntry ReadEntry(DbDataReader reader)
    {
        var counts = new long[ScoreSubmission.RingSlots];
        for (var i = 0; i < counts.Length; i++)
        {
            counts[i] = Convert.ToInt64(reader.GetValue(2 + i));
        }
        return new RankEntry(reader.GetString(0), Convert.ToInt64(reader.GetValue(1)), counts);
    }

    private static DbCommand Command(DbConnection connection, string sql, RankBoard board, int period)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        if (board != RankBoard.All)
        {
            Add(command, "board", (int)board);
            Add(command, "period", period);
        }
        return command;
    }

    private static void AddPivot(DbCommand command, Pivot pivot, int? limit)
    {
        // The score goes back in the column's own width, so PostgreSQL compares integer with integer.
        Add(command, "score", command.Connection is Npgsql.NpgsqlConnection ? (int)pivot.Entry.ScoreMicros : pivot.Entry.ScoreMicros);
        Add(command, "at", pivot.SubmittedAt);
        Add(command, "id", pivot.SubmissionId);
        if (limit is { } l)
        {
            Add(command, "limit", l);
        }
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@" + name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    /// <summary>An entry with the order keys that place it: the store's own time value and the submission id.</summary>
    private sealed record Pivot(RankEntry Entry, object SubmittedAt, long SubmissionId);

    /// <summary>A neighbour with its order keys.</summary>
    private sealed record Row(RankEntry Entry, object SubmittedAt, long SubmissionId)
    {
        /// <summary>Best first: higher score, then the earlier game.</summary>
        public static readonly Comparison<Row> BoardOrder = (a, b) =>
        {
            var byScore = b.Entry.ScoreMicros.CompareTo(a.Entry.ScoreMicros);
            if (byScore != 0)
            {
                return byScore;
            }
            var byTime = Comparer<object>.Default.Compare(a.SubmittedAt, b.SubmittedAt);
            return byTime != 0 ? byTime : a.SubmissionId.CompareTo(b.SubmissionId);
        };
    }
}
