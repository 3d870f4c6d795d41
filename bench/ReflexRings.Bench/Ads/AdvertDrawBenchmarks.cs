using BenchmarkDotNet.Attributes;
using Raylib_cs;
using ReflexRings.Bench.Desktop;
using ReflexRings.Desktop.Adverts;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Engine;
using Color = Raylib_cs.Color;

namespace ReflexRings.Bench.Ads;

/// <summary>
/// Drawing the simulated adverts in a real window through the letterbox: the banner alone, and the rewarded
/// video's card with its countdown ring. Under Xvfb the renderer is Mesa's llvmpipe, so compare figures on
/// one machine; the allocation column should read zero.
/// </summary>
[MemoryDiagnoser]
public class AdvertDrawBenchmarks
{
    private readonly Letterbox _box = new();
    private readonly AdvertRenderer _renderer = new();
    private RingDrawer _shapes = null!;
    private GlyphAtlas _text = null!;
    private HeadlessHost _bannerOnly = null!;
    private HeadlessHost _video = null!;

    [GlobalSetup]
    public void Open()
    {
        BenchWindow.Open();
        _box.UpdateFromWindow();
        _shapes = new RingDrawer { PixelSize = 1f / _box.PixelsPerUnit };
        _text = new GlyphAtlas(File.ReadAllBytes(BenchWindow.Resource("Fonts", "NanumSquareRoundB.ttf")), 48);

        _bannerOnly = Service(showVideo: false);
        _video = Service(showVideo: true);
        DrawFrame(_video.World.Adverts); // the first draw puts the card's characters in the atlas
    }

    [GlobalCleanup]
    public void Close()
    {
        _bannerOnly.Dispose();
        _video.Dispose();
        _text.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true, Description = "frame with the banner")]
    public void BannerFrame() => DrawFrame(_bannerOnly.World.Adverts);

    [Benchmark(Description = "frame with a rewarded video card")]
    public void VideoFrame() => DrawFrame(_video.World.Adverts);

    private void DrawFrame(AdvertService service)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _box.Begin();
        _renderer.Draw(service, _shapes, _text);
        _box.End();
        _box.DrawBars(Color.Black);
        Raylib.EndDrawing();
    }

    private static HeadlessHost Service(bool showVideo)
    {
        var host = new HeadlessHost();
        host.Log.Capture = false;
        var service = host.World.Adverts;
        service.Initialize("sim-app~bench");
        service.CreateBanner("sim-banner/bench", AdvertSize.SmartBanner, AdvertPosition.Bottom).LoadAd(new AdvertRequest());
        service.RewardedVideo.LoadAd(new AdvertRequest(), "sim-reward/bench");
        host.RunFrames(90);
        if (showVideo)
        {
            service.RewardedVideo.Show();
            host.RunFrames(100); // mid-countdown; the card stands still while nothing steps the world
        }
        return host;
    }
}
