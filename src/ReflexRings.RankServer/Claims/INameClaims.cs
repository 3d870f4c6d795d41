namespace ReflexRings.RankServer.Claims;

/// <summary>Which install key holds which name, kept beside the ranking in the same database.</summary>
internal interface INameClaims
{
    /// <summary>Creates the table; safe to call again after a failure.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>
    /// The name's verdict for the request's key (none: no key). With <paramref name="claim"/> a key claims a free
    /// name, unless it, or the address it comes from, has claimed as many names as the day before the request
    /// allows. Two keys claiming one name at once: one holds it, the other is told it is taken. Names are
    /// compared folded (<see cref="Submissions.PlayerName.Fold"/>).
    /// </summary>
    Task<ClaimVerdict> CheckAsync(ClaimRequest request, bool claim, CancellationToken ct);

    /// <summary>Frees a name, in every spelling that folds like it, for the next key; false when nobody held it.</summary>
    Task<bool> ReleaseAsync(string name, CancellationToken ct);
}
