namespace ReflexRings.RankServer.Storage;

/// <summary>What storing a submission did.</summary>
/// <param name="Id">The submission's id, in arrival order.</param>
/// <param name="IsNewBest">The game became its name's best, so the list changed.</param>
/// <param name="BestScoreMicros">The name's best score after this submission.</param>
/// <param name="Place">Where the game stands among the other names' bests; null when it could not be counted.</param>
/// <param name="PlaceKnown">False when the game was stored but counting its place failed.</param>
internal sealed record SubmitOutcome(long Id, bool IsNewBest, long BestScoreMicros, int? Place, bool PlaceKnown)
{
    /// <summary>A new best inside the cached top changes that top; one further down cannot. Without a place,
    /// the top is taken as changed.</summary>
    public bool ChangesTop => IsNewBest && (!PlaceKnown || Place is <= RankLimits.DefaultLimit);

    /// <summary>The game became the best of its name on the day or week board inside that board's cached top.</summary>
    public bool ChangesWindowTop { get; init; }

    /// <summary>Set when the name's claim, decided in the game's transaction, refused the game: nothing was stored.</summary>
    public Claims.ClaimVerdict? Refusal { get; init; }

    public static SubmitOutcome Refused(Claims.ClaimVerdict verdict) => new(0, false, 0, null, false) { Refusal = verdict };

    /// <summary>The outcome from the exact count of bests ranked ahead of the game.</summary>
    public static SubmitOutcome Counted(long id, bool isNewBest, long bestScoreMicros, long aheadIncludingOwnBest)
    {
        // When the game is not its name's best, that best is among the ones ahead but is not another name.
        var ahead = isNewBest ? aheadIncludingOwnBest : aheadIncludingOwnBest - 1;
        return new SubmitOutcome(id, isNewBest, bestScoreMicros, (int)Math.Min(Math.Max(ahead, 0) + 1, int.MaxValue), true);
    }

    public static SubmitOutcome Uncounted(long id, bool isNewBest, long bestScoreMicros) =>
        new(id, isNewBest, bestScoreMicros, null, false);
}
