/*
 * Runs the frame-rate overlay at fixed frame times and reads the one label it draws, checking its
 * text, size and placement. The constructor adds the component to an empty world; each test then
 * sets the frame time, culture or screen size before running frames.
 */
using System.Globalization;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

public sealed class FpsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public FpsTests() => new SceneObject(_host.World, "fps").AddComponent<FwCFps>();

    public void Dispose()
    {
        // One test changes the thread's culture, so it is put back for whatever runs next.
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    private OverlayCommand Label() => Assert.Single(_host.World.Overlay.Commands);

    [Theory]
    [InlineData(0.1f, 1, "en-US", "10.0 ms (100 fps)")]       // one frame closes a tenth of the gap from 0
    [InlineData(0.1f, 2, "en-US", "19.0 ms (53 fps)")]
    [InlineData(0.0625f, 400, "en-US", "62.5 ms (16 fps)")]   // settled on a steady sixteenth of a second
    [InlineData(0.0625f, 400, "de-DE", "62,5 ms (16 fps)")]
    public void The_label_shows_the_smoothed_frame_time_and_rate(float frameTime, int frames, string culture, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        _host.FrameTime = frameTime;
        _host.RunFrames(frames);

        var label = Label();
        Assert.Equal(expected, label.Text);
        Assert.Equal(TextAlign.UpperLeft, label.Alignment);
        Assert.Equal(Color.White, label.TextColor);
    }

    [Theory]
    [InlineData(1080, 21)]
    [InlineData(1280, 25)]
    [InlineData(49, 0)]
    public void The_font_size_and_label_height_are_two_percent_of_the_screen_height(int height, int size)
    {
        _host.World.Device.ScreenWidth = 600;
        _host.World.Device.ScreenHeight = height;
        _host.RunFrame();

        var label = Label();
        Assert.Equal(size, label.FontSize);
        Assert.Equal(new ScreenRect(0, 0, 600, size), label.Rect);
    }

    [Fact]
    public void An_unchanged_reading_reuses_the_same_text()
    {
        _host.FrameTime = 0.0625f;
        _host.RunFrames(400);
        var first = Label().Text;
        _host.RunFrame();
        // Compares references, not contents: a settled reading must not build a new string each
        // frame.
        Assert.Same(first, Label().Text);
    }
}
