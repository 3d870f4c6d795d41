/*
 * Gives the ranking benchmarks a seeded database on SQLite or PostgreSQL. Seed keeps one SQLite
 * template in the temp folder and hands out a copy of it, while on PostgreSQL it drops and refills
 * the bench schema on each call. Callers dispose the server or store first and then pass the
 * database to Remove.
 */
using Npgsql;
using ReflexRings.RankServer;

namespace ReflexRings.Bench.RankServer;

/// <summary>
/// The seeded databases of the ranking benchmarks. PostgreSQL comes from REFLEX_PG (see .ci/postgres.sh) and is
/// left out of the runs when that is not set.
/// </summary>
public static class BenchDatabases
{
    public const int Submissions = 1_000_000;
    public const int Names = 200_000;
    private const string PostgresSchemaName = "reflex_bench";

    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable("REFLEX_PG") is { Length: > 0 } pg ? pg : null;

    public static IEnumerable<BenchStore> Available =>
        PostgresConnectionString is null ? [BenchStore.Sqlite] : [BenchStore.Sqlite, BenchStore.Postgres];

    public static string Folder => Path.Combine(Path.GetTempPath(), "reflex-rank-bench");

    /// <summary>A fresh database holding <see cref="Submissions"/> games of <see cref="Names"/> players.</summary>
    public static RankDatabase Seed(BenchStore store)
    {
        if (store == BenchStore.Sqlite)
        {
            Directory.CreateDirectory(Folder);
            var template = Path.Combine(Folder, $"seed-{Submissions}.db");
            // Seeding goes to a .tmp name and is moved when done, so an interrupted run leaves no
            // half-filled template to be reused.
            if (!File.Exists(template))
            {
                RankSeeder.SeedSqlite(template + ".tmp", Submissions, Names);
                File.Move(template + ".tmp", template);
            }
            // The process id keeps two benchmark processes from writing to the same copy.
            var path = Path.Combine(Folder, $"run-{Environment.ProcessId}.db");
            File.Copy(template, path, overwrite: true);
            return RankDatabase.Sqlite(path);
        }
        var admin = PostgresConnectionString ?? throw new InvalidOperationException("REFLEX_PG is not set");
        var builder = new NpgsqlConnectionStringBuilder(admin) { SearchPath = PostgresSchemaName, CommandTimeout = 600 };
        RankSeeder.SeedPostgres(admin, PostgresSchemaName, builder.ConnectionString, Submissions, Names);
        // The 600 s were for the seeding; the benchmarks run with 30 s.
        builder.CommandTimeout = 30;
        return RankDatabase.Postgres(builder.ConnectionString);
    }

    public static void Remove(RankDatabase database)
    {
        // A PostgreSQL schema stays in place until the next Seed drops it.
        if (database.Kind == RankDatabaseKind.Sqlite)
        {
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                File.Delete(database.Target + suffix);
            }
        }
    }
}
