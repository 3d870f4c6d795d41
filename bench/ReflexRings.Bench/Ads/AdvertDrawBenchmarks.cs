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
    private readonly BenchCanvas _canvas = new();
    private Action<CanvasPainter> _paintBanner = null!;
    private Action<CanvasPainter> _paintVideo = null!;
    private GlyphAtlas _text = null!;
    private HeadlessHost _bannerOnly = null!;
    private HeadlessHost _video = null!;

    [GlobalSetup]
    public void Open()
    {
        BenchWindow.Open();
        _box.UpdateFromWindow();
        _text = new GlyphAtlas(File.ReadAllBytes(BenchWindow.Resource("Fonts", "NanumSquareRoundB.ttf")), 48);

        _bannerOnly = Service(showVideo: false);
        _video = Service(showVideo: true);
        var videoAdverts = new AdvertRenderer(_video.World.Adverts);
        videoAdverts.RequestText(_text); // the card's characters in the atlas first
        _paintVideo = videoAdverts.Paint;
        _paintBanner = new AdvertRenderer(_bannerOnly.World.Adverts).Paint;
        _text.Commit();
    }

    [GlobalCleanup]
    public void Close()
    {
        _bannerOnly.Dispose();
        _video.Dispose();
        _canvas.Dispose();
        _text.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true, Description = "frame with the banner")]
    public void BannerFrame() => DrawFrame(_paintBanner);

    [Benchmark(Description = "frame with a rewarded video card")]
    public void VideoFrame() => DrawFrame(_paintVideo);

    private void DrawFrame(Action<CanvasPainter> paint)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _box.Begin();
        _canvas.Draw(_text, _box, paint);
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
