using Raylib_cs;
using ReflexRings.Desktop.Input;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Desktop.Timing;

namespace ReflexRings.Desktop.Tests.Timing;

[Collection(WindowCollection.Name)]
public sealed class FramePacerTests(RaylibWindow window)
{
    // A vsync count must not hand the wait to a blocking buffer swap: input is polled right through it.
    [SkippableTheory]
    [InlineData(8, 0, 0)]  // a target frame rate of 8
    [InlineData(0, 1, 8)]  // one frame per refresh of an 8 Hz display
    [InlineData(60, 2, 16)] // the vsync count wins over the frame rate: every other refresh of 16 Hz
    public void Waiting_for_the_next_frame_polls_input_many_times(int targetFps, int vsync, int refresh)
    {
        window.RequireWindow();
        int[] polls = window.Run(() =>
        {
            var pump = new InputPump();
            var pacer = new FramePacer(pump, targetFps, vsync) { RefreshRate = refresh };
            var counts = new int[4];
            pump.TakeSnapshot();
            for (int i = 0; i < counts.Length; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Frame.Background);
                pacer.EndFrame();
                counts[i] = pump.TakeSnapshot().PollCount;
            }

            return counts;
        });

        Assert.All(polls, p => Assert.True(p > 20, $"{p} polls in a frame of about 125 ms"));
    }

    // Each deadline is the last one plus one period, not now plus one: the time a frame took to draw must not
    // push the schedule back, or the rate falls below its target. A vsync count sets the period to that many
    // refreshes. The frames here take a few milliseconds of "drawing", well inside their 100 ms period, so
    // only a frame a whole period late (which starts the schedule afresh) would break the chain.
    [SkippableTheory]
    [InlineData(10, 0, 60)] // 10 frames a second
    [InlineData(60, 2, 20)] // every other refresh of 20 Hz: the frame rate does not count
    [InlineData(0, 1, 10)]  // every refresh of 10 Hz
    public void Each_deadline_is_one_period_after_the_last(int targetFps, int vsync, int refresh)
    {
        window.RequireWindow();
        long[] deadlines = window.Run(() =>
        {
            var pacer = new FramePacer(new InputPump(), targetFps, vsync) { RefreshRate = refresh };
            var seen = new long[5];
            for (int i = 0; i < seen.Length; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Frame.Background);
                Thread.Sleep(3); // the frame's own work
                pacer.EndFrame();
                seen[i] = pacer.Deadline;
            }

            return seen;
        });

        long period = System.Diagnostics.Stopwatch.Frequency / 10;
        for (int i = 1; i < deadlines.Length; i++)
        {
            Assert.Equal(period, deadlines[i] - deadlines[i - 1]);
        }
    }
}
