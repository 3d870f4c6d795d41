using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Npgsql;
using StackExchange.Redis;

namespace ReflexRings.RankServer.Boards;

/// <summary>
/// The rank index on Redis: one sorted set per board and window, member the name, score the best in millionths,
/// raised only (ZADD GT). PostgreSQL stays the record: each stored game is also noted in rank_index_pending in
/// its own transaction, and the note is dropped once the game is in Redis. A note left behind (Redis down, a
/// server killed between its commit and its ZADD) is replayed by any server; replaying is harmless because a
/// sorted-set entry only ever rises. The index is trusted only while its "ready" key names the Redis run it was
/// built in: a Redis that restarted, lost its data or never had it is rebuilt from PostgreSQL, and until then,
/// or while Redis cannot be reached, places are counted in PostgreSQL.
/// </summary>
internal sealed class RedisRankIndex : IRankIndex
{
    private const int BuildBatch = 10_000;
    private const int ReplayBatch = 5_000;
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(250);
    // A note younger than this belongs to a submission still on its way to Redis.
    private static readonly TimeSpan PendingGrace = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan DayKeyLife = TimeSpan.FromDays(3);
    private static readonly TimeSpan WeekKeyLife = TimeSpan.FromDays(9);
    // Any fixed number shared by the servers: the one that holds this lock rebuilds.
    private const long RebuildLock = 52651938;

    private readonly string _endpoint;
    private readonly NpgsqlDataSource _source;
    private readonly ILogger _log;
    private readonly ConfigurationOptions _options;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<long> _applied = new();
    private readonly Task _loop;
    private ConnectionMultiplexer? _redis;
    private volatile string? _prefix;
    private volatile string? _runId;
    private volatile bool _ready;
    private volatile bool _lostWrites;
    private volatile string _state = "counting: connecting to Redis";
    private int _unreachableLogged;

    public RedisRankIndex(string endpoint, NpgsqlDataSource source, ILogger log)
    {
        _endpoint = endpoint;
        _source = source;
        _log = log;
        _options = ConfigurationOptions.Parse(endpoint);
        _options.AbortOnConnectFail = false;
        _options.ConnectTimeout = 2000;
        _options.AsyncTimeout = 2000;
        _options.SyncTimeout = 2000;
        _options.KeepAlive = 5;
        _options.ClientName = "reflex-rings-rank";
        // Only for INFO, which tells the Redis run the index was built in; no other admin command is sent.
        _options.AllowAdmin = true;
        _options.ReconnectRetryPolicy = new LinearRetry(500);
        _loop = Task.Run(() => RunAsync(_stop.Token));
    }

    public string State => _state;

    public async Task<(long Higher, long Of)?> CountAsync(RankBoard board, int period, long scoreMicros)
    {
        var redis = _redis;
        var prefix = _prefix;
        var runId = _runId;
        if (!_ready || redis is null || prefix is null || runId is null || !redis.IsConnected)
        {
            return null;
        }
        try
        {
            var db = redis.GetDatabase();
            var key = Key(prefix, board, period);
            var batch = db.CreateBatch();
            // The ready key travels with the counts, so a rebuild begun a moment ago is never read half-done.
            var marker = batch.StringGetAsync(prefix + "ready");
            var higher = batch.SortedSetLengthAsync(key, scoreMicros, double.PositiveInfinity, Exclude.Start);
            var of = batch.SortedSetLengthAsync(key);
            batch.Execute();
            await Task.WhenAll(marker, higher, of);
            if (marker.Result != runId)
            {
                _ready = false;
                return null;
            }
            return (higher.Result, of.Result);
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            LostContact(ex);
            return null;
        }
    }

