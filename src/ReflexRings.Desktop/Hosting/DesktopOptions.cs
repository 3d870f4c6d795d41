using System.Globalization;
using ReflexRings.Desktop.Scripting;
using ReflexRings.Engine;

namespace ReflexRings.Desktop;

/// <summary>The desktop host's command-line options. A bad value is refused at start with a message naming it.</summary>
public sealed class DesktopOptions
{
    public const string DefaultScene = "game";

    public string? DataDir { get; private set; }

    /// <summary>"ko" or "en"; null follows the OS.</summary>
    public string? Language { get; private set; }

    /// <summary>The window's size in pixels; null takes it from the settings files (or 540 × 960).</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>--fullscreen (true) or --windowed (false); null takes it from the settings files.</summary>
    public bool? Fullscreen { get; private set; }

    public string Scene { get; private set; } = DefaultScene;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>A ranking server to use instead of starting one in-process.</summary>
    public string? RankServer { get; private set; }

    /// <summary>"test", "off" or "fail"; null takes it from the settings files (or "test").</summary>
    public string? Ads { get; private set; }

    /// <summary>Scripted input and screenshots by frame (a test aid); null plays none.</summary>
    public InputScript? Script { get; private set; }

    /// <summary>Seed of the world's random source, so a scripted run sees the same game; null seeds from the clock.</summary>
    public int? Seed { get; private set; }

    /// <summary>Keep the game running while the window is minimised or has lost its focus, instead of pausing it.</summary>
    public bool RunInBackground { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>The help text with the default data folder.</summary>
    public static string HelpText => Help(FileLocations.DefaultPersistentDataPath(), FileLocations.ShippedFolder);

    /// <summary>The help text, naming where the files of this data folder and this program are.</summary>
    public static string Help(string dataFolder, string programFolder) => Usage + $$"""


        Files:
          {{Path.Combine(dataFolder, SettingsStore.FileName)}}
                               the player's settings (window, fullscreen; written by the game)
          {{Path.Combine(programFolder, SettingsStore.FileName)}}
                               an operator's defaults, read only. The player's file wins over it and
                               the command line over both. Keys: "rankServer" (an http:// address),
                               "language" (ko or en), "ads" (test, off or fail), "fullscreen" (true or
                               false), "window" ({"width": 540, "height": 960, "x": 80, "y": 60})
          {{Path.Combine(dataFolder, "data.sav")}}, {{DesktopHost.LogFileName}} and ranking.db beside it
                               the save file, the log and the in-process ranking

        Keys: F11 or Alt+Enter toggles fullscreen; Escape is the game's back key.
        """;

    private static string Usage => """
        Reflex Rings — a reaction-timing game.

        Usage: ReflexRings.Desktop [options]

          --data-dir DIR       folder for the save file, the log and the local ranking
                               (default: the platform's per-user data folder)
          --lang ko|en         the system language the game sees (default: the OS language)
          --window WxH         window size in pixels, e.g. 540x960 (default: the last size, else 540x960)
          --fullscreen         start fullscreen; --windowed starts in a window
          --scene NAME         which registered scene to start (default: game; also ui-gallery,
                               framework-sandbox)
          --frames N           quit after N frames
          --screenshot FILE    write a PNG of the last frame before quitting
          --rank-server URL    use this ranking server (http://host:port) and start none in-process
          --ads test|off|fail  simulated adverts: shown (default), never loaded, or every load fails
          --script FILE        test aid: play scripted input by frame and take screenshots, one step
                               a line: "at 120 click 360 760" (canvas units, 720x1280), "at 130
                               down X Y", "at 140 move X Y", "at 200 up X Y", "at 210 key escape",
                               "at 220 type NAME",
                               "at 300 shot menu.png" (beside the script), "at 301 quit"; '#' comments
          --seed N             seed the game's random numbers (a whole number), for repeatable runs
          --run-in-background  keep the game running while the window is minimised or has lost
                               its focus (by default it pauses, sounds too, as a phone does)
          --help               show this text
        """;

    /// <summary>Reads the options; throws <see cref="OptionException"/> naming the option that is wrong.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new OptionException($"{arg} needs a value.");
                }

                return args[++i];
            }
            switch (arg)
            {
                case "--help":
                case "-h":
                    o.ShowHelp = true;
                    break;
                case "--data-dir":
                    o.DataDir = Path.GetFullPath(Value());
                    break;
                case "--lang":
                    var lang = Value();
                    if (!IsLanguage(lang))
                    {
                        throw new OptionException($"--lang must be ko or en, not '{lang}'.");
                    }

                    o.Language = lang;
                    break;
                case "--window":
                    var window = Value();
                    o.Window = TryParseSize(window, out var size) ? size
                        : throw new OptionException($"--window must be WIDTHxHEIGHT ({MinWindowSide} to {MaxWindowSide} each), not '{window}'.");
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--windowed":
                    o.Fullscreen = false;
                    break;
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--frames":
                    var frames = Value();
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        throw new OptionException($"--frames must be a whole number of at least 1, not '{frames}'.");
                    }

                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.Screenshot = Path.GetFullPath(Value());
                    break;
                case "--rank-server":
                    var url = Value();
                    o.RankServer = TryParseRankServer(url, out var server) ? server
                        : throw new OptionException($"--rank-server must be an http:// or https:// address, not '{url.TrimEnd('/')}'.");
                    break;
                case "--ads":
                    var ads = Value();
                    if (!IsAdsMode(ads))
                    {
                        throw new OptionException($"--ads must be test, off or fail, not '{ads}'.");
                    }

                    o.Ads = ads;
                    break;
                case "--script":
                    var script = Value();
                    try
                    {
                        o.Script = InputScript.Load(script);
                    }
                    catch (ScriptException e)
                    {
                        throw new OptionException($"--script: {e.Message}");
                    }
                    break;
                case "--run-in-background":
                    o.RunInBackground = true;
                    break;
                case "--seed":
                    var seed = Value();
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    {
                        throw new OptionException($"--seed must be a whole number, not '{seed}'.");
                    }

                    o.Seed = s;
                    break;
                default:
                    throw new OptionException($"Unknown option '{arg}'. Try --help.");
            }
        }
        return o;
    }

    public const int MinWindowSide = 120;

    public const int MaxWindowSide = 8192;

    /// <summary>An absolute http(s) address without its trailing slash.</summary>
    public static bool TryParseRankServer(string text, out string url)
    {
        url = text.TrimEnd('/');
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";
    }

    public static bool IsAdsMode(string text) => text is "test" or "off" or "fail";

    public static bool IsLanguage(string text) => text is "ko" or "en";

    /// <summary>Whether a window of <paramref name="width"/> × <paramref name="height"/> pixels is one the game opens.</summary>
    public static bool IsWindowSize(int width, int height) => IsWindowSide(width) && IsWindowSide(height);

    private static bool IsWindowSide(int pixels) => pixels is >= MinWindowSide and <= MaxWindowSide;

    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && IsWindowSize(w, h))
        {
            size = (w, h);
            return true;
        }
        size = default;
        return false;
    }
}
