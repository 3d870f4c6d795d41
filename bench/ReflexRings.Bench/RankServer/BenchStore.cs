namespace ReflexRings.Bench.RankServer;

/// <summary>The database a ranking benchmark runs on.</summary>
public enum BenchStore
{
    Sqlite,
    Postgres,
}
