using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// One ring at a time: the wait, the drain, the tap and the timeout, frame by frame at 1/64 s. Frame 1 is
/// the first frame in PLAY; with a wait of w seconds the drain starts in frame 64·w.
/// </summary>
public class RingTimingTests
{
    private const string Ring0 = "play/rings/0";
    private const string Board0 = "play/score-board/0";

    private static PlayDriver StartWithSound(params float[] waits)
    {
        var d = PlayDriver.Start();
        d.Play.m_Audio.Clip = new AudioClip("Drain", "", 2f); // long enough to still sound while a test looks
        d.EnterPlay(waits);
        return d;
    }

    public static TheoryData<float, int> ExactWaits => new() { { 1.0f, 64 }, { 2.0f, 128 } };

    [Theory]
    [MemberData(nameof(ExactWaits))]
    public void The_drain_starts_in_the_frame_the_wait_runs_out(float wait, int frame)
    {
        using var d = StartWithSound(wait);
        d.Frames(frame - 1);
        Assert.False(d.Play.IsDraining);
        Assert.Equal(1f, d.Fill(Ring0));

        d.Frames(1);
        Assert.True(d.Play.IsDraining);
        Assert.True(d.Play.m_Audio.IsPlaying);
        Assert.True(d.Game.Host.ColorOf("play/flash").A > 0.95f, "the flash turns white and starts to fade");
        Assert.Equal(1f - PlayDriver.Tick, d.Fill(Ring0)); // the drain already took this frame's time

        d.Frames(31);
        Assert.Equal(0.5f, d.Fill(Ring0));
        d.Frames(32);
        Assert.Equal(0f, d.Fill(Ring0));
        Assert.Equal(0f, d.Game.Host.ColorOf("play/flash").A);
    }

    [Theory]
    [MemberData(nameof(ExactWaits))]
    public void A_tap_in_the_frame_the_wait_runs_out_is_early(float wait, int frame)
    {
        using var d = StartWithSound(wait);
        d.Frames(frame - 1);
        d.TapFrame();

        Assert.False(d.Play.IsDraining);
        Assert.False(d.Play.m_Audio.IsPlaying);
        Assert.Equal("0.000000", d.Label(Board0));
        Assert.Equal(1, d.Play.RingIndex);
    }

    [Fact]
    public void An_early_tap_scores_nothing_and_empties_the_ring_in_half_a_second()
    {
        using var d = StartWithSound(1.5f, 1.5f);
        d.Frames(10);
        d.TapFrame();

        Assert.Equal("0.000000", d.Label(Board0));
        Assert.Equal(1, d.Play.RingIndex);
        Assert.Equal(0f, d.Play.GameScore);
        Assert.False(d.Play.m_Audio.IsPlaying);
        Assert.Equal(0f, d.Game.Host.ColorOf("play/flash").A);
        Assert.Equal(1f, d.Find("play/score").LocalScale.X);

        d.Frames(30);
        Assert.True(d.Fill(Ring0) > 0f);
        Assert.Equal(1f, d.Fill("play/rings/1"));
        d.Frames(1);
        Assert.Equal(0f, d.Fill(Ring0));
        Assert.Equal(200f, d.Find(Board0).LocalPosition.X);
        Assert.Equal("0.000000", d.Label("play/score"));
    }

    [Fact]
    public void A_tap_a_quarter_second_into_the_drain_scores_three_quarters_and_keeps_the_fill()
    {
        using var d = StartWithSound(1.5f, 1.5f);
        d.ReactAfter(16);

        Assert.Equal(0.75f, d.Play.GameScore);
        Assert.Equal("0.750000", d.Label(Board0));
        Assert.Equal(0.75f, d.Fill(Ring0));
        Assert.True(d.Find("play/score").LocalScale.X > 1f, "the score label pulses");

        d.Frames(64);
        Assert.Equal(0.75f, d.Fill(Ring0));
        Assert.Equal("0.750000", d.Label("play/score"));
        Assert.Equal(1f, d.Find("play/score").LocalScale.X);
        Assert.Equal(200f, d.Find(Board0).LocalPosition.X);
    }

    [Fact]
    public void Without_a_tap_the_ring_times_out_once_the_drain_is_past_one_second()
    {
        using var d = StartWithSound(1.5f, 1.0f);
        d.FramesUntil(() => d.Play.IsDraining);

        // After 64 drain frames the drain time is exactly 1.0, which is not yet past it.
        d.Frames(64);
        Assert.Equal(0, d.Play.RingIndex);
        Assert.Equal(0f, d.Fill(Ring0));

        d.Frames(1);
        Assert.Equal(1, d.Play.RingIndex);
        Assert.Equal("0.000000", d.Label(Board0));
        Assert.Equal(0f, d.Play.GameScore);
        Assert.Equal(ETimeingState.BEFORE, d.Play.CurrentTimeingState);

        // The next wait counts from the frame after the timeout: 1.0 s is 64 frames from here.
        d.Frames(63);
        Assert.False(d.Play.IsDraining);
        d.Frames(1);
        Assert.True(d.Play.IsDraining);
    }

