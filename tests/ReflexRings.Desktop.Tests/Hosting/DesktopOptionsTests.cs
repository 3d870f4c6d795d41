/*
 * Parses argument lists with DesktopOptions.Parse and checks the result without starting the
 * program or opening a window. One table of arguments, getters and expected values drives the main
 * test twice: a row supplies the case, and then the whole table is walked again to see that the
 * other settings kept their defaults. Paths, refused values and the help text are checked
 * separately.
 */
namespace ReflexRings.Desktop.Tests.Hosting;

/// <summary>The desktop host's command line: each option reaches its own setting, and a bad one is refused by name.</summary>
public class DesktopOptionsTests
{
    /// <summary>
    /// Values are compared as objects, so an expected value must have the type the getter returns,
    /// as the (600, 900) tuple does. The ranking server's address is expected without its trailing
    /// slash.
    /// </summary>
    public static TheoryData<string[], Func<DesktopOptions, object?>, object?> Settings => new()
    {
        // the arguments, where the options keep them and what they keep
        { ["--lang", "ko"], o => o.Language, "ko" },
        { ["--window", "600x900"], o => o.Window, (600, 900) },
        { ["--fullscreen"], o => o.Fullscreen, true },
        { ["--windowed"], o => o.Fullscreen, false },
        { ["--scene", "ui-gallery"], o => o.Scene, "ui-gallery" },
        { ["--frames", "30"], o => o.Frames, 30 },
        { ["--rank-server", "http://127.0.0.1:5080/"], o => o.RankServer, "http://127.0.0.1:5080" },
        { ["--ads", "fail"], o => o.Ads, "fail" },
        { ["--seed", "-7"], o => o.Seed, -7 },
        { ["--run-in-background"], o => o.RunInBackground, true },
        { ["--help"], o => o.ShowHelp, true },
        { ["-h"], o => o.ShowHelp, true },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Each_option_sets_its_own_setting_and_no_other(string[] args, Func<DesktopOptions, object?> read, object? expected)
    {
        var defaults = DesktopOptions.Parse([]);
        var options = DesktopOptions.Parse(args);

        Assert.Equal(expected, read(options));
        foreach (var row in Settings)
        {
            var other = (Func<DesktopOptions, object?>)row[1];
            // The first argument names a row. The row under test is skipped, and so are pairs that
            // write one setting: --help with -h, and --fullscreen with --windowed. For --frames 30
            // the --seed row is compared, but for -h the --help row is not, since ShowHelp has
            // rightly changed.
            if (((string[])row[0])[0] is var name && name != args[0] && !(IsHelp(name) && IsHelp(args[0])) && !(IsScreen(name) && IsScreen(args[0])))
            {
                Assert.Equal(other(defaults), other(options));
            }
        }
    }

    [Fact]
    public void Folders_are_taken_as_full_paths()
    {
        // Relative paths are resolved against the current directory, which the test shares with
        // the parser.
        var options = DesktopOptions.Parse(["--data-dir", "data", "--screenshot", "shot.png"]);

        Assert.Equal(Path.GetFullPath("data"), options.DataDir);
        Assert.Equal(Path.GetFullPath("shot.png"), options.Screenshot);
    }

    [Theory]
    [InlineData("--lang", "fr")]
    [InlineData("--window", "100x960")]
    [InlineData("--window", "540by960")]
    [InlineData("--frames", "0")]
    [InlineData("--rank-server", "ftp://127.0.0.1")]
    [InlineData("--ads", "maybe")]
    [InlineData("--seed", "seven")]
    [InlineData("--scene", "--fullscreen")] // the next option is no value, even for an option that takes any text
    [InlineData("--colour", "red")]
    public void A_bad_option_is_refused_naming_it(string option, string value)
    {
        var e = Assert.Throws<OptionException>(() => DesktopOptions.Parse([option, value]));

        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void The_help_lists_every_option_once_with_the_files_after()
    {
        var help = DesktopOptions.Help("/data", "/program");

        foreach (var option in new[] { "--data-dir DIR", "--lang ko|en", "--window WxH", "--fullscreen", "--scene NAME", "--frames N",
                     "--screenshot FILE", "--rank-server URL", "--ads test|off|fail", "--script FILE", "--seed N", "--run-in-background", "--help" })
        {
            // The two leading spaces and the space after the option tie the match to the start of
            // a help line, so a mention inside another description does not count. Single fails on
            // a missing line as well as on a repeated one.
            Assert.Single(help.Split('\n'), l => l.StartsWith("  " + option + " ", StringComparison.Ordinal));
        }
        Assert.True(help.IndexOf("--help", StringComparison.Ordinal) < help.IndexOf("Files:", StringComparison.Ordinal));
    }

    private static bool IsHelp(string name) => name is "--help" or "-h";

    private static bool IsScreen(string name) => name is "--fullscreen" or "--windowed";
}
