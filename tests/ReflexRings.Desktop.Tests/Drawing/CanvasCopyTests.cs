using System.Numerics;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>A still canvas is copied from a render texture: the copy must match the drawing pixel for
/// pixel, and any change must show in the very next frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasCopyTests(RaylibWindow window)
{
    [SkippableFact]
    public void A_copied_still_frame_matches_the_drawn_one_pixel_for_pixel()
    {
        window.RequireWindow();
        var (copied, differing) = window.Run(() =>
        {
            using var g = new GalleryOnWindow();
            g.Frames(3); // the first frames settle the atlas and the layout
            int before = g.Renderer.CopiedFrames;
            using FramebufferShot drawn = g.Frame(); // first frame like the last: drawn into the texture
            using FramebufferShot copy = g.Frame();
            int differing = 0;
            for (int y = 0; y < drawn.Height; y++)
            {
                for (int x = 0; x < drawn.Width; x++)
                {
                    if (!drawn.GetPixel(x, y).Equals(copy.GetPixel(x, y)))
                    {
                        differing++;
                    }
                }
            }

            return (g.Renderer.CopiedFrames - before, differing);
        });

        Assert.True(copied > 0);
        Assert.Equal(0, differing);
    }

    [SkippableTheory]
    [InlineData("gallery/square", 600f, 510f)]
    [InlineData("gallery/disc", 470f, 510f)]
    [InlineData("gallery/list", 44f, 1000f)] // the scroll list's back, beside its rows
    [InlineData("gallery/list/content/row-2", 100f, 828f)] // a row, drawn under the list's clip
    public void A_colour_changed_after_still_frames_shows_in_the_next_frame(string path, float x, float y)
    {
        window.RequireWindow();
        var red = new Engine.Color(1f, 0f, 0f, 1f);
        var (copied, seen) = window.Run(() =>
        {
            using var g = new GalleryOnWindow();
            g.Frames(6);
            int copies = g.Renderer.CopiedFrames;
            g.Host.Get<UiImage>(path).Color = red;
            using FramebufferShot next = g.Frame();
            return (copies, g.At(next, new Vector2(x, y)));
        });

        Assert.True(copied > 0, "the still frames before the change were copied");
        Assert.True(GalleryOnWindow.Near(seen, GalleryOnWindow.Expected(red)), $"{seen}");
    }

    [SkippableFact]
    public void A_press_after_still_frames_tints_the_button_in_the_next_frame()
    {
        window.RequireWindow();
        var (copied, seen) = window.Run(() =>
        {
            using var g = new GalleryOnWindow();
            g.Frames(6);
            int copies = g.Renderer.CopiedFrames;
            g.Host.PointerDown(new Vector2(190, 510));
            using FramebufferShot next = g.Frame();
            return (copies, g.At(next, new Vector2(100, 510)));
        });

        Assert.True(copied > 0, "the still frames before the press were copied");
        Assert.True(GalleryOnWindow.Near(seen, GalleryOnWindow.Expected(Palette.Button * new Engine.Color(0.78f, 0.78f, 0.78f, 1f))), $"{seen}");
    }
}
