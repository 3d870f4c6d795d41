/*
 * Checks how desktop settings are put together from a player's JSON file, an operator's JSON file
 * and the command line, and what the log says of values that are refused. Most tests go through
 * Resolve, which writes the given texts into a temporary folder, opens the store on them and
 * returns the resolved settings. The last two tests need no files: they call the monitor check for
 * a remembered window corner and the fullscreen key rule directly.
 */
using Raylib_cs;
using ReflexRings.Desktop.Input;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Tests.Hosting;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// A null text leaves that file unwritten, so the store meets a missing file rather than an
    /// empty one. A second call in the same test overwrites the files and adds to the same log.
    /// </summary>
    private DesktopSettings Resolve(string? player, string? operatorDefaults, params string[] args)
    {
        if (player is not null)
        {
            File.WriteAllText(_folder.File("player.json"), player);
        }

        if (operatorDefaults is not null)
        {
            File.WriteAllText(_folder.File("operator.json"), operatorDefaults);
        }

        var store = SettingsStore.Open(_folder.File("player.json"), _folder.File("operator.json"), _log);
        return DesktopSettings.Resolve(store, DesktopOptions.Parse(args), _log);
    }

    [Fact]
    public void Nothing_anywhere_gives_the_defaults_quietly()
    {
        var s = Resolve(null, null);

        Assert.Null(s.RankServer);
        Assert.Null(s.Language);
        Assert.Equal("test", s.Ads);
        Assert.Equal(WindowPlacement.Default, s.Window);
        Assert.False(s.Fullscreen);
        // Missing files are an ordinary first run and must not be reported.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_players_file_wins_over_the_operators_and_the_command_line_over_both()
    {
        const string op = """{ "rankServer": "http://ranking.example:5080/", "language": "ko", "ads": "off", "fullscreen": true }""";
        const string player = """{ "language": "en", "window": { "width": 600, "height": 900, "x": 40, "y": 30 }, "muted": true }""";

        var files = Resolve(player, op);
        // The trailing slash of the configured address is dropped on the way.
        Assert.Equal("http://ranking.example:5080", files.RankServer);
        Assert.Equal("en", files.Language);
        Assert.Equal("off", files.Ads);
        Assert.True(files.Fullscreen);
        Assert.Equal(new WindowPlacement(600, 900, 40, 30), files.Window);

        var line = Resolve(player, op, "--lang", "ko", "--ads", "fail", "--windowed", "--window", "300x500", "--rank-server", "http://127.0.0.1:9");
        Assert.Equal("http://127.0.0.1:9", line.RankServer);
        Assert.Equal("ko", line.Language);
        Assert.Equal("fail", line.Ads);
        Assert.False(line.Fullscreen);
        Assert.Equal(new WindowPlacement(300, 500, 40, 30), line.Window); // the size from the command line, the corner remembered
        // The log is shared by both Resolve calls, so this covers both, and it also shows that the
        // extra "muted" key causes no complaint.
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("""{ "rankServer": "ftp://x" }""", "rankServer")]
    [InlineData("""{ "language": "fr" }""", "language")]
    [InlineData("""{ "ads": "always" }""", "ads")]
    [InlineData("""{ "fullscreen": "yes" }""", "fullscreen")]
    [InlineData("""{ "window": { "width": 50, "height": 900 } }""", "window")]
    [InlineData("""{ "window": "540x960" }""", "window")]
    [InlineData("""{ "rankServer": 5080 }""", "rankServer")]
    public void A_value_that_makes_no_sense_gives_one_line_naming_the_key_and_the_default(string player, string key)
    {
        var s = Resolve(player, null);

        Assert.Null(s.RankServer);
        Assert.Null(s.Language);
        Assert.Equal("test", s.Ads);
        Assert.False(s.Fullscreen);
        // The row with the text "540x960" asks for the default size in the wrong form, so only the
        // log line below can show that it was refused.
        Assert.Equal((540, 960), (s.Window.Width, s.Window.Height));
        var line = Assert.Single(_log.Lines);
        Assert.Contains($"'{key}'", line);
    }

    [Fact]
    public void A_broken_players_file_leaves_the_operators_defaults_in_force()
    {
        // The player's JSON stops after the colon and cannot be parsed; the one log line is the
        // report of that.
        var s = Resolve("{ \"language\": ", """{ "language": "ko" }""");

        Assert.Equal("ko", s.Language);
        Assert.Single(_log.Lines);
    }

    [Theory]
    // a window on the one monitor; one whose title bar is just on it; one on a monitor that is gone;
    // one above the desktop; one on the second monitor to the left
    [InlineData(100, 100, true)]
    [InlineData(1850, 1050, true)]
    [InlineData(3000, 100, false)]
    [InlineData(100, -30, false)]
    [InlineData(-1500, 200, true)]
    [InlineData(1900, 100, false)]
    public void A_remembered_corner_counts_only_while_the_title_bar_is_on_a_connected_monitor(int x, int y, bool kept)
    {
        // Each monitor is left, top, width, height, so the second covers x from -1600 to 0. A
        // corner at x 1850 leaves 70 pixels of title bar on the first monitor and is kept; 1900
        // leaves only 20 and is not.
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (-1600, 0, 1600, 900) };

        Assert.Equal(kept, new WindowPlacement(540, 960, x, y).IsOnAMonitor(monitors));
    }

    /// <summary>
    /// F11 counts with or without Alt, while either Enter key needs Alt held, since a plain Enter
    /// must stay usable as input.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.F11, false, true)]
    [InlineData(KeyboardKey.F11, true, true)]
    [InlineData(KeyboardKey.Enter, true, true)]
    [InlineData(KeyboardKey.KpEnter, true, true)]
    [InlineData(KeyboardKey.Enter, false, false)]
    [InlineData(KeyboardKey.Escape, true, false)]
    [InlineData(KeyboardKey.F10, false, false)]
    public void F11_and_alt_enter_toggle_fullscreen_and_nothing_else_does(KeyboardKey key, bool alt, bool toggles) =>
        Assert.Equal(toggles, InputPump.IsFullscreenToggle(key, alt));
}
