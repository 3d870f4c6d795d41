namespace ReflexRings.Game.Tests.Play;

/// <summary>The road of one game from the menu's play button, at 60 frames a second, counted in frames from the click.</summary>
public class PlayRoadTests
{
    [Fact]
    public async Task One_game_runs_fade_in_ring_fill_ready_five_rings_pause_and_game_over()
    {
        await using var server = await FormServer.StartAsync();
        using var d = PlayDriver.Start(frameTime: 1f / 60f, rankServer: server.Url);
        var play = d.Play;
        play.m_ContinueUseFlag = true; // cleared when the game starts, so the start can be seen

        d.Game.Click("menu/play"); // frame 1
        d.Frames(22);
        Assert.False(d.Game.IsShown("play"));
        d.Frames(1);
        Assert.True(d.Game.IsShown("play")); // 0.4 s: the screen is black, the panel is shown

        d.Frames(23);
        Assert.True(play.m_ContinueUseFlag);
        d.Frames(1);
        Assert.False(play.m_ContinueUseFlag); // 0.8 s: INIT
        Assert.Equal(EPlayState.INIT, play.CurrentState);

        d.Frames(40);
        d.TapFrame(); // taps while the rings fill do nothing
        Assert.True(d.Fill("play/rings/4") > d.Fill("play/rings/0"), "the fill runs from the last ring to the first");
        d.Frames(42);
        Assert.True(d.Fill("play/rings/0") < 1f);
        d.Frames(1);
        Assert.Equal(1f, d.Fill("play/rings/0")); // 1.4 s later: every ring full, READY
        Assert.Equal(EPlayState.READY, play.CurrentState);

        d.Frames(30);
        d.TapFrame(); // and so do taps while ready
        d.Frames(28);
        Assert.Equal(EPlayState.READY, play.CurrentState);
        d.Frames(1);
        Assert.Equal(EPlayState.PLAY, play.CurrentState); // 1.0 s later: PLAY
        Assert.Equal(0, play.RingIndex);
        Assert.Equal("", d.Label("play/score-board/0"));

        for (int ring = 0; ring < 5; ring++)
        {
            Assert.Equal(EPlayState.PLAY, play.CurrentState);
            d.ReactAfter(15); // a quarter of a second each
        }
        Assert.Equal(EPlayState.GAMEOVER_READY, play.CurrentState); // in the frame of the last ring

        d.TapFrame(); // taps during the pause do nothing
        d.Frames(87);
        Assert.False(d.Game.IsShown("play/game-over"));
        d.Frames(1);
        Assert.True(d.Game.IsShown("play/game-over")); // 1.5 s counted from the frame of the last ring
        Assert.Equal(EPlayState.GAMEOVER, play.CurrentState);
        Assert.True(d.Game.IsShown("play/game-over/retry"));
        Assert.True(d.Game.IsShown("play/game-over/exit"));
        Assert.True(d.Game.IsShown("play/game-over/continue")); // the rewarded video loaded at start-up

        Assert.Equal("3.750000", d.Label("play/score"));
        Assert.Equal("3.750000", d.Label("play/best"));
        Assert.True(d.Game.RunUntil(() => server.Posts.Count == 1));
        Assert.Equal("3.750000", server.Posts[0]["score"]);
    }
}
