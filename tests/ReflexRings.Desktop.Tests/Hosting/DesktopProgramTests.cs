/*
 * Starts the built desktop program as a child process and judges it from outside, by its exit
 * code, its output, the files it leaves and the pixels of a screenshot. Most tests let
 * DesktopProgram.Run take the program to its end; the stop test starts it, waits for the first
 * frame and then asks it to close. Tests that need a window are skipped when VirtualDisplay gives
 * a reason, while refused options, missing displays and help are tested without one. The helpers
 * at the end turn canvas positions into screenshot pixels.
 */
using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Game;
using Xunit.Abstractions;

namespace ReflexRings.Desktop.Tests.Hosting;

// In the window collection: a child window on the same display would take the synthetic input
// that the in-process window tests send.
[Collection(WindowCollection.Name)]
public sealed class DesktopProgramTests(ITestOutputHelper output)
{
    /// <summary>
    /// This is 0.75 on both axes, so canvas x 360 is pixel 270. It holds only for runs that keep
    /// the default window size.
    /// </summary>
    private const float PixelsPerUnit = 540f / 720f; // the default window over the canvas

    // The first frame's record: "noname", "Simulator" (the desktop on Linux), best score 0,
    // as 7-bit length-prefixed UTF-8 strings and a little-endian float.
    private static readonly byte[] DefaultRecord =
        [6, .. "noname"u8, 9, .. "Simulator"u8, 0, 0, 0, 0];

    [SkippableFact]
    public void Gallery_screenshot_shows_the_quarter_ring_from_twelve_to_three_and_ink_on_the_korean_label()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var folder = new TempFolder();
        string png = folder.File("gallery.png");

        // The frame limit ends the run by itself, so the picture can be read once Run returns.
        var (code, stdout, stderr) = DesktopProgram.Run("--scene", "ui-gallery", "--frames", "30", "--screenshot", png, "--data-dir", folder.Path);

        output.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        Image image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var accent = Raylib.ColorFromNormalized(new Vector4(Palette.Accent.R, Palette.Accent.G, Palette.Accent.B, 1f));
            Vector2 ring = new(UiGalleryScene.RingX(1), UiGalleryScene.RingY);
            // Sampling at 0.89 of the outer radius (1 - 0.22 / 2) keeps the points away from both
            // the hollow centre and the blended outer edge.
            float mid = UiGalleryScene.RingDiameter * 0.5f * (1f - (0.22f / 2f));
            // One and two o'clock lie well inside the quarter, away from its ends at twelve and
            // three, where edge blending could change the colour.
            Assert.True(Near(Pixel(image, AtHour(ring, mid, 1)), accent), "the 0.25 ring is coloured at one o'clock");
            Assert.True(Near(Pixel(image, AtHour(ring, mid, 2)), accent), "the 0.25 ring is coloured at two o'clock");
            Assert.False(Near(Pixel(image, AtHour(ring, mid, 7)), accent), "the 0.25 ring is not coloured at seven o'clock");
            // This is the control for the check before it: the same position on a full ring is
            // coloured, so the missing colour at seven o'clock comes from the ring's value and not
            // from a badly placed sample.
            Assert.True(Near(Pixel(image, AtHour(new Vector2(UiGalleryScene.RingX(4), UiGalleryScene.RingY), mid, 7)), accent),
                "the full ring is coloured at seven o'clock");

            Vector2 half = UiGalleryScene.KoreanLabelSize / 2;
            int ink = Ink(image, UiGalleryScene.KoreanLabelCentre - half, UiGalleryScene.KoreanLabelCentre + half);
            Assert.True(ink > 500, $"the Korean label has text pixels ({ink})");
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector does not free, so
            // they are released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    // The in-process ranking server starts with the player's first press or the game's first request to it: a
    // run that stays on the menu of a first start never starts it; opening the ranking starts it, and its file is made.
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_run_on_an_empty_data_folder_saves_the_default_record_keeps_a_log_and_starts_its_ranking_when_asked(bool openRanking)
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var folder = new TempFolder();
        string script = folder.File("ranking.script");
        File.WriteAllText(script, "at 30 click 360 985\nat 240 quit\n"); // the menu's ranking button

