namespace ReflexRings.RankServer.Claims;

/// <summary>Which install key holds which name, kept beside the ranking in the same database.</summary>
internal interface INameClaims
{
    /// <summary>True when a free name is claimed in the transaction of the game that claims it (the store's
    /// writer, with a <see cref="NameClaimRequest"/>) rather than by <see cref="CheckAsync"/>.</summary>
    bool ClaimsWithGame { get; }

    /// <summary>Creates the table; safe to call again after a failure.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>
    /// The name's verdict for <paramref name="keyHash"/> (null: no key). With <paramref name="claim"/> a key
    /// claims a free name, unless it has claimed <paramref name="perDay"/> names in the day before
    /// <paramref name="now"/>. Two keys claiming one name at once: one holds it, the other is told it is taken.
    /// Where <see cref="ClaimsWithGame"/> is true, <paramref name="claim"/> must be false.
    /// </summary>
    Task<ClaimVerdict> CheckAsync(string name, byte[]? keyHash, bool claim, int perDay, DateTimeOffset now, CancellationToken ct);

    /// <summary>Frees a name for the next key; false when nobody held it.</summary>
    Task<bool> ReleaseAsync(string name, CancellationToken ct);
}
