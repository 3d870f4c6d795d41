/*
 * Drives the play panel through simulated key presses and checks which keys score a ring and how
 * Escape holds, resumes or leaves a game. Each test starts its own driver, scripts the ring waits
 * where it needs them, and steps frames of 1/64 s. A pressed key takes effect in the frame run
 * after it, so a press is followed by a frame step before anything is asserted.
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
        // The first drain frame and 15 more make 16/64 = 0.25 s, so the key scores 1 − 0.25 =
        // 0.75.
        using var d = PlayDriver.Start();
        d.EnterPlay(1.5f, 1.0f);
        d.FramesUntil(() => d.Play.IsDraining);
        d.Frames(15);
        d.Game.Host.PressKey(key);
        d.Frames();
        Assert.Equal("0.750000", d.Label("play/score-board/0"));
        Assert.Equal(1, d.Play.RingIndex);

        // Ring 1 is still in its one-second wait, so the same key now counts as an early tap.
        d.Game.Host.PressKey(key);
        d.Frames();
        Assert.Equal("Too early!", d.Label("play/score-board/1/note"));
    }

    [Fact]
    public void Other_keys_are_no_tap()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.5f);
        // The ring is still waiting, so a key taken for a tap would score it as early and move
        // RingIndex to 1.
        d.Game.Host.PressKey(Key.Tab);
        d.Game.Host.PressKey(Key.Backspace);
        d.Frames();
        Assert.Equal(0, d.Play.RingIndex);
    }

    [Fact]
    public void Escape_during_a_drain_holds_the_ring_and_its_clocks_until_resume()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.0f, 1.0f);
        d.FramesUntil(() => d.Play.IsDraining);
        d.Frames(9); // ten frames of drain
        float fill = d.Fill("play/rings/0");
        float reaction = d.Play.ReactionTime;

        d.Game.Host.PressKey(Key.Escape);
        d.Frames();
        Assert.True(d.Play.IsPaused);
        Assert.True(d.Game.IsShown("play/pause"));
        Assert.Equal("Paused", d.Label("play/pause/title"));
        Assert.True(d.Game.IsShown("play")); // Escape never leaves the game
        float heldFill = d.Fill("play/rings/0");
        float heldReaction = d.Play.ReactionTime;

        // A running drain would time out after one second and move RingIndex on, so three seconds
        // show that the hold is complete.
        d.Game.RunSeconds(3); // far past the drain and the timeout
        Assert.Equal(heldFill, d.Fill("play/rings/0"));
        Assert.Equal(heldReaction, d.Play.ReactionTime);
        Assert.Equal(0, d.Play.RingIndex);
        // Ten drain frames leave 1 − 10/64 = 0.84375. The bound of 0.8 leaves room for the frame
        // that handles Escape, but not for a drain that runs on.
        Assert.True(heldFill <= fill && heldFill > 0.8f);

        d.Game.Tap(); // taps on the pause sheet reach no ring
        d.Frames();
        Assert.Equal(0, d.Play.RingIndex);

        d.Game.Click("play/pause/resume");
        Assert.False(d.Play.IsPaused);
        Assert.Equal(0, d.Play.RingIndex); // the press on Resume is not also a tap
        Assert.False(d.Game.IsShown("play/pause"));
        d.Frames(4);
        Assert.True(d.Fill("play/rings/0") < heldFill, "the drain goes on");
        // Besides the four frames after Resume, just one tick is spent going into and out of the
        // pause: 15/64 s in all, with nothing from the three held seconds.
        Assert.Equal(reaction + 1 * PlayDriver.Tick + 4 * PlayDriver.Tick, d.Play.ReactionTime, 5);
    }

    [Fact]
    public void Escape_during_the_ready_pause_holds_it_and_escape_again_resumes()
    {
        using var d = PlayDriver.Start();
        d.Game.Click("menu/play");
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.READY);
        d.Game.Host.PressKey(Key.Escape);
        d.Frames();
        // The ready pause lasts one second, so still being READY after three shows that its timer
        // is held too.
        d.Game.RunSeconds(3);
        Assert.Equal(EPlayState.READY, d.Play.CurrentState);

        d.Game.Host.PressKey(Key.Escape);
        d.Frames();
        Assert.False(d.Play.IsPaused);
        // At most the 64 frames of the ready pause remain, and 70 leaves a small margin.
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
        d.FramesUntil(() => d.Play.IsDraining);
        // A tap that scores shows that no hold from the game that was quit still blocks input.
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
            // The state alone is not enough to wait for, since the panel must also be on screen
            // for the last assertion to hold.
            d.FramesUntil(() => d.Play.CurrentState == EPlayState.INIT && d.Game.IsShown("play"));
        }
        else
        {
            d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
            // Each early tap finishes one ring whatever its wait, so five of them end the game
            // without scripted waits.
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
