namespace ReflexRings.Engine;

/// <summary>
/// The words the simulated adverts show, in the player's language. The game sets them from its language
/// packs; until it does, the English ones below are shown. <see cref="CloseIn"/> holds "{0}" for the seconds.
/// </summary>
public sealed record AdvertCaptions
{
    /// <summary>The English captions, shown until the game gives its own.</summary>
    public static readonly AdvertCaptions English = new();

    public string Banner { get; init; } = "AD · test banner · simulated, no network";
    public string Advertisement { get; init; } = "Advertisement";
    public string Interstitial { get; init; } = "Test interstitial";
    public string RewardedVideo { get; init; } = "Rewarded video";
    public string Simulated { get; init; } = "A simulated advert: nothing is fetched from a network.";
    public string Service { get; init; } = "Simulated advertising service · test mode";
    public string Product { get; init; } = "Your product here";
    public string RewardGranted { get; init; } = "Reward granted: your game continues";
    public string PlayOn { get; init; } = "Close the video to play on";
    public string WatchToEnd { get; init; } = "Watch to the end to continue your game";
    public string LeaveNow { get; init; } = "Esc: leave now, without the reward";
    public string Close { get; init; } = "Close  ×";
    public string CloseIn { get; init; } = "Close in {0}";

    /// <summary>Every caption, one after another: the characters a glyph atlas must hold for them.</summary>
    public string AllText() => string.Concat(Banner, Advertisement, Interstitial, RewardedVideo, Simulated, Service, Product,
        RewardGranted, PlayOn, WatchToEnd, LeaveNow, Close, CloseIn);
}
