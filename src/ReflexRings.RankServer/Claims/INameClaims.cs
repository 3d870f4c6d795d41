namespace ReflexRings.RankServer.Claims;

/// <summary>Which install key holds which name, kept beside the ranking in the same database.</summary>
internal interface INameClaims
{
    /// <summary>True when a free name is claimed in the transaction of the game that claims it (by the store's
    /// writer, given the <see cref="ClaimRequest"/>) rather than by <see cref="CheckAsync"/>.</summary>
    bool ClaimsWithGame { get; }

    /// <summary>Creates the table; safe to call again after a failure.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>
    /// The name's verdict for the request's key (none: no key). With <paramref name="claim"/> a key claims a free
    /// name, unless it, or the address it comes from, has claimed as many names as the day before the request
    /// allows. Two keys claiming one name at once: one holds it, the other is told it is taken. Names are
    /// compared folded (<see cref="Submissions.PlayerName.Fold"/>). Where <see cref="ClaimsWithGame"/> is true,
    /// <paramref name="claim"/> must be false.
    /// </summary>
    Task<ClaimVerdict> CheckAsync(ClaimRequest request, bool claim, CancellationToken ct);

    /// <summary>Frees a name, in every spelling that folds like it, for the next key; false when nobody held it.</summary>
    Task<bool> ReleaseAsync(string name, CancellationToken ct);
}
