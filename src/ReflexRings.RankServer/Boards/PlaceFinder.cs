using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Boards;

/// <summary>A name's place from the reads that may lag, and from the store itself when they do not know the name
/// yet: a new name's first game may not have reached the replica when its player asks for the place.</summary>
internal static class PlaceFinder
{
    public static async Task<BoardPlace?> FindAsync(IScoreStore store, RankBoard board, int period, string name, CancellationToken ct) =>
        await store.Reads.FindPlaceAsync(board, period, name, ct)
        ?? (ReferenceEquals(store.Reads, store) ? null : await store.FindPlaceAsync(board, period, name, ct));
}
