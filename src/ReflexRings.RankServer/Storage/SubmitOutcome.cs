namespace ReflexRings.RankServer.Storage;

/// <summary>What storing a submission did.</summary>
/// <param name="Id">The submission's id, in arrival order.</param>
/// <param name="IsNewBest">The game became its name's best, so the list changed.</param>
/// <param name="BestScoreMicros">The name's best score after this submission.</param>
/// <param name="Place">Where the game stands among the other names' bests; null beyond
/// <see cref="RankLimits.PlaceCountCap"/> or when it could not be counted.</param>
/// <param name="PlaceKnown">False when the game was stored but counting its place failed.</param>
internal sealed record SubmitOutcome(long Id, bool IsNewBest, long BestScoreMicros, int? Place, bool PlaceKnown)
{
    /// <summary>A new best inside the cached top changes that top; one further down cannot. Without a place,
    /// the top is taken as changed.</summary>
    public bool ChangesTop => IsNewBest && (!PlaceKnown || Place is <= RankLimits.DefaultLimit);

    /// <summary>The outcome from the count of bests ranked ahead of the game (capped at the count limit).</summary>
    public static SubmitOutcome Counted(long id, bool isNewBest, long bestScoreMicros, long aheadIncludingOwnBest)
    {
        // When the game is not its name's best, that best is among the ones ahead but is not another name.
        var ahead = isNewBest ? aheadIncludingOwnBest : aheadIncludingOwnBest - 1;
        int? place = aheadIncludingOwnBest >= RankLimits.PlaceCountCap ? null : (int)Math.Max(ahead, 0) + 1;
        return new SubmitOutcome(id, isNewBest, bestScoreMicros, place, true);
    }

    public static SubmitOutcome Uncounted(long id, bool isNewBest, long bestScoreMicros) =>
        new(id, isNewBest, bestScoreMicros, null, false);
}
