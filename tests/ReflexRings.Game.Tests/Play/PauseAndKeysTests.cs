/*
 * Drives the play panel with key presses and checks the ring, score and pause state after the
 * frames that follow. PlayDriver starts the real scene, sets the wait before each ring and steps
 * frames of 1/64 s, so the expected scores and frame counts are exact. The tests cover keys that
 * count as taps, then Escape in the states where it pauses and in those where it does nothing.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>Desktop habits on the play panel: Space and Enter tap, Escape pauses and never leaves the game.</summary>
public class PauseAndKeysTests
{
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_and_enter_tap_like_the_pointer(Key key)
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.5f, 1.0f);
        d.FramesUntil(() => d.Play.IsDraining);
        // The frame that began the drain counts as the first, so 15 more make 16: 16/64 s is 0.25
        // s, and the score is 1 - 0.25 = 0.75.
        d.Frames(15);
        d.Game.Host.PressKey(key);
        d.Frames();
        Assert.Equal("0.750000", d.Label("play/score-board/0"));
        Assert.Equal(1, d.Play.RingIndex);

        // Ring 1 is still inside its 1.0 s wait, so the same key now counts as an early tap.
        d.Game.Host.PressKey(key);
        d.Frames();
        Assert.Equal("Too early!", d.Label("play/score-board/1/note"));
    }

    [Fact]
    public void Other_keys_are_no_tap()
    {
        using var d = PlayDriver.Start();
        // During the wait any tap would be judged too early and move the index on, so an index of
        // 0 shows that both keys were ignored.
        d.EnterPlay(1.5f);
        d.Game.Host.PressKey(Key.Tab);
        d.Game.Host.PressKey(Key.Backspace);
        d.Frames();
        Assert.Equal(0, d.Play.RingIndex);
    }

    [Fact]
    public void Escape_during_a_drain_starts_the_ring_over_and_resume_gives_it_a_fresh_wait()
    {
        using var d = PlayDriver.Start();
        // The 2 s clip far outlasts the ten drain frames, so when the sound is found stopped just
        // after Escape, the pause stopped it and not the clip's end.
        d.Play.m_Audio.Clip = new AudioClip("Drain", "", 2f);
        d.EnterPlay(1.0f);
        d.FramesUntil(() => d.Play.IsDraining);
        d.Frames(9); // ten frames of drain
        Assert.True(d.Fill("play/rings/0") < 1f);
        Assert.True(d.Play.m_Audio.IsPlaying);

        d.NextWaits(1.5f); // the wait the ring gets when it starts over
        d.Game.Host.PressKey(Key.Escape);
        d.Frames();
        Assert.True(d.Play.IsPaused);
        Assert.True(d.Game.IsShown("play/pause"));
        Assert.Equal("Paused", d.Label("play/pause/title"));
        Assert.True(d.Game.IsShown("play")); // Escape never leaves the game

        // While paused the ring is as it was before its wait began: nothing of the drain is left to look at.
        void AsBeforeItsWait()
        {
            Assert.Equal(1f, d.Fill("play/rings/0"));
            Assert.Equal(0f, d.Play.m_EffectImage.Color.A);
            Assert.False(d.Play.m_Audio.IsPlaying);
            Assert.False(d.Play.IsDraining);
            Assert.Equal(0f, d.Play.ReactionTime);
            Assert.Equal(ETimeingState.BEFORE, d.Play.CurrentTimeingState);
            Assert.Equal("Wait for it…", d.Label("play/phase"));
        }
        AsBeforeItsWait();
        d.Game.RunSeconds(3); // far past the drain and the timeout
        // Three seconds is also twice the fresh 1.5 s wait, so a wait that kept counting under the
        // pause would have begun a drain by now.
        AsBeforeItsWait();
        Assert.Equal(0, d.Play.RingIndex);

        d.Game.Tap(); // taps on the pause sheet reach no ring
        d.Frames();
        Assert.Equal(0, d.Play.RingIndex);

        d.Game.Click("play/pause/resume");
        Assert.False(d.Play.IsPaused);
        Assert.Equal(0, d.Play.RingIndex); // the press on Resume is not also a tap
        Assert.Equal("", d.Label("play/score-board/0/note"));
        Assert.False(d.Game.IsShown("play/pause"));
        Assert.Equal(1.5f, d.Play.WaitTime);

        // The fresh wait counts from the frame that resumed: 96 frames of 1/64 s.
        int waited = d.FramesUntil(() => d.Play.IsDraining);
        // Click has already run the resuming frame, the first of the 96, which leaves 95 to count
        // here.
        Assert.Equal(95, waited);
        Assert.True(d.Play.m_Audio.IsPlaying, "the drain sound plays again from its start");
        d.Frames(15);
        d.TapFrame();
        // Sixteen frames of the new drain give 0.75. Had the ten frames from before the pause been
        // carried over, 26/64 s would have given about 0.594.
        Assert.Equal(0.75f, d.Play.ScoreSlots[0]);
    }

    [Fact]
    public void Escape_during_the_ready_pause_holds_it_and_escape_again_resumes()
    {
        using var d = PlayDriver.Start();
        d.Game.Click("menu/play");
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.READY);
        d.Game.Host.PressKey(Key.Escape);
        d.Frames();
        d.Game.RunSeconds(3);
        // Unpaused, the ready pause ends within the 70 frames allowed below, about 1.09 s, so
        // still being in READY after 3 s shows that it was held.
        Assert.Equal(EPlayState.READY, d.Play.CurrentState);

        d.Game.Host.PressKey(Key.Escape);
        d.Frames();
        Assert.False(d.Play.IsPaused);
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY, max: 70);
    }

    [Fact]
    public void Quit_to_menu_goes_back_to_the_menu_and_the_next_game_starts_unpaused()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.0f);
        d.FramesUntil(() => d.Play.IsDraining);
        d.Game.Host.PressKey(Key.Escape);
        d.Frames();
        d.Game.Click("play/pause/quit");
        d.FramesUntil(() => d.Game.IsShown("menu"));
        Assert.False(d.Game.IsShown("play"));
        Assert.False(d.Play.IsPaused);

        d.Game.RunSeconds(0.5f); // the menu fades in
        d.EnterPlay(1.0f);
        Assert.False(d.Game.IsShown("play/pause"));
        // Reaching a drain and having the tap move the index to 1 shows that both time and taps
        // work again after a game that was quit while paused.
        d.FramesUntil(() => d.Play.IsDraining);
        d.TapFrame();
        Assert.Equal(1, d.Play.RingIndex);
    }

    [Theory]
    [InlineData(EPlayState.INIT)]
    [InlineData(EPlayState.GAMEOVER)]
    public void Escape_outside_ready_and_play_does_nothing(EPlayState state)
    {
        using var d = PlayDriver.Start();
        d.Game.Click("menu/play");
        if (state == EPlayState.INIT)
        {
            // Waits for the panel as well as the state, so that Escape is pressed on the play
            // panel and not on the menu.
            d.FramesUntil(() => d.Play.CurrentState == EPlayState.INIT && d.Game.IsShown("play"));
        }
        else
        {
            d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
            // Five early taps use up the game's five rings without waiting for a drain, the short
            // way to GAMEOVER.
            for (int i = 0; i < 5; i++)
            {
                d.TapEarly();
            }

            d.RunToGameOver();
        }
        d.Game.Host.PressKey(Key.Escape);
        d.Frames();
        Assert.False(d.Play.IsPaused);
        Assert.False(d.Game.IsShown("play/pause"));
        Assert.True(d.Game.IsShown("play"));
    }
}
