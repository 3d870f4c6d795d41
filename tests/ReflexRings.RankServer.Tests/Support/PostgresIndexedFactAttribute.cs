namespace ReflexRings.RankServer.Tests.Support;

/// <summary>A fact that needs PostgreSQL and redis-server; skipped with the reason when either is missing.</summary>
public sealed class PostgresIndexedFactAttribute : FactAttribute
{
    public PostgresIndexedFactAttribute()
    {
        Skip = RedisProcess.SkipReason!;
    }
}
