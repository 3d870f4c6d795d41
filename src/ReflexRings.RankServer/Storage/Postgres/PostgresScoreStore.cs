using Microsoft.Extensions.Logging;
using Npgsql;
using NpgsqlTypes;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Storage.Postgres;

/// <summary>The ranking in PostgreSQL, for several servers sharing one database.</summary>
internal sealed partial class PostgresScoreStore : IScoreStore
{
    /// <summary>Connections one server keeps at most. PostgreSQL's default of 100 connections leaves 97 to
    /// ordinary users; 20 (and one listener) per server leaves room for four servers, psql and maintenance.</summary>
    public const int DefaultMaxPoolSize = 20;

    /// <summary>How long a connection may sit idle in the pool before it is given back after a burst.</summary>
    public const int DefaultIdleSeconds = 30;

    private static readonly string[] CountParameters = Enumerable.Range(1, ScoreSubmission.RingSlots).Select(i => "c" + i).ToArray();

    private readonly NpgsqlDataSource _source;
    private readonly PostgresTopListener _listener;
    private readonly PostgresWriter _writer;
    private readonly ReplicaReads? _replica;
    private readonly OnceUntilSuccess _schema;
    private readonly string _channel;

    public PostgresScoreStore(string connectionString, TimeSpan timeout, ILogger log, Func<NpgsqlDataSource, IRankIndex>? index = null,
        string? replicaConnectionString = null)
    {
        var builder = PooledSettings(connectionString, timeout);
        // The submission statement is long: parsed and planned once per connection rather than per game.
        builder.MaxAutoPrepare = 16;
        builder.AutoPrepareMinUsages = 2;
        _source = NpgsqlDataSource.Create(builder);
        // Half the pool writes, a batch per connection; the other half is left to the reads.
        _writer = new PostgresWriter(_source, Math.Clamp(builder.MaxPoolSize / 2, 1, 8), log);
        // Its own unpooled connection with keep-alive, so a silently dropped link is noticed.
        var listenBuilder = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Pooling = false, KeepAlive = 10 };
        _channel = PostgresSchema.TopChannelFor(builder.SearchPath);
        _listener = new PostgresTopListener(NpgsqlDataSource.Create(listenBuilder), _channel, log);
        _listener.Changed += () => TopChangedElsewhere?.Invoke();
        _schema = new OnceUntilSuccess(CreateSchemaAsync);
        InitBoards(index?.Invoke(_source));
        if (replicaConnectionString is not null)
        {
            var replica = PooledSettings(replicaConnectionString, timeout);
            replica.MaxAutoPrepare = 16;
            replica.AutoPrepareMinUsages = 2;
            _replica = new ReplicaReads(NpgsqlDataSource.Create(replica), () => _index);
        }
        _listener.Start();
    }

    /// <summary>The store's connection pool, shared by the other tables kept in the same database.</summary>
    public NpgsqlDataSource DataSource => _source;

    public bool IsTopCacheSafe => _listener.IsListening;

    public IBoardReads Reads => (IBoardReads?)_replica ?? this;

    /// <summary>The settings the pool runs with: the database time-out for connecting, for waiting on a free pooled
    /// connection when all are busy, and for each command; the pool's bounds unless the connection string sets them.</summary>
    internal static NpgsqlConnectionStringBuilder PooledSettings(string connectionString, TimeSpan timeout)
    {
        var seconds = (int)Math.Ceiling(timeout.TotalSeconds);
        var given = GivenKeywords(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            Timeout = seconds,
            CommandTimeout = seconds,
        };
        if (!given.Contains("maxpoolsize") && !given.Contains("maximumpoolsize"))
        {
            builder.MaxPoolSize = DefaultMaxPoolSize;
        }
        if (!given.Contains("connectionidlelifetime"))
        {
            builder.ConnectionIdleLifetime = DefaultIdleSeconds;
        }
        if (!given.Contains("connectionpruninginterval"))
        {
            // The driver refuses a pruning interval longer than the idle lifetime.
            builder.ConnectionPruningInterval = Math.Max(1, Math.Min(builder.ConnectionPruningInterval, builder.ConnectionIdleLifetime));
        }
        if (!given.Contains("applicationname"))
        {
            builder.ApplicationName = "reflex-rings-rank";
        }
        return builder;
    }

    // The driver's builder reports every keyword it knows as present; only the text tells what the operator wrote.
    private static HashSet<string> GivenKeywords(string connectionString)
    {
        var raw = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (string key in raw.Keys)
        {
            keys.Add(key.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant());
        }
        return keys;
    }

    public event Action? TopChangedElsewhere;

    public Task InitializeAsync(CancellationToken ct) => Guard(async () => { await _schema.RunAsync(); return 0; });

    public Task<SubmitOutcome> SubmitAsync(ScoreSubmission submission, DateTimeOffset submittedAt, CancellationToken ct,
        Claims.ClaimRequest? claim = null) =>
        Guard(async () =>
        {
            if (claim is not null)
            {
                throw new ArgumentException("PostgreSQL claims a name before the game", nameof(claim));
            }
            await _schema.RunAsync();
            var written = await _writer.WriteAsync(submission.Name, p =>
            {
                p.AddWithValue("channel", _channel);
                p.AddWithValue("name", submission.Name);
                p.AddWithValue("platform", submission.Platform);
                p.AddWithValue("score", (int)submission.ScoreMicros);
                for (var i = 0; i < ScoreSubmission.RingSlots; i++)
                {
                    p.AddWithValue(CountParameters[i], (int)submission.CountMicros[i]);
                }
                p.AddWithValue("at", NpgsqlDbType.TimestampTz, submittedAt.UtcDateTime);
                // With an index the place comes from it; the write only counts as far as the cached top reaches.
                p.AddWithValue("cap", _index is null ? RankLimits.PlaceCountCap : RankLimits.DefaultLimit);
                p.AddWithValue("top", RankLimits.DefaultLimit);
                p.AddWithValue("day", RankBoards.Period(RankBoard.Day, submittedAt));
                p.AddWithValue("week", RankBoards.Period(RankBoard.Week, submittedAt));
                p.AddWithValue("indexed", _index is not null);
            });
            var (id, isNewBest, ahead, best, windowTop, ties) = written;
            return await AfterCommitAsync(submission, submittedAt, id, isNewBest, best, ahead, ties, windowTop);
        });

    public Task<IReadOnlyList<RankEntry>> ReadRankAsync(int offset, int limit, CancellationToken ct) =>
        Guard<IReadOnlyList<RankEntry>>(async () =>
        {
            await _schema.RunAsync();
            return await ReadRankAsync(_source, offset, limit, ct);
        });

    private static async Task<IReadOnlyList<RankEntry>> ReadRankAsync(NpgsqlDataSource source, int offset, int limit, CancellationToken ct)
    {
        await using var command = source.CreateCommand(PostgresSchema.ReadRank);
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
    }

    public Task<PruneResult> PruneAsync(DateTimeOffset now, DateTimeOffset? keepGamesSince, CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            return await new RecordPruner(async c => await _source.OpenConnectionAsync(c), keepNoted: true)
                .PruneAsync(now, keepGamesSince?.UtcDateTime, ct);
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
        if (_index is not null)
        {
            await _index.DisposeAsync();
        }
        await _writer.DisposeAsync();
        if (_replica is not null)
        {
            await _replica.DisposeAsync();
        }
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
        await CreateBoardSchemaAsync(connection, transaction, ct);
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

    /// <summary>The reads that may lag, on a read-only streaming replica: the same queries, the same rank index
    /// for the higher scores (the index may be a moment ahead of the replica, which moves a place by the games
    /// between them).</summary>
    private sealed class ReplicaReads : IBoardReads, IAsyncDisposable
    {
        private readonly NpgsqlDataSource _source;
        private readonly BoardReader _boards;

        public ReplicaReads(NpgsqlDataSource source, Func<IRankCounter?> index)
        {
            _source = source;
            _boards = new BoardReader(async ct => await _source.OpenConnectionAsync(ct), index);
        }

        public Task<IReadOnlyList<RankEntry>> ReadRankAsync(int offset, int limit, CancellationToken ct) =>
            Guard(() => PostgresScoreStore.ReadRankAsync(_source, offset, limit, ct));

        public Task<BoardSlice> ReadBoardAsync(RankBoard board, int period, int offset, int limit, CancellationToken ct) =>
            Guard(() => _boards.ReadPageAsync(board, period, offset, limit, ct));

        public Task<BoardPlace?> FindPlaceAsync(RankBoard board, int period, string name, CancellationToken ct) =>
            Guard(() => _boards.FindPlaceAsync(board, period, name, ct));

        public Task<BoardSlice?> ReadAroundAsync(RankBoard board, int period, string name, int limit, CancellationToken ct) =>
            Guard(() => _boards.ReadAroundAsync(board, period, name, limit, ct));

        public ValueTask DisposeAsync() => _source.DisposeAsync();
    }
}
