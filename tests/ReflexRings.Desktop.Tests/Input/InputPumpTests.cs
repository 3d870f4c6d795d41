/*
 * Sends real X button and key events to a raylib window and checks that InputPump catches them
 * even when they are much shorter than a frame. The window is reached through window.Run, so the
 * pump and pacer are created and used inside it. The first test sends events from outside while
 * RunFrames draws slow frames; the other two send them from within Run, to decide exactly which
 * poll sees them. Either way the pump gathers events over many polls, and TakeSnapshot hands over
 * what has come in since the snapshot before.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Input;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Desktop.Timing;

namespace ReflexRings.Desktop.Tests.Input;

[Collection(WindowCollection.Name)]
public sealed class InputPumpTests(RaylibWindow window)
{
    // Slow frames make every tap below far shorter than a frame.
    private const int SlowFps = 8;

    // The X server hands an event on to the window a moment after it has handled it.
    private const int Delivery = 20;

    /// <summary>
    /// One frame's snapshot as plain values, with text and keys copied out, so that the frames can
    /// be compared after the loop has ended.
    /// </summary>
    private sealed record FrameInput(bool WentDown, bool WentUp, bool Held, int Presses, long FirstDown, long LastUp,
        Vector2 Position, string Typed, KeyboardKey[] Keys, int Polls);

    [SkippableFact]
    public void Taps_shorter_than_a_frame_are_each_seen_with_their_time_place_and_keys()
    {
        window.RequireWindow();
        using XTestInput? x = XTestInput.TryOpen();
        Skip.If(x is null, "the X test extension (libXtst.so.6) is not available");
        Vector2 origin = window.Run(Raylib.GetWindowPosition);
        var started = new ManualResetEventSlim();
        // Runs as a task because this thread has to send the events while the frames are being
        // drawn. Sixteen frames at 8 per second last about two seconds, far longer than the taps
        // and keys below take.
        var frames = Task.Run(() => window.Run(() => RunFrames(started, SlowFps * 2)));
        // Events sent before the pump exists would be missed or thrown away with its first
        // snapshot.
        started.Wait();

        x.MovePointer((int)origin.X + 100, (int)origin.Y + 200);
        Thread.Sleep(40);
        // Taken just before the first tap, as the lower bound for the time recorded with the
        // press.
        long firstSent = Stopwatch.GetTimestamp();
        Tap(x, 15);
        Thread.Sleep(30);
        Tap(x, 10);
        Thread.Sleep(30);
        foreach (ulong key in new[] { XTestInput.KeyA, XTestInput.KeyBackSpace, XTestInput.KeyReturn })
        {
            x.Key(key, true);
            Thread.Sleep(5);
            x.Key(key, false);
        }

        List<FrameInput> seen = frames.Result;
        int presses = 0;
        foreach (FrameInput f in seen)
        {
            // Presses are added up rather than counting frames with a press, because both taps can
            // fall within one frame of 125 ms.
            presses += f.Presses;
        }

        FrameInput first = seen.Find(f => f.WentDown)!;
        FrameInput last = seen[^1];
        Assert.Equal(2, presses);
        // A frame in which the button went down must show it either released again or still held;
        // neither would mean a lost release.
        Assert.True(seen.TrueForAll(f => f.WentUp || !f.WentDown || f.Held), "every press that ended was seen ending");
        Assert.False(last.Held);
        Assert.True(first.FirstDown >= firstSent, "a press carries the time it was seen, not the frame's");
        Assert.Equal(new Vector2(100, 200), last.Position);
        Assert.Equal("a", string.Concat(seen.ConvertAll(f => f.Typed)));
        // The keys are joined over the frames, since a frame boundary may fall between them; their
        // order must still be kept.
        Assert.Equal([KeyboardKey.A, KeyboardKey.Backspace, KeyboardKey.Enter], seen.SelectMany(f => f.Keys).ToArray());
        Assert.True(seen.TrueForAll(f => f.Polls > 10), "input is polled many times within each slow frame");
    }

    [SkippableFact]
    public void Presses_between_polls_each_count_and_the_next_snapshot_starts_empty()
    {
        window.RequireWindow();
        using XTestInput? x = XTestInput.TryOpen();
        Skip.If(x is null, "the X test extension (libXtst.so.6) is not available");
        Vector2 origin = window.Run(Raylib.GetWindowPosition);
        x.MovePointer((int)origin.X + 50, (int)origin.Y + 50);
        var (busy, quiet) = window.Run(() =>
        {
            var pump = new InputPump();
            Settle(pump);
            foreach (bool down in new[] { true, false, true, false })
            {
                // Each change gets a poll of its own after the delivery delay, so two full clicks
                // reach the pump before a single snapshot is taken.
                x.Button(XTestInput.LeftButton, down);
                Thread.Sleep(Delivery);
                pump.Poll();
            }

            PolledInput a = pump.TakeSnapshot();
            // The values are read out before the pump is used again, so the later poll and
            // snapshot cannot affect them.
            var busy = (a.WentDown, a.PressCount, a.WentUp, a.Held, a.DownPosition);
            pump.Poll();
            PolledInput b = pump.TakeSnapshot();
            return (busy, (b.WentDown, b.PressCount, b.WentUp, b.Held, b.DownPosition));
        });
        Assert.Equal((true, 2, true, false, new Vector2(50, 50)), busy);
        // Events and counts start from nothing, but the place of the last press is kept; it means
        // something only when PressCount is above 0.
        Assert.Equal((false, 0, false, false, new Vector2(50, 50)), quiet);
    }

    [SkippableFact]
    public void Keys_seen_by_the_poll_inside_end_drawing_survive_the_waiting_polls()
    {
        window.RequireWindow();
        using XTestInput? x = XTestInput.TryOpen();
        Skip.If(x is null, "the X test extension (libXtst.so.6) is not available");
        Vector2 origin = window.Run(Raylib.GetWindowPosition);
        x.MovePointer((int)origin.X + 60, (int)origin.Y + 60);
        var (typed, keys) = window.Run(() =>
        {
            var pump = new InputPump();
            var pacer = new FramePacer(pump, SlowFps);
            Settle(pump);
            Raylib.BeginDrawing();
            // Sent before the frame ends: only EndDrawing's own poll reads them, and the
            // pacer's next poll would empty raylib's queues.
            x.Key(XTestInput.KeyA, true);
            x.Key(XTestInput.KeyA, false);
            Thread.Sleep(Delivery);
            // Ends the drawing and then waits out the rest of the frame with further polls. The
            // key must be picked up between the two.
            pacer.EndFrame();
            PolledInput s = pump.TakeSnapshot();
            return (s.Typed.ToString(), s.KeysPressed.ToArray());
        });
        Assert.Equal("a", typed);
        Assert.Equal([KeyboardKey.A], keys);
    }

    // A window that has only just been opened, or that the pointer has just entered, takes a
    // little while before the server's events reach it promptly.
    private static void Settle(InputPump pump)
    {
        // Ten rounds of 20 ms, polling throughout so that late events are drained as they come.
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(Delivery);
            pump.Poll();
        }

        // Discards whatever arrived while settling, so that the test's first snapshot holds its
        // own events only.
        pump.TakeSnapshot();
    }

    /// <summary>
    /// The time is how long the button stays down; at 10 or 15 ms it can begin and end inside one
    /// slow frame.
    /// </summary>
    private static void Tap(XTestInput x, int milliseconds)
    {
        x.Button(XTestInput.LeftButton, true);
        Thread.Sleep(milliseconds);
        x.Button(XTestInput.LeftButton, false);
    }

    private static List<FrameInput> RunFrames(ManualResetEventSlim started, int count)
    {
        var pump = new InputPump();
        var pacer = new FramePacer(pump, SlowFps);
        var seen = new List<FrameInput>();
        // Empties the pump before the sender is released, so the first recorded frame starts
        // clean.
        pump.TakeSnapshot();
        started.Set();
        for (int i = 0; i < count; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Frame.Background);
            // The pacer polls the pump while it waits, so the snapshot has to be taken after this
            // call to contain the whole frame's input.
            pacer.EndFrame();
            PolledInput s = pump.TakeSnapshot();
            seen.Add(new FrameInput(s.WentDown, s.WentUp, s.Held, s.PressCount, s.FirstDownTimestamp, s.LastUpTimestamp,
                s.Position, s.Typed.ToString(), s.KeysPressed.ToArray(), s.PollCount));
        }

        return seen;
    }
}
