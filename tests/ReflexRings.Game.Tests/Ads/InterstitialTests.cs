/*
 * Presses the menu's advert button at each stage of an interstitial's life and checks the
 * controller's log lines, the advert on screen and the load requests. The first test goes from not
 * ready through shown and closed to the replacement; the second runs the service in its failing
 * mode. Log counts add up over a whole run, so a later expectation includes the earlier presses.
 */
using ReflexRings.Engine;
using ReflexRings.Game.Tests.Play;

namespace ReflexRings.Game.Tests.Ads;

/// <summary>The menu's advert button and the interstitial: not ready, shown, closed, replaced; and a failed one.</summary>
public class InterstitialTests
{
    [Fact]
    public void The_advert_button_shows_the_interstitial_once_loaded_and_a_fresh_one_replaces_it_after_the_close()
    {
        // Kept in order of request: index 0 is the start-up advert, index 1 its replacement. The
        // type check leaves out the video and the banner, which raise the same event.
        var interstitials = new List<InterstitialAdvert>();
        using var d = PlayDriver.Start(beforeLoad: w => w.Adverts.LoadRequested += a =>
        {
            if (a is InterstitialAdvert i)
            {
                interstitials.Add(i);
            }
        });
        var service = d.Adverts();

        d.Game.Click("menu/ads");
        Assert.Equal(1, d.Game.Count(AdvertRoad.InterstitialNotReady));
        Assert.Null(service.OnScreen);

        d.FramesUntil(() => d.Game.Count(AdvertRoad.InterstitialLoaded) == 1);
        d.Game.Click("menu/ads");
        Assert.Equal(1, d.Game.Count(AdvertRoad.InterstitialOpened));
        Assert.Same(interstitials[0], service.OnScreen);

        // Under the card the menu hears nothing.
        d.Game.Click("menu/play");
        d.Frames(60);
        Assert.Equal(EMainState.MENU, d.Game.Main.GetState());

        // The close button appears only some time after the advert opens, and TapClose aims at its
        // bounds, so the wait has to come first.
        d.FramesUntil(() => service.IsCloseButtonShown);
        d.TapClose();
        Assert.Equal(1, d.Game.Count(AdvertRoad.InterstitialClosed));
        Assert.Null(service.OnScreen);
        // The frame that takes the tap does it all: the old advert is destroyed and the next one
        // is already loading.
        Assert.Equal(2, interstitials.Count);
        Assert.Equal(AdvertState.Destroyed, interstitials[0].State);
        Assert.Equal(AdvertState.Loading, interstitials[1].State);

        // Lets go of the tap that closed the card before the button is pressed again.
        d.Frames(1);
        d.Game.Click("menu/ads"); // the replacement has not loaded yet
        Assert.Equal(2, d.Game.Count(AdvertRoad.InterstitialNotReady));
        Assert.Null(service.OnScreen);

        d.FramesUntil(() => d.Game.Count(AdvertRoad.InterstitialLoaded) == 2);
        d.Game.Click("menu/ads");
        Assert.Same(interstitials[1], service.OnScreen);
        Assert.Equal(2, d.Game.Count(AdvertRoad.InterstitialOpened));
    }

    [Fact]
    public void A_failed_interstitial_is_never_asked_for_again_and_the_button_stays_not_ready()
    {
        int interstitialLoads = 0, videoLoads = 0;
        using var d = PlayDriver.Start(adverts: AdvertMode.Fail, beforeLoad: w => w.Adverts.LoadRequested += a =>
        {
            if (a is InterstitialAdvert)
            {
                interstitialLoads++;
            }

            if (a is RewardedVideoAdvert)
            {
                videoLoads++;
            }
        });
        d.Game.RunSeconds(10);

        // The video was requested too and never loads, yet only the interstitial's failure writes
        // a line starting with Handle.
        Assert.Equal([AdvertRoad.InterstitialFailed + AdvertService.FailMessage],
            d.Game.Log.Lines.Where(l => l.StartsWith("Handle", StringComparison.Ordinal)));
        d.Game.Click("menu/ads");
        // Leaves time for a new request to follow the press; the counts below would then exceed
        // one.
        d.Game.RunSeconds(3);
        Assert.Equal(1, d.Game.Count(AdvertRoad.InterstitialNotReady));
        Assert.Null(d.Adverts().OnScreen);
        Assert.Equal((1, 1), (interstitialLoads, videoLoads));
        Assert.False(d.AdMob().m_RewardAdLoaded);
    }
}
