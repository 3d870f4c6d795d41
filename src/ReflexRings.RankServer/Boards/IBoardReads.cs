using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Boards;

/// <summary>The reads that do not need the latest write (pages of a board, around-me, a name's place), which a
/// store may answer from a read-only replica. The cached tops, the submissions and the claims never come from
/// here: a top rebuilt from a replica behind the primary would keep an old top in the cache.</summary>
internal interface IBoardReads
{
    Task<IReadOnlyList<RankEntry>> ReadRankAsync(int offset, int limit, CancellationToken ct);

    Task<BoardSlice> ReadBoardAsync(RankBoard board, int period, int offset, int limit, CancellationToken ct);

    /// <summary>Null when the name has no entry on that board.</summary>
    Task<BoardPlace?> FindPlaceAsync(RankBoard board, int period, string name, CancellationToken ct);

    /// <summary>Null when the name has no entry on that board.</summary>
    Task<BoardSlice?> ReadAroundAsync(RankBoard board, int period, string name, int limit, CancellationToken ct);
}
