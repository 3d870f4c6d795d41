using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Engine;
using Color = Raylib_cs.Color;

namespace ReflexRings.Desktop.Adverts;

/// <summary>
/// Draws the simulated adverts: each visible banner as a strip at its edge, and the full-screen advert on
/// screen as a card over the whole canvas with its countdown and close button. Everything is painted in
/// canvas units from <see cref="AdvertLayout"/>, the rectangles the service hits-tests, into the canvas's own
/// batch after the UI (<see cref="UiCanvasRenderer.Layer"/>), so a changed advert damages the frame like any
/// element. It builds no strings while a countdown runs.
/// </summary>
internal sealed class AdvertRenderer : ICanvasLayer
{
    private const float W = UiSystem.ReferenceWidth;
    private const float H = UiSystem.ReferenceHeight;
    private static readonly Rectangle CardRect = new(60, 190, W - 120, 900);

    // The characters the adverts show besides their captions: the countdowns' digits and the badges.
    internal const string Characters = "0123456789 ADOK";

    private readonly AdvertService _service;
    private readonly SecondsCaptions _videoLeft = new("{0}");
    private AdvertCaptions _captions;
    private SecondsCaptions _closeIn;
    private GlyphAtlas? _requestedFrom;
    private AdvertCaptions? _requestedCaptions;

    /// <summary>Draws the adverts of <paramref name="service"/>.</summary>
    public AdvertRenderer(AdvertService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _service = service;
        _captions = service.Captions;
        _closeIn = new SecondsCaptions(_captions.CloseIn);
    }

    /// <inheritdoc/>
    public void RequestText(GlyphAtlas atlas)
    {
        // The atlas keeps what it was asked for through its rebuilds; new captions (another language) add theirs.
        TakeCaptions();
        if (!ReferenceEquals(atlas, _requestedFrom) || !ReferenceEquals(_captions, _requestedCaptions))
        {
            atlas.Request(Characters);
            atlas.Request(_captions.AllText());
            _requestedFrom = atlas;
            _requestedCaptions = _captions;
        }
    }

    // The countdown's captions are made again only when the words change, never while it runs.
    private void TakeCaptions()
    {
        if (!ReferenceEquals(_captions, _service.Captions))
        {
            _captions = _service.Captions;
            _closeIn = new SecondsCaptions(_captions.CloseIn);
        }
    }

    /// <summary>Paints every visible banner, then the advert on screen, if any.</summary>
    public void Paint(CanvasPainter paint)
    {
        AdvertService service = _service;
        TakeCaptions();
        AdvertCaptions captions = _captions;
        var banners = service.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            if (banners[i].IsVisible)
            {
                DrawBanner(banners[i], paint, captions);
            }
        }

