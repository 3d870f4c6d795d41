/*
 * Checks the overlay, the list of label commands that a frame builds up, on a headless host made
 * fresh for each test. Painter components record labels while a frame runs, and the tests then
 * read the result in two ways: Commands in the order of recording and DrawOrder in the order of
 * painting. The texture and style tests call their objects directly and run no frame.
 */
using ReflexRings.Engine;

namespace ReflexRings.Engine.Tests.Overlay;

public sealed class OverlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Draws one label per frame at a depth; the first one also sets a depth and leaves it set.</summary>
    private sealed class Painter : Component
    {
        public int? Depth;
        public string Text = "";
        public bool Drawing = true;

        protected override void OnOverlay()
        {
            if (!Drawing)
            {
                return;
            }

            // With a null Depth the handler leaves the overlay's depth alone, so its label shows
            // the depth the handler started with.
            if (Depth is { } d)
            {
                World.Overlay.Depth = d;
            }

            World.Overlay.Label(new ScreenRect(0, 0, 10, 10), Text, new OverlayStyle());
        }
    }

    private Painter Add(string text, int? depth)
    {
        var painter = new SceneObject(_host.World, text).AddComponent<Painter>();
        painter.Text = text;
        painter.Depth = depth;
        return painter;
    }

    private List<string?> DrawnTexts()
    {
        var texts = new List<string?>();
        foreach (var c in _host.World.Overlay.DrawOrder)
        {
            texts.Add(c.Text);
        }

        return texts;
    }

    [Fact]
    public void Lower_depths_draw_on_top_and_each_handler_starts_at_depth_zero()
    {
        Add("fade", -1000);
        Add("plain", null);        // would inherit -1000 if depths leaked between handlers
        Add("background", 10);
        Add("second plain", null);

        _host.RunFrame();

        Assert.Equal(new int[] { -1000, 0, 10, 0 }, DepthsInRecordedOrder());
        // Painting goes from high depth to low and keeps the recorded order among equals: 10, the
        // two zeros as added, then -1000, which is painted last and so ends on top.
        Assert.Equal(new[] { "background", "plain", "second plain", "fade" }, DrawnTexts());
    }

    private int[] DepthsInRecordedOrder()
    {
        var cmds = _host.World.Overlay.Commands;
        var depths = new int[cmds.Count];
        for (int i = 0; i < depths.Length; i++)
        {
            depths[i] = cmds[i].Depth;
        }

        return depths;
    }

    [Fact]
    public void The_commands_of_a_frame_stay_until_the_next_frames_overlay_pass()
    {
        var painter = Add("once", null);
        _host.RunFrame();
        Assert.Single(_host.World.Overlay.Commands);

        // With Drawing off nothing is recorded in the next pass, so a label still listed after it
        // would be a leftover of the frame before.
        painter.Drawing = false;
        _host.RunFrame();
        Assert.Empty(_host.World.Overlay.Commands);
        Assert.Empty(_host.World.Overlay.DrawOrder);
    }

    [Fact]
    public void A_texture_shows_its_pixels_only_once_uploaded()
    {
        var texture = new OverlayTexture();
        texture.SetPixel(0, 0, Color.Blue);
        // SetPixel changes only the texture's own pixels; the uploaded ones stay clear, and
        // Version stays 0, until Apply.
        Assert.Equal((Color.Blue, Color.Clear, 0), (texture.GetPixel(0, 0), texture.GetUploadedPixel(0, 0), texture.Version));

        texture.Apply();
        Assert.Equal((Color.Blue, 1), (texture.GetUploadedPixel(0, 0), texture.Version));
        // Column 0 was accepted above and column 1 is refused: a texture made without a size is
        // one pixel wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(1, 0, Color.White));
    }

    [Fact]
    public void A_label_keeps_the_style_it_was_drawn_with_and_fills_with_its_image_before_the_background()
    {
        var background = new OverlayTexture();
        var image = new OverlayTexture();
        var style = new OverlayStyle { FontSize = 21, TextColor = Color.Blue, Background = background };
        var overlay = _host.World.Overlay;

        overlay.Label(new ScreenRect(1, 2, 3, 4), "text", style);
        overlay.Label(new ScreenRect(1, 2, 3, 4), image, style);
        // Changed after both calls, so command 0 can only still hold 21 if Label took the values
        // and not a reference to the style.
        style.FontSize = 40;

        Assert.Equal((21, Color.Blue), (overlay.Commands[0].FontSize, overlay.Commands[0].TextColor));
        Assert.Same(background, overlay.Commands[0].Fill);
        // The style has a Background here too, so this shows that the image passed to Label wins
        // over it.
        Assert.Same(image, overlay.Commands[1].Fill);
    }
}