        // Both runs end by themselves, one through the script's quit and the other through the
        // frame limit.
        var (code, stdout, stderr) = openRanking
            ? DesktopProgram.Run("--data-dir", folder.Path, "--lang", "en", "--script", script)
            : DesktopProgram.Run("--data-dir", folder.Path, "--frames", "60");

        output.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        // The comparison is byte for byte, 21 in all: 1 + 6 for the first string, 1 + 9 for the
        // second and 4 for the float. A change to the save format or to a default has to change
        // DefaultRecord too.
        Assert.Equal(DefaultRecord, File.ReadAllBytes(folder.File("data.sav")));
        string log = File.ReadAllText(folder.File(DesktopHost.LogFileName));
        Assert.Contains("first frame drawn", log);
        // Comparing with openRanking tests both directions: the line must be there when the
        // ranking was opened and absent when it was not.
        Assert.Equal(openRanking, log.Contains("ranking server listening on http://127.0.0.1:", StringComparison.Ordinal));
        Assert.DoesNotContain("could not start", log);
        Assert.Equal(openRanking, File.Exists(folder.File("ranking.db")));
    }

    [SkippableFact]
    public void A_given_ranking_server_is_used_and_none_is_started()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var folder = new TempFolder();

        // The test starts no server at this address, and the run must still end with code 0.
        var (code, _, _) = DesktopProgram.Run("--data-dir", folder.Path, "--frames", "5", "--rank-server", "http://127.0.0.1:9");

        Assert.Equal(0, code);
        Assert.False(File.Exists(folder.File("ranking.db")));
        Assert.DoesNotContain("ranking server listening", File.ReadAllText(folder.File(DesktopHost.LogFileName)));
    }

    [SkippableTheory]
    [InlineData("a stop signal")]
    [InlineData("the window's close button")]
    public void A_stop_request_closes_the_window_and_exits_cleanly(string request)
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var folder = new TempFolder();
        using DesktopProgram program = DesktopProgram.Start("--data-dir", folder.Path, "--scene", "ui-gallery");
        // Waiting for the first frame makes the request reach a running window rather than a
        // program that is still starting.
        Assert.True(program.WaitForOutput("first frame drawn"), program.Out + program.Err);

        if (request == "a stop signal")
        {
            // The program has to handle the signal itself: a process that signal 15 kills would
            // report 143 (128 + 15), not 0.
            program.Terminate();
        }
        else
        {
            // The close arrives between two of the many input polls of a frame, not at the frame's last one.
            using var window = XWindowProbe.Find(DesktopHost.Title, TimeSpan.FromSeconds(10));
            Assert.True(window is not null, "the program's window is on the display");
            window.Close();
        }

        Assert.Equal(0, program.WaitForExit());
        // The output is read after WaitForExit, which also waits for the output readers; read
        // earlier, the last line could still be missing.
        Assert.Contains("window closed", program.Out);
    }

    /// <summary>
    /// The first value is the option the error must name, and the rest are the program's arguments.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames", "0")]
    [InlineData("--frames", "--frames", "ten")]
    [InlineData("--window", "--window", "100x")]
    [InlineData("--lang", "--lang", "fr")]
    [InlineData("--scene", "--scene", "nowhere")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--ads", "--ads", "always")]
    [InlineData("--rank-server", "--rank-server", "ftp://example.org")]
    [InlineData("--bogus", "--bogus")]
    public void A_bad_option_is_refused_at_start_naming_it(string named, params string[] args)
    {
        // The lone --data-dir case gets no folder appended, because its missing value is what is
        // being tested.
        using var folder = new TempFolder();
        // Every run gets a data folder of its own, so none touches the user's.
        string[] all = args[0] == "--data-dir" ? args : [.. args, "--data-dir", folder.Path];

        var (code, stdout, stderr) = DesktopProgram.Run(all);

        Assert.Equal(2, code);
        Assert.Contains(named, stderr);
        // Without a first frame in the output, the refusal came before anything was drawn.
        Assert.DoesNotContain("first frame", stdout);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused_naming_the_option()
    {
        using var folder = new TempFolder();
        // A directory cannot be created beneath a plain file, whatever rights the user running the
        // tests has.
        File.WriteAllText(folder.File("plain-file"), "");

        var (code, _, stderr) = DesktopProgram.Run("--data-dir", Path.Combine(folder.File("plain-file"), "data"));

        Assert.Equal(2, code);
        Assert.Contains("--data-dir", stderr);
    }

    [Theory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":987", "no X server answers on DISPLAY ':987'")]
    public void Without_a_display_the_program_says_so_and_fails_instead_of_crashing(string? display, string reason)
    {
        using var folder = new TempFolder();

        // A null value removes the variable from the child's environment. WAYLAND_DISPLAY is
        // removed in both cases so that a Wayland session on the test machine cannot provide a
        // display.
        var (code, _, stderr) = DesktopProgram.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", folder.Path, "--frames", "5");

        Assert.Equal(ExitCode.Failed, code);
        Assert.Contains("the window could not be opened: " + reason, stderr);
    }

    [Fact]
    public void Help_lists_every_option_and_where_each_file_is_and_exits_cleanly()
    {
        using var folder = new TempFolder();
        var (code, stdout, _) = DesktopProgram.Run("--data-dir", folder.Path, "--help");

        Assert.Equal(0, code);
        foreach (string option in new[] { "--data-dir", "--lang", "--window", "--fullscreen", "--windowed", "--scene", "--frames", "--screenshot", "--help" })
        {
            Assert.Contains(option, stdout);
        }

        // Two settings files are expected in the help, one in the given data folder and one beside
        // the program.
        Assert.Contains(folder.File("settings.json"), stdout);
        Assert.Contains(Path.Combine(AppContext.BaseDirectory, "settings.json"), stdout);
        Assert.Contains(folder.File("data.sav"), stdout);
        Assert.False(File.Exists(folder.File("settings.json")), "--help writes nothing");
    }

    /// <summary>
    /// An hour is 30 degrees clockwise from twelve. Canvas y grows downwards, so the cosine is
    /// subtracted: hour 3 is straight right of the centre and hour 6 straight below it.
    /// </summary>
    private static (int X, int Y) AtHour(Vector2 centre, float radius, int hour)
    {
        double a = hour * Math.PI / 6;
        return ToPixel(new Vector2(centre.X + (radius * (float)Math.Sin(a)), centre.Y - (radius * (float)Math.Cos(a))));
    }

    private static (int X, int Y) ToPixel(Vector2 canvas) =>
        ((int)MathF.Round(canvas.X * PixelsPerUnit), (int)MathF.Round(canvas.Y * PixelsPerUnit));

    private static Raylib_cs.Color Pixel(Image image, (int X, int Y) p) => Raylib.GetImageColor(image, p.X, p.Y);

    /// <summary>
    /// The red, green and blue differences are summed and alpha is ignored: 10 + 10 + 10 is near,
    /// 20 + 10 + 10 is not.
    /// </summary>
    private static bool Near(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 40;

    // Pixels clearly brighter than the panel behind them.
    private static int Ink(Image image, Vector2 min, Vector2 max)
    {
        // The corners are canvas positions converted to pixels first; the right column and bottom
        // row are left out of the count.
        var (x0, y0) = ToPixel(min);
        var (x1, y1) = ToPixel(max);
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Raylib_cs.Color c = Raylib.GetImageColor(image, x, y);
                // The sum can reach 765, so a pixel counts once its channels average more than
                // 100.
                if (c.R + c.G + c.B > 300)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
