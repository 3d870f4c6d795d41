/*
 * Plays whole games to the game-over panel and checks what follows from each way out of it: the
 * save file, the form sent to the rank server, a retry, an exit to the menu and the continue
 * offer. PlayDriver steps frames of 1/64 s, so 32 frames of reaction score 0.5 a ring and 2.5 a
 * game. Tests that send scores use a local FormServer, whose answers arrive in real time and not
 * in frame time.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>Game over: the best score and its save, retry, exit, and the continue button.</summary>
public class GameOverTests
{
    /// <summary>
    /// The platform differs from the one the tests run as, so a rewritten file can be told from an
    /// untouched one.
    /// </summary>
    private static CoCUser Saved(float best) => new() { m_YourName = "kim", m_Platform = "Android", m_Score = best };

    /// <summary>Five rings at k frames of reaction each (0: five early taps).</summary>
    private static void PlayFiveRings(PlayDriver d, int k)
    {
        // Zero frames cannot be a reaction, so it stands for tapping before the drain begins.
        if (k == 0)
        {
            for (int ring = 0; ring < 5; ring++)
            {
                d.TapEarly();
            }
        }
        else
        {
            d.ReactToAll(k);
        }
    }

    /// <summary>
    /// The saved best lies below, level with and above the 2.5 of a game at 32 frames, which covers
    /// both sides of the comparison; the last row has nothing to beat and nothing to send.
    /// </summary>
    public static TheoryData<float, int, string, bool> BestCases => new()
    {
        // saved best, reaction frames per ring, best shown after the game, a new best
        { 2.0f, 32, "2.500000", true },
        { 2.5f, 32, "2.500000", false }, // equal is not a new best
        { 3.0f, 32, "3.000000", false },
        { 0f, 0, "0.000000", false },    // a game of early taps scores 0
    };

    [Theory]
    [MemberData(nameof(BestCases))]
    public async Task The_best_score_is_saved_only_when_beaten_and_every_positive_game_is_sent(
        float savedBest, int reaction, string bestText, bool newBest)
    {
        await using var server = await FormServer.StartAsync();
        using var d = PlayDriver.Start(rankServer: server.Url, save: Saved(savedBest));
        d.EnterPlay();
        PlayFiveRings(d, reaction);
        d.RunToGameOver();

        Assert.Equal(bestText, d.Label("play/best"));
        d.Frames(1); // the pulse begins with the frame after game over
        // The pulse enlarges the best score's label, so a scale above 1 is the sign of a new best.
        Assert.Equal(newBest, d.Find("play/best").LocalScale.X > 1f);
        var record = d.SavedRecord();
        if (newBest)
        {
            Assert.Equal(2.5f, record.m_Score);
            Assert.Equal("Simulator", record.m_Platform); // written by this device
        }
        else
        {
            Assert.Equal(savedBest, record.m_Score);
            Assert.Equal("Android", record.m_Platform); // the file was not touched
        }

        if (reaction > 0)
        {
            Assert.True(d.Game.RunUntil(() => server.Posts.Count == 1));
            Assert.Equal("2.500000", server.Posts[0]["score"]);
        }
        else
        {
            // A request travels outside the frame clock, so frames are run in real time to give a
            // form sent by mistake the chance to arrive before the list is checked.
            d.Game.Host.RunFramesInRealTime(20);
            Assert.Empty(server.Posts);
        }
    }

    [Fact]
    public void Retry_starts_a_new_game_keeping_the_old_score_shown_until_the_rings_are_full()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        d.ReactToAll(32);
        d.RunToGameOver();
        Assert.Equal("2.500000", d.Label("play/best"));

        d.Game.Click("play/game-over/retry");
        Assert.False(d.Game.IsShown("play/game-over"));
        Assert.Equal(EPlayState.INIT, d.Play.CurrentState);

        // Half a second, enough for the rows to slide home, while the texts are cleared only
        // later.
        d.Frames(32);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(0f, d.Find($"play/score-board/{i}").LocalPosition.X); // slid back,
            Assert.Equal("0.500000", d.Label($"play/score-board/{i}"));         // with the old text
        }

        d.FramesUntil(() => d.Fill("play/rings/0") >= 1f);
        Assert.Equal("2.500000", d.Label("play/score"));
        // The score is reset on the frame after the first ring fills, so the old total is still
        // readable on the full one.
        d.Frames(1);
        Assert.Equal("0.000000", d.Label("play/score"));

        d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
        // 48 frames are 0.75 s and score 0.25 a ring, 1.25 in all.
        PlayFiveRings(d, 48); // 1.25, below the best of this visit
        d.RunToGameOver();
        Assert.Equal("1.250000", d.Label("play/score"));
        Assert.Equal("2.500000", d.Label("play/best"));
        Assert.Equal(2.5f, d.SavedRecord().m_Score);
    }

    [Fact]
    public void Exit_switches_to_the_menu_and_the_next_visit_starts_afresh()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        d.ReactToAll(32);
        d.RunToGameOver();

        d.Game.Click("play/game-over/exit");
        Assert.Equal(EMainState.MENU, d.Game.Main.GetState());
        Assert.True(d.Game.IsShown("play"), "the panel stays until the screen is black");
        // The state is already MENU, but the panel is hidden only once the fade has covered it.
        d.FramesUntil(() => !d.Game.IsShown("play"));
        Assert.True(d.Game.IsShown("menu"));
        Assert.Equal(EPlayState.GAMEOVER, d.Play.CurrentState);
        Assert.False(d.Find("play/game-over").ActiveSelf);

        // Waits until the fade has cleared before the menu is clicked.
        d.FramesUntil(() => d.Game.IsShown("menu/play") && d.Game.Host.ColorOf("blend").A == 0f);
        // Set by hand so that the clearing of the flag on a new visit can be seen; it happens
        // while the state is still INIT.
        d.Play.m_ContinueUseFlag = true;
        d.Game.Click("menu/play");
        d.FramesUntil(() => d.Game.IsShown("play"));
        Assert.Equal("", d.Label("play/score-board/0"));
        Assert.Equal("0.000000", d.Label("play/score"));
        Assert.Equal("2.500000", d.Label("play/best")); // read back from the save file
        Assert.Equal(0f, d.Fill("play/rings/0"));
        Assert.False(d.Game.IsShown("play/game-over"));

        d.FramesUntil(() => !d.Play.m_ContinueUseFlag);
        Assert.Equal(EPlayState.INIT, d.Play.CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Hiding_the_panel_before_the_answer_stops_the_submission_routine(bool exitFirst)
    {
        await using var server = await FormServer.StartAsync();
        // With the answer held back, the panel is certain to be hidden before it comes; otherwise
        // the order would be a matter of luck.
        server.HoldAnswers();
        using var d = PlayDriver.Start(rankServer: server.Url);
        d.EnterPlay();
        d.ReactToAll(32);
        d.RunToGameOver();
        Assert.True(d.Game.RunUntil(() => server.Posts.Count == 1), "the request is sent at game over");

        if (exitFirst)
        {
            d.Game.Click("play/game-over/exit");
            d.FramesUntil(() => !d.Game.IsShown("play"));
        }
        server.Release();

        var answer = FormServer.AnswerOf(1);
        if (exitFirst)
        {
            // The released answer needs real time to arrive. Without this wait its absence from
            // the log would prove nothing.
            d.Game.Host.RunFramesInRealTime(40);
            Assert.DoesNotContain(answer, d.Game.Log.Lines);
        }
        else
        {
            // The case that stays on the panel shows that the answer does get logged, so the other
            // case fails to log it only because of the exit.
            Assert.True(d.Game.RunUntil(() => d.Game.Log.Lines.Contains(answer)));
        }
    }

    [Theory]
    [InlineData(AdvertMode.Off, false, false)]  // no rewarded video ever loads
    [InlineData(AdvertMode.Fail, false, false)] // the rewarded video failed to load
    [InlineData(AdvertMode.Test, false, true)]
    [InlineData(AdvertMode.Test, true, false)]  // the continue was used in this game
    public void The_continue_button_is_offered_once_while_a_rewarded_video_is_loaded(
        AdvertMode adverts, bool used, bool offered)
    {
        using var d = PlayDriver.Start(adverts: adverts);
        d.EnterPlay();
        // Set after EnterPlay, because starting a visit clears the flag.
        d.Play.m_ContinueUseFlag = used;
        for (int ring = 0; ring < 5; ring++)
        {
            d.TapEarly();
        }

        d.RunToGameOver();
        Assert.Equal(offered, d.Game.IsShown("play/game-over/continue"));

        // Called directly, so it also runs in the cases where no button is shown. It must then do
        // no harm: the state stays GAMEOVER and no exception is logged. Where the offer stood, the
        // call takes it away.
        d.Play.OnContinue();
        Assert.False(d.Game.IsShown("play/game-over/continue"));
        Assert.True(d.Game.IsShown("play/game-over/retry"));
        Assert.True(d.Game.IsShown("play/game-over/exit"));
        Assert.Equal(EPlayState.GAMEOVER, d.Play.CurrentState);
        Assert.DoesNotContain(d.Game.Log.Entries, e => e.Level == ReflexRings.Engine.LogLevel.Error && e.Text.Contains("Exception"));
    }
}
