/*
 * Fills rank_submission with generated games and then derives rank_best from it in one statement.
 * Both databases draw from the same Games sequence, so they hold the same names, scores and
 * spacing in time. Statistics are gathered last, once the rows are in place.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using ReflexRings.RankServer.Storage.Postgres;
using ReflexRings.RankServer.Storage.Sqlite;

namespace ReflexRings.Bench.RankServer;

/// <summary>Fills a ranking database fast: one transaction on SQLite, binary COPY on PostgreSQL.</summary>
internal static class RankSeeder
{
    /// <summary>
    /// Keeps one row per name: the highest score, then the earliest time, then the lowest id. With
    /// 500 at t=1, 900 at t=2 and 900 at t=3, the row of t=2 gets rn = 1.
    /// </summary>
    private const string BestFromSubmissions = """
        INSERT INTO rank_best (submission_id, name, platform, score, count_1, count_2, count_3, count_4, count_5,
                               count_6, count_7, count_8, count_9, count_10, submitted_at)
        SELECT id, name, platform, score, count_1, count_2, count_3, count_4, count_5,
               count_6, count_7, count_8, count_9, count_10, submitted_at
        FROM (SELECT *, row_number() OVER (PARTITION BY name ORDER BY score DESC, submitted_at, id) AS rn
              FROM rank_submission) ranked
        WHERE rn = 1
        """;

    private static readonly string[] Platforms = ["Android", "iOS", "Windows", "Simulator"];

    public static void SeedSqlite(string path, int submissions, int names)
    {
        // Clears what an interrupted seeding left under this name. Pooling is off so that
        // disposing the connection releases the file, which the caller then renames.
        File.Delete(path);
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        // The synchronous setting belongs to this connection and is not stored in the file, so it
        // speeds up the seeding alone. It has to be set before the transaction begins.
        Execute(connection, SqliteSchema.Create + "PRAGMA synchronous=OFF;");
        using (var transaction = connection.BeginTransaction())
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = SqliteSchema.InsertSubmission;
            // Positions matter below: 0 is the name, 1 the platform, 2 the score, 3 to 12 the
            // counts and 13 the time.
            var parameters = new[] { "$name", "$platform", "$score", "$c1", "$c2", "$c3", "$c4", "$c5", "$c6", "$c7", "$c8", "$c9", "$c10", "$at" }
                .Select(n => insert.Parameters.Add(n, n is "$name" or "$platform" ? SqliteType.Text : SqliteType.Integer)).ToArray();
            var at = SqliteSchema.ToUnixMicros(DateTimeOffset.UtcNow.AddDays(-30));
            foreach (var game in Games(submissions, names))
            {
                parameters[0].Value = game.Name;
                parameters[1].Value = game.Platform;
                parameters[2].Value = game.Score;
                for (var i = 0; i < 10; i++)
                {
                    parameters[3 + i].Value = game.Counts[i];
                }
                // Microseconds, so games lie 1 ms apart, as in the PostgreSQL seeding; a million
                // of them span 1,000 seconds.
                parameters[13].Value = at + game.Index * 1000L;
                insert.ExecuteScalar();
            }
            Execute(connection, BestFromSubmissions, transaction);
            transaction.Commit();
        }
        // The checkpoint brings rows still in a write-ahead log into the main file, the only one
        // the caller moves and copies.
        Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE); ANALYZE;");
    }

    public static void SeedPostgres(string adminConnectionString, string schema, string connectionString, int submissions, int names)
    {
        using (var admin = new NpgsqlConnection(adminConnectionString))
        {
            admin.Open();
            // The schema name is this program's constant, not input.
            Execute(admin, $"DROP SCHEMA IF EXISTS {schema} CASCADE; CREATE SCHEMA {schema};");
        }
        // This connection string must carry the search path of the new schema, because the COPY
        // names its table without one.
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using (var transaction = connection.BeginTransaction())
        {
            Execute(connection, PostgresSchema.Create, transaction);
            transaction.Commit();
        }
        var start = DateTime.UtcNow.AddDays(-30);
        using (var copy = connection.BeginBinaryImport(
            "COPY rank_submission (name, platform, score, count_1, count_2, count_3, count_4, count_5, count_6, count_7, count_8, count_9, count_10, submitted_at) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var game in Games(submissions, names))
            {
                copy.StartRow();
                copy.Write(game.Name, NpgsqlDbType.Text);
                copy.Write(game.Platform, NpgsqlDbType.Text);
                copy.Write(game.Score, NpgsqlDbType.Integer);
                foreach (var count in game.Counts)
                {
                    copy.Write(count, NpgsqlDbType.Integer);
                }
                copy.Write(start.AddMilliseconds(game.Index), NpgsqlDbType.TimestampTz);
            }
            // Without this call, disposing the importer cancels the COPY and its rows are dropped.
            copy.Complete();
        }
        Execute(connection, BestFromSubmissions + "; ANALYZE rank_submission; ANALYZE rank_best;");
    }

    /// <summary>Random games as the game would send them: five rings, a tenth of them continued to ten.</summary>
    private static IEnumerable<SeedGame> Games(int submissions, int names)
    {
        // The fixed seed repeats the same games on each run, so results can be compared.
        var random = new Random(20261223);
        // One array serves all games. A consumer must read Counts before it asks for the next
        // game, as collecting the games into a list would show the last counts in each.
        var counts = new int[10];
        for (var i = 0; i < submissions; i++)
        {
            var rings = random.Next(10) == 0 ? 10 : 5;
            var score = 0;
            for (var r = 0; r < 10; r++)
            {
                // A played ring is zero one time in eight, otherwise 100,000 to 999,999. Ten rings
                // sum to at most 9,999,990, well inside an int.
                counts[r] = r < rings && random.Next(8) != 0 ? 100_000 + random.Next(900_000) : 0;
                score += counts[r];
            }
            // All five rings miss in about one of 32,768 five-ring games. Such a game gets a score
            // of 1, which keeps scores positive and equal to the sum of the counts.
            if (score == 0)
            {
                counts[0] = 1;
                score = 1;
            }
            yield return new SeedGame(i, "player-" + random.Next(names), Platforms[random.Next(Platforms.Length)], score, counts);
        }
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Execute(NpgsqlConnection connection, string sql, NpgsqlTransaction? transaction = null)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction) { CommandTimeout = 600 };
        command.ExecuteNonQuery();
    }
}
