using Microsoft.Data.Sqlite;
using ReflexRings.RankServer.Storage;
using ReflexRings.RankServer.Storage.Sqlite;

namespace ReflexRings.RankServer.Claims;

/// <summary>
/// Name claims in the ranking's SQLite file. Reads answer here; a free name is claimed by the score store's writer
/// in the transaction of the game that claims it (<see cref="ClaimInTransaction"/>), so the claim and its game
/// are committed together, or neither, by the one writer, and are decided again there, where no other claim can
/// come between the check and the insert.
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

    public SqliteNameClaims(string connectionString)
    {
        _connectionString = connectionString;
        _schema = new OnceUntilSuccess(_ =>
        {
            Execute(connection =>
            {
                CreateTable(connection);
                return 0;
            });
            return Task.CompletedTask;
        });
    }

    public bool ClaimsWithGame => true;

    /// <summary>The table, for the score store, whose writer claims names in it.</summary>
    public static void CreateTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = Create;
        command.ExecuteNonQuery();
    }

    public Task InitializeAsync(CancellationToken ct) => Guard(_schema.RunAsync);

    public async Task<ClaimVerdict> CheckAsync(string name, byte[]? keyHash, bool claim, int perDay, DateTimeOffset now, CancellationToken ct)
    {
        if (claim)
        {
            throw new ArgumentException("a free name is claimed with its game, by the score store's writer", nameof(claim));
        }
        await Guard(_schema.RunAsync);
        return Execute(connection => Decide(connection, null, name, keyHash, perDay, now)) ?? ClaimVerdict.Unclaimed;
    }

    /// <summary>Decides the claim again inside the writer's transaction and, when the name is still free for the
    /// key, claims it there. Decided in arrival order: a name claimed earlier in a batch is held for the next.</summary>
    public static ClaimVerdict ClaimInTransaction(SqliteConnection connection, SqliteTransaction transaction, string name, NameClaimRequest claim)
    {
        var verdict = Decide(connection, transaction, name, claim.KeyHash, claim.PerDay, claim.Now);
        if (verdict is not null)
        {
            return verdict.Value;
        }
        Scalar(connection, transaction, "INSERT INTO name_claim (name, key_hash, claimed_at) VALUES ($name, $key, $at)",
            ("$name", name), ("$key", claim.KeyHash), ("$at", SqliteSchema.ToUnixMicros(claim.Now)));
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
}
