/*
 * Checks how FwCTaskManager and FwCTask drive an inner routine frame by frame, and how a task
 * pauses, stops and reports its end. The tests start a host of their own, wrap a small iterator in
 * a task, run a set number of frames and compare what the iterator and the Finished handler noted
 * with what those frames should give. Delayed stops run on real time instead, so their tests spin
 * until the task is marked.
 */
using System.Collections;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

/// <summary>
/// The manager is reached through the static FwCTaskManager.Instance, so these tests sit in a
/// collection, whose tests xUnit does not run in parallel with one another.
/// </summary>
[Collection(FrameworkCollection.Name)]
public class TaskTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so both lists
    /// start empty and need no reset.
    /// </summary>
    private readonly List<long> _steps = new();
    /// <summary>
    /// Takes the bool handed to Finished on each call, so an expected [true] proves a single call
    /// as well as its value.
    /// </summary>
    private readonly List<bool> _finished = new();

    /// <summary>An inner routine that notes the frame of each of its steps and waits a frame, forever or n times.</summary>
    private IEnumerator Counting(World world, int steps = int.MaxValue)
    {
        // The frame is noted before the yield, and the routine ends only on the move after its
        // last step: with steps: 2 it is moved three times and notes two frames.
        for (int i = 0; i < steps; i++)
        {
            _steps.Add(world.Clock.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void The_inner_routine_first_moves_one_frame_after_the_start_then_once_a_frame()
    {
        using var fw = FwHost.Start();
        var manager = FwCTaskManager.Instance!;
        // Two frames pass first, so the expected 3, 4, 5 are frame numbers of the world and cannot
        // be mistaken for a count from the task's start.
        fw.RunFrames(2);

        manager.Create(Counting(fw.World), true);
        Assert.Empty(_steps);
        fw.RunFrames(3);

        Assert.Equal([3L, 4L, 5L], _steps);
    }

    [Fact]
    public void A_task_stopped_in_the_frame_of_its_start_never_moves_and_tells_its_handler_true()
    {
        using var fw = FwHost.Start();
        var task = FwCTaskManager.Instance!.Create(Counting(fw.World), true);
        task.Finished += _finished.Add;

        task.Stop();
        fw.RunFrames(3);

        Assert.Empty(_steps);
        Assert.Equal([true], _finished);
        Assert.True(task.TaskFinished);
    }

    [Fact]
    public void An_ended_task_with_a_handler_is_unlisted_at_the_next_clean_up_and_loses_its_marker()
    {
        using var fw = FwHost.Start();
        var manager = FwCTaskManager.Instance!;
        var task = manager.Create(Counting(fw.World, steps: 2), true);
        task.Finished += _finished.Add;

        fw.RunFrames(3); // two steps, then the inner routine ends in frame 3, after that frame's clean-up
        Assert.Equal([true], _finished);
        Assert.True(task.TaskFinished);
        // The clean-up of frame 3 ran before the task ended in that frame, so the marker is still
        // there now and goes in frame 4.
        Assert.NotNull(manager.Object.FindChild("FWTask 1"));

        fw.RunFrame();
        Assert.Null(manager.Object.FindChild("FWTask 1"));
    }

    [Fact]
    public void An_ended_task_without_a_handler_stays_listed_and_unfinished_until_the_manager_stops_it()
    {
        using var fw = FwHost.Start();
        var manager = FwCTaskManager.Instance!;
        var task = manager.Create(Counting(fw.World, steps: 1), true);

        // Frame 1 takes the only step and frame 2 finds the routine at its end; the remaining
        // three show that no later frame marks the task either.
        fw.RunFrames(5);
        Assert.False(task.TaskFinished);
        // The marker is a child object named after the task. Its reference is kept because
        // IsRemoved is read from it after the stop.
        var marker = manager.Object.FindChild(task.TaskName);
        Assert.NotNull(marker);

        manager.AllStop();
        fw.RunFrame();
        Assert.True(task.TaskFinished);
        Assert.True(marker.IsRemoved);
    }

    [Fact]
    public void Paused_steps_wait_without_moving_the_inner_routine_which_goes_on_where_it_was()
    {
        using var fw = FwHost.Start();
        int step = 0;
        IEnumerator Numbered()
        {
            while (true) { step++; yield return null; }
        }
        var task = FwCTaskManager.Instance!.Create(Numbered(), true);
        fw.RunFrames(2);

        // Frames 1 and 2 brought step to 2. The three paused frames add nothing, and the first
        // frame after UnPause gives 3.
        task.Pause();
        fw.RunFrames(3);
        Assert.Equal(2, step);

        task.UnPause();
        fw.RunFrame();
        Assert.Equal(3, step);
    }

    [Fact]
    public void Stopping_a_paused_task_tells_its_handler_one_frame_later_without_another_step()
    {
        using var fw = FwHost.Start();
        var task = FwCTaskManager.Instance!.Create(Counting(fw.World), true);
        task.Finished += _finished.Add;
        fw.RunFrames(2);
        task.Pause();
        fw.RunFrames(2);

        task.Stop();
        fw.RunFrame();

        Assert.Equal(2, _steps.Count);
        Assert.Equal([true], _finished);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_delayed_stop_comes_from_a_wall_clock_timer_and_the_handler_still_runs_on_the_main_thread(float delay)
    {
        using var fw = FwHost.Start();
        var task = FwCTaskManager.Instance!.Create(Counting(fw.World), true);
        // Zero means that no handler has run, since managed thread ids are positive.
        int handlerThread = 0;
        task.Finished += _ => handlerThread = Environment.CurrentManagedThreadId;
        fw.RunFrames(2);

        // A zero delay goes through the timer too, so both rows wait for the mark. Ten seconds
        // only bound a failing run; a passing one goes on once the mark is seen.
        task.Stop(delay);
        // No frame runs while waiting: the timer alone marks the task.
        Assert.True(SpinWait.SpinUntil(() => task.TaskFinished, TimeSpan.FromSeconds(10)));
        int stepsBefore = _steps.Count;
        // The handler runs inside these frames, on the thread that runs them; a call made from the
        // timer would have left a worker's id.
        fw.RunFrames(2);

        Assert.Equal(stepsBefore, _steps.Count);
        Assert.Equal(Environment.CurrentManagedThreadId, handlerThread);
    }

    [Fact]
    public void A_delayed_stop_leaves_the_task_alone_until_a_worker_thread_marks_it_under_the_tasks_lock()
    {
        using var fw = FwHost.Start();
        // The task is built without the manager and no frame runs in this test, so only the timer
        // can change TaskFinished.
        var task = new FwCTask(Counting(fw.World), "loose", false);

        task.Stop(1.5f);
        Assert.False(task.TaskFinished); // the call did not wait out the delay itself
        // Nor does the timer fire at once: a timer can be late on a busy machine, never early.
        Assert.False(SpinWait.SpinUntil(() => task.TaskFinished, TimeSpan.FromMilliseconds(300)));
        Assert.True(SpinWait.SpinUntil(() => task.TaskFinished, TimeSpan.FromSeconds(10)));

        var locked = new FwCTask(Counting(fw.World), "locked", false);
        // A lock is reentrant: it holds back other threads but would let in a callback running on
        // this one, which is how the check below tells the two apart.
        lock (locked)
        {
            locked.Stop(0f);
            // The timer's callback waits for the task's lock, which this thread holds: a callback that ran here,
            // or one that took no lock, would have marked the task by now.
            Assert.False(SpinWait.SpinUntil(() => locked.TaskFinished, TimeSpan.FromMilliseconds(300)));
        }
        Assert.True(SpinWait.SpinUntil(() => locked.TaskFinished, TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// NaN makes every ordering comparison false, so a guard that only asked whether delay &lt; 0
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.001f)]
    [InlineData(float.NaN)]
    public void A_delayed_stop_refuses_a_delay_that_would_never_fire(float delay)
    {
        using var fw = FwHost.Start();
        var task = new FwCTask(Counting(fw.World), "loose", false);

        Assert.Throws<ArgumentOutOfRangeException>(() => task.Stop(delay));
        Assert.False(task.TaskFinished);
    }

    [Fact]
    public void The_inner_routines_waits_hold_the_driving_routine()
    {
        using var fw = FwHost.Start();
        var other = new SceneObject(fw.World, "other").AddComponent<RoutineHost>();
        var times = new List<float>();
        bool otherDone = false;
        IEnumerator OtherRoutine()
        {
            yield return new WaitSeconds(0.5f);
            otherDone = true;
        }
        IEnumerator Inner()
        {
            yield return new WaitSeconds(1f);
            times.Add(fw.World.Clock.Time);
            yield return other.StartRoutine(OtherRoutine());
            Assert.True(otherDone);
            times.Add(fw.World.Clock.Time);
        }
        FwCTaskManager.Instance!.Create(Inner(), true);

        fw.RunSeconds(2f);

        // The second time is added after the check of otherDone, so a count of two also shows that
        // the nested routine had ended by then.
        Assert.Equal(2, times.Count);
        // A wait may end late but not early: up to two frames of 1/60 s are allowed on top of its
        // length.
        Assert.InRange(times[0], 1f, 1f + 2f / 60f);
        Assert.InRange(times[1] - times[0], 0.5f, 0.5f + 2f / 60f);
    }

    [Fact]
    public void Start_as_coroutine_holds_the_callers_routine_until_the_task_has_ended()
    {
        using var fw = FwHost.Start();
        var caller = new SceneObject(fw.World, "caller").AddComponent<RoutineHost>();
        var task = FwCTaskManager.Instance!.Create(Counting(fw.World, steps: 3), false);
        // Zero means not resumed yet; the steps below show that the first frame run is number 1.
        long resumedAt = 0;
        IEnumerator Caller()
        {
            yield return task.StartAsCoroutine();
            resumedAt = fw.World.Clock.FrameCount;
        }

        caller.StartRoutine(Caller());
        fw.RunFrames(3);
        Assert.Equal([1L, 2L, 3L], _steps);
        Assert.Equal(0L, resumedAt);

        // The exact frame of the return is left open: any of frames 4 to 6 passes.
        fw.RunFrames(3);
        Assert.NotEqual(0L, resumedAt);
    }

    [Fact]
    public void Two_starts_drive_the_same_inner_routine_two_steps_a_frame()
    {
        using var fw = FwHost.Start();
        var manager = FwCTaskManager.Instance!;
        // Create with true is the first start and manager.Start the second. Both drivers move one
        // shared iterator, so each frame number is noted twice.
        var task = manager.Create(Counting(fw.World), true);
        manager.Start(task);

        fw.RunFrames(2);

        Assert.Equal([1L, 1L, 2L, 2L], _steps);
    }

    /// <summary>A bare component to run routines on.</summary>
    private sealed class RoutineHost : Component;
}
