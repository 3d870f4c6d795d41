using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Engine;
using Color = Raylib_cs.Color;

namespace ReflexRings.Desktop.Adverts;

/// <summary>
/// Draws the simulated adverts: each visible banner as a strip at its edge, and the full-screen advert on
/// screen as a card over the whole canvas with its countdown and close button. Everything is drawn in canvas
/// units from <see cref="AdvertLayout"/>, the rectangles the service hit-tests, so call <see cref="Draw"/>
/// between <see cref="Letterbox.Begin"/> and <see cref="Letterbox.End"/>, after the UI canvas. It builds no
/// strings while a countdown runs.
/// </summary>
public sealed class AdvertRenderer
{
    private const float W = UiSystem.ReferenceWidth;
    private const float H = UiSystem.ReferenceHeight;
    private static readonly Rectangle CardRect = new(60, 190, W - 120, 900);

    private readonly SecondsCaptions _closeIn = new("Close in {0}");
    private readonly SecondsCaptions _videoLeft = new("{0}");

    /// <summary>Draws every visible banner, then the advert on screen, if any.</summary>
    public void Draw(AdvertService service, RingDrawer shapes, GlyphAtlas text)
    {
        var banners = service.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsVisible) DrawBanner(banners[i], shapes, text);

        switch (service.OnScreen)
        {
            case InterstitialAdvert interstitial:
                DrawCardFrame(shapes, text, "Test interstitial");
                DrawInterstitialArt(shapes, text);
                DrawCloseButton(service, shapes, text, interstitial.IsCloseButtonShown ? null : _closeIn.For(interstitial.SecondsUntilClose));
                break;
            case RewardedVideoAdvert video:
                DrawCardFrame(shapes, text, "Rewarded video");
                DrawVideo(video, shapes, text);
                DrawCloseButton(service, shapes, text, null);
                break;
        }
    }

    private static void DrawBanner(BannerAdvert banner, RingDrawer shapes, GlyphAtlas text)
    {
        var (min, max) = banner.Bounds;
        var strip = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        shapes.Rect(strip, AdvertPalette.BannerFace);
        float edgeY = banner.Position == AdvertPosition.Bottom ? strip.Y : strip.Y + strip.Height - 3;
        shapes.Rect(new Rectangle(strip.X, edgeY, strip.Width, 3), AdvertPalette.BannerEdge);

        float mid = strip.Y + strip.Height / 2;
        var badge = new Rectangle(16, mid - 17, 58, 34);
        DrawBadge(shapes, text, badge);
        const float size = 26;
        text.Draw("AD · test banner · simulated, no network", new Vector2(badge.X + badge.Width + 16, mid - size * 0.55f), size, AdvertPalette.Ink);
    }

    private static void DrawBadge(RingDrawer shapes, GlyphAtlas text, Rectangle badge)
    {
        shapes.RoundedRect(badge, 8, AdvertPalette.Badge);
        float size = badge.Height * 0.66f;
        Centred(text, "AD", new Vector2(badge.X + badge.Width / 2, badge.Y + badge.Height / 2), size, AdvertPalette.Ink);
    }

    // An opaque backdrop: a full-screen advert hides the game completely, as it would on a phone.
    private static void DrawCardFrame(RingDrawer shapes, GlyphAtlas text, string title)
    {
        shapes.Rect(new Rectangle(0, 0, W, H), AdvertPalette.Backdrop);
        DrawBadge(shapes, text, new Rectangle(40, 52, 76, 46));
        text.Draw("Advertisement", new Vector2(132, 60), 30, AdvertPalette.OnDarkDim);

        shapes.RoundedRect(CardRect, 36, AdvertPalette.Card);
        Centred(text, title, new Vector2(W / 2, CardRect.Y + 80), 52, AdvertPalette.Ink);
        Centred(text, "A simulated advert: nothing is fetched from a network.", new Vector2(W / 2, CardRect.Y + 140), 24, AdvertPalette.InkDim);
        Centred(text, "Simulated advertising service · test mode", new Vector2(W / 2, H - 120), 24, AdvertPalette.OnDarkDim);
    }

    private static void DrawInterstitialArt(RingDrawer shapes, GlyphAtlas text)
    {
        var centre = new Vector2(W / 2, CardRect.Y + 470);
        shapes.Disc(centre, 230, AdvertPalette.CardShade);
        shapes.Ring(centre, 170, 210, 1f, AdvertPalette.Art1);
        shapes.Ring(centre, 110, 150, 0.75f, AdvertPalette.Art2);
        shapes.Ring(centre, 50, 90, 0.5f, AdvertPalette.Art3);
        Centred(text, "Your product here", new Vector2(W / 2, CardRect.Y + 780), 40, AdvertPalette.Ink);
    }

    private void DrawVideo(RewardedVideoAdvert video, RingDrawer shapes, GlyphAtlas text)
    {
        var centre = new Vector2(W / 2, CardRect.Y + 440);
        shapes.Ring(centre, 150, 190, 1f, AdvertPalette.Track);
        if (video.RewardGranted)
        {
            shapes.Ring(centre, 150, 190, 1f, AdvertPalette.Art3);
            Centred(text, "OK", centre, 110, AdvertPalette.Art3);
            Centred(text, "Reward granted: your game continues", new Vector2(W / 2, CardRect.Y + 730), 32, AdvertPalette.Ink);
            Centred(text, "Close the video to play on", new Vector2(W / 2, CardRect.Y + 790), 26, AdvertPalette.InkDim);
            return;
        }
        float left = (float)(video.SecondsLeft / RewardedVideoAdvert.VideoSeconds);
        shapes.Ring(centre, 150, 190, left, AdvertPalette.Art1);
        Centred(text, _videoLeft.For(video.SecondsLeft), centre, 140, AdvertPalette.Ink);
        Centred(text, "Watch to the end to continue your game", new Vector2(W / 2, CardRect.Y + 730), 32, AdvertPalette.Ink);
        Centred(text, "Esc: leave now, without the reward", new Vector2(W / 2, CardRect.Y + 790), 26, AdvertPalette.InkDim);
    }

    // Until the close button shows, its place holds the wait ("Close in 2") or nothing at all.
    private static void DrawCloseButton(AdvertService service, RingDrawer shapes, GlyphAtlas text, string? waiting)
    {
        var (min, max) = service.CloseButtonBounds;
        var rect = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        if (service.IsCloseButtonShown)
        {
            shapes.RoundedRect(rect, rect.Height / 2, AdvertPalette.Close);
            Centred(text, "Close  ×", centre, 32, AdvertPalette.Ink);
        }
        else if (waiting is not null)
        {
            shapes.RoundedRect(rect, rect.Height / 2, AdvertPalette.CloseWaiting);
            Centred(text, waiting, centre, 26, AdvertPalette.OnDarkDim);
        }
    }

    private static void Centred(GlyphAtlas text, string s, Vector2 centre, float size, Color color)
    {
        var measured = text.Measure(s, size);
        text.Draw(s, new Vector2(centre.X - measured.X / 2, centre.Y - measured.Y / 2), size, color);
    }
}
