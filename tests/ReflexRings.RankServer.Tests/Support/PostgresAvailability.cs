using Npgsql;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>The PostgreSQL the storage tests use, named by REFLEX_PG; looked at once per test run.</summary>
internal static class PostgresAvailability
{
    public const string Variable = "REFLEX_PG";

    private static readonly Lazy<string?> SkipReasonOnce = new(Probe);

    public static string ConnectionString => Environment.GetEnvironmentVariable(Variable) ?? "";

    /// <summary>Why the PostgreSQL tests cannot run here, or null when they can.</summary>
    public static string? SkipReason => SkipReasonOnce.Value;

    private static string? Probe()
    {
        var connectionString = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            return $"{Variable} is not set; run eval \"$(bash .ci/postgres.sh)\" to test against PostgreSQL";
        }
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(connectionString) { Timeout = 3 };
            using var connection = new NpgsqlConnection(builder.ConnectionString);
            connection.Open();
            using var command = new NpgsqlCommand("SELECT 1", connection);
            command.ExecuteScalar();
            return null;
        }
        catch (Exception ex)
        {
            return $"{Variable} is set but PostgreSQL cannot be reached: {ex.Message}";
        }
    }
}
