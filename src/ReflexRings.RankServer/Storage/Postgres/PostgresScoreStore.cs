using Microsoft.Extensions.Logging;
using Npgsql;
using NpgsqlTypes;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Storage.Postgres;

/// <summary>The ranking in PostgreSQL, for several servers sharing one database.</summary>
internal sealed class PostgresScoreStore : IScoreStore
{
    private static readonly string[] CountParameters = Enumerable.Range(1, ScoreSubmission.RingSlots).Select(i => "c" + i).ToArray();

    private readonly NpgsqlDataSource _source;
    private readonly PostgresTopListener _listener;
    private readonly OnceUntilSuccess _schema;

    public PostgresScoreStore(string connectionString, TimeSpan timeout, ILogger log)
    {
        var seconds = (int)Math.Ceiling(timeout.TotalSeconds);
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            Timeout = seconds,
            CommandTimeout = seconds,
            ApplicationName = "reflex-rings-rank",
        };
        _source = NpgsqlDataSource.Create(builder);
        // Its own unpooled connection with keep-alive, so a silently dropped link is noticed.
        var listenBuilder = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Pooling = false, KeepAlive = 10 };
        _listener = new PostgresTopListener(NpgsqlDataSource.Create(listenBuilder), log);
        _listener.Changed += () => TopChangedElsewhere?.Invoke();
        _schema = new OnceUntilSuccess(CreateSchemaAsync);
        _listener.Start();
    }

    /// <summary>The store's connection pool, shared by the other tables kept in the same database.</summary>
    public NpgsqlDataSource DataSource => _source;

    public bool IsTopCacheSafe => _listener.IsListening;

    public event Action? TopChangedElsewhere;

    public Task InitializeAsync(CancellationToken ct) => Guard(async () => { await _schema.RunAsync(); return 0; });

    public Task<SubmitOutcome> SubmitAsync(ScoreSubmission submission, DateTimeOffset submittedAt, CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            await using var command = _source.CreateCommand(PostgresSchema.Submit);
            var p = command.Parameters;
            p.AddWithValue("name", submission.Name);
            p.AddWithValue("platform", submission.Platform);
            p.AddWithValue("score", (int)submission.ScoreMicros);
            for (var i = 0; i < ScoreSubmission.RingSlots; i++)
            {
                p.AddWithValue(CountParameters[i], (int)submission.CountMicros[i]);
            }
            p.AddWithValue("at", NpgsqlDbType.TimestampTz, submittedAt.UtcDateTime);
            p.AddWithValue("cap", RankLimits.PlaceCountCap);
            p.AddWithValue("top", RankLimits.DefaultLimit);
            // The request's own cancellation is not passed on: a submission the database has taken is kept
            // and acknowledged even when the client has gone.
            await using var reader = await command.ExecuteReaderAsync(CancellationToken.None);
            await reader.ReadAsync(CancellationToken.None);
            var isNewBest = reader.GetBoolean(1);
            return SubmitOutcome.Counted(reader.GetInt64(0), isNewBest, reader.GetInt32(3), reader.GetInt64(2));
        });

    public Task<IReadOnlyList<RankEntry>> ReadRankAsync(int offset, int limit, CancellationToken ct) =>
        Guard<IReadOnlyList<RankEntry>>(async () =>
        {
            await _schema.RunAsync();
            await using var command = _source.CreateCommand(PostgresSchema.ReadRank);
            command.Parameters.AddWithValue("limit", limit);
            command.Parameters.AddWithValue("offset", offset);
            await using var reader = await command.ExecuteReaderAsync(ct);
            var entries = new List<RankEntry>(limit);
            while (await reader.ReadAsync(ct))
            {
                var counts = new long[ScoreSubmission.RingSlots];
                for (var i = 0; i < counts.Length; i++)
                {
                    counts[i] = reader.GetInt32(2 + i);
                }
                entries.Add(new RankEntry(reader.GetString(0), reader.GetInt32(1), counts));
            }
            return entries;
        });

    public Task CheckAsync(CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            await using var command = _source.CreateCommand("SELECT count(*) FROM (SELECT 1 FROM rank_best LIMIT 1) x");
            return await command.ExecuteScalarAsync(ct);
        });

    public async ValueTask DisposeAsync()
    {
        await _listener.DisposeAsync();
        await _source.DisposeAsync();
    }

    private async Task CreateSchemaAsync(CancellationToken ct)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var command = new NpgsqlCommand(PostgresSchema.Create, connection, transaction))
        {
            await command.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
    }

    private static async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            return await work();
        }
        catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
        {
            throw new StoreUnavailableException(ex);
        }
    }
}
