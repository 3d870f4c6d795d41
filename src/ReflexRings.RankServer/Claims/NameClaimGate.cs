using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Claims;

/// <summary>The operator's claim rules in front of the stored claims: how many names a key and an address may
/// claim in a day, and which names nobody may claim.</summary>
internal sealed class NameClaimGate
{
    private readonly INameClaims _claims;
    private readonly HashSet<string> _unclaimable;

    public NameClaimGate(INameClaims claims, int perDay, int perAddress, IReadOnlySet<string> unclaimable)
    {
        _claims = claims;
        PerDay = perDay;
        PerAddress = perAddress;
        // Folded like every name compared, so that "NoName" is as much everyone's as "noname".
        _unclaimable = unclaimable.Select(PlayerName.Fold).ToHashSet(StringComparer.Ordinal);
    }

    public int PerDay { get; }

    public int PerAddress { get; }

    public Task<ClaimVerdict> CheckAsync(string name, byte[]? keyHash, byte[]? addressHash, bool claim, DateTimeOffset now, CancellationToken ct)
    {
        var request = new ClaimRequest(name, keyHash, addressHash, PerDay, PerAddress, now);
        return _unclaimable.Contains(request.Fold) ? Task.FromResult(ClaimVerdict.Unclaimed) : _claims.CheckAsync(request, claim, ct);
    }

    /// <summary>The verdict for a submission: a free name is claimed here, or, where the claims go with the game,
    /// handed back as the claim the store is to make in the game's transaction.</summary>
    public async Task<(ClaimVerdict Verdict, ClaimRequest? WithGame)> CheckForGameAsync(string name, byte[]? keyHash, byte[]? addressHash,
        DateTimeOffset now, CancellationToken ct)
    {
        var request = new ClaimRequest(name, keyHash, addressHash, PerDay, PerAddress, now);
        if (_unclaimable.Contains(request.Fold))
        {
            return (ClaimVerdict.Unclaimed, null);
        }
        if (!_claims.ClaimsWithGame)
        {
            return (await _claims.CheckAsync(request, claim: true, ct), null);
        }
        var verdict = await _claims.CheckAsync(request, claim: false, ct);
        return verdict == ClaimVerdict.Unclaimed && keyHash is not null ? (verdict, request) : (verdict, null);
    }
}
