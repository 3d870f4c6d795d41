using Microsoft.Data.Sqlite;
using ReflexRings.RankServer.Storage;
using ReflexRings.RankServer.Storage.Sqlite;

namespace ReflexRings.RankServer.Claims;

/// <summary>Name claims in the ranking's SQLite file. A claim runs in an immediate transaction, so the check
/// and the insert see the same holder even with two requests at once.</summary>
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
        return Execute(connection =>
        {
            using var transaction = connection.BeginTransaction(deferred: !claim);
            var holder = Scalar(connection, transaction, "SELECT key_hash FROM name_claim WHERE name = $name", ("$name", name)) as byte[];
            var today = keyHash is null ? 0L : (long)Scalar(connection, transaction,
                "SELECT count(*) FROM name_claim WHERE key_hash = $key AND claimed_at > $since",
                ("$key", keyHash), ("$since", SqliteSchema.ToUnixMicros(now - ClaimRules.LimitWindow)))!;
            var verdict = ClaimRules.Decide(holder, keyHash, today, perDay);
            if (verdict is not null)
            {
                return verdict.Value;
            }
            if (!claim)
            {
                return ClaimVerdict.Unclaimed;
            }
            Scalar(connection, transaction, "INSERT INTO name_claim (name, key_hash, claimed_at) VALUES ($name, $key, $at)",
                ("$name", name), ("$key", keyHash!), ("$at", SqliteSchema.ToUnixMicros(now)));
            transaction.Commit();
            return ClaimVerdict.Claimed;
        });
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

    private static object? Scalar(SqliteConnection connection, SqliteTransaction transaction, string sql, params (string Name, object Value)[] parameters)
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
}
