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
}
