using ReflexRings.RankServer.Storage;

namespace ReflexRings.RankServer.Boards;

/// <summary>A name's best on a board, its 1-based place and how many names the board holds.</summary>
internal sealed record BoardPlace(RankEntry Entry, long Place, long Of);

/// <summary>A run of consecutive entries of a board; the first stands at <see cref="FirstPlace"/>.</summary>
internal sealed record BoardSlice(IReadOnlyList<RankEntry> Entries, long FirstPlace);
