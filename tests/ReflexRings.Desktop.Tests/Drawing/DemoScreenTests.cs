/*
 * Paints a play-like panel of titles, five rings, labels and a button through the letterbox, saves
 * it as a PNG and samples a few pixels. The letterbox is fitted to the window first, as the glyph
 * size depends on its scale; then the characters are requested and committed, and only then is the
 * panel drawn. DrawPanel works in canvas units, and the checks map canvas points back to pixels of
 * the shot.
 */
using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>A screen like the play panel, painted through the letterbox, written as a PNG to look at.</summary>
[Collection(WindowCollection.Name)]
public sealed class DemoScreenTests(RaylibWindow window, ITestOutputHelper output)
{
    private static readonly float[] Fills = [0f, 0.25f, 0.5f, 0.75f, 1f];
    private static readonly Color Track = new(44, 48, 72, 255);
    private static readonly Color RingColour = new(255, 196, 61, 255);
    private const float RingOuter = 64, RingInner = 48;

    [SkippableFact]
    public void Play_panel_draws_rings_and_both_scripts_through_the_letterbox()
    {
        window.RequireWindow();
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "reflex-rings-tests", "desktop-demo.png");
        var checks = window.Run(() =>
        {
            var box = new Letterbox();
            box.UpdateFromWindow();
            // Glyphs are baked at the pixel size of the panel's largest text, 64 units, rounded
            // up: at 0.75 pixels per unit that is 48, at 0.8 it is 52.
            using var text = new GlyphAtlas(GameResources.FontBytes(), (int)MathF.Ceiling(64 * box.PixelsPerUnit), "한글 테스트시작");
            text.Request("Reflex Rings 한글 테스트 · 반응 속도 0123456789. BEST 최고 점수 시작 PLAY");
            text.Commit();

            using FramebufferShot shot = Frame.Draw(() =>
            {
                box.Begin();
                // The second argument is the size of one pixel in canvas units, the inverse of
                // pixels per unit.
                Painted.Draw(text, 1f / box.PixelsPerUnit, DrawPanel);
                box.End();
                box.DrawBars(Color.Black);
            });
            bool saved = shot.SavePng(path);

            (int x, int y) Px(Vector2 canvas)
            {
                // CanvasToScreen gives window units; the ratio of render to screen size turns them
                // into pixels. With a 540-wide window rendered 1080 wide, canvas (360, 640)
                // becomes (270, 480) and then pixel (540, 960).
                Vector2 s = box.CanvasToScreen(canvas) * (box.RenderSize.X / box.ScreenSize.X);
                return ((int)s.X, (int)s.Y);
            }

            Vector2 quarter = RingCentre(1);
            float mid = (RingInner + RingOuter) / 2;
            // Ring 1 is a quarter full, clockwise from the top. Halfway through the band (radius
            // 56) one o'clock lies about (28, −48) from the centre, inside the fill; seven
            // o'clock, the opposite point, shows only the track.
            var one = Px(quarter + new Vector2(mid * 0.5f, -mid * 0.866f));
            var seven = Px(quarter + new Vector2(-mid * 0.5f, mid * 0.866f));
            Color atOne = shot.GetPixel(one.x, one.y);
            Color atSeven = shot.GetPixel(seven.x, seven.y);
            bool hangulInked = AnyInk(shot, Px(new Vector2(60, 170)), Px(new Vector2(660, 230)));
            return (saved, atOne, atSeven, hangulInked);
        });

        output.WriteLine($"screenshot: {path}");
        Assert.True(checks.saved);
        Assert.Equal(RingColour, checks.atOne);
        Assert.Equal(Track, checks.atSeven);
        Assert.True(checks.hangulInked, "the Korean caption left ink on its line");
    }

    private static void DrawPanel(CanvasPainter paint)
    {
        Color dim = new(160, 168, 200, 255);
        Centred(paint, "Reflex Rings", 60, 64, Color.White);
        Centred(paint, "한글 테스트 · 반응 속도", 170, 44, RingColour);
        for (int i = 0; i < Fills.Length; i++)
        {
            Vector2 c = RingCentre(i);
            // The full track goes down first and the fill over it, so the unfilled part keeps the
            // track's colour.
            paint.Ring(c, RingInner, RingOuter, 1f, Track);
            paint.Ring(c, RingInner, RingOuter, Fills[i], RingColour);
            // The invariant culture keeps the label alike on any machine: 0.25 reads "0.250000".
            string label = Fills[i].ToString("N6", System.Globalization.CultureInfo.InvariantCulture);
            paint.Text(label, new Vector2(c.X + 110, c.Y - 22), 44, Color.White);
        }

        paint.Text("BEST  3.141593\n최고 점수", new Vector2(80, 1010), 32, dim);
        var button = new Rectangle(420, 1090, 240, 96);
        paint.RoundedRect(button, 28, new Color(64, 140, 255, 255));
        Vector2 size = paint.Measure("시작 PLAY", 40);
        paint.Text("시작 PLAY", new Vector2(button.X + ((button.Width - size.X) / 2), button.Y + ((button.Height - size.Y) / 2)), 40, Color.White);
        paint.Disc(new Vector2(140, 1138), 40, new Color(255, 90, 110, 255));
    }

    private static Vector2 RingCentre(int i) => new(170, 320 + (i * 150));

    private static void Centred(CanvasPainter paint, string s, float y, float size, Color c)
    {
        // Centres on the 720-unit canvas width: a text 400 wide starts at 160.
        float w = paint.Measure(s, size).X;
        paint.Text(s, new Vector2((720 - w) / 2, y), size, c);
    }

    /// <summary>
    /// Scans row by row and stops at the first painted pixel; the "to" corner is exclusive.
    /// </summary>
    private static bool AnyInk(FramebufferShot shot, (int x, int y) from, (int x, int y) to)
    {
        for (int y = from.y; y < to.y; y++)
        {
            for (int x = from.x; x < to.x; x++)
            {
                if (shot.IsPainted(x, y))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
