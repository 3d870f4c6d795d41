using System.Globalization;

namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// The ring round on its own, stepped by tables of frames, taps and pauses at 1/64 s a frame. A script is a
/// list of tokens, each an optional count and a letter: "." a frame without a tap, "T" a frame with a tap,
/// "P" a pause (the frames while paused feed the round nothing), "W" a wait that the next rings draw.
/// The record says, per frame number from 1, when a drain began and how each ring was scored.
/// </summary>
public class RingRoundTests
{
    private const float Tick = 1f / 64f;

    private sealed class Recorder : IRingRoundView
    {
        public readonly List<string> Events = new();
        public int Frame;

        public void DrainStarted(int _Ring) => Events.Add($"drain {_Ring} @{Frame}");

        public void RingScored(RingScore _Score) => Events.Add(string.Create(CultureInfo.InvariantCulture,
            $"{_Score.Outcome} {_Score.Ring} = {_Score.Score:F6} @{Frame}"));
    }

    private static (CoCRingRound Round, string Record) Run(string waits, string script, int rings = 5)
    {
        // The waits in the order drawn; the last one is drawn again and again once the others are used.
        var queue = new Queue<float>(waits.Split(' ').Select(w => float.Parse(w, CultureInfo.InvariantCulture)));
        var view = new Recorder();
        var round = new CoCRingRound(rings, () => queue.Count > 1 ? queue.Dequeue() : queue.Peek(), view);
        round.TimingInit();
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int count = token.Length > 1 ? int.Parse(token[..^1], CultureInfo.InvariantCulture) : 1;
            for (int i = 0; i < count; i++)
            {
                switch (token[^1])
                {
                    case 'P':
                        round.StartOver();
                        break;
                    default:
                        view.Frame++;
                        round.Frame(token[^1] == 'T', Tick);
                        break;
                }
            }
        }
        return (round, string.Join("; ", view.Events));
    }

    [Theory]
    // A tap sixteen frames into the drain: 250 ms.
    [InlineData("1 1", "79. T", "drain 0 @64; Reaction 0 = 0.750000 @80")]
    // A tap in the frame the wait runs out is early: the tap is judged before the wait is.
    [InlineData("1 1", "63. T", "Early 0 = 0.000000 @64")]
    // The fastest answer is the frame after the drain began: one frame time.
    [InlineData("1 1", "64. T", "drain 0 @64; Reaction 0 = 0.984375 @65")]
    // No tap: the drain is past its second at frame 129's timeout test.
    [InlineData("1 1", "129.", "drain 0 @64; Missed 0 = 0.000000 @129")]
    // The waits are drawn as the rings come: after a tap the next wait counts from the tap's frame.
    [InlineData("1 1.5 1", "79. T 95. T", "drain 0 @64; Reaction 0 = 0.750000 @80; drain 1 @175; Reaction 1 = 0.984375 @176")]
    // After a timeout it counts from the frame after.
    [InlineData("1 1", "129. 64.", "drain 0 @64; Missed 0 = 0.000000 @129; drain 1 @193")]
    // The wait may be exactly 2 s.
    [InlineData("2 1", "128. 8. T", "drain 0 @128; Reaction 0 = 0.859375 @137")]
    public void Frames_and_taps(string waits, string script, string record)
    {
        Assert.Equal(record, Run(waits, script).Record);
    }

    [Theory]
    // A pause in the drain: the ring starts over with the next wait, counted from the first frame after it.
    [InlineData("1 1.25 1", "70. P 80. 10. T", "drain 0 @64; drain 0 @150; Reaction 0 = 0.828125 @161")]
    // A pause in the wait: the frames waited before it count for nothing.
    [InlineData("1.5 1 1", "90. P 63. T", "Early 0 = 0.000000 @154")]
    [InlineData("1.5 1 1", "90. P 64. 2. T", "drain 0 @154; Reaction 0 = 0.953125 @157")]
    // A pause every frame, or every other, never lets a wait run out, however long it goes on.
    [InlineData("1", "P . P . P . P . P . P . P . P . P . P . P . P . 500P .", "")]
    [InlineData("1", "P . . P . . P . . P . . P . . P . . P . . P . . P . . P . .", "")]
    // Every 40 frames a pause: no wait of a second or more runs out between two of them.
    [InlineData("1", "20. P 40. P 40. P 40. P 40. P 40. P 63.", "")]
    // A pause after the last ring of the run draws no wait: the next one timed is still the one drawn at the tap.
    [InlineData("1 1.5 1", "64. T P 100.", "drain 0 @64; Reaction 0 = 0.984375 @65; drain 1 @160")]
    public void Pauses(string waits, string script, string record)
    {
        Assert.Equal(record, Run(waits, script, rings: 1).Record);
    }

    [Fact]
    public void A_pause_puts_the_clocks_at_zero_and_draws_a_fresh_wait()
    {
        var (round, _) = Run("1 1.75", "70.");
        Assert.True(round.ActionFlag);
        Assert.Equal(ETimeingState.BEHIEND, round.TimeingState);

        round.StartOver();
        Assert.Equal(ETimeingState.BEFORE, round.TimeingState);
        Assert.False(round.ActionFlag);
        Assert.Equal(0f, round.ActionPlayTick);
        Assert.Equal(0f, round.BehindTime);
        Assert.Equal(0f, round.BeforeTime);
        Assert.Equal(1.75f, round.NextTime);
        Assert.Equal(0, round.RingIndex);
        Assert.Equal(0, round.ScoreListIndex);
    }

    [Fact]
    public void A_late_tap_after_the_second_scores_a_little_below_zero_and_scores_add_up_in_the_list()
    {
        // The drain is past 1 s when frame 129 begins, but the tap comes before the timeout test.
        var (round, record) = Run("1 1 1", "128. T 62. T");
        Assert.Equal("drain 0 @64; Reaction 0 = -0.015625 @129; Early 1 = 0.000000 @192", record);
        Assert.Equal(new[] { -0.015625f, 0f }, round.ScoreList.Take(round.ScoreListIndex));
        Assert.Equal(-0.015625f, round.Score);
        Assert.Equal(2, round.RingIndex);
    }
}
