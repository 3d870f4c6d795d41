using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>The continue countdown: three seconds of frame time from full to empty, then its object hides.</summary>
public class ContinueCountdownTests
{
    private static (ComponentStage Stage, UiImage Timer) Countdown(float frameTime)
    {
        UiImage? timer = null;
        var stage = ComponentStage.Start((b, obj) =>
        {
            timer = b.Create("timer", obj).AddComponent<UiImage>();
            timer.Fill = 0.3f; // whatever the scene left, a show starts from full
            obj.AddComponent<CoContinue>().m_ImageTimer = timer;
        }, frameTime);
        // The clock cuts frames at a third of a second; these tests play longer ones.
        stage.World.Clock.MaximumDeltaTime = 1f;
        return (stage, timer!);
    }

    [Fact]
    public void Half_second_frames_empty_the_timer_by_a_sixth_each_and_the_sixth_hides_it()
    {
        var (stage, timer) = Countdown(0.5f);
        using var _ = stage;
        Assert.Equal(1f, timer.Fill);

        stage.Frames(1);
        Assert.Equal(5f / 6f, timer.Fill, 5);
        stage.Frames(4);
        Assert.True(stage.Object.ActiveSelf);
        Assert.Equal(1f / 6f, timer.Fill, 5);

        stage.Frames(1);
        Assert.Equal(0f, timer.Fill);
        Assert.False(stage.Object.ActiveSelf);
    }

    [Fact]
    public void A_frame_that_takes_the_timer_below_empty_stores_zero_and_hides_it_in_that_frame()
    {
        var (stage, timer) = Countdown(0.05f);
        using var _ = stage;
        timer.Fill = 0.01f;

        stage.Frames(1);
        Assert.Equal(0f, timer.Fill);
        Assert.False(stage.Object.ActiveSelf);
    }

    [Fact]
    public void Showing_it_again_restarts_the_countdown_from_full()
    {
        var (stage, timer) = Countdown(0.5f);
        using var _ = stage;
        stage.Frames(6);
        Assert.False(stage.Object.ActiveSelf);

        stage.Object.SetActive(true);
        Assert.Equal(1f, timer.Fill);
        stage.Frames(1);
        Assert.Equal(5f / 6f, timer.Fill, 5);

        // Hidden from outside half way, it waits; the next show starts it over.
        stage.Frames(2);
        stage.Object.SetActive(false);
        stage.Frames(10);
        Assert.Equal(0.5f, timer.Fill, 5);
        stage.Object.SetActive(true);
        Assert.Equal(1f, timer.Fill);
    }
}
