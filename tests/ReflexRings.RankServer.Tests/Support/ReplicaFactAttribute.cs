namespace ReflexRings.RankServer.Tests.Support;

/// <summary>A fact that starts a PostgreSQL primary and replica of its own; skipped with the reason when the
/// server's programs are not installed.</summary>
public sealed class ReplicaFactAttribute : FactAttribute
{
    public ReplicaFactAttribute()
    {
        Skip = PostgresReplicaPair.SkipReason!;
    }
}
