/*
 * Serves the store's board reads and creates the tables behind them. Each public read passes
 * through Read, which waits for the shared schema step, lets BoardReader run the query and turns
 * database failures into StoreUnavailableException. BoardReader draws its connections from
 * OpenReaderAsync, while the rank index is given OpenSnapshot. CreateBoardSchema runs within the
 * schema step, after the main tables are created and before the index starts.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Storage.Sqlite;

internal sealed partial class SqliteScoreStore
{
    private readonly BoardReader _boards;

    public string RankIndexState => _index.State;

    public Task<BoardSlice> ReadBoardAsync(RankBoard board, int period, int offset, int limit, CancellationToken ct) =>
        Read(() => _boards.ReadPageAsync(board, period, offset, limit, ct));

    public Task<BoardPlace?> FindPlaceAsync(RankBoard board, int period, string name, CancellationToken ct) =>
        Read(() => _boards.FindPlaceAsync(board, period, name, ct));

    public Task<long[]> ReadSpreadAsync(RankBoard board, int period, int binMicros, int bins, CancellationToken ct) =>
        Read(() => _boards.ReadSpreadAsync(board, period, binMicros, bins, ct));

    public Task<BoardSlice?> ReadAroundAsync(RankBoard board, int period, string name, int limit, CancellationToken ct) =>
        Read(() => _boards.ReadAroundAsync(board, period, name, limit, ct));

    /// <summary>
    /// Takes a delegate rather than a task, so no query starts before the schema exists. The await
    /// inside the try is what lets the filter see a failure of the query; other exceptions,
    /// cancellation among them, pass through unchanged.
    /// </summary>
    private async Task<T> Read<T>(Func<Task<T>> read)
    {
        await Guard(_schema.RunAsync());
        try
        {
            return await read();
        }
        catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
        {
            throw new StoreUnavailableException(ex);
        }
    }

    /// <summary>
    /// The open is synchronous, so a failure is thrown from the call itself, not carried by the
    /// returned task.
    /// </summary>
    private Task<DbConnection> OpenReaderAsync(CancellationToken ct) => Task.FromResult(OpenReader());

    private DbConnection OpenReader()
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A reading connection in a deferred transaction whose first read has fixed what it sees (WAL keeps
    /// that state for it while the writer goes on). Not pooled: the driver does not know of the transaction, so
    /// only closing the connection may end it.</summary>
    private DbConnection OpenSnapshot()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder(_connectionString) { Pooling = false }.ToString());
        try
        {
            connection.Open();
            using var begin = connection.CreateCommand();
            // BEGIN DEFERRED alone fixes no view; the SELECT does. LIMIT 1 keeps that read to one
            // row however large the table is.
            begin.CommandText = "BEGIN DEFERRED; SELECT count(*) FROM (SELECT 1 FROM rank_best LIMIT 1);";
            begin.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CreateBoardSchema(SqliteConnection connection)
    {
        // Takes the write lock at once, so check, creation and backfill form one unit. If any step
        // fails all of it rolls back, and the next attempt finds no table and backfills again.
        using var transaction = connection.BeginTransaction(deferred: false);
        using var exists = connection.CreateCommand();
        exists.Transaction = transaction;
        exists.CommandText = SqliteBoardSchema.Exists;
        // Must be read before Create runs; afterwards a new table looks like an old one.
        var existed = (long)exists.ExecuteScalar()! > 0;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = SqliteBoardSchema.Create;
        create.ExecuteNonQuery();
        if (!existed)
        {
            // One clock reading for all boards. Only the period containing it is backfilled, from
            // that period's start.
            var now = DateTimeOffset.UtcNow;
            foreach (var board in RankBoards.Windowed)
            {
                var period = RankBoards.Period(board, now);
                using var backfill = connection.CreateCommand();
                backfill.Transaction = transaction;
                backfill.CommandText = SqliteBoardSchema.Backfill;
                backfill.Parameters.AddWithValue("$board", (int)board);
                backfill.Parameters.AddWithValue("$period", period);
                backfill.Parameters.AddWithValue("$from", SqliteSchema.ToUnixMicros(RankBoards.PeriodStart(period)));
                backfill.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }
}
