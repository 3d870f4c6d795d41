/*
 * Checks how FwCTaskManager lists coroutine tasks, numbers them and shows each as a marker child
 * object, and how stop, pause and clean-up reach them. Tests create tasks from endless routines,
 * run frames and then look at TaskFinished, step counters or the markers. A marker goes only when
 * a frame runs, so a frame comes between a stop and the check for its marker.
 */
using System.Collections;

namespace ReflexRings.Game.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public class TaskManagerTests
{
    /// <summary>
    /// Has no end of its own, so a task running it can finish only by being stopped.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    [Fact]
    public void Tasks_are_named_after_numbered_markers_under_the_manager_and_numbers_are_not_reused()
    {
        using var fw = FrameworkHost.Start();
        var manager = FwCTaskManager.Instance!;

        var first = manager.Create(Forever(), true);
        manager.Stop(first);
        fw.RunFrame();
        // The first task's marker is gone by now, yet the number goes on to 2 instead of filling
        // the gap.
        var second = manager.Create(Forever(), false);

        Assert.Equal("FWTask 1", first.TaskName);
        Assert.Equal("FWTask 2", second.TaskName);
        Assert.Null(manager.Object.FindChild("FWTask 1"));
        var marker = manager.Object.FindChild("FWTask 2");
        Assert.NotNull(marker);
        Assert.Same(manager.Object, marker.Parent);
        Assert.Empty(marker.Components);
    }

    [Fact]
    public void A_delayed_stop_waits_for_game_time()
    {
        using var fw = FrameworkHost.Start();
        var manager = FwCTaskManager.Instance!;
        var task = manager.Create(Forever(), true);
        fw.World.Clock.TimeScale = 0.5f;

        manager.Stop(task, 2f);
        // At half speed the 2 s delay needs 4 s of running: 3.9 s fall short, and the 0.2 s below
        // bring game time to 2.05 s.
        fw.RunSeconds(3.9f); // 1.95 s of game time
        Assert.False(task.TaskFinished);
        Assert.NotNull(manager.Object.FindChild("FWTask 1"));

        fw.RunSeconds(0.2f);
        Assert.True(task.TaskFinished);
        Assert.Null(manager.Object.FindChild("FWTask 1"));
    }

    [Fact]
    public void All_stop_stops_every_listed_task_and_removes_their_markers()
    {
        using var fw = FrameworkHost.Start();
        var manager = FwCTaskManager.Instance!;
        // Mixes started and unstarted tasks, since AllStop must finish both kinds.
        var tasks = new[] { manager.Create(Forever(), true), manager.Create(Forever(), false), manager.Create(Forever(), true) };

        manager.AllStop();
        fw.RunFrame();

        Assert.All(tasks, t => Assert.True(t.TaskFinished));
        Assert.Empty(manager.Object.Children);
    }

    [Fact]
    public void All_pause_and_all_unpause_reach_every_listed_task()
    {
        using var fw = FrameworkHost.Start();
        var manager = FwCTaskManager.Instance!;
        int a = 0, b = 0;
        IEnumerator Count(Action step)
        {
            while (true) { step(); yield return null; }
        }
        manager.Create(Count(() => a++), true);
        manager.Create(Count(() => b++), true);
        fw.RunFrame();

        // Each counter took one step in the frame before and must stay at 1 through three paused
        // frames.
        manager.AllPause();
        fw.RunFrames(3);
        Assert.Equal((1, 1), (a, b));

        manager.AllUnPause();
        fw.RunFrame();
        Assert.Equal((2, 2), (a, b));
    }

    [Fact]
    public void The_manager_ignores_tasks_it_did_not_make()
    {
        using var fw = FrameworkHost.Start();
        var manager = FwCTaskManager.Instance!;
        int steps = 0;
        IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
        var loose = new FwCTask(Count(), "loose", false);

        // The task was built directly and is not on the manager's list, so this Start does nothing
        // and the counter stays at 0.
        manager.Start(loose);
        fw.RunFrames(2);
        Assert.Equal(0, steps);

        loose.Start(); // its driving routine runs on the manager all the same
        manager.Pause(loose);
        manager.Stop(loose);
        manager.Stop(loose, 0f);
        fw.RunFrames(3);
        // Three steps in three frames show that neither the pause nor the two stops touched the
        // task.
        Assert.Equal(3, steps);
        Assert.False(loose.TaskFinished);
    }

    [Fact]
    public void A_stopped_task_started_again_is_unlisted_by_the_next_clean_up()
    {
        using var fw = FrameworkHost.Start();
        var manager = FwCTaskManager.Instance!;
        var task = manager.Create(Forever(), false);
        // Stops the task directly, so the manager still lists it. Starting it again does not save
        // it: the clean-up in the next frame removes it and its marker.
        task.Stop();

        manager.Start(task);
        fw.RunFrame();

        Assert.Null(manager.Object.FindChild(task.TaskName));
    }
}