    [Fact]
    public void After_a_tap_the_next_wait_counts_from_the_frame_of_the_tap()
    {
        using var d = StartWithSound(1.5f, 1.0f);
        d.ReactAfter(16);

        d.Frames(62);
        Assert.False(d.Play.IsDraining);
        d.Frames(1);
        Assert.True(d.Play.IsDraining);
        Assert.Equal(1f - PlayDriver.Tick, d.Fill("play/rings/1"));
    }

    [Fact]
    public void A_tap_after_the_drain_passed_one_second_but_before_the_timeout_scores_below_zero()
    {
        using var d = StartWithSound(1.5f, 1.5f);
        d.FramesUntil(() => d.Play.IsDraining);
        d.Frames(63);
        Assert.Equal(1.0f, d.Play.ReactionTime);

        // One longer frame takes the drain time to 1.0125 without the timeout test seeing it.
        d.Game.Host.FrameTime = 0.0125f;
        d.Frames(1);
        d.Game.Host.FrameTime = PlayDriver.Tick;
        d.TapFrame();

        Assert.Equal("-0.012500", d.Label(Board0));
        Assert.Equal(1, d.Play.RingIndex);
        Assert.Equal(1f, d.Find("play/score").LocalScale.X);
        d.Frames(1);
        Assert.Equal("-0.012500", d.Label("play/score"));
    }

    [Fact]
    public void Presses_within_one_frame_and_a_held_pointer_score_one_ring()
    {
        using var d = StartWithSound(1.5f, 1.5f, 1.5f);
        d.Frames(10);
        d.Game.Host.PointerDown();
        d.Game.Host.PointerUp();
        d.Game.Host.PointerDown(); // and it stays down
        d.Frames(1);
        Assert.Equal(1, d.Play.RingIndex);

        d.Frames(100);
        Assert.Equal(1, d.Play.RingIndex);
        Assert.True(d.Play.IsDraining, "the held pointer does not count as a tap on the next ring either");
    }

    // At 60 frames a second the frame time 1/60 is not exact in binary, and its sums drift: 60 frames add up
    // to 0.9999997, short of a second, and 61 to 1.0166664.
    private const float Sixtieth = 1f / 60f;

    [Fact]
    public void At_60_frames_a_second_a_one_second_wait_runs_out_in_frame_61_as_the_float_sum_says()
    {
        using var d = PlayDriver.Start(frameTime: Sixtieth);
        d.EnterPlay(1.0f, 1.0f);

        d.Frames(60);
        Assert.False(d.Play.IsDraining);
        d.Frames(1);
        Assert.True(d.Play.IsDraining);

        // Thirty frames of reaction sum to 0.5000002: the ring scores 1 minus that, shown to six decimals.
        d.Frames(29);
        d.TapFrame();
        Assert.Equal(0.49999982f, d.Play.ScoreSlots[0]);
        Assert.Equal("0.500000", d.Label(Board0));
    }

    [Fact]
    public void At_60_frames_a_second_the_drain_times_out_once_its_float_sum_is_past_one_second()
    {
        using var d = PlayDriver.Start(frameTime: Sixtieth);
        d.EnterPlay(1.5f, 1.5f);
        d.FramesUntil(() => d.Play.IsDraining);

        // After 60 drain frames (the first counted in the frame the drain began) the drain time is 0.9999997,
        // not past a second; the next frame still sees that and adds its time; the one after times out.
        d.Frames(59);
        Assert.Equal(0.9999997f, d.Play.ReactionTime);
        d.Frames(1);
        Assert.Equal(0, d.Play.RingIndex);
        Assert.Equal(1.0166664f, d.Play.ReactionTime);
        d.Frames(1);
        Assert.Equal(1, d.Play.RingIndex);
        Assert.Equal("0.000000", d.Label(Board0));
    }

    public static TheoryData<float, string> Hitches => new()
    {
        // One long frame in the drain counts whole into the reaction...
        { 0.25f, "0.625000" },
        // ...up to the longest frame step of a third of a second: 1 − (0.125 + 0.33333334).
        { 2f, "0.541667" },
    };

    [Theory]
    [MemberData(nameof(Hitches))]
    public void A_frame_hitch_in_the_drain_counts_into_the_reaction_up_to_the_longest_frame_step(float hitch, string score)
    {
        using var d = StartWithSound(1.5f, 1.5f);
        d.FramesUntil(() => d.Play.IsDraining);
        d.Frames(7); // 0.125 s of drain
        d.Game.Host.FrameTime = hitch;
        d.Frames(1);
        d.Game.Host.FrameTime = PlayDriver.Tick;
        d.TapFrame();

        Assert.Equal(score, d.Label(Board0));
    }

    [Fact]
    public void A_frame_hitch_in_the_wait_brings_the_drain_nearer_by_the_longest_frame_step_at_most()
    {
        using var d = StartWithSound(1.5f, 1.5f);
        d.Frames(10);
        d.Game.Host.FrameTime = 2f; // counts as a third of a second
        d.Frames(1);
        d.Game.Host.FrameTime = PlayDriver.Tick;

        // 10/64 + 1/3 = 0.4895833; the remaining 1.0104167 s take 65 frames of 1/64 s.
        d.Frames(64);
        Assert.False(d.Play.IsDraining);
        d.Frames(1);
        Assert.True(d.Play.IsDraining);
    }
}
