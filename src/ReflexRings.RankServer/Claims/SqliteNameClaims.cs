using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using ReflexRings.RankServer.Storage;
using ReflexRings.RankServer.Storage.Sqlite;

namespace ReflexRings.RankServer.Claims;

/// <summary>
/// Name claims in the ranking's SQLite file. Claims of free names are decided again and written in an immediate
/// transaction, so the check and the insert see the same holder even with two requests (or processes) at once;
/// the claims waiting meanwhile go into the next transaction together, so one disk flush commits many of them.
/// </summary>
internal sealed class SqliteNameClaims : INameClaims
{
    private const string Create = """
        CREATE TABLE IF NOT EXISTS name_claim (
            name TEXT NOT NULL PRIMARY KEY,
            key_hash BLOB NOT NULL,
            claimed_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS name_claim_by_key ON name_claim (key_hash, claimed_at);
        """;

    private readonly string _connectionString;
    private readonly OnceUntilSuccess _schema;
    private const int MaxBatch = 256;

    // Claims of free names queue here rather than at SQLite's write lock, whose busy retries would make
    // many claims at once wait far longer than their commits take; whoever holds the turn writes them all.
    private readonly ConcurrentQueue<PendingClaim> _pending = new();
    private readonly SemaphoreSlim _claiming = new(1, 1);

    public SqliteNameClaims(string connectionString)
    {
        _connectionString = connectionString;
        _schema = new OnceUntilSuccess(_ =>
        {
            Execute(connection =>
            {
                using var command = connection.CreateCommand();
                command.CommandText = Create;
                command.ExecuteNonQuery();
                return 0;
            });
            return Task.CompletedTask;
        });
    }

    public Task InitializeAsync(CancellationToken ct) => Guard(_schema.RunAsync);

    public async Task<ClaimVerdict> CheckAsync(string name, byte[]? keyHash, bool claim, int perDay, DateTimeOffset now, CancellationToken ct)
    {
        await Guard(_schema.RunAsync);
        // Most submissions come from a name's own holder: a read answers them without the write lock.
        var verdict = Execute(connection => Decide(connection, null, name, keyHash, perDay, now));
        if (verdict is not null || !claim)
        {
            return verdict ?? ClaimVerdict.Unclaimed;
        }
        var mine = new PendingClaim(name, keyHash!, perDay, now);
        _pending.Enqueue(mine);
        while (!mine.Done.Task.IsCompleted)
        {
            await _claiming.WaitAsync(ct);
            try
            {
                if (!mine.Done.Task.IsCompleted)
                {
                    WriteWaitingClaims();
                }
            }
            finally
            {
                _claiming.Release();
            }
        }
        return await mine.Done.Task;
    }

    private void WriteWaitingClaims()
    {
        var batch = new List<PendingClaim>();
        while (batch.Count < MaxBatch && _pending.TryDequeue(out var next))
        {
            batch.Add(next);
        }
        var verdicts = new ClaimVerdict[batch.Count];
        try
        {
            Execute(connection =>
            {
                using var transaction = connection.BeginTransaction(deferred: false);
                for (var i = 0; i < batch.Count; i++)
                {
                    // Decided in arrival order: a name claimed earlier in the batch is already held for the next.
                    verdicts[i] = Claim(connection, transaction, batch[i]);
                }
                transaction.Commit();
                return 0;
            });
        }
        catch (Exception ex)
        {
            foreach (var claim in batch)
            {
                claim.Done.TrySetException(ex);
            }
            return;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            batch[i].Done.TrySetResult(verdicts[i]);
        }
    }

    private static ClaimVerdict Claim(SqliteConnection connection, SqliteTransaction transaction, PendingClaim claim)
    {
        var verdict = Decide(connection, transaction, claim.Name, claim.KeyHash, claim.PerDay, claim.Now);
        if (verdict is not null)
        {
            return verdict.Value;
        }
        Scalar(connection, transaction, "INSERT INTO name_claim (name, key_hash, claimed_at) VALUES ($name, $key, $at)",
            ("$name", claim.Name), ("$key", claim.KeyHash), ("$at", SqliteSchema.ToUnixMicros(claim.Now)));
        return ClaimVerdict.Claimed;
    }

    private static ClaimVerdict? Decide(SqliteConnection connection, SqliteTransaction? transaction, string name, byte[]? keyHash, int perDay, DateTimeOffset now)
    {
        var holder = Scalar(connection, transaction, "SELECT key_hash FROM name_claim WHERE name = $name", ("$name", name)) as byte[];
        var today = keyHash is null || holder is not null ? 0L : (long)Scalar(connection, transaction,
            "SELECT count(*) FROM name_claim WHERE key_hash = $key AND claimed_at > $since",
            ("$key", keyHash), ("$since", SqliteSchema.ToUnixMicros(now - ClaimRules.LimitWindow)))!;
        return ClaimRules.Decide(holder, keyHash, today, perDay);
    }

    public async Task<bool> ReleaseAsync(string name, CancellationToken ct)
    {
        await Guard(_schema.RunAsync);
        return Execute(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM name_claim WHERE name = $name";
            command.Parameters.AddWithValue("$name", name);
            return command.ExecuteNonQuery() > 0;
        });
    }

    private T Execute<T>(Func<SqliteConnection, T> work)
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            return work(connection);
        }
        catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
        {
            throw new StoreUnavailableException(ex);
        }
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (parameter, value) in parameters)
        {
            command.Parameters.AddWithValue(parameter, value);
        }
        return command.ExecuteScalar();
    }

    private static async Task Guard(Func<Task> step)
    {
        try
        {
            await step();
        }
        catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
        {
            throw new StoreUnavailableException(ex);
        }
    }

    private sealed record PendingClaim(string Name, byte[] KeyHash, int PerDay, DateTimeOffset Now)
    {
        // Completed after the commit, off the thread that wrote it.
        public TaskCompletionSource<ClaimVerdict> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
