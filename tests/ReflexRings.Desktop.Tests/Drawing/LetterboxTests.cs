/*
 * Checks how the letterbox fits a 720 × 1280 canvas into a window, and how it maps points between
 * the two. Update takes the window size and the render size and sets the scale, offset and pixel
 * density that the other calls rely on, so it comes first in each test.
 */
using System.Numerics;
using ReflexRings.Desktop.Drawing;

namespace ReflexRings.Desktop.Tests.Drawing;

public sealed class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of the two ratios: for 1280 × 1024 it is min(1.78, 0.8) = 0.8, the
    /// canvas is 576 wide and (1280 − 576) / 2 = 352 is left at each side. Density also counts the
    /// render size: 0.75 × 1080 / 540 = 1.5.
    /// </summary>
    [Theory]
    // screen w, h; render w, h; expected scale, offset x, offset y, pixels per unit
    [InlineData(720, 1280, 720, 1280, 1f, 0f, 0f, 1f)]
    [InlineData(1440, 2560, 1440, 2560, 2f, 0f, 0f, 2f)]
    [InlineData(540, 960, 540, 960, 0.75f, 0f, 0f, 0.75f)]
    [InlineData(1280, 1024, 1280, 1024, 0.8f, 352f, 0f, 0.8f)]
    [InlineData(720, 1600, 720, 1600, 1f, 0f, 160f, 1f)]
    [InlineData(540, 960, 1080, 1920, 0.75f, 0f, 0f, 1.5f)]
    public void Fits_the_canvas_centred_at_one_scale(float sw, float sh, float rw, float rh,
        float scale, float offsetX, float offsetY, float pixelsPerUnit)
    {
        var box = new Letterbox();
        box.Update(new Vector2(sw, sh), new Vector2(rw, rh));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), box.Offset);
        Assert.Equal(pixelsPerUnit, box.PixelsPerUnit, 4);
    }

    [Theory]
    [InlineData(1280, 1024, 352, 0, 0, 0)]
    [InlineData(1280, 1024, 928, 1024, 720, 1280)]
    [InlineData(1280, 1024, 640, 512, 360, 640)]
    [InlineData(720, 1600, 360, 160, 360, 0)]
    public void Maps_window_points_to_canvas_points_and_back(float sw, float sh, float x, float y, float cx, float cy)
    {
        var box = new Letterbox();
        box.Update(new Vector2(sw, sh), new Vector2(sw, sh));
        // Takes off the offset, then divides by the scale: (640 − 352) / 0.8 = 360 and 512 / 0.8 =
        // 640.
        Vector2 canvas = box.ScreenToCanvas(new Vector2(x, y));
        Assert.Equal(cx, canvas.X, 3);
        Assert.Equal(cy, canvas.Y, 3);
        Vector2 back = box.CanvasToScreen(canvas);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
    }

    /// <summary>
    /// At this size the canvas spans x from 352 to 928, so 100 and 1000 lie on the bars and 360
    /// just inside.
    /// </summary>
    [Theory]
    [InlineData(100, 500, false)]
    [InlineData(360, 500, true)]
    [InlineData(1000, 500, false)]
    public void Points_on_the_bars_are_outside_the_canvas(float x, float y, bool inside)
    {
        var box = new Letterbox();
        box.Update(new Vector2(1280, 1024), new Vector2(1280, 1024));
        Assert.Equal(inside, box.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_fit()
    {
        var box = new Letterbox();
        box.Update(new Vector2(540, 960), new Vector2(540, 960));
        // A zero size is refused with false and the earlier scale stays; a scale of zero would
        // leave ScreenToCanvas nothing to divide by.
        Assert.False(box.Update(Vector2.Zero, Vector2.Zero));
        Assert.Equal(0.75f, box.Scale);
    }
}
