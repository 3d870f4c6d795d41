/*
 * Checks what the program remembers of its window between runs and how it answers F11, Alt+Enter
 * and Escape. A test usually puts a settings.json into a temporary folder, starts the program on
 * that folder, and reads the window's size and place from its console output. It then acts on the
 * window through X, ends the program with Stop and looks at the file again. The file is read back
 * only after Stop, when the process has exited, and a second run on the same folder shows whether
 * the saved values are used.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using ReflexRings.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace ReflexRings.Desktop.Tests.Hosting;

// The program in a child process on the shared display, driven by real X key events: what a player
// does with the window, and what the settings file remembers of it.
[Collection(WindowCollection.Name)]
public sealed partial class WindowHabitsTests(ITestOutputHelper output)
{
    /// <summary>
    /// X keysyms, the form in which XTestInput.Key takes a key.
    /// </summary>
    private const ulong KeyF11 = 0xFFC8;
    private const ulong KeyAltLeft = 0xFFE9;
    private const ulong KeyEscape = 0xFF1B;

    [SkippableFact]
    public void F11_and_alt_enter_toggle_fullscreen_and_the_next_run_starts_as_the_last_one_ended_keeping_other_keys()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using XTestInput? x = XTestInput.TryOpen();
        Skip.If(x is null, "the X test extension (libXtst.so.6) is not available");
        using var folder = new TempFolder();
        // The "muted" key is there to show that saving alters the file's known keys without
        // dropping the others.
        File.WriteAllText(folder.File("settings.json"), """
            { "muted": true, "window": { "width": 500, "height": 700, "x": 60, "y": 50 } }
            """);

        using (DesktopProgram first = Start(folder))
        {
            // WindowLine also waits for the first frame, so the window is up before any key is
            // sent.
            Assert.Equal((500, 700, 60, 50), WindowLine(first));
            x.MovePointer(60 + 250, 50 + 350); // keys go to the window under the pointer
            Thread.Sleep(100);
            x.Key(KeyF11, true);
            Thread.Sleep(30);
            x.Key(KeyF11, false);
            // The leading line break ties the word to the start of an output line, so that the
            // same word inside another message does not count.
            Assert.True(first.WaitForOutput("\nfullscreen"), first.Out + first.Err);
            Stop(first);
        }

        JsonObject saved = Saved(folder);
        Assert.True(saved["fullscreen"]!.GetValue<bool>());
        Assert.True(saved["muted"]!.GetValue<bool>(), "a key this program does not know is kept");
        // The program ended in fullscreen, yet the saved width is still that of the window, not of
        // the screen.
        Assert.Equal(500, saved["window"]!["width"]!.GetValue<int>());

        using (DesktopProgram second = Start(folder))
        {
            // The windowed place is reported even though this run goes fullscreen; it is what
            // Alt+Enter has to return to.
            Assert.Equal((500, 700, 60, 50), WindowLine(second));
            Assert.True(second.WaitForOutput("\nfullscreen"), "the second run starts fullscreen: " + second.Out);
            Thread.Sleep(200);
            // As a hand does it: Alt is down for a while around Enter, so a poll sees it held.
            x.Key(KeyAltLeft, true);
            Thread.Sleep(50);
            x.Key(XTestInput.KeyReturn, true);
            Thread.Sleep(30);
            x.Key(XTestInput.KeyReturn, false);
            Thread.Sleep(50);
            x.Key(KeyAltLeft, false);
            Assert.True(second.WaitForOutput("\nwindowed"), second.Out + second.Err);
            Stop(second);
        }

        saved = Saved(folder);
        // After a toggle back the key stays in the file as false; it is not removed.
        Assert.False(saved["fullscreen"]!.GetValue<bool>());
        Assert.True(saved["muted"]!.GetValue<bool>());
        Assert.Equal(60, saved["window"]!["x"]!.GetValue<int>());
    }

    [SkippableFact]
    public void A_window_moved_and_resized_by_the_player_opens_there_next_time()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var folder = new TempFolder();

        using (DesktopProgram first = Start(folder))
        {
            // With no settings file the default size applies. The place is left unchecked here, as
            // nothing in the test sets it.
            Assert.Equal((540, 960), (WindowLine(first).Width, WindowLine(first).Height));
            using (var window = XWindowProbe.Find(DesktopHost.Title, TimeSpan.FromSeconds(10)))
            {
                Assert.True(window is not null, "the game's window is on the display");
                Assert.Equal((64L, 64L), window.IconSize()); // the five rings, for the title bar and task bar
                // The arguments are x, y, width, height, while the tuples below list the size
                // first.
                window.MoveResize(200, 30, 450, 800);
            }

            Thread.Sleep(300); // a few frames, so the window has heard of its new size and place
            Stop(first);
        }

        JsonObject saved = Saved(folder);
        Assert.Equal((450, 800, 200, 30), (
            saved["window"]!["width"]!.GetValue<int>(), saved["window"]!["height"]!.GetValue<int>(),
            saved["window"]!["x"]!.GetValue<int>(), saved["window"]!["y"]!.GetValue<int>()));
        // Only a toggle writes this key: it must be absent, not false.
        Assert.False(saved.ContainsKey("fullscreen"), "fullscreen was never touched");

        using DesktopProgram second = Start(folder);
        Assert.Equal((450, 800, 200, 30), WindowLine(second));
        Stop(second);
    }

    [SkippableFact]
    public void Escape_never_closes_the_window()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using XTestInput? x = XTestInput.TryOpen();
        Skip.If(x is null, "the X test extension (libXtst.so.6) is not available");
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.json"), """{ "window": { "width": 400, "height": 600, "x": 40, "y": 30 } }""");

        using DesktopProgram program = Start(folder);
        Assert.Equal((400, 600, 40, 30), WindowLine(program));
        x.MovePointer(40 + 200, 30 + 300); // keys go to the window under the pointer
        Thread.Sleep(100);
        foreach (ulong key in new[] { KeyEscape, KeyF11 })
        {
            x.Key(key, true);
            Thread.Sleep(30);
            x.Key(key, false);
            Thread.Sleep(30);
        }

        // F11 after Escape shows the keys arrived; a close from Escape would have come with it.
        Assert.True(program.WaitForOutput("\nfullscreen"), program.Out + program.Err);
        // A close caused by Escape may be reported a little late, so it gets time to show up in
        // the output.
        Thread.Sleep(300);
        Assert.DoesNotContain("window closed", program.Out);
        Stop(program);
    }

    [SkippableFact]
    public void A_remembered_corner_off_every_monitor_is_not_used_and_an_untouched_window_writes_nothing()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var folder = new TempFolder();
        // Kept as text because the final check compares the file as written. The corner lies far
        // outside the display, which the ranges below take to be 1280 by 1024.
        const string settings = """{ "window": { "width": 400, "height": 600, "x": 5000, "y": 4000 } }""";
        File.WriteAllText(folder.File("settings.json"), settings);

        using DesktopProgram program = Start(folder);
        var (width, height, left, top) = WindowLine(program);
        Stop(program);

        Assert.Equal((400, 600), (width, height));
        // The upper bounds, 880 and 424, are the display size less the window size, so the whole
        // window must be visible and not just its corner.
        Assert.InRange(left, 0, 1280 - 400);
        Assert.InRange(top, 0, 1024 - 600);
        // Comparing the raw text means that even rewriting the same values with other spacing
        // would fail.
        Assert.Equal(settings, File.ReadAllText(folder.File("settings.json")));
    }

    /// <summary>
    /// No window option is passed, because a size from the command line would override the
    /// remembered one that these tests check. The ranking address is the machine itself, so no
    /// outside server is reached.
    /// </summary>
    private static DesktopProgram Start(TempFolder folder) =>
        DesktopProgram.Start("--data-dir", folder.Path, "--scene", "ui-gallery", "--rank-server", "http://127.0.0.1:9");

    /// <summary>
    /// Takes the first match in the output, which is the placement at startup, and relies on it
    /// being printed before the first frame is announced.
    /// </summary>
    private (int Width, int Height, int X, int Y) WindowLine(DesktopProgram program)
    {
        Assert.True(program.WaitForOutput("first frame drawn"), program.Out + program.Err);
        output.WriteLine(program.Out);
        Match m = WindowLinePattern().Match(program.Out);
        Assert.True(m.Success, program.Out);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));
    }

    /// <summary>
    /// Exit code 0 is required after Terminate: the program must treat the request as an orderly
    /// end and not simply be killed. Callers depend on this wait before reading the settings file.
    /// </summary>
    private void Stop(DesktopProgram program)
    {
        program.Terminate();
        Assert.Equal(0, program.WaitForExit());
        output.WriteLine(program.Out + program.Err);
    }

    /// <summary>
    /// Throws if the file is missing or is not a JSON object, so a run that saved nothing fails its
    /// test here.
    /// </summary>
    private static JsonObject Saved(TempFolder folder) =>
        JsonNode.Parse(File.ReadAllText(folder.File("settings.json")))!.AsObject();

    /// <summary>
    /// Only the position may be negative, as on a monitor to the left: "window 540x960 at
    /// -1500,200" gives 540, 960, -1500 and 200.
    /// </summary>
    [GeneratedRegex(@"window (\d+)x(\d+) at (-?\d+),(-?\d+)")]
    private static partial Regex WindowLinePattern();
}
