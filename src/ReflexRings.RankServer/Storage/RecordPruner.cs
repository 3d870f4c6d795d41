using System.Data.Common;
using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Storage;

/// <summary>
/// Deletes what the record no longer needs, in SQL both databases take, one batch per statement so that neither
/// SQLite's writer nor PostgreSQL's row locks wait long on it. Games go in id order: ids follow arrival, so the
/// old games are the first rows, and the first game young enough to keep bounds the walk. A game submitted
/// earlier than one already kept (a clock set back) waits for a later prune.
/// </summary>
internal sealed class RecordPruner
{
    private const string FirstKept = "SELECT id FROM rank_submission WHERE submitted_at >= @before ORDER BY id LIMIT 1";
    private const string LastId = "SELECT coalesce(max(id), 0) + 1 FROM rank_submission";
    private const string WindowBatch = """
        DELETE FROM rank_best_window WHERE (board, period, name) IN (
            SELECT board, period, name FROM rank_best_window WHERE board = @board AND period < @period LIMIT @batch)
        """;

    private readonly Func<CancellationToken, Task<DbConnection>> _open;
    private readonly string _gameBatch;

    /// <param name="keepNoted">Games still noted for the rank index are kept until they are in it.</param>
    public RecordPruner(Func<CancellationToken, Task<DbConnection>> open, bool keepNoted)
    {
        _open = open;
        var noted = keepNoted ? " AND NOT EXISTS (SELECT 1 FROM rank_index_pending p WHERE p.submission_id = s.id)" : "";
        _gameBatch = $"""
            DELETE FROM rank_submission WHERE id IN (
                SELECT s.id FROM rank_submission s WHERE s.id < @first AND s.submitted_at < @before{noted}
                ORDER BY s.id LIMIT @batch)
            """;
    }

    /// <param name="before">The store's own time value of the oldest game kept; null keeps every game.</param>
    public async Task<PruneResult> PruneAsync(DateTimeOffset now, object? before, CancellationToken ct)
    {
        await using var connection = await _open(ct);
        long games = 0;
        if (before is not null)
        {
            var first = await ScalarAsync(connection, FirstKept, ct, ("before", before)) ?? await ScalarAsync(connection, LastId, ct);
            long deleted;
            do
            {
                deleted = await ExecuteAsync(connection, _gameBatch, ct, ("first", first!), ("before", before), ("batch", Retention.Batch));
                games += deleted;
            }
            while (deleted == Retention.Batch);
        }
        long windows = 0;
        foreach (var board in RankBoards.Windowed)
        {
            long deleted;
            do
            {
                deleted = await ExecuteAsync(connection, WindowBatch, ct, ("board", (int)board),
                    ("period", Retention.OldestKeptPeriod(board, now)), ("batch", Retention.Batch));
                windows += deleted;
            }
            while (deleted == Retention.Batch);
        }
        return new PruneResult(games, windows);
    }

    private static async Task<object?> ScalarAsync(DbConnection connection, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        var value = await command.ExecuteScalarAsync(ct);
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task<long> ExecuteAsync(DbConnection connection, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    private static DbCommand Command(DbConnection connection, string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
