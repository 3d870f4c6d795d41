using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Engine.Tests.Adverts;

/// <summary>
/// A bare world on the headless host with its advert service, stepped at 1/64 s so summed times are exact
/// (64 frames are a second). Events of the adverts it watches are written, in order, to <see cref="Events"/>.
/// </summary>
internal sealed class AdvertStage : IDisposable
{
    public const float Tick = 1f / 64f;

    public AdvertStage(AdvertMode mode = AdvertMode.Test, bool initialise = true)
    {
        Host = new HeadlessHost(seed: 3) { FrameTime = Tick };
        Service.Mode = mode;
        if (initialise)
        {
            Service.Initialize("sim-app~test");
        }
    }

    public HeadlessHost Host { get; }

    public AdvertService Service => Host.World.Adverts;

    public List<string> Events { get; } = new();

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Tick));

    /// <summary>Writes every event of the advert to <see cref="Events"/> as "name" or "name: detail".</summary>
    public T Watch<T>(T advert) where T : Advert
    {
        advert.Loaded += (_, _) => Events.Add("loaded");
        advert.FailedToLoad += (_, e) => Events.Add("failed: " + e.Message);
        advert.Opening += (_, _) => Events.Add("opening");
        advert.Closed += (_, _) => Events.Add("closed");
        advert.LeftApplication += (_, _) => Events.Add("left");
        if (advert is RewardedVideoAdvert video)
        {
            video.Rewarded += (_, e) => Events.Add($"rewarded: {e.Amount} {e.Type}");
        }

        return advert;
    }

    public InterstitialAdvert LoadedInterstitial()
    {
        var advert = Watch(Service.CreateInterstitial("sim-interstitial/test"));
        advert.LoadAd(new AdvertRequest());
        Seconds(1);
        Assert.True(advert.IsLoaded);
        return advert;
    }

    public RewardedVideoAdvert LoadedVideo()
    {
        var video = Watch(Service.RewardedVideo);
        video.LoadAd(new AdvertRequest(), "sim-reward/test");
        Seconds(1);
        Assert.True(video.IsLoaded);
        return video;
    }

    /// <summary>Shows the advert and runs the frame that opens it.</summary>
    public void Open(FullScreenAdvert advert)
    {
        advert.Show();
        Frames();
        Assert.Same(advert, Service.OnScreen);
    }

    public Vector2 CloseButtonCentre => (Service.CloseButtonBounds.Min + Service.CloseButtonBounds.Max) / 2;

    public void Dispose() => Host.Dispose();
}
