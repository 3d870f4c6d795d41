namespace ReflexRings.RankServer.Claims;

/// <summary>What a name's claim says about one submission or status check.</summary>
internal enum ClaimVerdict
{
    /// <summary>Nobody holds the name, and nothing was claimed (no key, or only a status check).</summary>
    Unclaimed,

    /// <summary>The key already holds the name.</summary>
    Yours,

    /// <summary>The key has just claimed the name.</summary>
    Claimed,

    /// <summary>Another key holds the name, or the name is held and no key was given.</summary>
    Taken,

    /// <summary>The name is free, but the key has claimed as many names as a day allows.</summary>
    LimitReached,

    /// <summary>The name is free, but the address has claimed as many names as a day allows it.</summary>
    AddressLimitReached,
}
