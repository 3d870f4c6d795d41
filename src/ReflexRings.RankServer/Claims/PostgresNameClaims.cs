/*
 * Answers who holds a name and records new claims in the name_claim table. Initialising, checking
 * and releasing all run inside Guard and wait for the schema step before touching the table. A
 * check reads the holders and the day's counts in DecideAsync and leaves the verdict to
 * ClaimRules; a null verdict means the key may claim. Only then, and only when asked to claim,
 * does it open a transaction, take the advisory locks, decide again and insert.
 */
using Npgsql;
using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Claims;

/// <summary>
/// Name claims in PostgreSQL, shared by every server on the database. The insert does nothing on a name taken
/// meanwhile, and a per-key advisory lock keeps two claims of one key from both slipping under the day's limit.
/// </summary>
internal sealed class PostgresNameClaims : INameClaims
{
    /// <summary>
    /// The lock lasts until the transaction ends, so servers starting together create the schema
    /// and fill in the folds one after another. CREATE TABLE leaves an existing table as it is,
    /// hence the separate ALTERs, which must precede the indexes on their columns.
    /// </summary>
    private const string Create = """
        SELECT pg_advisory_xact_lock(52651938);
        CREATE TABLE IF NOT EXISTS name_claim (
            name text NOT NULL PRIMARY KEY,
            key_hash bytea NOT NULL,
            claimed_at timestamptz NOT NULL);
        ALTER TABLE name_claim ADD COLUMN IF NOT EXISTS fold text;
        ALTER TABLE name_claim ADD COLUMN IF NOT EXISTS address_hash bytea;
        CREATE INDEX IF NOT EXISTS name_claim_by_key ON name_claim (key_hash, claimed_at);
        CREATE INDEX IF NOT EXISTS name_claim_by_fold ON name_claim (fold);
        CREATE INDEX IF NOT EXISTS name_claim_by_address ON name_claim (address_hash, claimed_at);
        """;

    /// <summary>
    /// Looks up by fold, which is not unique, so several rows can come back; the primary key is the
    /// exact spelling.
    /// </summary>
    private const string ReadHolders = "SELECT key_hash FROM name_claim WHERE fold = @fold";

    private const string CountToday = """
        SELECT (SELECT count(*) FROM name_claim WHERE key_hash = @key AND claimed_at > @since),
               (SELECT count(*) FROM name_claim WHERE address_hash = @address AND claimed_at > @since)
        """;

    // Claims of one name in two spellings, of one key and of one address wait for each other, so none of them
    // slips past a claim or a day's limit committed meanwhile; always taken in this order.
    private const string LockClaim = """
        SELECT pg_advisory_xact_lock(52651940, hashtext(@fold)),
               pg_advisory_xact_lock(52651939, hashtext(encode(@key, 'hex'))),
               pg_advisory_xact_lock(52651941, hashtext(encode(coalesce(@address, '\x'::bytea), 'hex')))
        """;

    private readonly NpgsqlDataSource _source;
    private readonly OnceUntilSuccess _schema;

    public PostgresNameClaims(NpgsqlDataSource source)
    {
        _source = source;
        _schema = new OnceUntilSuccess(CreateSchemaAsync);
    }

    public Task InitializeAsync(CancellationToken ct) => Guard(async () => { await _schema.RunAsync(); return 0; });

    /// <summary>
    /// False makes NameClaimGate pass claim: true to CheckAsync, so the claim is committed here,
    /// separately from the game.
    /// </summary>
    public bool ClaimsWithGame => false;

