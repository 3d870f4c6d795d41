/*
 * Pins down the text format that InputScript.Parse accepts and how DesktopOptions.Parse treats the
 * script and seed options. Good input is compared as a whole list of steps, while bad input has to
 * raise the exception type of its own parser, with a message that says where the mistake is.
 */
using System.Numerics;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Scripting;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Tests.Scripting;

public sealed class InputScriptTests
{
    private static readonly string Folder = Path.GetFullPath("/tmp/shots");

    [Fact]
    public void Steps_come_in_frame_order_keeping_the_written_order_within_a_frame()
    {
        // Comment and blank lines yield no step. The shot is written first but comes seventh,
        // after the steps of frames 120 to 250, yet still before the quit that shares its frame.
        // Spaces ahead of the typed text are dropped, while the two inside it stay.
        var script = InputScript.Parse("""
            # the menu
            at 300 shot menu.png

            at 120 click 360 760
            at 120 type  Kim  Lee
            at 200 down 10.5 20
            at 201 move 10.5 400
            at 202 up 10.5 400
            at 250 key Escape
            at 300 quit
            """, Folder);

        Assert.Equal(
            [
                new ScriptStep(120, ScriptAction.Click, new Vector2(360, 760)),
                new ScriptStep(120, ScriptAction.Type, Text: "Kim  Lee"),
                new ScriptStep(200, ScriptAction.Down, new Vector2(10.5f, 20)),
                new ScriptStep(201, ScriptAction.Move, new Vector2(10.5f, 400)),
                new ScriptStep(202, ScriptAction.Up, new Vector2(10.5f, 400)),
                new ScriptStep(250, ScriptAction.Key, Key: Key.Escape),
                new ScriptStep(300, ScriptAction.Shot, Text: Path.Combine(Folder, "menu.png")),
                new ScriptStep(300, ScriptAction.Quit),
            ],
            script.Steps);
    }

    /// <summary>
    /// The points sit just past the edges: 721 is one beyond the 720 wide canvas, and -1 is above
    /// its top. NaN does parse as a number, so it is refused by the range check and not as a
    /// missing point.
    /// </summary>
    [Theory]
    [InlineData("click 360 760", "a step reads")]
    [InlineData("at 0 click 1 1", "at least 1")]
    [InlineData("at -5 click 1 1", "at least 1")]
    [InlineData("at ten click 1 1", "at least 1")]
    [InlineData("at 3 tap 1 1", "unknown action 'tap'")]
    [InlineData("at 3 click 1", "needs a canvas point")]
    [InlineData("at 3 click 1 y", "needs a canvas point")]
    [InlineData("at 3 click 721 10", "off the")]
    [InlineData("at 3 down 10 -1", "off the")]
    [InlineData("at 3 click NaN 10", "off the")]
    [InlineData("at 3 key", "one key name")]
    [InlineData("at 3 key f1", "unknown key 'f1'")]
    [InlineData("at 3 type", "needs some text")]
    [InlineData("at 3 shot", "ending in .png")]
    [InlineData("at 3 shot menu.bmp", "ending in .png")]
    [InlineData("at 3 shot a b.png", "ending in .png")]
    [InlineData("at 3 quit now", "nothing more")]
    public void A_bad_line_is_refused_with_its_line_number(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("at 1 quit\n" + line, Folder));

        Assert.StartsWith("line 2 ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_script_file_is_refused_as_an_option()
    {
        // The file is read while the options are parsed, and its absence surfaces as an
        // OptionException that starts with the option's name.
        var e = Assert.Throws<OptionException>(() => DesktopOptions.Parse(["--script", "/nonexistent/none.script"]));

        Assert.StartsWith("--script:", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("-3", -3)]
    public void A_seed_is_a_whole_number(string text, int seed) =>
        Assert.Equal(seed, DesktopOptions.Parse(["--seed", text]).Seed);

    [Theory]
    [InlineData("1.5")]
    [InlineData("seven")]
    public void A_seed_that_is_not_a_whole_number_is_refused(string text) =>
        Assert.Throws<OptionException>(() => DesktopOptions.Parse(["--seed", text]));
}
