namespace ReflexRings.RankServer.Claims;

/// <summary>The operator's claim rules in front of the stored claims: how many names a key may claim in a day,
/// and which names nobody may claim.</summary>
internal sealed class NameClaimGate
{
    private readonly INameClaims _claims;
    private readonly IReadOnlySet<string> _unclaimable;

    public NameClaimGate(INameClaims claims, int perDay, IReadOnlySet<string> unclaimable)
    {
        _claims = claims;
        PerDay = perDay;
        _unclaimable = unclaimable;
    }

    public int PerDay { get; }

    /// <summary>The name's verdict for the key, claiming nothing.</summary>
    public Task<ClaimVerdict> CheckAsync(string name, byte[]? keyHash, DateTimeOffset now, CancellationToken ct) =>
        _unclaimable.Contains(name)
            ? Task.FromResult(ClaimVerdict.Unclaimed)
            : _claims.CheckAsync(name, keyHash, claim: false, PerDay, now, ct);

    /// <summary>The verdict for a submission: a free name is claimed here, or, where the claims go with the game,
    /// handed back as the claim the store is to make in the game's transaction.</summary>
    public async Task<(ClaimVerdict Verdict, NameClaimRequest? WithGame)> CheckForGameAsync(string name, byte[]? keyHash,
        DateTimeOffset now, CancellationToken ct)
    {
        if (_unclaimable.Contains(name))
        {
            return (ClaimVerdict.Unclaimed, null);
        }
        if (!_claims.ClaimsWithGame)
        {
            return (await _claims.CheckAsync(name, keyHash, claim: true, PerDay, now, ct), null);
        }
        var verdict = await _claims.CheckAsync(name, keyHash, claim: false, PerDay, now, ct);
        return verdict == ClaimVerdict.Unclaimed && keyHash is not null ? (verdict, new NameClaimRequest(keyHash, PerDay, now)) : (verdict, null);
    }
}
