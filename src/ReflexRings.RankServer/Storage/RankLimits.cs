namespace ReflexRings.RankServer.Storage;

/// <summary>The sizes of the ranking list that the endpoints, stores and cache share.</summary>
internal static class RankLimits
{
    /// <summary>Entries in an answer without a limit; also the size of the cached top.</summary>
    public const int DefaultLimit = 100;

    public const int MaxLimit = 1000;

    /// <summary>Entries of an around-me answer without a limit.</summary>
    public const int DefaultAroundLimit = 11;

    /// <summary>
    /// Counting the bests ahead of a game inside the write walks the order index, so it stops here and holds the
    /// write no longer; a place further down is counted after the commit (or told by the rank index).
    /// </summary>
    public const int PlaceCountCap = 10_000;
}
