using ReflexRings.Engine;
using ReflexRings.Game.Tests.Play;

namespace ReflexRings.Game.Tests.Ads;

/// <summary>The rewarded continue on the real scene: offered, watched, rewarded, continued half a second later.</summary>
public class RewardedContinueTests
{
    [Fact]
    public async Task A_watched_video_continues_the_game_half_a_second_after_its_reward_and_the_second_game_over_sends_ten_slots()
    {
        await using var server = await FormServer.StartAsync();
        using var d = PlayDriver.Start(rankServer: server.Url);
        var service = d.Adverts();
        d.EnterPlay();
        d.FinishGame(32); // 0.5 a ring
        // So the two posts cannot cross. Waiting in real time rather than in frames: the continue offer's
        // three-second countdown runs on frames, and a loaded machine can take seconds to answer.
        Assert.True(d.Game.Host.RunUntil(() => server.Posts.Count == 1, maxFrames: 120, sleepMs: 100));
        Assert.True(d.Game.IsShown("play/game-over/continue"));

        d.PressContinue();
        Assert.False(d.Game.IsShown("play/game-over/continue")); // hidden in the frame of the press
        Assert.Equal(1, d.Game.Count(AdvertRoad.RewardOpening));
        Assert.IsType<RewardedVideoAdvert>(service.OnScreen);
        d.Game.Click("play/game-over/retry"); // under the video, the game hears nothing
        Assert.Equal(EPlayState.GAMEOVER, d.Play.CurrentState);

        d.WatchToReward();
        Assert.Equal(1, d.Game.Count(AdvertRoad.Rewarded + "1 continue"));
        d.Frames(16);
        d.TapClose(); // closing inside the half second neither cancels nor repeats the continuation
        Assert.Equal(1, d.Game.Count(AdvertRoad.RewardClosed));
        Assert.False(d.AdMob().m_RewardAdLoaded);
        d.Frames(14);
        Assert.Equal(EPlayState.GAMEOVER, d.Play.CurrentState);
        Assert.False(d.Play.m_ContinueUseFlag);
        var states = d.StatesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
        Assert.Equal([EPlayState.GAMEOVER, EPlayState.CONTINUE, EPlayState.READY, EPlayState.PLAY], states);
        Assert.True(d.Play.m_ContinueUseFlag);
        Assert.Equal("2.500000", d.Label("play/score"));
        Assert.Null(service.OnScreen);

        d.FinishGame(16); // 0.75 a ring
        Assert.True(d.AdMob().m_RewardAdLoaded, "the next video has loaded by now");
        Assert.False(d.Game.IsShown("play/game-over/continue")); // one continue a game
        Assert.Equal("6.250000", d.Label("play/score"));
        Assert.True(d.Game.RunUntil(() => server.Posts.Count == 2));
        var second = server.Posts[1];
        Assert.Equal("6.250000", second["score"]);
        for (int slot = 1; slot <= 10; slot++)
        {
            Assert.Equal(slot <= 5 ? "0.500000" : "0.750000", second[$"count_{slot}"]);
        }
    }

    [Fact]
    public void A_card_left_open_holds_the_game_and_after_the_close_the_five_rings_each_wait_for_their_flash_and_score()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        d.FinishGame(32);
        d.PressContinue();
        d.WatchToReward();

        // Ten seconds of reading the card after its countdown: the game behind it stands still.
        d.Frames(640);
        Assert.IsType<RewardedVideoAdvert>(d.Adverts().OnScreen);
        Assert.Equal(EPlayState.GAMEOVER, d.Play.CurrentState);
        Assert.False(d.Play.m_ContinueUseFlag);
        Assert.True(d.Game.IsShown("play/game-over"));
        Assert.False(d.Play.m_Audio.IsPlaying);

        d.TapClose();
        Assert.Null(d.Adverts().OnScreen);
        d.Frames(1); // the first frame after the close, well past half a second since the reward
        Assert.Equal(EPlayState.CONTINUE, d.Play.CurrentState);
        Assert.True(d.Play.m_ContinueUseFlag);
        Assert.False(d.AdMob().m_RewardAdLoaded);

