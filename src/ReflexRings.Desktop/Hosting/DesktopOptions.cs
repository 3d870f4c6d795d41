using System.Globalization;
using ReflexRings.Desktop.Scripting;
using ReflexRings.Engine;

namespace ReflexRings.Desktop;

/// <summary>The desktop host's command-line options. A bad value is refused at start with a message naming it.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The help text spells this name out by hand, so the two have to change together.
    /// </summary>
    public const string DefaultScene = "game";

    /// <summary>
    /// Null lets the host pick the platform's per-user folder. A given folder is already a full
    /// path, and the host creates it if needed and opens the settings and the log there.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>"ko" or "en"; null follows the OS.</summary>
    public string? Language { get; private set; }

    /// <summary>The window's size in pixels; null takes it from the settings files (or 540 × 960).</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>--fullscreen (true) or --windowed (false); null takes it from the settings files.</summary>
    public bool? Fullscreen { get; private set; }

    /// <summary>
    /// Not checked by Parse, because the scene names are known only once the game is installed; the
    /// DesktopHost constructor refuses an unknown one.
    /// </summary>
    public string Scene { get; private set; } = DefaultScene;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Full path of the PNG. The run passes it on only with a frame known beforehand to be the
    /// last: the one that reaches the frame count, or an extra one drawn after the window was asked
    /// to close.
    /// </summary>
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

    /// <summary>
    /// Only a flag: Parse goes on after setting it, so a wrong option later on the line still
    /// throws.
    /// </summary>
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

    // The column the options' descriptions start in; a name and value that reach it put theirs on the next line.
    private const int HelpColumn = 23;

    /// <summary>
    /// One option: its name, its value's placeholder (null for a switch), its help, and how it is taken. A row
    /// without help is an alias the row before it names.
    /// </summary>
    private sealed record Option(string Name, string? Value, string? Help, Action<DesktopOptions, string> Apply);

    // The one list of options: the parser looks names up in it and --help is written from it.
    private static readonly Option[] Table =
    [
        new("--data-dir", "DIR", """
            folder for the save file, the log and the local ranking
            (default: the platform's per-user data folder)
            """, static (o, v) => o.DataDir = Path.GetFullPath(v)),
        new("--lang", "ko|en", "the system language the game sees (default: the OS language)",
            static (o, v) => o.Language = IsLanguage(v) ? v : throw new OptionException($"--lang must be ko or en, not '{v}'.")),
        new("--window", "WxH", "window size in pixels, e.g. 540x960 (default: the last size, else 540x960)",
            static (o, v) => o.Window = TryParseSize(v, out var size) ? size
                : throw new OptionException($"--window must be WIDTHxHEIGHT ({MinWindowSide} to {MaxWindowSide} each), not '{v}'.")),
        new("--fullscreen", null, "start fullscreen; --windowed starts in a window", static (o, _) => o.Fullscreen = true),
        new("--windowed", null, null, static (o, _) => o.Fullscreen = false),
        new("--scene", "NAME", """
            which registered scene to start (default: game; also ui-gallery,
            framework-sandbox)
            """, static (o, v) => o.Scene = v),
        new("--frames", "N", "quit after N frames", static (o, v) => o.Frames =
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n
                : throw new OptionException($"--frames must be a whole number of at least 1, not '{v}'.")),
        new("--screenshot", "FILE", "write a PNG of the last frame before quitting", static (o, v) => o.Screenshot = Path.GetFullPath(v)),
        new("--rank-server", "URL", "use this ranking server (http://host:port) and start none in-process",
            static (o, v) => o.RankServer = TryParseRankServer(v, out var server) ? server
                : throw new OptionException($"--rank-server must be an http:// or https:// address, not '{v.TrimEnd('/')}'.")),
        new("--ads", "test|off|fail", "simulated adverts: shown (default), never loaded, or every load fails",
            static (o, v) => o.Ads = IsAdsMode(v) ? v : throw new OptionException($"--ads must be test, off or fail, not '{v}'.")),
        new("--script", "FILE", """
            test aid: play scripted input by frame and take screenshots, one step
            a line: "at 120 click 360 760" (canvas units, 720x1280), "at 130
            down X Y", "at 140 move X Y", "at 200 up X Y", "at 210 key escape",
            "at 220 type NAME",
            "at 300 shot menu.png" (beside the script), "at 301 quit"; '#' comments
            """, static (o, v) => o.Script = LoadScript(v)),
        new("--seed", "N", "seed the game's random numbers (a whole number), for repeatable runs", static (o, v) => o.Seed =
            int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed
                : throw new OptionException($"--seed must be a whole number, not '{v}'.")),
        new("--run-in-background", null, """
            keep the game running while the window is minimised or has lost
            its focus (by default it pauses, sounds too, as a phone does)
            """, static (o, _) => o.RunInBackground = true),
        new("--help", null, "show this text", static (o, _) => o.ShowHelp = true),
        new("-h", null, null, static (o, _) => o.ShowHelp = true),
    ];

    private static string Usage
    {
        get
        {
            var usage = new System.Text.StringBuilder("""
                Reflex Rings — a reaction-timing game.

                Usage: ReflexRings.Desktop [options]


                """);
            foreach (var option in Table)
            {
                if (option.Help is null)
                {
                    continue;
                }

                var lines = option.Help.Split('\n');
                var head = "  " + option.Name + (option.Value is null ? "" : " " + option.Value);
                if (head.Length < HelpColumn)
                {
                    usage.Append(head.PadRight(HelpColumn)).Append(lines[0]).Append('\n');
                    lines = lines[1..];
                }
                else
                {
                    usage.Append(head).Append('\n');
                }

                foreach (var line in lines)
                {
                    usage.Append(' ', HelpColumn).Append(line).Append('\n');
                }
            }
            // The files' part follows on from the last option's line.
            return usage.ToString().TrimEnd('\n');
        }
    }

    /// <summary>Reads the options; throws <see cref="OptionException"/> naming the option that is wrong.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var option = Array.Find(Table, t => t.Name == arg) ?? throw new OptionException($"Unknown option '{arg}'. Try --help.");
            string value = "";
            if (option.Value is not null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new OptionException($"{arg} needs a value.");
                }

                value = args[++i];
            }
            option.Apply(o, value);
        }
        return o;
    }

    private static InputScript LoadScript(string _Path)
    {
        try
        {
            return InputScript.Load(_Path);
        }
        catch (ScriptException e)
        {
            throw new OptionException($"--script: {e.Message}");
        }
    }

    /// <summary>
    /// Both limits are inclusive and apply to each side separately: 120 and 8192 pass, 119 and 8193
    /// do not. The error for --window and the settings warning print them from here.
    /// </summary>
    public const int MinWindowSide = 120;

    public const int MaxWindowSide = 8192;

    /// <summary>An absolute http(s) address without its trailing slash.</summary>
    public static bool TryParseRankServer(string text, out string url)
    {
        url = text.TrimEnd('/');
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";
    }

    /// <summary>
    /// DesktopHost maps these words to advert modes and treats any other as test, so a word added
    /// here needs its own case there.
    /// </summary>
    public static bool IsAdsMode(string text) => text is "test" or "off" or "fail";

    /// <summary>
    /// Exact lower case only: "KO" is refused. DesktopHost turns whatever is not "ko" into English,
    /// so a third language needs a change there too.
    /// </summary>
    public static bool IsLanguage(string text) => text is "ko" or "en";

    /// <summary>Whether a window of <paramref name="width"/> × <paramref name="height"/> pixels is one the game opens.</summary>
    public static bool IsWindowSize(int width, int height) => IsWindowSide(width) && IsWindowSide(height);

    private static bool IsWindowSide(int pixels) => pixels is >= MinWindowSide and <= MaxWindowSide;

    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        // "540x960" splits into two parts; "540" gives one and "540x960x2" three, and both fail.
        // "540x" gives an empty second part, which does not parse as a number.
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