        switch (service.OnScreen)
        {
            case InterstitialAdvert interstitial:
                DrawCardFrame(paint, captions, captions.Interstitial);
                DrawInterstitialArt(paint, captions);
                DrawCloseButton(service, paint, captions, interstitial.IsCloseButtonShown ? null : _closeIn.For(interstitial.SecondsUntilClose));
                break;
            case RewardedVideoAdvert video:
                DrawCardFrame(paint, captions, captions.RewardedVideo);
                DrawVideo(video, paint, captions);
                DrawCloseButton(service, paint, captions, null);
                break;
        }
    }

    private static void DrawBanner(BannerAdvert banner, CanvasPainter paint, AdvertCaptions captions)
    {
        var (min, max) = banner.Bounds;
        var strip = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        paint.Rect(strip, AdvertPalette.BannerFace);
        float edgeY = banner.Position == AdvertPosition.Bottom ? strip.Y : strip.Y + strip.Height - 3;
        paint.Rect(new Rectangle(strip.X, edgeY, strip.Width, 3), AdvertPalette.BannerEdge);

        float mid = strip.Y + strip.Height / 2;
        var badge = new Rectangle(16, mid - 17, 58, 34);
        DrawBadge(paint, badge);
        const float size = 26;
        paint.Text(captions.Banner, new Vector2(badge.X + badge.Width + 16, mid - size * 0.55f), size, AdvertPalette.Ink);
    }

    private static void DrawBadge(CanvasPainter paint, Rectangle badge)
    {
        paint.RoundedRect(badge, 8, AdvertPalette.Badge);
        float size = badge.Height * 0.66f;
        Centred(paint, "AD", new Vector2(badge.X + badge.Width / 2, badge.Y + badge.Height / 2), size, AdvertPalette.Ink);
    }

    // An opaque backdrop: a full-screen advert hides the game completely, as it would on a phone.
    private static void DrawCardFrame(CanvasPainter paint, AdvertCaptions captions, string title)
    {
        paint.Rect(new Rectangle(0, 0, W, H), AdvertPalette.Backdrop);
        DrawBadge(paint, new Rectangle(40, 52, 76, 46));
        paint.Text(captions.Advertisement, new Vector2(132, 60), 30, AdvertPalette.OnDarkDim);

        paint.RoundedRect(CardRect, 36, AdvertPalette.Card);
        Centred(paint, title, new Vector2(W / 2, CardRect.Y + 80), 52, AdvertPalette.Ink);
        Centred(paint, captions.Simulated, new Vector2(W / 2, CardRect.Y + 140), 26, AdvertPalette.InkDim);
        Centred(paint, captions.Service, new Vector2(W / 2, H - 120), 26, AdvertPalette.OnDarkDim);
    }

    private static void DrawInterstitialArt(CanvasPainter paint, AdvertCaptions captions)
    {
        var centre = new Vector2(W / 2, CardRect.Y + 470);
        paint.Disc(centre, 230, AdvertPalette.CardShade);
        paint.Ring(centre, 170, 210, 1f, AdvertPalette.Art1);
        paint.Ring(centre, 110, 150, 0.75f, AdvertPalette.Art2);
        paint.Ring(centre, 50, 90, 0.5f, AdvertPalette.Art3);
        Centred(paint, captions.Product, new Vector2(W / 2, CardRect.Y + 780), 40, AdvertPalette.Ink);
    }

    private void DrawVideo(RewardedVideoAdvert video, CanvasPainter paint, AdvertCaptions captions)
    {
        var centre = new Vector2(W / 2, CardRect.Y + 440);
        paint.Ring(centre, 150, 190, 1f, AdvertPalette.Track);
        if (video.RewardGranted)
        {
            paint.Ring(centre, 150, 190, 1f, AdvertPalette.Art3);
            Centred(paint, "OK", centre, 110, AdvertPalette.Art3);
            Centred(paint, captions.RewardGranted, new Vector2(W / 2, CardRect.Y + 730), 32, AdvertPalette.Ink);
            Centred(paint, captions.PlayOn, new Vector2(W / 2, CardRect.Y + 790), 26, AdvertPalette.InkDim);
            return;
        }
        float left = (float)(video.SecondsLeft / RewardedVideoAdvert.VideoSeconds);
        paint.Ring(centre, 150, 190, left, AdvertPalette.Art1);
        Centred(paint, _videoLeft.For(video.SecondsLeft), centre, 140, AdvertPalette.Ink);
        Centred(paint, captions.WatchToEnd, new Vector2(W / 2, CardRect.Y + 730), 32, AdvertPalette.Ink);
        Centred(paint, captions.LeaveNow, new Vector2(W / 2, CardRect.Y + 790), 26, AdvertPalette.InkDim);
    }

    // Until the close button shows, its place holds the wait ("Close in 2") or nothing at all.
    private static void DrawCloseButton(AdvertService service, CanvasPainter paint, AdvertCaptions captions, string? waiting)
    {
        var (min, max) = service.CloseButtonBounds;
        var rect = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        if (service.IsCloseButtonShown)
        {
            paint.RoundedRect(rect, rect.Height / 2, AdvertPalette.Close);
            Centred(paint, captions.Close, centre, 32, AdvertPalette.Ink);
        }
        else if (waiting is not null)
        {
            paint.RoundedRect(rect, rect.Height / 2, AdvertPalette.CloseWaiting);
            Centred(paint, waiting, centre, 26, AdvertPalette.OnDarkDim);
        }
    }

    private static void Centred(CanvasPainter paint, string s, Vector2 centre, float size, Color color)
    {
        var measured = paint.Measure(s, size);
        paint.Text(s, new Vector2(centre.X - measured.X / 2, centre.Y - measured.Y / 2), size, color);
    }
}
