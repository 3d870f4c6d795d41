/*
 * Exercises FwCSceneManager: plain switches, heavy switches that load over several frames and log
 * their progress, and scenes added beside the current one. StartOnTitle registers three scenes,
 * each with one object named after it, so a test can tell which scenes are loaded by looking for
 * that object. ManagerAfterFirstFrame then gets the manager past its first frame and empties the
 * log. From there a test asks for a scene and steps frames to see when the name, the objects and
 * the log lines change.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public class SceneManagerTests
{
    /// <summary>
    /// Starts on Title with a Stage scene whose load takes the given number of frames to become
    /// ready and then the given number to be switched in. Only Stage has these counts set, since
    /// the heavy switches are timed on it.
    /// </summary>
    private static FrameworkHost StartOnTitle(int stageLoadingFrames = 2, int stageActivationFrames = 1) => FrameworkHost.Start(scenes =>
    {
        scenes.Register("Title", static b => b.Create("title"));
        scenes.Register("Stage", static b => b.Create("stage"));
        scenes.Register("Overlay", static b => b.Create("overlay"));
        scenes.SetLoadFrames("Stage", stageLoadingFrames, stageActivationFrames);
    }, load: "Title");

    private static FwCSceneManager ManagerAfterFirstFrame(FrameworkHost fw)
    {
        var manager = FwCSceneManager.Instance!;
        // In its first frame the manager takes its name from the active scene. Without this frame
        // a scene name set by the test would be overwritten, as the last test shows.
        fw.RunFrame();
        fw.Host.Log.ClearCapture();
        return manager;
    }

    [Fact]
    public void A_plain_switch_names_the_scene_at_once_and_switches_at_the_next_frame_silently()
    {
        using var fw = StartOnTitle();
        var manager = ManagerAfterFirstFrame(fw);
        Assert.Equal("Title", manager.SceneName);

        manager.SetScene("Stage", false);
        // The name runs ahead of the scene: it has already changed while the objects of Title are
        // still there.
        Assert.Equal("Stage", manager.SceneName);
        Assert.NotNull(fw.TryFind("title"));

        fw.RunFrame();
        Assert.Null(fw.TryFind("title"));
        Assert.NotNull(fw.TryFind("stage"));
        // The manager outlives the scene that was current when it was made.
        Assert.Same(manager, FwCSceneManager.Instance);
        Assert.Empty(fw.Lines);
    }

    [Theory]
    [InlineData(1)] // switched in at the frame after the ready pass
    [InlineData(3)] // every pass while it is switched in repeats the ready lines
    public void A_heavy_switch_logs_rising_progress_then_completes_and_switches_in(int activationFrames)
    {
        using var fw = StartOnTitle(stageLoadingFrames: 2, stageActivationFrames: activationFrames);
        var manager = ManagerAfterFirstFrame(fw);

        manager.SetScene("Stage", true);
        // With two loading frames these passes log 0% and 50%, and Title must still be there.
        fw.RunFrames(2);
        Assert.NotNull(fw.TryFind("title"));
        // One ready pass for each activation frame, and one more frame in which the switch is
        // done. For a count of 1 that makes four frames in all.
        fw.RunFrames(activationFrames + 1);

        var expected = new List<string> { "Loading progress: 0%", "Loading progress: 50%" };
        for (int i = 0; i < activationFrames; i++)
        {
            expected.AddRange(["Loading progress: 100%", "Loading completed"]);
        }

        Assert.Equal(expected, fw.Lines);
        Assert.Null(fw.TryFind("title"));
        Assert.NotNull(fw.TryFind("stage"));
        Assert.Equal("Stage", manager.GetScene().Name);
    }

    [Fact]
    public void A_second_switch_during_a_heavy_one_takes_over_and_the_first_load_stays_held()
    {
        using var fw = StartOnTitle(stageLoadingFrames: 4);
        var manager = ManagerAfterFirstFrame(fw);
        manager.SetScene("Stage", true);
        fw.RunFrame();
        // Keeps the first load's operation so it can be examined after the second switch has taken
        // over.
        var first = fw.World.PendingSceneLoads[0];

        manager.SetScene("Overlay", true);
        fw.Host.Log.ClearCapture();
        fw.RunFrames(10);

        Assert.NotNull(fw.TryFind("overlay"));
        Assert.Null(fw.TryFind("stage"));
        Assert.False(first.IsDone);
        // The first load ran to the point where it was ready, but nobody let it switch in. Ten
        // frames are far more than its four, so it is held and not just slow.
        Assert.Equal(SceneLoadOperation.ReadyProgress, first.Progress);
        Assert.Equal("Overlay", manager.SceneName);
        // A quarter is what Stage would report after one of its four loading frames, so this line
        // would mean that the first switch was still being followed.
        Assert.DoesNotContain(fw.Lines, l => l == "Loading progress: 25%");
    }

    [Fact]
    public void An_added_scene_loads_beside_the_current_one_and_keeps_the_name()
    {
        using var fw = StartOnTitle();
        var manager = ManagerAfterFirstFrame(fw);

        manager.AddScene("Overlay");
        fw.RunFrame();

        Assert.NotNull(fw.TryFind("title"));
        Assert.NotNull(fw.TryFind("overlay"));
        // Adding a scene does not make it the current one, so GetScene still finds Title.
        Assert.Equal("Title", manager.SceneName);
        Assert.True(manager.GetScene().IsValid);
    }

    [Fact]
    public void The_scene_of_a_name_that_is_not_loaded_is_the_invalid_handle()
    {
        using var fw = StartOnTitle();
        var manager = ManagerAfterFirstFrame(fw);

        // GetScene looks up whatever name is set here. Stage is registered but not loaded, and the
        // answer is the invalid handle, not null or an exception.
        manager.SceneName = "Stage";

        Assert.Equal(Scene.Invalid, manager.GetScene());
    }

    [Fact]
    public void A_heavy_switch_before_the_first_frame_loses_its_name_to_the_scene_still_active()
    {
        using var fw = StartOnTitle(stageLoadingFrames: 3);
        // The helper that runs a frame is left out on purpose: the switch has to be asked for
        // before the manager's first frame.
        var manager = FwCSceneManager.Instance!;

        manager.SetScene("Stage", true);
        Assert.Equal("Stage", manager.SceneName);
        fw.RunFrame();

        // Stage needs three frames to load, so Title is still active when the first frame reads
        // the name from it.
        Assert.Equal("Title", manager.SceneName);
    }
}
