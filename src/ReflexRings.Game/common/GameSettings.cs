namespace ReflexRings.Game;

/// <summary>
/// The game's settings that a host may change: the ranking server's base address and the advert
/// identifiers. The host puts one into the world (World.SetService) before the scene loads.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Where the ranking server listens when the host starts none of its own.</summary>
    public const string DefaultRankServer = "http://127.0.0.1:5080";

    /// <summary>The ranking server's base address: scheme, host and port, no trailing slash.</summary>
    public string RankServer { get; set; } = DefaultRankServer;

    /// <summary>The ranking server is the one the host started inside the game: its address means nothing to
    /// anyone else, so no link to it is shared.</summary>
    public bool RankServerInProcess { get; set; }

    /// <summary>The advert identifiers, in the simulated service's own form: one app id and three ad-unit ids per platform.</summary>
    public const string DefaultAndroidAppId = "sim-app~0001";
    public const string DefaultIosAppId = "sim-app~0002";
    public const string DefaultAndroidBannerId = "sim-banner/0001";
    public const string DefaultIosBannerId = "sim-banner/0002";
    public const string DefaultAndroidInterstitialId = "sim-interstitial/0001";
    public const string DefaultIosInterstitialId = "sim-interstitial/0002";
    public const string DefaultAndroidRewardId = "sim-reward/0001";
    public const string DefaultIosRewardId = "sim-reward/0002";

    /// <summary>The app id the advert controller initialises the service with.</summary>
    public string AndroidAppId { get; set; } = DefaultAndroidAppId;

    /// <summary>The app id of an iOS build; held beside the Android set, which every build reads.</summary>
    public string IosAppId { get; set; } = DefaultIosAppId;

    public string AndroidBannerId { get; set; } = DefaultAndroidBannerId;

    public string IosBannerId { get; set; } = DefaultIosBannerId;

    public string AndroidInterstitialId { get; set; } = DefaultAndroidInterstitialId;

    public string IosInterstitialId { get; set; } = DefaultIosInterstitialId;

    public string AndroidRewardId { get; set; } = DefaultAndroidRewardId;

    public string IosRewardId { get; set; } = DefaultIosRewardId;

    /// <summary>The settings of the world being built, or the defaults.</summary>
    public static GameSettings Of(ReflexRings.Engine.World? world) =>
        world?.GetService<GameSettings>() ?? new GameSettings();
}
