using System.Globalization;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// What the play panel tells the player, on the real scene at 1/64 s a frame: the word or the milliseconds
/// under each ring's score, the phase line, the mark on the current ring, and the dimming of finished rings.
/// </summary>
public class PlayFeedbackTests
{
    /// <summary>
    /// The note is a child of the ring's score label, so it moves along when that label slides out.
    /// </summary>
    private static string Note(int ring) => $"play/score-board/{ring}/note";

    [Fact]
    public void Each_ring_says_too_early_missed_or_its_milliseconds_in_the_frame_it_is_scored()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.5f, 1.0f, 1.0f);

        d.Frames(10);
        Assert.Equal("", d.Label(Note(0)));
        // The wait is 96 frames and only ten have passed, so this tap comes before the drain.
        d.TapEarly();
        Assert.Equal("Too early!", d.Label(Note(0)));
        Assert.Equal(Palette.Negative, d.Game.Host.ColorOf(Note(0)));

        d.ReactAfter(16); // 16 frames of drain: 250 ms
        Assert.Equal("250 ms", d.Label(Note(1)));
        Assert.Equal("0.750000", d.Label("play/score-board/1"));

        // No tap: the drain runs out and the ring is missed.
        d.FramesUntil(() => d.Play.RingIndex == 3);
        Assert.Equal("Missed", d.Label(Note(2)));
        Assert.Equal(Palette.TextDim, d.Game.Host.ColorOf(Note(2)));
    }

    private static float Seen(PlayDriver d, string path) => d.Game.Get<UiGraphic>(path).DrawColor.A;

    // The slide back keeps the old texts; what tells the player the result is gone is that at rest a label
    // and its word are not seen, after a retry as after a continue.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_result_fades_as_it_slides_back_and_is_not_seen_beside_the_new_rings(bool continued)
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        Assert.Equal(0f, Seen(d, "play/score-board/0"));
        d.ReactToAll(32);
        d.Frames(40);
        Assert.Equal(1f, Seen(d, "play/score-board/0"));
        Assert.Equal(1f, Seen(d, Note(0)));
        d.RunToGameOver();

        if (continued)
        {
            d.Play.m_ContinueUseFlag = true;
            d.Play.SetState(EPlayState.CONTINUE);
        }
        else
        {
            d.Game.Click("play/game-over/retry");
        }
        d.Frames(4);
        float midway = Seen(d, "play/score-board/0");
        Assert.InRange(midway, 0.01f, 0.99f);
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.READY);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("0.500000", d.Label($"play/score-board/{i}")); // the text stays, unseen
            Assert.Equal(0f, Seen(d, $"play/score-board/{i}"));
            Assert.Equal(0f, Seen(d, Note(i)));
        }
    }

    // An early tap is told in words and a shake; its soft cue plays only for a player who turned it on.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_early_tap_shakes_its_word_and_plays_the_soft_cue_only_when_chosen_and_the_word_comes_to_rest(bool cueChosen)
    {
        using var d = PlayDriver.Start();
        if (cueChosen)
        {
            PlayerSettings.SetFlag(d.World, PlayerSettings.EARLY_CUE, true);
        }

        d.Play.m_EarlyAudio!.Clip = new AudioClip("Early", "", 2f);
        d.EnterPlay(1.5f, 1.5f);
        d.Frames(5);
        d.TapEarly();
        Assert.Equal("Too early!", d.Label(Note(0)));
        Assert.Equal(cueChosen, d.Play.m_EarlyAudio.IsPlaying);
        Assert.False(d.Play.m_Audio.IsPlaying);

        d.Frames(4);
        Assert.NotEqual(0f, d.Find(Note(0)).LocalPosition.X);
        d.Frames(40);
        Assert.Equal(0f, d.Find(Note(0)).LocalPosition.X, 3);
    }

    [Fact]
    public void A_missed_ring_plays_no_early_cue()
    {
        using var d = PlayDriver.Start();
        d.Play.m_EarlyAudio!.Clip = new AudioClip("Early", "", 2f);
        d.EnterPlay(1.0f, 1.5f);
        // A timeout scores zero just as an early tap does, so the cue has to depend on how the
        // ring ended and not on its score.
        d.FramesUntil(() => d.Play.RingIndex == 1);
        Assert.Equal("Missed", d.Label(Note(0)));
        Assert.False(d.Play.m_EarlyAudio.IsPlaying);
    }

    // Under the floor the note says so at once; a reaction of exactly the floor is a person's, as on the server.
    [Theory]
    [InlineData(1f / 64f, 6, "94 ms · a guess, not ranked")]
    [InlineData(1f / 64f, 7, "109 ms")]
    [InlineData(1f / 60f, 5, "83 ms · a guess, not ranked")]
    [InlineData(1f / 60f, 6, "100 ms")]
    public void A_reaction_faster_than_a_person_is_marked_in_its_note(float frameTime, int reactFrames, string note)
    {
        using var d = PlayDriver.Start(frameTime: frameTime);
        d.EnterPlay(1.2f);
        d.ReactAfter(reactFrames);
        Assert.Equal(note, d.Label(Note(0)));
        Assert.Equal(note.Contains('·') ? Palette.Negative : Palette.Accent, d.Game.Host.ColorOf(Note(0)));
    }

    /// <summary>
    /// Frame time and drain frames before the first tap. The products stay well under a second, so
    /// both rings get a positive score; 1/60, 1/30 and 0.0123 are not exact in binary and bring
    /// rounding into play.
    /// </summary>
    public static TheoryData<float, int> FrameTimes => new()
    {
        { 1f / 64f, 9 },
        { 1f / 60f, 16 },
        { 1f / 30f, 7 },
        { 0.0123f, 40 },
    };

    // The milliseconds are the score label's seconds said differently: 1 − score, rounded to whole ms.
    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void The_milliseconds_under_a_ring_match_its_score(float frameTime, int reactFrames)
    {
        using var d = PlayDriver.Start(frameTime: frameTime);
        d.EnterPlay(1.2f, 1.7f);
        d.ReactAfter(reactFrames);
        d.ReactAfter(reactFrames + 3);

        for (int ring = 0; ring < 2; ring++)
        {
            float score = d.Play.ScoreSlots[ring];
            var shown = d.Label(Note(ring));
            // Parsing fails if the note holds a word such as Missed, so this also checks that the
            // tap was scored as a reaction.
            int ms = int.Parse(shown.Replace(" ms", ""), CultureInfo.InvariantCulture);
            // Round takes halves to the even number: 12 frames of 1/64 s are 187.5 ms and must
            // show as 188.
            Assert.Equal((int)MathF.Round((1f - score) * 1000f), ms);
            Assert.Equal(score.ToString("N6", CultureInfo.InvariantCulture), d.Label($"play/score-board/{ring}"));
        }
    }

    [Fact]
    public void The_phase_line_says_ready_then_wait_then_now_and_nothing_once_the_game_is_over()
    {
        using var d = PlayDriver.Start();
        d.Game.Click("menu/play");
        d.FramesUntil(() => d.Game.IsShown("play"));
        // The waits are set by hand because the test has to see the states that come before PLAY.
        d.NextWaits(1.0f, 1.0f, 1.0f, 1.0f, 1.0f);
        Assert.Equal("", d.Label("play/phase"));
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.READY);
        d.Frames(1);
        Assert.Equal("Ready…", d.Label("play/phase"));
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
        d.Frames(1);
        Assert.Equal("Wait for it…", d.Label("play/phase"));
        d.FramesUntil(() => d.Play.IsDraining);
        Assert.Equal("Now!", d.Label("play/phase"));
        d.TapFrame();
        Assert.Equal("Wait for it…", d.Label("play/phase"));

        // The remaining rings are finished here, and the line must be empty already in the pause
        // before the game-over panel opens.
        d.ReactToAll(10);
        Assert.Equal("", d.Label("play/phase"));
    }

    [Fact]
    public void The_current_ring_is_marked_and_finished_rings_are_dimmed_until_the_next_run()
    {
        using var d = PlayDriver.Start();
        // Taken before any ring is played, as the reference for both the dimming and the reset
        // after Retry.
        var bright = d.Game.Host.ColorOf("play/rings/0");
        d.EnterPlay(1.0f, 1.0f, 1.0f, 1.0f, 1.0f);
        var marker = d.Game.Get<UiImage>("play/rings/marker");
        d.Frames(1);
        Assert.True(marker.Enabled);
        Assert.Equal(d.Find("play/rings/0").LocalPosition, marker.Object.LocalPosition);

        d.ReactAfter(10);
        d.Frames(1);
        Assert.Equal(d.Find("play/rings/1").LocalPosition, marker.Object.LocalPosition);
        Assert.True(d.Game.Host.ColorOf("play/rings/0").A < bright.A / 2, "the finished ring is dimmed");
        Assert.Equal(bright, d.Game.Host.ColorOf("play/rings/1"));

        d.ReactToAll(10);
        d.Frames(1);
        // After the fifth ring there is no current ring left to mark.
        Assert.False(marker.Enabled);

        d.RunToGameOver();
        d.Game.Click("play/game-over/retry");
        d.Frames(2);
        Assert.Equal(bright, d.Game.Host.ColorOf("play/rings/0"));
        Assert.Equal("", d.Label(Note(0)));
    }

    [Fact]
    public void The_korean_pack_words_the_feedback_in_korean()
    {
        using var d = PlayDriver.Start(lang: "ko");
        d.EnterPlay(1.5f, 1.0f);
        d.Frames(1);
        Assert.Equal("기다리세요…", d.Label("play/phase"));
        d.TapEarly();
        Assert.Equal("너무 일찍 눌렀어요!", d.Label(Note(0)));
        Assert.Equal("최고 기록", d.Label("play/best-caption"));
    }
}
