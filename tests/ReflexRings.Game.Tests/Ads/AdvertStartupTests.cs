/*
 * Starts the real game through PlayDriver and listens to the advert service's LoadRequested event
 * to see which adverts are requested, in what order and with which identifiers. The listener is
 * attached in beforeLoad, ahead of the first frame, in which the controller makes its requests.
 * One test follows the default identifiers and the banner through a whole game and back to the
 * menu; the other replaces the settings.
 */
using ReflexRings.Engine;
using ReflexRings.Game.Tests.Play;

namespace ReflexRings.Game.Tests.Ads;

/// <summary>What the advert controller asks of the service when the game starts, and the banner it keeps.</summary>
public class AdvertStartupTests
{
    [Fact]
    public void The_service_is_initialised_then_asked_for_interstitial_rewarded_video_and_banner_in_that_order()
    {
        // AppId is copied inside the handler, at the moment of each request. Read afterwards, it
        // could not show that initialisation came before the first load.
        var requests = new List<(Advert Advert, string Unit, string? AppId)>();
        using var d = PlayDriver.Start(beforeLoad: w => w.Adverts.LoadRequested += a => requests.Add((a, a.UnitId, w.Adverts.AppId)));
        var service = d.Adverts();
        Assert.Empty(requests);
        d.Frames(1); // the controller asks when it starts, at the first frame

        Assert.Collection(requests,
            r => Assert.Equal((true, "sim-interstitial/0001"), (r.Advert is InterstitialAdvert, r.Unit)),
            r => Assert.Equal((true, "sim-reward/0001"), (r.Advert is RewardedVideoAdvert, r.Unit)),
            r => Assert.Equal((true, "sim-banner/0001"), (r.Advert is BannerAdvert, r.Unit)));
        Assert.All(requests, r => Assert.Equal("sim-app~0001", r.AppId));
        Assert.True(service.PausesAppInBackground);
        var banner = Assert.IsType<BannerAdvert>(requests[2].Advert);
        Assert.Equal((AdvertSize.SmartBanner, AdvertPosition.Bottom), (banner.Size, banner.Position));

        // At 64 frames a second, loading takes one second from the request: the video is still
        // missing after 63 frames and there after the 64th.
        d.Frames(63);
        Assert.False(d.AdMob().m_RewardAdLoaded);
        d.Frames(1);
        Assert.Equal([AdvertRoad.InterstitialLoaded, AdvertRoad.RewardLoaded],
            d.Game.Log.Lines.Where(l => l.StartsWith("Handle", StringComparison.Ordinal)));
        Assert.True(d.AdMob().m_RewardAdLoaded);
        Assert.True(banner.IsVisible);

        // The banner stays for the whole run and is never asked for again.
        d.EnterPlay();
        d.FinishGame(16);
        d.Game.Click("play/game-over/exit");
        d.FramesUntil(() => d.Game.IsShown("menu"));
        Assert.Same(banner, Assert.Single(service.Banners));
        Assert.True(banner.IsVisible);
        // No advert was opened in this run, so no close has asked for a replacement and the three
        // start-up requests remain the total.
        Assert.Equal(3, requests.Count);
    }

    [Fact]
    public void The_identifiers_come_from_the_game_settings_and_the_android_set_is_the_one_used()
    {
        // Each identifier is different, and none equals a default, so a mixed-up platform or an
        // ignored setting would show in the asserts.
        var settings = new GameSettings
        {
            AndroidAppId = "sim-app~9001",
            IosAppId = "sim-app~9002",
            AndroidInterstitialId = "sim-interstitial/9001",
            IosInterstitialId = "sim-interstitial/9002",
            AndroidRewardId = "sim-reward/9001",
            IosRewardId = "sim-reward/9002",
            AndroidBannerId = "sim-banner/9001",
            IosBannerId = "sim-banner/9002",
        };
        var units = new List<string>();
        using var d = PlayDriver.Start(beforeLoad: w =>
        {
            // The settings must be in place before the game loads, as the first frame already uses
            // them.
            w.SetService(settings);
            w.Adverts.LoadRequested += a => units.Add(a.UnitId);
        });
        d.Frames(1);
        Assert.Equal(["sim-interstitial/9001", "sim-reward/9001", "sim-banner/9001"], units);
        Assert.Equal("sim-app~9001", d.Adverts().AppId);
    }
}