    public Task<ClaimVerdict> CheckAsync(ClaimRequest request, bool claim, CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            await using var connection = await _source.OpenConnectionAsync(ct);
            // Most submissions come from a name's own holder: one read answers them without a lock.
            var verdict = await DecideAsync(connection, null, request, ct);
            // A null verdict means free and within the limits; a mere status check reports that as
            // Unclaimed.
            if (verdict is not null || !claim)
            {
                return verdict ?? ClaimVerdict.Unclaimed;
            }
            await using var transaction = await connection.BeginTransactionAsync(ct);
            // The locks are held until commit or rollback. Claims without an address share one
            // address lock, and a hash collision only makes unrelated claims wait.
            await using (var lockCommand = new NpgsqlCommand(LockClaim, connection, transaction))
            {
                AddRequest(lockCommand, request);
                await lockCommand.ExecuteNonQueryAsync(ct);
            }
            // The first decision may be stale after the wait. If another key's claim of the name
            // was committed meanwhile, this read finds its holder and gives Taken.
            verdict = await DecideAsync(connection, transaction, request, ct);
            if (verdict is not null)
            {
                // Leaving without a commit rolls back on dispose, which also frees the locks.
                return verdict.Value;
            }
            // KeyHash cannot be null here, since ClaimRules answers Unclaimed for a free name
            // without a key. On a conflict RETURNING yields no row, so the scalar is null.
            await using var insert = new NpgsqlCommand("""
                INSERT INTO name_claim (name, key_hash, claimed_at, fold, address_hash) VALUES (@name, @key, @at, @fold, @address)
                ON CONFLICT (name) DO NOTHING RETURNING 1
                """, connection, transaction);
            AddRequest(insert, request);
            insert.Parameters.AddWithValue("name", request.Name);
            insert.Parameters.AddWithValue("at", request.Now.UtcDateTime);
            var inserted = await insert.ExecuteScalarAsync(ct) is not null;
            await transaction.CommitAsync(ct);
            // Not inserted: another server's claim of the same name committed first.
            return inserted ? ClaimVerdict.Claimed : ClaimVerdict.Taken;
        });

    private static void AddRequest(NpgsqlCommand command, ClaimRequest request)
    {
        command.Parameters.AddWithValue("fold", request.Fold);
        // The type is set explicitly because DBNull gives Npgsql nothing to infer bytea from.
        command.Parameters.AddWithValue("key", (object?)request.KeyHash ?? DBNull.Value).NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bytea;
        command.Parameters.AddWithValue("address", (object?)request.AddressHash ?? DBNull.Value).NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bytea;
    }

    private static async Task<ClaimVerdict?> DecideAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, ClaimRequest request,
        CancellationToken ct)
    {
        var holders = new List<byte[]>();
        // The block closes the reader before the count runs, as a connection serves one open
        // reader at a time.
        await using (var read = new NpgsqlCommand(ReadHolders, connection, transaction))
        {
            read.Parameters.AddWithValue("fold", request.Fold);
            await using var reader = await read.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                holders.Add((byte[])reader[0]);
            }
        }
        // ClaimRules settles both cases before it looks at the counts, so the zeros are never
        // weighed and a query is saved.
        if (holders.Count > 0 || request.KeyHash is null)
        {
            return ClaimRules.Decide(holders, request, 0, 0);
        }
        await using var count = new NpgsqlCommand(CountToday, connection, transaction);
        AddRequest(count, request);
        count.Parameters.AddWithValue("since", request.Since.UtcDateTime);
        await using var counts = await count.ExecuteReaderAsync(ct);
        await counts.ReadAsync(ct);
        return ClaimRules.Decide(holders, request, counts.GetInt64(0), counts.GetInt64(1));
    }

    /// <summary>
    /// Deleting the rows also takes them out of the day's counts of the key and address that
    /// claimed them.
    /// </summary>
    public Task<bool> ReleaseAsync(string name, CancellationToken ct) =>
        Guard(async () =>
        {
            await _schema.RunAsync();
            await using var command = _source.CreateCommand("DELETE FROM name_claim WHERE fold = @fold");
            command.Parameters.AddWithValue("fold", Submissions.PlayerName.Fold(name));
            return await command.ExecuteNonQueryAsync(ct) > 0;
        });

    /// <summary>
    /// Tables, columns and folds are committed together, so a failure part-way leaves none of them
    /// behind.
    /// </summary>
    private async Task CreateSchemaAsync(CancellationToken ct)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var command = new NpgsqlCommand(Create, connection, transaction))
        {
            await command.ExecuteNonQueryAsync(ct);
        }
        // Claims made before names were compared folded get their folded form, so they keep holding every spelling.
        var unfolded = new List<string>();
        await using (var read = new NpgsqlCommand("SELECT name FROM name_claim WHERE fold IS NULL", connection, transaction))
        {
            await using var reader = await read.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                unfolded.Add(reader.GetString(0));
            }
        }
        // Folded here rather than in SQL, so stored folds come from the same function as those
        // looked up.
        foreach (var name in unfolded)
        {
            await using var update = new NpgsqlCommand("UPDATE name_claim SET fold = @fold WHERE name = @name", connection, transaction);
            update.Parameters.AddWithValue("fold", Submissions.PlayerName.Fold(name));
            update.Parameters.AddWithValue("name", name);
            await update.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
    }

    private static async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            // Awaited inside the try; returning the task directly would let its failures escape
            // the catch.
            return await work();
        }
        catch (Exception ex) when (StoreUnavailableException.IsDatabaseFailure(ex))
        {
            throw new StoreUnavailableException(ex);
        }
    }
}
