namespace ReflexRings.RankServer.Boards;

/// <summary>A rank index shared by every server on one database (a sorted set per board and window), fed with
/// each stored game.</summary>
internal interface IRankIndex : IRankCounter, IAsyncDisposable
{
    /// <summary>Puts a stored game into the index (a name's entry only ever rises) and, in the same round trip,
    /// counts the all-time scores above the game's; null when that count cannot stand for the store's.</summary>
    Task<long?> AddAsync(string name, long scoreMicros, DateTimeOffset submittedAt, long submissionId);
}
