using Npgsql;

namespace ReflexRings.RankServer;

/// <summary>The database choice: a SQLite file or a PostgreSQL connection string.</summary>
public sealed class RankDatabase
{
    private const string SqlitePrefix = "sqlite:";
    private const string PostgresPrefix = "postgres:";

    private RankDatabase(RankDatabaseKind kind, string target)
    {
        Kind = kind;
        Target = target;
    }

    public RankDatabaseKind Kind { get; }

    /// <summary>The SQLite file path, or the PostgreSQL connection string (which may hold a password: never log it).</summary>
    public string Target { get; }

    /// <summary>A SQLite file; a relative path is taken from the current folder.</summary>
    public static RankDatabase Sqlite(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ArgumentException("the SQLite path is empty", nameof(path));
        }
        return new RankDatabase(RankDatabaseKind.Sqlite, Path.GetFullPath(path));
    }

    /// <summary>A PostgreSQL database; the password may also come from PGPASSWORD or a pgpass file.</summary>
    public static RankDatabase Postgres(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException ex)
        {
            // The builder's own message names the keyword, never the values, so the password stays out of it.
            throw new ArgumentException("the PostgreSQL connection string is malformed: " + ex.Message, nameof(connectionString));
        }
        if (string.IsNullOrWhiteSpace(builder.Host))
        {
            throw new ArgumentException("the PostgreSQL connection string names no Host", nameof(connectionString));
        }
        return new RankDatabase(RankDatabaseKind.Postgres, connectionString);
    }

    /// <summary>Reads the "sqlite:PATH" or "postgres:CONNECTION-STRING" form of the --db option.</summary>
    public static RankDatabase Parse(string text)
    {
        if (text.StartsWith(SqlitePrefix, StringComparison.Ordinal))
        {
            return Sqlite(text[SqlitePrefix.Length..]);
        }
        if (text.StartsWith(PostgresPrefix, StringComparison.Ordinal))
        {
            return Postgres(text[PostgresPrefix.Length..]);
        }
        throw new ArgumentException("expected sqlite:PATH or postgres:CONNECTION-STRING", nameof(text));
    }

    /// <summary>A description safe for logs: a PostgreSQL password is left out.</summary>
    public override string ToString()
    {
        if (Kind == RankDatabaseKind.Sqlite)
        {
            return SqlitePrefix + Target;
        }
        var builder = new NpgsqlConnectionStringBuilder(Target);
        return $"{PostgresPrefix}Host={builder.Host};Port={builder.Port};Database={builder.Database};Username={builder.Username}";
    }
}
