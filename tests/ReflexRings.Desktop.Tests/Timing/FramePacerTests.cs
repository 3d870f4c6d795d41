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
}
