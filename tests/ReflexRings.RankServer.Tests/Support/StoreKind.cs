namespace ReflexRings.RankServer.Tests.Support;

public enum StoreKind
{
    Sqlite,
    Postgres,
}
