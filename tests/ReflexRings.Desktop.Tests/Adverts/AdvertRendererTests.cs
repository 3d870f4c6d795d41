/*
 * Checks that the painted adverts agree with the state and bounds the advert service reports. Each
 * case steps a headless world until the adverts have had time to load and a full-screen one has
 * been up for a set time, and only then paints a single frame inside window.Run. Pixels are read
 * and the PNG is saved while the framebuffer shot is alive, so the delegate hands back plain
 * values. No world frame runs between drawing and asserting, so both see the same service state.
 */
using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Adverts;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;
using Xunit.Abstractions;
using Color = Raylib_cs.Color;

namespace ReflexRings.Desktop.Tests.Adverts;

/// <summary>
/// The simulated adverts painted through the letterbox from a real advert service on the headless host:
/// the banner, an interstitial before and after its close button, and a rewarded video before and after
/// its reward. Each is written as a PNG to look at; a few pixels are checked where the layout puts them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdvertRendererTests(RaylibWindow window, ITestOutputHelper output)
{
    /// <summary>
    /// A power of two is exact in a float, so 64 ticks add up to one second without rounding drift.
    /// </summary>
    private const float Tick = 1f / 64f;

    /// <summary>
    /// Only the name "banner" steers the test; the other names just label the PNG, and the flag
    /// picks video or interstitial.
    /// </summary>
    public static TheoryData<string, bool, float> Screens => new()
    {
        { "banner", false, 0f },
        { "interstitial-waiting", false, 1f },
        { "interstitial-closable", false, 2f },
        { "rewarded-countdown", true, 2f },
        { "rewarded-granted", true, 5f },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void An_advert_screen_is_drawn_where_the_service_hit_tests_it(string name, bool video, float shownSeconds)
    {
        window.RequireWindow();
        using var host = new HeadlessHost { FrameTime = Tick };
        var service = host.World.Adverts;
        service.Initialize("sim-app~test");
        service.CreateBanner("sim-banner/test", AdvertSize.SmartBanner, AdvertPosition.Bottom).LoadAd(new AdvertRequest());
        FullScreenAdvert? advert = null;
        if (name != "banner")
        {
            if (video)
            {
                service.RewardedVideo.LoadAd(new AdvertRequest(), "sim-reward/test");
                advert = service.RewardedVideo;
            }
            else
            {
                var interstitial = service.CreateInterstitial("sim-interstitial/test");
                interstitial.LoadAd(new AdvertRequest());
                advert = interstitial;
            }
        }
        host.RunFrames(64);
        advert?.Show();
        // The extra frame steps just past the mark: 2 seconds gives 129 frames.
        host.RunFrames(1 + (int)(shownSeconds * 64));

        string path = Path.Combine(Path.GetTempPath(), "reflex-rings-tests", $"advert-{name}.png");
        var renderer = new AdvertRenderer(service);
        var seen = window.Run(() =>
        {
            var box = new Letterbox();
            box.UpdateFromWindow();
            using var text = new GlyphAtlas(GameResources.FontBytes(), (int)MathF.Ceiling(64 * box.PixelsPerUnit));
            // Glyphs are requested and committed before the frame begins, so the atlas is complete
            // when the painter uses it.
            renderer.RequestText(text);
            text.Commit();
            using FramebufferShot shot = Frame.Draw(() =>
            {
                box.Begin();
                Painted.Draw(text, 1f / box.PixelsPerUnit, renderer.Paint);
                box.End();
                box.DrawBars(Color.Black);
            });
            Color At(Vector2 canvas)
            {
                // Scales window units to framebuffer pixels: with a framebuffer twice the window's
                // width, x = 100 is read at pixel 200.
                Vector2 s = box.CanvasToScreen(canvas) * (box.RenderSize.X / box.ScreenSize.X);
                return shot.GetPixel((int)s.X, (int)s.Y);
            }
            var (min, max) = service.CloseButtonBounds;
            return (saved: shot.SavePng(path),
                banner: At(new Vector2(700, 1280 - AdvertLayout.BannerHeight / 2)),
                corner: At(new Vector2(8, 600)),
                close: At(new Vector2(min.X + 6, (min.Y + max.Y) / 2)));
        });

        output.WriteLine($"screenshot: {path}");
        Assert.True(seen.saved);
        if (advert is null)
        {
            Assert.Equal(AdvertPalette.BannerFace, seen.banner);
            Assert.Equal(Frame.Background, seen.corner); // the game shows everywhere else
            return;
        }
        Assert.Equal(AdvertPalette.Backdrop, seen.corner);
        Assert.Equal(AdvertPalette.Backdrop, seen.banner); // the card covers the banner too
        // A hidden close button leaves bare backdrop on a video, but an interstitial shows a
        // waiting face in its place.
        var expectedClose = service.IsCloseButtonShown ? AdvertPalette.Close
            : video ? AdvertPalette.Backdrop : AdvertPalette.CloseWaiting;
        Assert.Equal(expectedClose, seen.close);
    }
}
