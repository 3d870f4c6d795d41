namespace ReflexRings.RankServer.Storage;

/// <summary>The sizes of the ranking list that the endpoints, stores and cache share.</summary>
internal static class RankLimits
{
    /// <summary>Entries in an answer without a limit; also the size of the cached top.</summary>
    public const int DefaultLimit = 100;

    public const int MaxLimit = 1000;

    /// <summary>
    /// Counting the bests ahead of a game walks the order index, so it stops here: a place further down is
    /// answered as "beyond" and a low score does not cost a walk over every name.
    /// </summary>
    public const int PlaceCountCap = 10_000;
}
