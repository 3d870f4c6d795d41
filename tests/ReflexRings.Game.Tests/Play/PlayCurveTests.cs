namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// The play screen's timed moves, looked at in single frames of 1/64 s: the READY pause on real time, the
/// score label's pulse there and back once, the board labels' quartic slide out and back.
/// </summary>
public class PlayCurveTests
{
    private const string Board0 = "play/score-board/0";

    [Fact]
    public void The_ready_pause_lasts_one_second_of_real_time_whatever_the_time_scale()
    {
        using var d = PlayDriver.Start();
        d.Game.Click("menu/play");
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.READY);
        d.World.Clock.TimeScale = 0.5f; // a delayed call on scaled time would take two seconds

        Assert.Equal(64, d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY));
    }

    [Fact]
    public void A_scored_ring_pulses_the_score_label_up_and_back_once()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.5f, 1.5f);
        d.ReactAfter(16); // the pulse's first step is taken in the frame of the tap

        var scale = new List<float>();
        for (int frame = 1; frame <= 40; frame++)
        {
            scale.Add(d.Find("play/score").LocalScale.X);
            d.Frames();
        }

        // Up to 1.2 in 0.1 s and back in 0.1 s: raised through the first 12 frames, at rest from 0.2 s on.
        Assert.All(scale.Take(12), s => Assert.True(s > 1f));
        Assert.InRange(scale.Max(), 1.19f, 1.2f);
        // A pulse of more loops would be rising again from 0.2 s.
        Assert.All(scale.Skip(13), s => Assert.Equal(1f, s));
    }

    // Quartic ease-out of t = elapsed / 0.5 s is 1 − (1 − t)⁴: after 0.125 s, 0.68359375 of the way.
    private const float QuarterWay = 0.68359375f;

    [Fact]
    public void The_board_labels_slide_out_and_back_with_a_quartic_ease_out()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.5f, 1.5f, 1.5f, 1.5f, 1.5f);
        d.ReactAfter(16); // the slide's first step is taken in the frame of the tap
        d.Frames(7);
        Assert.Equal(200f * QuarterWay, d.Find(Board0).LocalPosition.X, 1e-3f);
        d.Frames(24);
        Assert.Equal(200f, d.Find(Board0).LocalPosition.X);

        d.ReactToAll(16);
        d.RunToGameOver();
        d.Game.Click("play/game-over/retry"); // the labels slide back from this frame on
        d.Frames(7);
        Assert.Equal(200f * (1f - QuarterWay), d.Find(Board0).LocalPosition.X, 1e-3f);
    }
}
