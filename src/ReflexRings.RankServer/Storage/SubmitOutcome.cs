namespace ReflexRings.RankServer.Storage;

/// <summary>What storing a submission did.</summary>
/// <param name="Id">The submission's id, in arrival order.</param>
/// <param name="IsNewBest">The game became its name's best, so the list changed.</param>
/// <param name="Place">Where the game stands among the other names' bests; null beyond <see cref="RankLimits.PlaceCountCap"/>.</param>
/// <param name="BestScoreMicros">The name's best score after this submission.</param>
internal sealed record SubmitOutcome(long Id, bool IsNewBest, int? Place, long BestScoreMicros)
{
    /// <summary>A new best inside the cached top changes that top; one further down cannot.</summary>
    public bool ChangesTop => IsNewBest && Place is <= RankLimits.DefaultLimit;

    /// <summary>Place from the count of bests ranked ahead (capped at the count limit).</summary>
    public static int? PlaceFrom(long aheadIncludingOwnBest, bool isNewBest)
    {
        // When the game is not its name's best, that best is among the ones ahead but is not another name.
        var ahead = isNewBest ? aheadIncludingOwnBest : aheadIncludingOwnBest - 1;
        return aheadIncludingOwnBest >= RankLimits.PlaceCountCap ? null : (int)Math.Max(ahead, 0) + 1;
    }
}
