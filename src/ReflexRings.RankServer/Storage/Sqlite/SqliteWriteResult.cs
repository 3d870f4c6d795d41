namespace ReflexRings.RankServer.Storage.Sqlite;

/// <summary>What the writer committed for one submission; its place is counted afterwards, off the writer.</summary>
internal readonly record struct SqliteWriteResult(long Id, bool IsNewBest, long BestScoreMicros, bool WindowChanged);
