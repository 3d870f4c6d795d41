namespace ReflexRings.RankServer.Tests.Support;

public enum StoreKind
{
    Sqlite,
    Postgres,

    /// <summary>PostgreSQL with a Redis rank index of the test's own.</summary>
    PostgresIndexed,
}
