/*
 * Paints single shapes into a frame and probes chosen pixels to check their coverage. Each test
 * passes a painting callback through Paint, inside Frame.Draw and window.Run, and reads the shot
 * before it is disposed. Paint draws at a scale of 1, so shape coordinates and probed pixels are
 * the same numbers.
 */
using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>The shapes the adverts are painted with, from the engine's meshes through a canvas batch, in
/// window pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasPainterTests(RaylibWindow window)
{
    private static readonly Vector2 Centre = new(270, 480);
    private const float Inner = 150, Outer = 200;

    /// <summary>
    /// A fill of 0.25 reaches three o'clock, so hours 1 and 2 are painted and 4 is not; hour 11
    /// would catch a ring that fills the wrong way. No partial fill is probed at the hour where it
    /// ends, since edge smoothing would blur the answer.
    /// </summary>
    [SkippableTheory]
    [InlineData(0.25f, 1, true)]
    [InlineData(0.25f, 2, true)]
    [InlineData(0.25f, 4, false)]
    [InlineData(0.25f, 7, false)]
    [InlineData(0.25f, 11, false)]
    [InlineData(0.5f, 5, true)]
    [InlineData(0.5f, 7, false)]
    [InlineData(0.75f, 8, true)]
    [InlineData(0.75f, 10, false)]
    [InlineData(1f, 7, true)]
    [InlineData(1f, 11, true)]
    [InlineData(0f, 1, false)]
    public void Ring_fills_clockwise_from_twelve_oclock(float fill, int hour, bool painted)
    {
        window.RequireWindow();
        bool actual = window.Run(() =>
        {
            using FramebufferShot shot = Frame.Draw(() => Paint(p => p.Ring(Centre, Inner, Outer, fill, Color.Red)));
            (int x, int y) = AtHour(hour, (Inner + Outer) / 2);
            return shot.IsPainted(x, y);
        });
        Assert.Equal(painted, actual);
    }

    [SkippableFact]
    public void Ring_leaves_its_hole_empty_and_fades_its_edges()
    {
        window.RequireWindow();
        (bool hole, bool outside, bool partialEdge) = window.Run(() =>
        {
            using FramebufferShot shot = Frame.Draw(() => Paint(p => p.Ring(Centre, Inner, Outer, 1f, Color.White)));
            bool partial = false;
            // Walk outwards through the outer edge at an angle where it crosses pixels obliquely.
            for (float r = Outer - 3; r <= Outer + 3; r += 0.5f)
            {
                // The factors 0.6 and 0.8 form a unit vector, so r stays the true distance from
                // the centre: r = 200 probes (390, 320).
                Color c = shot.GetPixel((int)(Centre.X + (r * 0.6f)), (int)(Centre.Y - (r * 0.8f)));
                // The ring is white, so a red value clearly above the background yet below 235
                // means a partly covered pixel.
                partial |= c.R > Frame.Background.R + 20 && c.R < 235;
            }

            return (shot.IsPainted((int)Centre.X, (int)Centre.Y), shot.IsPainted((int)Centre.X, (int)(Centre.Y - Outer - 4)), partial);
        });
        Assert.False(hole, "the centre of a ring is not painted");
        Assert.False(outside, "nothing is painted beyond the outer radius");
        Assert.True(partialEdge, "the outer edge has pixels of partial coverage (anti-aliasing)");
    }

    [SkippableFact]
    public void Disc_and_rounded_rectangle_cover_their_area_but_not_the_rounded_corner()
    {
        window.RequireWindow();
        var results = window.Run(() =>
        {
            using FramebufferShot shot = Frame.Draw(() => Paint(p =>
            {
                p.Disc(new Vector2(100, 100), 40, Color.Green);
                p.RoundedRect(new Rectangle(200, 60, 200, 100), 30, Color.Blue);
                p.Rect(new Rectangle(200, 300, 50, 50), Color.Yellow);
            }));
            // The probes sit close to the outlines: (100, 145) is 45 from the centre of a disc of
            // radius 40, while (124, 124) is about 34. For the rounded corner, (203, 63) is about
            // 38 from the corner circle's centre at (230, 90), outside its radius of 30.
            return new[]
            {
                shot.IsPainted(100, 100), shot.IsPainted(100, 145), shot.IsPainted(124, 124),
                shot.IsPainted(300, 110), shot.IsPainted(203, 63), shot.IsPainted(300, 62),
                shot.IsPainted(225, 325), shot.IsPainted(255, 325),
            };
        });
        Assert.Equal(new[] { true, false, true, true, false, true, true, false }, results);
    }

    private static void Paint(Action<CanvasPainter> paint)
    {
        using var atlas = new GlyphAtlas(GameResources.FontBytes(), 32);
        Painted.Draw(atlas, 1f, paint);
    }

    private static (int X, int Y) AtHour(int hour, float radius)
    {
        // An hour is 30 degrees; sine goes to x and cosine is subtracted from y because y grows
        // downwards. Hour 3 at radius 175 gives (445, 480).
        double a = hour * Math.PI / 6;
        return ((int)Math.Round(Centre.X + (radius * Math.Sin(a))), (int)Math.Round(Centre.Y - (radius * Math.Cos(a))));
    }
}
