namespace ReflexRings.RankServer.Boards;

/// <summary>
/// A fast count of the scores above a given one, per board and window. It is a copy of the store's bests, never
/// the record: while it is not known to agree with the store it answers null and the store counts instead.
/// </summary>
internal interface IRankCounter
{
    /// <summary>"ready", or why the store is counting instead; for /health.</summary>
    string State { get; }

    /// <summary>Names on the board with a score strictly above <paramref name="scoreMicros"/>, and all names on
    /// it; null when the index cannot answer for the store right now.</summary>
    Task<(long Higher, long Of)?> CountAsync(RankBoard board, int period, long scoreMicros);
}
