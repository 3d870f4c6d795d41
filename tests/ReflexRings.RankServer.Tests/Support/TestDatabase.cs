/*
 * Gives each test storage that no other test shares, and removes it afterwards. CreateAsync picks
 * a SQLite path or creates a PostgreSQL schema under a random name, and starts a Redis process for
 * the indexed kind. ExecuteAsync and CountAsync open their own short connections to that storage,
 * and DisposeAsync takes it all down.
 */
using Npgsql;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>A database of the test's own: a SQLite file in a fresh folder, or a fresh PostgreSQL schema.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    /// <summary>
    /// Exactly one of these two is set, and it tells the other methods which database they work on:
    /// a folder means SQLite, a schema means PostgreSQL.
    /// </summary>
    private readonly string? _folder;
    private readonly string? _schema;

    private TestDatabase(RankDatabase database, string? folder, string? schema)
    {
        Database = database;
        _folder = folder;
        _schema = schema;
    }

    public RankDatabase Database { get; }

    /// <summary>The test's own Redis, for <see cref="StoreKind.PostgresIndexed"/>.</summary>
    public RedisProcess? Redis { get; private set; }

    public static async Task<TestDatabase> CreateAsync(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite)
        {
            var folder = Path.Combine(Path.GetTempPath(), "reflex-rank-test-" + Guid.NewGuid().ToString("N"));
            // Only the path is made here, not the folder, which is why DisposeAsync checks that it
            // exists.
            return new TestDatabase(RankDatabase.Sqlite(Path.Combine(folder, "data", "ranking.db")), folder, null);
        }
        // The name goes into SQL unquoted. The prefix makes it start with a letter, and with 32
        // lower-case hex digits it has 34 characters, within PostgreSQL's limit of 63.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await ExecuteAdminAsync($"CREATE SCHEMA {schema}");
        // The search path sends unqualified table names to this schema, so tests can share one
        // database without meeting.
        var builder = new NpgsqlConnectionStringBuilder(PostgresAvailability.ConnectionString) { SearchPath = schema };
        var db = new TestDatabase(RankDatabase.Postgres(builder.ConnectionString), null, schema);
        if (kind == StoreKind.PostgresIndexed)
        {
            db.Redis = await RedisProcess.StartAsync();
        }
        return db;
    }

    public async ValueTask DisposeAsync()
    {
        if (Redis is not null)
        {
            await Redis.DisposeAsync();
        }
        if (_folder is not null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
        if (_schema is not null)
        {
            // Idle pooled connections still point at this schema, so they are closed before it is
            // dropped. CASCADE removes the tables along with it.
            NpgsqlConnection.ClearAllPools();
            await ExecuteAdminAsync($"DROP SCHEMA IF EXISTS {_schema} CASCADE");
        }
    }

    /// <summary>Runs SQL straight on the test's database, behind the server's back.</summary>
    public async Task ExecuteAsync(string sql)
    {
        if (_folder is not null)
        {
            // Without pooling the file is really closed on dispose, so no handle is left to hinder
            // deleting the folder.
            await using var file = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Database.Target};Pooling=False");
            await file.OpenAsync();
            await using var local = file.CreateCommand();
            local.CommandText = sql;
            await local.ExecuteNonQueryAsync();
            return;
        }
        var builder = new NpgsqlConnectionStringBuilder(PostgresAvailability.ConnectionString) { SearchPath = _schema };
        await using var connection = new NpgsqlConnection(builder.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>A number read straight from the test's database, behind the server's back.</summary>
    public async Task<long> CountAsync(string sql)
    {
        if (_folder is not null)
        {
            await using var file = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Database.Target};Pooling=False");
            await file.OpenAsync();
            await using var local = file.CreateCommand();
            local.CommandText = sql;
            // Convert takes whichever integer type the provider returns. A query without rows
            // counts as 0, while an SQL NULL throws.
            return Convert.ToInt64(await local.ExecuteScalarAsync());
        }
        var builder = new NpgsqlConnectionStringBuilder(PostgresAvailability.ConnectionString) { SearchPath = _schema };
        await using var connection = new NpgsqlConnection(builder.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    private static async Task ExecuteAdminAsync(string sql)
    {
        // Uses the connection string as configured, without the test's search path, since it
        // creates and drops the schema itself by name.
        await using var connection = new NpgsqlConnection(PostgresAvailability.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
