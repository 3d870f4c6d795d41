namespace ReflexRings.RankServer.Tests.Support;

/// <summary>A fact that needs PostgreSQL; skipped with the reason when none is reachable.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        Skip = PostgresAvailability.SkipReason!;
    }
}
