namespace ReflexRings.RankServer.Boards;

/// <summary>The boards of a store: pages of any board, a name's place and its neighbourhood.</summary>
internal interface IBoardStore : IBoardReads
{
    /// <summary>Why places are counted rather than looked up, or "ready"; for /health.</summary>
    string RankIndexState { get; }

    /// <summary>How many of the board's names have their score in each of <paramref name="bins"/> bins of
    /// <paramref name="binMicros"/> from 0; the last bin also holds every higher score.</summary>
    Task<long[]> ReadSpreadAsync(RankBoard board, int period, int binMicros, int bins, CancellationToken ct);
}