    public async Task<long?> AddAsync(string name, long scoreMicros, DateTimeOffset submittedAt, long submissionId)
    {
        var redis = _redis;
        var prefix = _prefix;
        var runId = _runId;
        if (redis is null || prefix is null || !redis.IsConnected)
        {
            // Its note in rank_index_pending stays until Redis is back.
            _lostWrites = true;
            return null;
        }
        try
        {
            var batch = redis.GetDatabase().CreateBatch();
            var added = AddAllAsync(batch, prefix, [(name, scoreMicros, submittedAt)]);
            var marker = batch.StringGetAsync(prefix + "ready");
            var higher = batch.SortedSetLengthAsync(prefix + "all", scoreMicros, double.PositiveInfinity, Exclude.Start);
            batch.Execute();
            await Task.WhenAll(added, marker, higher);
            _applied.Enqueue(submissionId);
            return _ready && runId is not null && marker.Result == runId ? higher.Result : null;
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            _lostWrites = true;
            LostContact(ex);
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await _loop;
        try
        {
            await DropAppliedNotesAsync(CancellationToken.None);
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            // Left behind, the notes are replayed later: harmless.
        }
        if (_redis is not null)
        {
            await _redis.DisposeAsync();
        }
        _stop.Dispose();
    }

    private static string Key(string prefix, RankBoard board, int period) => board switch
    {
        RankBoard.All => prefix + "all",
        RankBoard.Day => prefix + "day:" + period.ToString(CultureInfo.InvariantCulture),
        _ => prefix + "week:" + period.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Raises each game's entry on the all-time board and on its own day and week, in one batch.</summary>
    private static Task AddAllAsync(IDatabase db, string prefix, IReadOnlyList<(string Name, long Score, DateTimeOffset At)> games)
    {
        var batch = db.CreateBatch();
        var sent = AddAllAsync(batch, prefix, games);
        batch.Execute();
        return sent;
    }

    /// <summary>Queues the raises on a batch the caller executes.</summary>
    private static Task AddAllAsync(IBatch batch, string prefix, IReadOnlyList<(string Name, long Score, DateTimeOffset At)> games)
    {
        var sent = new List<Task>(games.Count * 3 + 4);
        var all = new List<SortedSetEntry>(games.Count);
        var windows = new Dictionary<string, List<SortedSetEntry>>();
        foreach (var (name, score, at) in games)
        {
            all.Add(new SortedSetEntry(name, score));
            foreach (var board in RankBoards.Windowed)
            {
                var key = Key(prefix, board, RankBoards.Period(board, at));
                if (!windows.TryGetValue(key, out var list))
                {
                    windows[key] = list = [];
                }
                list.Add(new SortedSetEntry(name, score));
            }
        }
        sent.Add(batch.SortedSetAddAsync(prefix + "all", all.ToArray(), SortedSetWhen.GreaterThan));
        foreach (var (key, entries) in windows)
        {
            sent.Add(batch.SortedSetAddAsync(key, entries.ToArray(), SortedSetWhen.GreaterThan));
            sent.Add(batch.KeyExpireAsync(key, key.Contains(":day:", StringComparison.Ordinal) ? DayKeyLife : WeekKeyLife));
        }
        return Task.WhenAll(sent);
    }

    private void LostContact(Exception ex) => LostContact(ex.Message);

    private void LostContact(string message)
    {
        _ready = false;
        _state = "counting: Redis unreachable";
        if (Interlocked.Exchange(ref _unreachableLogged, 1) == 0)
        {
            _log.LogWarning("rank index {Endpoint} unreachable, counting places in PostgreSQL until it is back: {Message}", _endpoint, message);
        }
    }

    private async Task RunAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await StepAsync(ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                break;
            }
            catch (Exception ex) when (ex is RedisException or TimeoutException)
            {
                LostContact(ex);
            }
            catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException or IOException)
            {
                // PostgreSQL not there (yet): the store answers 503 meanwhile; the index waits for it.
                _ready = false;
                _state = "counting: waiting for PostgreSQL";
                _log.LogDebug("rank index waits for PostgreSQL: {Message}", ex.Message);
            }
            catch (Exception ex)
            {
                // Whatever broke this step, the loop must go on: it is what brings the index back.
                _ready = false;
                _state = "counting: " + ex.Message;
                _log.LogWarning("rank index {Endpoint}: {Message}", _endpoint, ex.ToString());
            }
            try
            {
                await Task.Delay(Tick, ct);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    private async Task StepAsync(CancellationToken ct)
    {
        _prefix ??= await ReadPrefixAsync(ct);
        if (_prefix is null)
        {
            return;
        }
        await DropAppliedNotesAsync(ct);
        if (_redis is null)
        {
            _redis = await ConnectionMultiplexer.ConnectAsync(_options);
            _redis.ConnectionFailed += (_, e) => LostContact(e.Exception?.Message ?? e.FailureType.ToString());
        }
        if (!_redis.IsConnected)
        {
            LostContact("not connected");
            return;
        }
        var db = _redis.GetDatabase();
        var runId = await ReadRunIdAsync(db);
        var lost = _lostWrites;
        if (await db.StringGetAsync(_prefix + "ready") != runId)
        {
            _ready = false;
            if (!await TryRebuildAsync(db, runId, ct))
            {
                _state = "counting: another server is rebuilding the index";
                return;
            }
        }
        else
        {
            // Notes older than the grace are games whose own server never got them into Redis; after a loss of
            // contact this server's own recent ones are among them too.
            await ReplayAsync(db, lost ? TimeSpan.Zero : PendingGrace, ct);
        }
        if (lost)
        {
            _lostWrites = false;
        }
        _runId = runId;
        if (!_ready)
        {
            _ready = true;
            _state = "ready";
            if (Interlocked.Exchange(ref _unreachableLogged, 0) == 1)
            {
                _log.LogInformation("rank index {Endpoint} back and caught up", _endpoint);
            }
        }
    }

    private async Task<string?> ReadPrefixAsync(CancellationToken ct)
    {
        await using var command = _source.CreateCommand("SELECT key_prefix FROM rank_index_owner WHERE id = 1");
        try
        {
            return (string?)await command.ExecuteScalarAsync(ct);
        }
        catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.UndefinedTable)
        {
            return null;
        }
    }

    /// <summary>The id of the running Redis process: a new one after every restart, when data may be gone.</summary>
    private static async Task<string> ReadRunIdAsync(IDatabase db)
    {
        var info = (string?)await db.ExecuteAsync("INFO", "server") ?? "";
        foreach (var line in info.Split('\n'))
        {
            if (line.StartsWith("run_id:", StringComparison.Ordinal))
            {
                return line["run_id:".Length..].Trim();
            }
        }
        throw new RedisException("INFO server tells no run_id");
    }

    private async Task DropAppliedNotesAsync(CancellationToken ct)
    {
        while (!_applied.IsEmpty)
        {
            var ids = new List<long>(ReplayBatch);
            while (ids.Count < ReplayBatch && _applied.TryDequeue(out var id))
            {
                ids.Add(id);
            }
            await using var command = _source.CreateCommand("DELETE FROM rank_index_pending WHERE submission_id = ANY(@ids)");
            command.Parameters.AddWithValue("ids", ids.ToArray());
            await command.ExecuteNonQueryAsync(ct);
        }
    }

    private async Task ReplayAsync(IDatabase db, TimeSpan olderThan, CancellationToken ct)
    {
        while (true)
        {
            var games = new List<(string, long, DateTimeOffset)>();
            var ids = new List<long>();
            await using (var command = _source.CreateCommand("""
                SELECT s.id, s.name, s.score, s.submitted_at
                FROM rank_index_pending p JOIN rank_submission s ON s.id = p.submission_id
                WHERE p.noted_at <= now() - @grace ORDER BY p.submission_id LIMIT @n
                """))
            {
                command.Parameters.AddWithValue("grace", olderThan);
                command.Parameters.AddWithValue("n", ReplayBatch);
                await using var reader = await command.ExecuteReaderAsync(ct);
                while (await reader.ReadAsync(ct))
                {
                    ids.Add(reader.GetInt64(0));
                    games.Add((reader.GetString(1), reader.GetInt32(2), new DateTimeOffset(reader.GetDateTime(3), TimeSpan.Zero)));
                }
            }
            if (games.Count == 0)
            {
                return;
            }
            await AddAllAsync(db, _prefix!, games);
            await using (var drop = _source.CreateCommand("DELETE FROM rank_index_pending WHERE submission_id = ANY(@ids)"))
            {
                drop.Parameters.AddWithValue("ids", ids.ToArray());
                await drop.ExecuteNonQueryAsync(ct);
            }
            if (games.Count < ReplayBatch)
            {
                return;
            }
        }
    }

    /// <summary>Builds the index afresh from PostgreSQL, unless another server holds the rebuild.</summary>
    private async Task<bool> TryRebuildAsync(IDatabase db, string runId, CancellationToken ct)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using (var take = new NpgsqlCommand("SELECT pg_try_advisory_lock(@lock)", connection))
        {
            take.Parameters.AddWithValue("lock", RebuildLock);
            if (!(bool)(await take.ExecuteScalarAsync(ct))!)
            {
                return false;
            }
        }
        try
        {
            // Another server may have finished it while this one waited for the lock.
            if (await db.StringGetAsync(_prefix + "ready") == runId)
            {
                return true;
            }
            _state = "counting: rebuilding the index from PostgreSQL";
            _log.LogInformation("rank index {Endpoint}: rebuilding from PostgreSQL", _endpoint);
            var prefix = _prefix!;
            var now = DateTimeOffset.UtcNow;
            var day = RankBoards.Period(RankBoard.Day, now);
            var week = RankBoards.Period(RankBoard.Week, now);
            await db.KeyDeleteAsync(prefix + "ready");
            await db.KeyDeleteAsync([prefix + "all", Key(prefix, RankBoard.Day, day), Key(prefix, RankBoard.Week, week)]);
            // Games stored from here on reach Redis by their own servers (ZADD GT), so the copy can run alongside.
            var names = await CopyAsync(connection, db, prefix + "all", "SELECT name, score FROM rank_best", null, ct);
            foreach (var (board, period) in new[] { (RankBoard.Day, day), (RankBoard.Week, week) })
            {
                var key = Key(prefix, board, period);
                await CopyAsync(connection, db, key,
                    "SELECT name, score FROM rank_best_window WHERE board = @board AND period = @period", (board, period), ct);
                await db.KeyExpireAsync(key, board == RankBoard.Day ? DayKeyLife : WeekKeyLife);
            }
            await ReplayAsync(db, TimeSpan.Zero, ct);
            await db.StringSetAsync(prefix + "ready", runId);
            _log.LogInformation("rank index {Endpoint}: rebuilt, {Names} names", _endpoint, names);
            return true;
        }
        finally
        {
            await using var release = new NpgsqlCommand("SELECT pg_advisory_unlock(@lock)", connection);
            release.Parameters.AddWithValue("lock", RebuildLock);
            await release.ExecuteScalarAsync(CancellationToken.None);
        }
    }

    private static async Task<long> CopyAsync(NpgsqlConnection connection, IDatabase db, string key, string sql,
        (RankBoard Board, int Period)? window, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 0 };
        if (window is { } w)
        {
            command.Parameters.AddWithValue("board", (int)w.Board);
            command.Parameters.AddWithValue("period", w.Period);
        }
        long total = 0;
        var pending = new List<Task>();
        var entries = new List<SortedSetEntry>(BuildBatch);
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            entries.Add(new SortedSetEntry(reader.GetString(0), reader.GetInt32(1)));
            if (entries.Count == BuildBatch)
            {
                pending.Add(db.SortedSetAddAsync(key, entries.ToArray(), SortedSetWhen.GreaterThan));
                total += entries.Count;
                entries.Clear();
                // A few batches in flight keep Redis busy without holding the whole board in memory.
                if (pending.Count >= 8)
                {
                    await Task.WhenAll(pending);
                    pending.Clear();
                }
            }
        }
        if (entries.Count > 0)
        {
            pending.Add(db.SortedSetAddAsync(key, entries.ToArray(), SortedSetWhen.GreaterThan));
            total += entries.Count;
        }
        await Task.WhenAll(pending);
        return total;
    }
}
