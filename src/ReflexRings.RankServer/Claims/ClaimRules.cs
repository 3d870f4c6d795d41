namespace ReflexRings.RankServer.Claims;

/// <summary>The verdict from what the database holds, the same for every store.</summary>
internal static class ClaimRules
{
    public static readonly TimeSpan LimitWindow = TimeSpan.FromDays(1);

    /// <summary>The verdict before anything is written; null when the key may claim the free name.</summary>
    /// <param name="holders">The keys holding a spelling of the name that folds like it: one, or none. Claims made
    /// before names were compared folded may hold two spellings of one name; each of their keys keeps it.</param>
    public static ClaimVerdict? Decide(IReadOnlyCollection<byte[]> holders, ClaimRequest request, long keyClaimsToday, long addressClaimsToday)
    {
        if (holders.Count > 0)
        {
            return request.KeyHash is { } key && holders.Any(h => h.AsSpan().SequenceEqual(key)) ? ClaimVerdict.Yours : ClaimVerdict.Taken;
        }
        if (request.KeyHash is null)
        {
            return ClaimVerdict.Unclaimed;
        }
        if (keyClaimsToday >= request.PerDay)
        {
            return ClaimVerdict.LimitReached;
        }
        return addressClaimsToday >= request.PerAddress ? ClaimVerdict.AddressLimitReached : null;
    }
}

/// <summary>One name's claim check: who asks (the key's digest, the address's digest) and the day's limits.</summary>
internal sealed record ClaimRequest(string Name, byte[]? KeyHash, byte[]? AddressHash, int PerDay, int PerAddress, DateTimeOffset Now)
{
    /// <summary>The form the name is compared in.</summary>
    public string Fold { get; } = Submissions.PlayerName.Fold(Name);

    public DateTimeOffset Since => Now - ClaimRules.LimitWindow;
}
