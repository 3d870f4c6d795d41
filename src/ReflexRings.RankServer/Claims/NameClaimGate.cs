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

    public Task<ClaimVerdict> CheckAsync(string name, byte[]? keyHash, bool claim, DateTimeOffset now, CancellationToken ct) =>
        _unclaimable.Contains(name)
            ? Task.FromResult(ClaimVerdict.Unclaimed)
            : _claims.CheckAsync(name, keyHash, claim, PerDay, now, ct);
}
