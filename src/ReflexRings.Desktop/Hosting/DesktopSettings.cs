using System.Text.Json.Nodes;
using ReflexRings.Engine;

namespace ReflexRings.Desktop;

/// <summary>
/// The desktop host's settings for this run: each one from the command line, else the player's
/// settings file, else the operator's, else its default. A value in a file that makes no sense
/// gives one log line and the default; only the command line is refused at start.
/// </summary>
public sealed class DesktopSettings
{
    public const string RankServerKey = "rankServer";
    public const string LanguageKey = "language";
    public const string AdsKey = "ads";
    public const string WindowKey = "window";
    public const string FullscreenKey = "fullscreen";

    private DesktopSettings(string? rankServer, string? language, string ads, WindowPlacement window, bool fullscreen)
    {
        RankServer = rankServer;
        Language = language;
        Ads = ads;
        Window = window;
        Fullscreen = fullscreen;
    }

    /// <summary>The ranking server to use; null starts one in-process.</summary>
    public string? RankServer { get; }

    /// <summary>"ko" or "en"; null follows the OS.</summary>
    public string? Language { get; }

    /// <summary>"test", "off" or "fail".</summary>
    public string Ads { get; }

    /// <summary>The window to open: the command line's size, else the remembered one, with the remembered corner.</summary>
    public WindowPlacement Window { get; }

    public bool Fullscreen { get; }

    /// <summary>Puts the command line's values over the files' and reads the result.</summary>
    public static DesktopSettings Resolve(SettingsStore store, DesktopOptions options, Log log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        if (options.RankServer is { } url)
        {
            store.Override(RankServerKey, JsonValue.Create(url));
        }

        if (options.Language is { } language)
        {
            store.Override(LanguageKey, JsonValue.Create(language));
        }

        if (options.Ads is { } ads)
        {
            store.Override(AdsKey, JsonValue.Create(ads));
        }

        if (options.Fullscreen is { } fullscreen)
        {
            store.Override(FullscreenKey, JsonValue.Create(fullscreen));
        }

        string? rankServer = Checked(store, log, RankServerKey, "an http:// address",
            static t => DesktopOptions.TryParseRankServer(t, out var u) ? u : null);
        string? lang = Checked(store, log, LanguageKey, "ko or en", static t => DesktopOptions.IsLanguage(t) ? t : null);
        string adsMode = Checked(store, log, AdsKey, "test, off or fail", static t => DesktopOptions.IsAdsMode(t) ? t : null) ?? "test";

        var window = store.Get(WindowKey, DesktopJson.Default.WindowPlacement);
        if (window is not null && !DesktopOptions.IsWindowSize(window.Width, window.Height))
        {
            log.Warning($"settings: '{WindowKey}' should be {DesktopOptions.MinWindowSide} to {DesktopOptions.MaxWindowSide} pixels each way, not {window.Width}x{window.Height}; using the default size");
            window = WindowPlacement.Default with { X = window.X, Y = window.Y };
        }
        window ??= WindowPlacement.Default;
        if (options.Window is { } size)
        {
            window = window with { Width = size.Width, Height = size.Height };
        }

        return new DesktopSettings(rankServer, lang, adsMode, window, store.GetBool(FullscreenKey) ?? false);
    }

    private static string? Checked(SettingsStore store, Log log, string key, string expected, Func<string, string?> accept)
    {
        if (store.GetString(key) is not { } text)
        {
            return null;
        }

        if (accept(text) is { } value)
        {
            return value;
        }

        log.Warning($"settings: '{key}' should be {expected}, not '{text}'; using the default");
        return null;
    }
}
