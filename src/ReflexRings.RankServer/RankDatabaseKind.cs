namespace ReflexRings.RankServer;

/// <summary>Which database engine keeps the ranking.</summary>
public enum RankDatabaseKind
{
    Sqlite = 0,
    Postgres = 1,
}
