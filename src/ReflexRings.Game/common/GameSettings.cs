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

    /// <summary>The settings of the world being built, or the defaults.</summary>
    public static GameSettings Of(ReflexRings.Engine.World? world) =>
        world?.GetService<GameSettings>() ?? new GameSettings();
}
