using Npgsql;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Claims;

/// <summary>
/// Name claims in PostgreSQL, shared by every server on the database. The insert does nothing on a name taken
/// meanwhile, and a per-key advisory lock keeps two claims of one key from both slipping under the day's limit.
/// </summary>
internal sealed class PostgresNameClaims : INameClaims
{
    private const string Create = """
        SELECT pg_advisory_xact_lock(52651938);
        CREATE TABLE IF NOT EXISTS name_claim (
            name text NOT NULL PRIMARY KEY,
            key_hash bytea NOT NULL,
            claimed_at timestamptz NOT NULL);
        CREATE INDEX IF NOT EXISTS name_claim_by_key ON name_claim (key_hash, claimed_at);
        """;

    private const string ReadHolderAndCount = """
        SELECT (SELECT key_hash FROM name_claim WHERE name = @name),
               (SELECT count(*) FROM name_claim WHERE key_hash = @key AND claimed_at > @since)
        """;

    private readonly NpgsqlDataSource _source;
    private readonly OnceUntilSuccess _schema;

    public PostgresNameClaims(NpgsqlDataSource source)
    {
        _source = source;
        _schema = new OnceUntilSuccess(CreateSchemaAsync);
    }

    public Task InitializeAsync(CancellationToken ct) => Guard(async () => { await _schema.RunAsync(); return 0; });

    public bool ClaimsWithGame => false;

    public Task<ClaimVerdict> CheckAsync(string name, byte[]? keyHash, bool claim, int perDay, DateTimeOffset now, CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            await using var connection = await _source.OpenConnectionAsync(ct);
            // Most submissions come from a name's own holder: one read answers them without a lock.
            var verdict = await DecideAsync(connection, null, name, keyHash, perDay, now, ct);
            if (verdict is not null || !claim)
            {
                return verdict ?? ClaimVerdict.Unclaimed;
            }
            await using var transaction = await connection.BeginTransactionAsync(ct);
            await using (var lockCommand = new NpgsqlCommand("SELECT pg_advisory_xact_lock(52651939, hashtext(encode(@key, 'hex')))", connection, transaction))
            {
                lockCommand.Parameters.AddWithValue("key", keyHash!);
                await lockCommand.ExecuteNonQueryAsync(ct);
            }
            verdict = await DecideAsync(connection, transaction, name, keyHash, perDay, now, ct);
            if (verdict is not null)
            {
                return verdict.Value;
            }
            await using var insert = new NpgsqlCommand(
                "INSERT INTO name_claim (name, key_hash, claimed_at) VALUES (@name, @key, @at) ON CONFLICT (name) DO NOTHING RETURNING 1",
                connection, transaction);
            insert.Parameters.AddWithValue("name", name);
            insert.Parameters.AddWithValue("key", keyHash!);
            insert.Parameters.AddWithValue("at", now.UtcDateTime);
            var inserted = await insert.ExecuteScalarAsync(ct) is not null;
            await transaction.CommitAsync(ct);
            // Not inserted: another server's claim of the same name committed first.
            return inserted ? ClaimVerdict.Claimed : ClaimVerdict.Taken;
        });

    private static async Task<ClaimVerdict?> DecideAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string name,
        byte[]? keyHash, int perDay, DateTimeOffset now, CancellationToken ct)
    {
        await using var read = new NpgsqlCommand(ReadHolderAndCount, connection, transaction);
        read.Parameters.AddWithValue("name", name);
        read.Parameters.AddWithValue("key", (object?)keyHash ?? DBNull.Value).NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bytea;
        read.Parameters.AddWithValue("since", (now - ClaimRules.LimitWindow).UtcDateTime);
        await using var reader = await read.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        var holder = reader.IsDBNull(0) ? null : (byte[])reader[0];
        return ClaimRules.Decide(holder, keyHash, reader.GetInt64(1), perDay);
    }

    public Task<bool> ReleaseAsync(string name, CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            await using var command = _source.CreateCommand("DELETE FROM name_claim WHERE name = @name");
            command.Parameters.AddWithValue("name", name);
            return await command.ExecuteNonQueryAsync(ct) > 0;
        });

    private async Task CreateSchemaAsync(CancellationToken ct)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var command = new NpgsqlCommand(Create, connection, transaction))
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
