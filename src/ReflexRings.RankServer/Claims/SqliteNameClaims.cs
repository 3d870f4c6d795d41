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
            claimed_at INTEGER NOT NULL,
            fold TEXT,
            address_hash BLOB);
        CREATE INDEX IF NOT EXISTS name_claim_by_key ON name_claim (key_hash, claimed_at);
        """;

    // Built after the columns are there: a file from before they were has the table without them.
    private const string CreateIndexes = """
        CREATE INDEX IF NOT EXISTS name_claim_by_fold ON name_claim (fold);
        CREATE INDEX IF NOT EXISTS name_claim_by_address ON name_claim (address_hash, claimed_at);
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
                CreateSchema(connection);
                return 0;
            });
            return Task.CompletedTask;
        });
    }

    public bool ClaimsWithGame => true;

    /// <summary>The table, also for the score store, whose writer claims names in it.</summary>
    public static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        Run(connection, transaction, Create);
        var columns = new HashSet<string>(Strings(connection, transaction, "SELECT name FROM pragma_table_info('name_claim')"), StringComparer.Ordinal);
        if (!columns.Contains("fold"))
        {
            Run(connection, transaction, "ALTER TABLE name_claim ADD COLUMN fold TEXT");
        }
        if (!columns.Contains("address_hash"))
        {
            Run(connection, transaction, "ALTER TABLE name_claim ADD COLUMN address_hash BLOB");
        }
        // Claims made before names were compared folded get their folded form, so they keep holding every spelling.
        foreach (var name in Strings(connection, transaction, "SELECT name FROM name_claim WHERE fold IS NULL"))
        {
            Scalar(connection, transaction, "UPDATE name_claim SET fold = $fold WHERE name = $name",
                ("$fold", Submissions.PlayerName.Fold(name)), ("$name", name));
        }
        Run(connection, transaction, CreateIndexes);
        transaction.Commit();
    }

    // Read whole before the caller writes, so no reader is open on the connection while it does.
    private static List<string> Strings(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var values = new List<string>();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            values.Add(reader.GetString(0));
        }
        return values;
    }

    private static void Run(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public Task InitializeAsync(CancellationToken ct) => Guard(_schema.RunAsync);

    public async Task<ClaimVerdict> CheckAsync(ClaimRequest request, bool claim, CancellationToken ct)
    {
        if (claim)
        {
            throw new ArgumentException("a free name is claimed with its game, by the score store's writer", nameof(claim));
        }
        await Guard(_schema.RunAsync);
        return Execute(connection => Decide(connection, null, request)) ?? ClaimVerdict.Unclaimed;
    }

    /// <summary>Decides the claim again inside the writer's transaction and, when the name is still free for the
    /// key, claims it there. Decided in arrival order: a name claimed earlier in a batch is held for the next.</summary>
    public static ClaimVerdict ClaimInTransaction(SqliteConnection connection, SqliteTransaction transaction, ClaimRequest request)
    {
        var verdict = Decide(connection, transaction, request);
        if (verdict is not null)
        {
            return verdict.Value;
        }
        Scalar(connection, transaction,
            "INSERT INTO name_claim (name, key_hash, claimed_at, fold, address_hash) VALUES ($name, $key, $at, $fold, $address)",
            ("$name", request.Name), ("$key", request.KeyHash!), ("$at", SqliteSchema.ToUnixMicros(request.Now)), ("$fold", request.Fold),
            ("$address", (object?)request.AddressHash ?? DBNull.Value));
        return ClaimVerdict.Claimed;
    }

    private static ClaimVerdict? Decide(SqliteConnection connection, SqliteTransaction? transaction, ClaimRequest request)
    {
        var holders = new List<byte[]>();
        using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT key_hash FROM name_claim WHERE fold = $fold";
            read.Parameters.AddWithValue("$fold", request.Fold);
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                holders.Add((byte[])reader[0]);
            }
        }
        if (holders.Count > 0 || request.KeyHash is null)
        {
            return ClaimRules.Decide(holders, request, 0, 0);
        }
        var since = SqliteSchema.ToUnixMicros(request.Since);
        var byKey = (long)Scalar(connection, transaction, "SELECT count(*) FROM name_claim WHERE key_hash = $key AND claimed_at > $since",
            ("$key", request.KeyHash), ("$since", since))!;
        var byAddress = request.AddressHash is null ? 0L : (long)Scalar(connection, transaction,
            "SELECT count(*) FROM name_claim WHERE address_hash = $address AND claimed_at > $since",
            ("$address", request.AddressHash), ("$since", since))!;
        return ClaimRules.Decide(holders, request, byKey, byAddress);
    }

    public async Task<bool> ReleaseAsync(string name, CancellationToken ct)
    {
        await Guard(_schema.RunAsync);
        return Execute(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM name_claim WHERE fold = $fold";
            command.Parameters.AddWithValue("$fold", Submissions.PlayerName.Fold(name));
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
