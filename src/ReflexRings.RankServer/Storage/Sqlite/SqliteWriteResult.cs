namespace ReflexRings.RankServer.Storage.Sqlite;

/// <summary>What the writer committed for one submission; its place is counted afterwards, off the writer. A
/// <paramref name="Refusal"/> says the name's claim refused the game and nothing was written for it.</summary>
internal readonly record struct SqliteWriteResult(long Id, bool IsNewBest, long BestScoreMicros, bool WindowChanged,
    Claims.ClaimVerdict? Refusal = null);
