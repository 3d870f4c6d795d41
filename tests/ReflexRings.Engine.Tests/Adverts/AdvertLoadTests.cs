/*
 * Checks when the advert service answers a load, what the answer is, and what becomes of adverts
 * that are off, destroyed or loaded again. A test builds its own AdvertStage, passes adverts
 * through Watch so that their events land in one ordered list, and asks for loads between frames.
 * LoadAd only asks; the answer comes as an event while frames run, so the stage must be stepped
 * before the list is compared. At 1/64 s a frame, a second is exactly 64 frames, which lets the
 * tests pin the last silent frame and the one that answers.
 */
using ReflexRings.Engine;

namespace ReflexRings.Engine.Tests.Adverts;

/// <summary>Loads: answered a second after the frame they were asked in, by mode, and what a destroyed advert does.</summary>
public class AdvertLoadTests
{
    /// <summary>
    /// The first row loads; each other row spoils one condition (mode, initialisation, unit) and
    /// gets its own message. A failure waits the same second as a success.
    /// </summary>
    [Theory]
    [InlineData(AdvertMode.Test, true, "sim-interstitial/test", "loaded")]
    [InlineData(AdvertMode.Fail, true, "sim-interstitial/test", "failed: " + AdvertService.FailMessage)]
    [InlineData(AdvertMode.Test, false, "sim-interstitial/test", "failed: " + AdvertService.NotInitialisedMessage)]
    [InlineData(AdvertMode.Test, true, "", "failed: " + AdvertService.NoUnitMessage)]
    public void A_load_is_answered_one_second_after_the_frame_it_was_asked_in(AdvertMode mode, bool initialise, string unit, string answer)
    {
        using var stage = new AdvertStage(mode, initialise);
        // Frames run beforehand show that the second counts from the request: timed from the start
        // of the world, the answer would come 61 frames after the load and break the empty check
        // below.
        stage.Frames(3);
        var advert = stage.Watch(stage.Service.CreateInterstitial(unit));
        advert.LoadAd(new AdvertRequest()); // between frames: the next frame is the first to count

        // 63 frames are 0.984375 s, just short of the second, and the 64th completes it.
        stage.Frames(63);
        Assert.Empty(stage.Events);
        Assert.Equal(AdvertState.Loading, advert.State);
        stage.Frames(1);
        Assert.Equal([answer], stage.Events);
        Assert.Equal(answer == "loaded", advert.IsLoaded);

        stage.Seconds(3);
        Assert.Single(stage.Events); // answered once
    }

    [Fact]
    public void While_off_nothing_loads_and_the_requests_wait_unanswered()
    {
        using var stage = new AdvertStage(AdvertMode.Off);
        var interstitial = stage.Watch(stage.Service.CreateInterstitial("sim-interstitial/test"));
        var banner = stage.Watch(stage.Service.CreateBanner("sim-banner/test", AdvertSize.SmartBanner, AdvertPosition.Bottom));
        interstitial.LoadAd(new AdvertRequest());
        banner.LoadAd(new AdvertRequest());

        // Ten times the usual wait, so an empty list means no answer at all and not a late one.
        stage.Seconds(10);
        Assert.Empty(stage.Events);
        Assert.False(banner.IsVisible);
        interstitial.Show();
        stage.Frames();
        Assert.Null(stage.Service.OnScreen);
    }

    [Fact]
    public void A_load_asked_for_in_a_handler_waits_its_own_second()
    {
        using var stage = new AdvertStage();
        var first = stage.Watch(stage.Service.CreateInterstitial("sim-interstitial/1"));
        InterstitialAdvert? second = null;
        // Subscribed after Watch, so "loaded" is written before this handler runs. The variable is
        // filled only here, which is why the later second! relies on the first advert having
        // answered.
        first.Loaded += (_, _) =>
        {
            second = stage.Watch(stage.Service.CreateInterstitial("sim-interstitial/2"));
            second.LoadAd(new AdvertRequest());
        };
        first.LoadAd(new AdvertRequest());
        stage.Seconds(1);
        Assert.Equal(["loaded"], stage.Events);

        // The second load was asked for inside frame 64, and that frame does not count towards it:
        // it is still loading at frame 127 and answers at 128.
        stage.Frames(63);
        Assert.Equal(AdvertState.Loading, second!.State);
        stage.Frames(1);
        Assert.True(second.IsLoaded);
    }

