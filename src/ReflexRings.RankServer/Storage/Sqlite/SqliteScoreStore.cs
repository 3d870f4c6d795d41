using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Claims;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Storage.Sqlite;

/// <summary>The ranking in one SQLite file: WAL, so reads never wait for the writer, and synchronous=FULL.</summary>
internal sealed partial class SqliteScoreStore : IScoreStore
{
    private readonly string _path;
    private readonly string _connectionString;
    private readonly OnceUntilSuccess _schema;
    private readonly SqliteWriter _writer;
    private readonly InProcessRankIndex _index;
    private readonly ILogger _log;

    public SqliteScoreStore(string path, TimeSpan timeout, ILogger log)
    {
        _path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Also how long a statement waits for a lock held by another process before giving up.
            DefaultTimeout = (int)Math.Ceiling(timeout.TotalSeconds),
        }.ToString();
        _schema = new OnceUntilSuccess(CreateSchemaAsync);
        _index = new InProcessRankIndex(OpenSnapshot, log);
        _writer = new SqliteWriter(_connectionString, log, _index);
        _log = log;
        _boards = new BoardReader(OpenReaderAsync, () => _index);
    }

    /// <summary>The places of every board; for the benchmarks and tests that wait for it.</summary>
    internal InProcessRankIndex Index => _index;

    /// <summary>How the file is opened, for the other tables kept in it.</summary>
    public string ConnectionString => _connectionString;

    // One process owns the file; changes made behind its back are not looked for.
    public bool IsTopCacheSafe => true;

    public IBoardReads Reads => this;

    public event Action? TopChangedElsewhere
    {
        add { }
        remove { }
    }

    public Task InitializeAsync(CancellationToken ct) => Guard(_schema.RunAsync());

    public async Task<SubmitOutcome> SubmitAsync(ScoreSubmission submission, DateTimeOffset submittedAt, CancellationToken ct,
        ClaimRequest? claim = null)
    {
        await Guard(_schema.RunAsync());
        var written = await _writer.EnqueueAsync(new SqlitePendingWrite(submission, submittedAt, claim));
        if (written.Refusal is { } refusal)
        {
            return SubmitOutcome.Refused(refusal);
        }
        try
        {
            // Counted after the commit, off the writer. The bests ahead of a game only ever grow in number, so a
            // game counted outside the top stays out of it, and whatever pushed it out invalidates the top itself.
            long ahead;
            if (await _index.CountAsync(RankBoard.All, 0, submission.ScoreMicros) is not null)
            {
                // The index already holds this game: the higher scores from it, the equal ones counted.
                ahead = await _boards.CountAheadAsync(submission.ScoreMicros, SqliteSchema.ToUnixMicros(submittedAt), written.Id, ct);
            }
            else
            {
                ahead = CountAheadCapped(submission, submittedAt, written.Id);
                if (ahead >= RankLimits.PlaceCountCap)
                {
                    ahead = await _boards.CountAheadAsync(submission.ScoreMicros, SqliteSchema.ToUnixMicros(submittedAt), written.Id, ct);
                }
            }
            SubmitOutcome counted = SubmitOutcome.Counted(written.Id, written.IsNewBest, written.BestScoreMicros, ahead);
            return counted with { ChangesWindowTop = written.WindowChanged };
        }
        catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
        {
            // The game is stored and must be acknowledged as such; only its place is missing.
            _log.LogWarning("stored submission {Id} but could not count its place: {Message}", written.Id, ex.Message);
            SubmitOutcome uncounted = SubmitOutcome.Uncounted(written.Id, written.IsNewBest, written.BestScoreMicros);
            return uncounted with { ChangesWindowTop = written.WindowChanged };
        }
    }

    private long CountAheadCapped(ScoreSubmission submission, DateTimeOffset submittedAt, long id)
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = SqliteSchema.CountAhead;
        command.Parameters.AddWithValue("$score", submission.ScoreMicros);
        command.Parameters.AddWithValue("$at", SqliteSchema.ToUnixMicros(submittedAt));
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$cap", RankLimits.PlaceCountCap);
        return (long)command.ExecuteScalar()!;
    }

    public async Task<IReadOnlyList<RankEntry>> ReadRankAsync(int offset, int limit, CancellationToken ct)
    {
        await Guard(_schema.RunAsync());
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = SqliteSchema.ReadRank;
            command.Parameters.AddWithValue("$limit", limit);
            command.Parameters.AddWithValue("$offset", offset);
            using var reader = command.ExecuteReader();
            var entries = new List<RankEntry>(limit);
            while (reader.Read())
            {
                var counts = new long[ScoreSubmission.RingSlots];
                for (var i = 0; i < counts.Length; i++)
                {
                    counts[i] = reader.GetInt64(2 + i);
                }
                entries.Add(new RankEntry(reader.GetString(0), reader.GetInt64(1), counts));
            }
            return entries;
        }
        catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
        {
            throw new StoreUnavailableException(ex);
        }
    }

    public async Task<PruneResult> PruneAsync(DateTimeOffset now, DateTimeOffset? keepGamesSince, CancellationToken ct)
    {
        await Guard(_schema.RunAsync());
        try
        {
            var pruned = await new RecordPruner(OpenReaderAsync, keepNoted: false)
                .PruneAsync(now, keepGamesSince is { } since ? SqliteSchema.ToUnixMicros(since) : null, ct);
            foreach (var board in RankBoards.Windowed)
            {
                _index.Forget(board, Retention.OldestKeptPeriod(board, now));
            }
            return pruned;
        }
        catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
        {
            throw new StoreUnavailableException(ex);
        }
    }

    public async Task CheckAsync(CancellationToken ct)
    {
        await Guard(_schema.RunAsync());
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM (SELECT 1 FROM rank_best LIMIT 1)";
            command.ExecuteScalar();
        }
        catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
        {
            throw new StoreUnavailableException(ex);
        }
    }

    public ValueTask DisposeAsync()
    {
        _writer.Dispose();
        _index.Dispose();
        using (var connection = new SqliteConnection(_connectionString))
        {
            // Pooled connections would keep the file open after the server has stopped.
            SqliteConnection.ClearPool(connection);
        }
        return ValueTask.CompletedTask;
    }

    private Task CreateSchemaAsync(CancellationToken ct)
    {
        var folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = SqliteSchema.Create;
        command.ExecuteNonQuery();
        CreateBoardSchema(connection);
        // The writer claims names in the games' transactions.
        SqliteNameClaims.CreateSchema(connection);
        _index.Start(DateTimeOffset.UtcNow);
        return Task.CompletedTask;
    }

    private static async Task Guard(Task step)
    {
        try
        {
            await step;
        }
        catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
        {
            throw new StoreUnavailableException(ex);
        }
    }
}
