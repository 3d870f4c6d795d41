using System.Diagnostics;
using System.Globalization;
using Npgsql;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Storage.Postgres;

namespace ReflexRings.Bench.RankServer;

/// <summary>
/// What PostgreSQL alone does with the server's submission statement: pgbench running it with 64 clients against
/// the schema rank-scale seeded, each transaction one game of a new name, as the yardstick for the server's own
/// figure. Usage: dotnet run -c Release --project bench/ReflexRings.Bench -- rank-pgbench [--seconds N]
/// [--clients N] (needs REFLEX_PG and pgbench on the PATH; run rank-scale first).
/// </summary>
internal static class PgbenchFigures
{
    public const string Command = "rank-pgbench";

    public static int Run(string[] args)
    {
        var seconds = 20;
        var clients = 64;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds")
            {
                seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--clients")
            {
                clients = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
        }
        var admin = new NpgsqlConnectionStringBuilder(BenchDatabases.PostgresConnectionString ?? throw new InvalidOperationException("REFLEX_PG is not set"));
        var script = Path.GetTempFileName();
        try
        {
            File.WriteAllText(script, Script(DateTimeOffset.UtcNow));
            var start = new ProcessStartInfo("pgbench")
            {
                ArgumentList = { "-n", "-c", clients.ToString(CultureInfo.InvariantCulture), "-j", "8", "-T", seconds.ToString(CultureInfo.InvariantCulture), "-M", "prepared", "-f", script },
                UseShellExecute = false,
            };
            start.Environment["PGHOST"] = admin.Host;
            start.Environment["PGPORT"] = admin.Port.ToString(CultureInfo.InvariantCulture);
            start.Environment["PGUSER"] = admin.Username;
            start.Environment["PGPASSWORD"] = admin.Password;
            start.Environment["PGDATABASE"] = admin.Database;
            start.Environment["PGOPTIONS"] = "-c search_path=reflex_scale";
            using var pgbench = Process.Start(start)!;
            pgbench.WaitForExit();
            return pgbench.ExitCode;
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>The submission statement with pgbench's variables in place of the server's parameters: a new
    /// name per game, a score in the seeded range, the Redis index's variant (the write counts only the top).</summary>
    private static string Script(DateTimeOffset now)
    {
        var sql = PostgresSchema.Submit;
        var values = new (string Name, string Value)[]
        {
            ("@channel", "'reflex_rank_top_bench'"),
            ("@platform", "'Android'"),
            ("@indexed", "true"),
            ("@score", ":score"),
            ("@name", "('pgbench-' || :client_id || '-' || :n)"),
            ("@week", RankBoards.Period(RankBoard.Week, now).ToString(CultureInfo.InvariantCulture)),
            ("@day", RankBoards.Period(RankBoard.Day, now).ToString(CultureInfo.InvariantCulture)),
            ("@cap", "100"),
            ("@top", "100"),
            ("@at", "now()"),
            ("@c10", "0"), ("@c9", "0"), ("@c8", "0"), ("@c7", "0"), ("@c6", "0"),
            ("@c5", "(:score / 5)"), ("@c4", "(:score / 5)"), ("@c3", "(:score / 5)"), ("@c2", "(:score / 5)"), ("@c1", "(:score / 5)"),
        };
        foreach (var (name, value) in values)
        {
            sql = sql.Replace(name, value, StringComparison.Ordinal);
        }
        // pgbench reads one statement per line unless told otherwise: the statement becomes one line.
        sql = string.Join(' ', sql.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith("--", StringComparison.Ordinal)));
        return $"\\set n random(1, 2000000000)\n\\set score random(2000000, 4750000)\n{sql};\n";
    }
}