    [Fact]
    public void A_destroyed_advert_stops_loading_and_a_destroyed_banner_leaves_the_screen()
    {
        using var stage = new AdvertStage();
        var interstitial = stage.Watch(stage.Service.CreateInterstitial("sim-interstitial/test"));
        interstitial.LoadAd(new AdvertRequest());
        // Left unwatched so that its own load writes nothing, and the empty list below speaks for
        // the interstitial alone.
        var banner = stage.Service.CreateBanner("sim-banner/test", AdvertSize.SmartBanner, AdvertPosition.Bottom);
        banner.LoadAd(new AdvertRequest());
        stage.Frames(10);
        interstitial.Destroy();
        stage.Seconds(2);
        Assert.Empty(stage.Events);
        Assert.Equal(AdvertState.Destroyed, interstitial.State);

        Assert.True(banner.IsVisible);
        Assert.Same(banner, Assert.Single(stage.Service.Banners));
        banner.Destroy();
        Assert.False(banner.IsVisible);
        Assert.Empty(stage.Service.Banners);
        // Destroyed is a final state: a later LoadAd neither throws nor starts a load.
        interstitial.LoadAd(new AdvertRequest());
        Assert.Equal(AdvertState.Destroyed, interstitial.State);
    }

    /// <summary>
    /// The canvas is 720 by 1280 with y growing downwards, so the bottom banner starts one banner
    /// height above 1280. The bounds hold from creation, before any load or frame.
    /// </summary>
    [Theory]
    [InlineData(AdvertPosition.Bottom, 1280f - AdvertLayout.BannerHeight)]
    [InlineData(AdvertPosition.Top, 0f)]
    public void A_smart_banner_spans_the_canvas_width_at_its_edge(AdvertPosition position, float top)
    {
        using var stage = new AdvertStage();
        var banner = stage.Service.CreateBanner("sim-banner/test", AdvertSize.SmartBanner, position);
        var (min, max) = banner.Bounds;
        Assert.Equal(new(0f, top), min);
        Assert.Equal(new(720f, top + AdvertLayout.BannerHeight), max);
    }

    [Fact]
    public void The_rewarded_video_is_one_shared_object_whose_handlers_stay_across_loads()
    {
        using var stage = new AdvertStage();
        var video = stage.LoadedVideo();
        Assert.Same(video, stage.Service.RewardedVideo);
        stage.Open(video);
        Assert.True(stage.Service.PressBack());
        // The close is raised in the frame after PressBack, so this frame must run before the next
        // load for "closed" to precede the second "loaded".
        stage.Frames();
        // No second Watch is made: the last "loaded" can only come from the handlers attached
        // before the first load.
        stage.Service.RewardedVideo.LoadAd(new AdvertRequest(), "sim-reward/other");
        stage.Seconds(1);

        Assert.Equal(["loaded", "opening", "closed", "loaded"], stage.Events);
        Assert.Equal("sim-reward/other", video.UnitId);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        using var stage = new AdvertStage();
        var advert = stage.Service.CreateInterstitial("sim-interstitial/test");
        // Attached before Watch so that it is called first; in a plain delegate call its exception
        // would keep the later handlers from running.
        advert.Loaded += (_, _) => throw new InvalidOperationException("broken handler");
        stage.Watch(advert);
        advert.LoadAd(new AdvertRequest());
        stage.Seconds(1);

        Assert.Equal(["loaded"], stage.Events);
        Assert.Contains(stage.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("broken handler"));
    }
}
