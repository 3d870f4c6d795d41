using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Bench.Ads;

/// <summary>
/// Frames of the real game scene on the headless host with the simulated adverts: the menu under its loaded
/// banner, the menu under an interstitial (input captured, the card timed), and a rewarded video counting
/// down. Under a full-screen advert the game's frame is paused, so those two run only the advert and audio
/// steps. None should allocate in steady state.
/// </summary>
[MemoryDiagnoser]
public class AdvertFrameBenchmarks
{
    // At this frame time the video's five seconds last fifty million frames, more than a run measures.
    private const float VideoFrameTime = 1e-7f;

    private HeadlessHost _menuHost = null!;
    private HeadlessHost _interstitialHost = null!;
    private HeadlessHost _videoHost = null!;

    [GlobalSetup]
    public void Setup()
    {
        _menuHost = StartGame();
        _menuHost.RunFrames(120);

        _interstitialHost = StartGame();
        _interstitialHost.RunFrames(120);
        _interstitialHost.Click("menu/ads");
        _interstitialHost.RunFrames(180); // past the close wait; nobody closes it
        if (_interstitialHost.World.Adverts.OnScreen is not InterstitialAdvert)
        {
            throw new InvalidOperationException("No interstitial on screen.");
        }

        _videoHost = StartGame();
        _videoHost.RunFrames(120);
        CoCMain.Find(_videoHost.World)!.m_AdMob!.ShowReward();
        _videoHost.RunFrame();
        if (_videoHost.World.Adverts.OnScreen is not RewardedVideoAdvert)
        {
            throw new InvalidOperationException("No video on screen.");
        }

        _videoHost.FrameTime = VideoFrameTime;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_videoHost.World.Adverts.OnScreen is not RewardedVideoAdvert { RewardGranted: false })
        {
            throw new InvalidOperationException("The video ended during the run; the figure mixes in other frames.");
        }

        _menuHost.Dispose();
        _interstitialHost.Dispose();
        _videoHost.Dispose();
    }

    [Benchmark(Baseline = true, Description = "menu frame, banner shown")]
    public void MenuFrame() => _menuHost.RunFrame();

    [Benchmark(Description = "menu frame under an interstitial")]
    public void InterstitialFrame() => _interstitialHost.RunFrame();

    [Benchmark(Description = "menu frame under a rewarded video counting down")]
    public void RewardedVideoFrame() => _videoHost.RunFrame();

    private static HeadlessHost StartGame()
    {
        var host = new HeadlessHost();
        host.Log.Capture = false;
        GameInstaller.Install(host.World, new GameSettings { RankServer = "http://127.0.0.1:9" });
        host.World.Device.SystemLanguage = SystemLanguage.English;
        host.Load(GameScene.NAME);
        return host;
    }
}
