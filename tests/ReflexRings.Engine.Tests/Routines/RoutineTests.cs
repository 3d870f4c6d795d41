/*
 * Checks when routines take their steps, what they can wait for and how they end. Started gives a
 * test a host and a probe that have been through one frame, with the call log emptied, so a test
 * begins at frame 1 and has to dispose the host itself. The iterators here write notes that mostly
 * carry the frame number, and the tests run frames and compare those notes, or a flag set by a
 * callback, with what is expected.
 */
using System.Collections;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Step : IAsyncStep
    {
        /// <summary>
        /// Volatile so that the write made on the worker thread is seen by the thread that runs the
        /// frames.
        /// </summary>
        private volatile bool _done;

        public bool IsCompleted => _done;

        public void Complete() => _done = true;
    }

    private static (HeadlessHost Host, Probe Owner) Started()
    {
        var host = new HeadlessHost();
        var owner = new SceneObject(host.World, "r").Probe();
        // Gets the probe's creation and first hooks over with; Take then throws their notes away,
        // so they can't turn up in a test's expected list.
        host.RunFrame();
        Calls.Take(host.World);
        return (host, owner);
    }

    private static IEnumerator Frames(Probe p, string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            p.Note($"{name}@{p.World.Clock.FrameCount}");
            yield return null;
        }
        p.Note($"{name}.end@{p.World.Clock.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_each_null_waits_one_frame()
    {
        var (host, p) = Started();
        using var _ = host;

        var routine = p.StartRoutine(Frames(p, "r", 2));
        // No frame has run since StartRoutine, so this note can only come from inside that call.
        Assert.Equal(["r.r@1"], Calls.Take(host.World));

        host.RunFrames(3);

        Assert.Equal(["r.frame", "r.r@2", "r.late", "r.overlay", "r.frame", "r.r.end@3", "r.late", "r.overlay", "r.frame", "r.late", "r.overlay"],
            Calls.Take(host.World));
        Assert.True(routine.IsDone);
        Assert.False(routine.WasStopped);
    }

    /// <summary>
    /// The expected count is 0.5 s divided by the scale, at 60 frames a second: 30 at scale 1, 60
    /// at 0.5 and 15 at 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    [InlineData(2f, 15)]
    public void A_wait_of_seconds_counts_scaled_time(float timeScale, int framesAt60)
    {
        var (host, p) = Started();
        using var _ = host;
        host.World.Clock.TimeScale = timeScale;
        long resumedAt = 0;
        long startedAt = host.World.Clock.FrameCount;

        p.StartRoutine(WaitThen(0.5f, () => resumedAt = host.World.Clock.FrameCount));
        // The five spare frames let a late wake-up show as a wrong count. With no wake-up
        // resumedAt stays 0 and the difference is negative.
        host.RunFrames(framesAt60 + 5);

        Assert.Equal(framesAt60, resumedAt - startedAt);
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitSeconds(seconds);
        then();
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_once_it_has_ended()
    {
        var (host, p) = Started();
        using var _ = host;

        p.StartRoutine(Outer(p));
        host.RunFrames(6);

        var calls = Calls.Take(host.World).FindAll(c => c.Contains("inner") || c.Contains("outer"));
        // The inner routine notes frames 1, 2 and 3 and ends in 4. The outer one may go on in that
        // frame or the next, but its note has to come last.
        Assert.Equal("r.inner.end@4", calls[^2]);
        Assert.Matches("^r.outer.resumed@[45]$", calls[^1]);
    }

    private static IEnumerator Outer(Probe p)
    {
        yield return p.StartRoutine(Frames(p, "inner", 3));
        p.Note($"outer.resumed@{p.World.Clock.FrameCount}");
    }

    [Fact]
    public async Task Waiting_for_an_asynchronous_step_resumes_after_it_completes_on_another_thread()
    {
        var (host, p) = Started();
        using var _ = host;
        var step = new Step();
        bool resumed = false;

        p.StartRoutine(WaitFor(step, () => resumed = true));
        host.RunFrames(5);
        Assert.False(resumed);

        var worker = Task.Run(async () =>
        {
            await Task.Delay(20);
            step.Complete();
        });
        // The worker finishes in real time, so the number of frames is not fixed; the limit keeps
        // a routine that never resumes from hanging the test.
        Assert.True(host.RunUntil(() => resumed, maxFrames: 400));
        await worker;
    }

    private static IEnumerator WaitFor(IAsyncStep step, Action then)
    {
        yield return step;
        then();
    }

    [Fact]
    public void A_nested_iterator_runs_inline_and_the_routine_goes_on_after_it()
    {
        var (host, p) = Started();
        using var _ = host;

        p.StartRoutine(WithNested(p));
        host.RunFrames(4);

        // Going in and out of the nested iterator costs no frame: before and nested share frame 1,
        // nested.end and after share frame 3. The filter on '@' drops the probe's own hook notes.
        Assert.Equal(["r.before@1", "r.nested@1", "r.nested@2", "r.nested.end@3", "r.after@3"],
            Calls.Take(host.World).FindAll(c => c.Contains('@')));
    }

    [Fact]
    public void Iterators_nested_two_deep_each_run_to_their_end()
    {
        var (host, p) = Started();
        using var _ = host;

        var routine = p.StartRoutine(Outermost(p));
        host.RunFrames(6);

        // Middle yields once more after its last note, so the outermost iterator goes on in frame
        // 3, one frame after middle.after.
        Assert.Equal(["r.before@1", "r.nested@1", "r.nested.end@2", "r.middle.after@2", "r.outer.after@3"],
            Calls.Take(host.World).FindAll(c => c.Contains('@')));
        Assert.True(routine.IsDone);
    }

    private static IEnumerator Outermost(Probe p)
    {
        yield return Middle(p);
        p.Note($"outer.after@{p.World.Clock.FrameCount}");
    }

    private static IEnumerator Middle(Probe p)
    {
        p.Note($"before@{p.World.Clock.FrameCount}");
        yield return Frames(p, "nested", 1);
        p.Note($"middle.after@{p.World.Clock.FrameCount}");
        yield return null;
    }

    private static IEnumerator WithNested(Probe p)
    {
        p.Note($"before@{p.World.Clock.FrameCount}");
        yield return Frames(p, "nested", 2);
        p.Note($"after@{p.World.Clock.FrameCount}");
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("remove")]
    [InlineData("stop")]
    public void A_routine_stops_for_good_when_its_object_is_hidden_or_removed_or_it_is_stopped(string how)
    {
        var (host, p) = Started();
        using var _ = host;
        bool secondStep = false;

        // The wait of 0.1 s is about six frames long, so it is still pending when the routine is
        // ended after three.
        var routine = p.StartRoutine(WaitThen(0.1f, () => secondStep = true));
        host.RunFrames(3);
        switch (how)
        {
            case "hide": p.Object.SetActive(false); break;
            case "remove": p.Object.Destroy(); break;
            case "stop": p.StopRoutine(routine); break;
        }
        host.RunFrame();
        if (how == "hide")
        {
            // Showing the object again must not revive the routine; the 20 frames that follow go
            // well past the end of its wait.
            p.Object.SetActive(true);
        }

        host.RunFrames(20);

        Assert.False(secondStep);
        Assert.True(routine.IsDone);
        Assert.True(routine.WasStopped);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_is_logged_while_the_frame_goes_on()
    {
        var (host, p) = Started();
        using var _ = host;

        var failing = p.StartRoutine(ThrowsOnSecondStep());
        // Started between the two failing routines, so an exception before or after it in the list
        // must not cost it a step.
        var healthy = p.StartRoutine(Frames(p, "healthy", 10));
        var failsAtOnce = p.StartRoutine(ThrowsAtOnce());
        host.RunFrame();

        Assert.True(failing.IsDone);
        // An exception ends a routine but does not count as stopping it, so IsDone is true while
        // WasStopped stays false.
        Assert.False(failing.WasStopped);
        Assert.True(failsAtOnce.IsDone);
        var errors = Calls.Errors(host.World);
        Assert.Equal(["r.healthy@1", "r.frame", "r.healthy@2", "r.late", "r.overlay"], Calls.Take(host.World));
        Assert.Equal(2, errors.Count);
        // The log entry has to name the iterator method as well as the message, so that a reader
        // can tell which routine failed.
        Assert.Contains(errors, e => e.Contains("second step failed") && e.Contains(nameof(ThrowsOnSecondStep)));
        Assert.Contains(errors, e => e.Contains("first step failed") && e.Contains(nameof(ThrowsAtOnce)));

        host.RunFrame();
        Assert.Contains("r.healthy@3", Calls.Take(host.World));
        Assert.False(healthy.IsDone);
        // A failed routine is not stepped again, so the next frame brings no further errors.
        Assert.Empty(Calls.Errors(host.World));
    }

    private static IEnumerator ThrowsOnSecondStep()
    {
        yield return null;
        throw new InvalidOperationException("second step failed");
    }

    /// <summary>
    /// As an iterator it throws at its first step, inside StartRoutine. A plain method would throw
    /// while the argument was being evaluated, before StartRoutine was entered.
    /// </summary>
    private static IEnumerator ThrowsAtOnce()
    {
        throw new InvalidOperationException("first step failed");
#pragma warning disable CS0162 // the yield makes this an iterator
        yield break;
#pragma warning restore CS0162
    }
}
