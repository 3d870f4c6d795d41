namespace ReflexRings.RankServer.Claims;

/// <summary>A free name to be claimed by the key in the same transaction as the game submitted under it, unless
/// the key has claimed <paramref name="PerDay"/> names in the day before <paramref name="Now"/>.</summary>
internal sealed record NameClaimRequest(byte[] KeyHash, int PerDay, DateTimeOffset Now);