        d.NextWaits(1.5f, 1.25f, 2f, 1f, 1.75f);
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
        for (int ring = 0; ring < 5; ring++)
        {
            d.ReactAfter(16); // a quarter second after the flash
            Assert.Equal(0.75f, d.Play.ScoreSlots[5 + ring]);
        }
        d.RunToGameOver();
        Assert.Equal("6.250000", d.Label("play/score"));
    }

    [Theory]
    [InlineData(false)] // the back key
    [InlineData(true)]  // the service's own early exit
    public void A_video_left_before_its_reward_leaves_the_game_over_panel_with_retry_and_exit(bool byService)
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        d.FinishGame(32);
        d.PressContinue();
        d.Game.RunSeconds(3);

        if (byService)
        {
            Assert.True(d.Adverts().PressBack());
        }
        else
        {
            d.Game.Host.PressKey(Key.Escape);
        }

        d.Frames(2);
        Assert.Equal(1, d.Game.Count(AdvertRoad.RewardClosed));
        Assert.Equal(0, d.Game.CountStarting(AdvertRoad.Rewarded));
        Assert.False(d.AdMob().m_RewardAdLoaded);

        d.Game.RunSeconds(3);
        Assert.True(d.AdMob().m_RewardAdLoaded); // the next video loaded, but this panel keeps its continue hidden
        Assert.Equal(EPlayState.GAMEOVER, d.Play.CurrentState);
        Assert.False(d.Play.m_ContinueUseFlag);
        Assert.False(d.Game.IsShown("play/game-over/continue"));
        Assert.True(d.Game.IsShown("play/game-over/retry"));
        Assert.True(d.Game.IsShown("play/game-over/exit"));

        d.Game.Click("play/game-over/retry"); // and the game hears the player again
        Assert.Equal(EPlayState.INIT, d.Play.CurrentState);
    }

    [Fact]
    public void Two_games_of_one_run_each_continue_once_and_every_close_asks_for_one_new_video()
    {
        int videoLoads = 0;
        using var d = PlayDriver.Start(beforeLoad: w => w.Adverts.LoadRequested += a =>
        {
            if (a is RewardedVideoAdvert)
            {
                videoLoads++;
            }
        });
        var continues = 0;
        d.EnterPlay();
        for (int game = 1; game <= 2; game++)
        {
            d.FinishGame(32);
            Assert.True(d.Game.IsShown("play/game-over/continue"), $"game {game} offers its continue");
            d.PressContinue();
            d.WatchToReward();
            d.Frames(64);
            d.TapClose();
            var states = d.StatesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
            continues += states.Count(s => s == EPlayState.CONTINUE);
            d.FinishGame(32);
            Assert.False(d.Game.IsShown("play/game-over/continue"));
            if (game == 1)
            {
                d.Game.Click("play/game-over/retry");
                d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
            }
        }

        Assert.Equal(2, continues);
        Assert.Equal(2, d.Game.Count(AdvertRoad.Rewarded + "1 continue"));
        Assert.Equal(2, d.Game.Count(AdvertRoad.RewardClosed));
        Assert.Equal(3, videoLoads);
        Assert.Equal(3, d.Game.Count(AdvertRoad.RewardLoaded));
    }

    [Theory]
    [InlineData(AdvertMode.Off, 300)] // nothing ever loads
    [InlineData(AdvertMode.Test, 1)]  // asked before the first video has loaded
    public void ShowReward_with_nothing_loaded_writes_its_line_and_shows_nothing(AdvertMode mode, int frames)
    {
        using var d = PlayDriver.Start(adverts: mode);
        d.Frames(frames);
        d.AdMob().ShowReward();
        d.Frames(1);
        Assert.Equal(1, d.Game.Count(AdvertRoad.RewardNotReady));
        Assert.Null(d.Adverts().OnScreen);
        Assert.Equal(0, d.Game.Count(AdvertRoad.RewardOpening));
    }

    [Theory]
    [InlineData(10.0, "coins", "en-US", "10 coins")]
    [InlineData(2.5, "continue", "en-US", "2.5 continue")]
    [InlineData(2.5, "continue", "de-DE", "2,5 continue")]
    [InlineData(0.0, "", "", "0 ")]
    public void Any_reward_continues_the_game_and_its_amount_is_logged_in_the_current_culture(
        double amount, string type, string culture, string logged)
    {
        using var d = PlayDriver.Start(culture: culture, beforeLoad: w =>
        {
            w.Adverts.RewardAmount = amount;
            w.Adverts.RewardType = type;
        });
        d.EnterPlay();
        d.FinishGame(32);
        d.PressContinue();
        d.WatchToReward();
        d.Frames(32);
        d.TapClose();
        d.Frames(1);

        Assert.Equal(1, d.Game.Count(AdvertRoad.Rewarded + logged));
        Assert.Equal(EPlayState.CONTINUE, d.Play.CurrentState);
    }

    [Theory]
    [InlineData("retry")]
    [InlineData("exit")]
    public void A_game_left_between_the_reward_and_its_continuation_takes_the_continuation_with_it(string button)
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        d.FinishGame(32);
        d.PressContinue();
        d.WatchToReward();
        d.Frames(8);
        d.TapClose(); // a tenth of a second after the reward
        d.Frames(1); // the tap that closed the card is let go
        d.Game.Click("play/game-over/" + button); // inside the half second

        var states = d.StatesUntil(() => StatesSettled(d, button));
        Assert.DoesNotContain(EPlayState.CONTINUE, states);
        Assert.False(d.Play.m_ContinueUseFlag);
        if (button == "retry")
        {
            // The new game is a game of its own: not counted as continued, and it offers its continue.
            Assert.Equal(0f, d.Play.ScoreSlots[5]);
            d.FinishGame(16);
            Assert.True(d.Game.IsShown("play/game-over/continue"));
        }
        else
        {
            Assert.Equal(EPlayState.GAMEOVER, d.Play.CurrentState); // stays as it was behind the menu
            d.Game.RunSeconds(3);
            Assert.Equal(EPlayState.GAMEOVER, d.Play.CurrentState);
            d.EnterPlay(); // the next visit starts clean
            Assert.All(d.Play.ScoreSlots, slot => Assert.Equal(0f, slot));
            Assert.Equal("0.000000", d.Label("play/score"));
            Assert.Equal(0, d.Play.RingIndex);
        }
    }

    // Retry: the new game is playing; exit: the menu is back on screen, well past the half second.
    private static bool StatesSettled(PlayDriver d, string button) => button == "retry"
        ? d.Play.CurrentState == EPlayState.PLAY
        : d.Game.IsShown("menu") && !d.Game.IsShown("play");
}
