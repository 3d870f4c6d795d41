/*
 * Follows full-screen adverts from Show to close, counting frames to pin when the close button
 * appears and when the reward is given. LoadedInterstitial and LoadedVideo bring an advert to the
 * loaded state, and Open shows it and runs the frame that puts it on screen, so counts start after
 * that frame. PressClose and PressBack return whether the press was taken; the "closed" event
 * follows in the next frame. An interstitial refuses both until its two seconds are up, while a
 * video can be left early with Back at the cost of its reward.
 */
using ReflexRings.Engine;

namespace ReflexRings.Engine.Tests.Adverts;

/// <summary>Interstitials and the rewarded video on screen: opening, the close button, the reward, leaving early.</summary>
public class FullScreenAdvertTests
{
    [Fact]
    public void An_interstitial_opens_in_the_frame_it_is_shown_and_can_be_closed_after_two_seconds()
    {
        using var stage = new AdvertStage();
        var advert = stage.LoadedInterstitial();
        // Drops the "loaded" entry written while the advert was prepared, so the lists below start
        // at the opening.
        stage.Events.Clear();
        stage.Open(advert);
        Assert.Equal(["opening"], stage.Events);
        // Opening uses up the load, and the advert does not get it back on closing: it ends as
        // Idle.
        Assert.False(advert.IsLoaded);

        // The opening frame does not count: 127 more make 1.984375 s, and the 128th reaches two
        // seconds.
        stage.Frames(127);
        Assert.False(stage.Service.IsCloseButtonShown);
        Assert.False(stage.Service.PressClose());
        Assert.False(stage.Service.PressBack());
        stage.Frames(1);
        Assert.True(stage.Service.IsCloseButtonShown);

        Assert.True(stage.Service.PressClose());
        Assert.Equal(["opening"], stage.Events); // the close is raised in the next frame
        stage.Frames();
        Assert.Equal(["opening", "closed"], stage.Events);
        Assert.Null(stage.Service.OnScreen);
        Assert.Equal(AdvertState.Idle, advert.State);
    }

    [Fact]
    public void A_rewarded_video_rewards_once_when_its_countdown_runs_out_and_then_offers_its_close_button()
    {
        using var stage = new AdvertStage();
        var video = stage.LoadedVideo();
        stage.Events.Clear();
        stage.Open(video);

        // The countdown is five seconds, 320 frames. After 319 of them exactly one frame's time,
        // 1/64 s, is left.
        stage.Frames(319);
        Assert.Equal(["opening"], stage.Events);
        Assert.False(stage.Service.IsCloseButtonShown);
        Assert.Equal(1.0 / 64, video.SecondsLeft, 9);
        stage.Frames(1);
        Assert.Equal(["opening", "rewarded: 1 continue"], stage.Events);
        Assert.True(video.RewardGranted);
        Assert.True(stage.Service.IsCloseButtonShown);

        // Three more seconds on screen show that the reward is not repeated and that the video
        // stays until it is closed.
        stage.Seconds(3);
        Assert.True(stage.Service.PressClose());
        stage.Frames();
        Assert.Equal(["opening", "rewarded: 1 continue", "closed"], stage.Events);
        Assert.False(video.IsLoaded);
    }

    [Fact]
    public void Leaving_a_rewarded_video_before_its_countdown_ends_grants_nothing()
    {
        using var stage = new AdvertStage();
        var video = stage.LoadedVideo();
        stage.Events.Clear();
        stage.Open(video);
        // 288 of the 320 frames, leaving half a second of countdown.
        stage.Seconds(4.5f);

        Assert.False(stage.Service.PressClose()); // no close button yet
        Assert.True(stage.Service.PressBack());
        // Runs past the moment the countdown would have ended, so a reward still pending after the
        // close would show up in the list.
        stage.Seconds(2);
        Assert.Equal(["opening", "closed"], stage.Events);
        Assert.Null(stage.Service.OnScreen);
    }

    [Fact]
    public void Nothing_shows_that_has_not_loaded_and_one_advert_at_a_time_is_on_screen()
    {
        using var stage = new AdvertStage();
        var loading = stage.Service.CreateInterstitial("sim-interstitial/late");
        loading.LoadAd(new AdvertRequest());
        loading.Show();
        stage.Frames();
        Assert.Null(stage.Service.OnScreen);

        // Stepping the second for the video also completes the interstitial's load, which was
        // asked for one frame earlier.
        var video = stage.LoadedVideo();
        Assert.True(loading.IsLoaded);
        stage.Open(video);
        // Refused because the video holds the screen; the refusal leaves the interstitial's load
        // intact.
        loading.Show();
        stage.Frames();
        Assert.Same(video, stage.Service.OnScreen);
        Assert.True(loading.IsLoaded);
    }

    [Fact]
    public void Destroying_the_advert_on_screen_takes_it_off_without_a_close()
    {
        using var stage = new AdvertStage();
        var advert = stage.LoadedInterstitial();
        stage.Open(advert);
        advert.Destroy();
        stage.Frames();
        Assert.Null(stage.Service.OnScreen);
        Assert.DoesNotContain("closed", stage.Events);
    }

    [Theory]
    [InlineData(0.0, "")]
    [InlineData(2.5, "coins")]
    public void The_reward_carries_the_amount_and_type_the_service_is_set_to(double amount, string type)
    {
        using var stage = new AdvertStage();
        stage.Service.RewardAmount = amount;
        stage.Service.RewardType = type;
        var video = stage.LoadedVideo();
        // Neither row uses -1 or null, so a reward that never arrived cannot pass for one with a
        // zero amount.
        double got = -1;
        string? gotType = null;
        video.Rewarded += (_, e) => (got, gotType) = (e.Amount, e.Type);
        stage.Open(video);
        stage.Seconds(5);
        Assert.Equal(amount, got);
        Assert.Equal(type, gotType);
    }
}
