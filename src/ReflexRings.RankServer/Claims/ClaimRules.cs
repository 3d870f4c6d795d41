namespace ReflexRings.RankServer.Claims;

/// <summary>The verdict from what the database holds, the same for every store.</summary>
internal static class ClaimRules
{
    public static readonly TimeSpan LimitWindow = TimeSpan.FromDays(1);

    /// <summary>The verdict before anything is written; null when the key may claim the free name.</summary>
    public static ClaimVerdict? Decide(byte[]? holder, byte[]? keyHash, long claimedToday, int perDay)
    {
        if (holder is not null)
        {
            return keyHash is not null && holder.AsSpan().SequenceEqual(keyHash) ? ClaimVerdict.Yours : ClaimVerdict.Taken;
        }
        if (keyHash is null)
        {
            return ClaimVerdict.Unclaimed;
        }
        return claimedToday >= perDay ? ClaimVerdict.LimitReached : null;
    }
}
