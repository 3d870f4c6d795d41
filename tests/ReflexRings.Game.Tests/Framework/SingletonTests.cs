/*
 * Checks what a read of a singleton's static Instance does: take a component placed in the scene,
 * create a holder object, or yield null once the type is closed. Each test starts a FrameworkHost,
 * reads Instance and compares both the object and the captured log, since the log tells a first
 * read from a later, silent one. The last tests read from a second thread, with and without a
 * world of its own, to show that instances belong to the world the reading thread runs.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public class SingletonTests
{
    /// <summary>
    /// Compared with the whole log, so any further line written by the reads would fail the test.
    /// </summary>
    private const string CreatedTaskManagerLine =
        "[Singleton] An instance of FwCTaskManager is needed in the scene, so '[FwCTaskManager] (SceneObject)' was created with DontDestroyOnLoad.";

    /// <summary>
    /// Only registers the scene; the objects are made when "Placed" is loaded. They are created in
    /// argument order, which the test with two managers relies on to know which is found first.
    /// </summary>
    private static void WithObjects(SceneCatalog scenes, params (string Name, bool Active)[] objects) =>
        scenes.Register("Placed", b =>
        {
            foreach (var (name, active) in objects)
            {
                var o = b.Create(name);
                o.AddComponent<FwCDebugManager>();
                o.SetActive(active);
            }
        });

    [Fact]
    public void First_read_without_a_manager_creates_a_kept_holder_and_later_reads_are_silent()
    {
        using var fw = FrameworkHost.Start(scenes => scenes.Register("Other", static _ => { }));

        var manager = FwCTaskManager.Instance;

        Assert.NotNull(manager);
        var holder = manager.Object;
        Assert.Equal("[FwCTaskManager]", holder.Name);
        Assert.Null(holder.Parent);
        Assert.True(holder.KeepsAcrossScenes);
        Assert.Single(holder.Components);
        Assert.Equal([CreatedTaskManagerLine], fw.Lines);
        Assert.Equal(LogLevel.Info, fw.Entries[0].Level);

        // The change of scene leaves the holder alone because it is marked as kept. The log still
        // has its single line afterwards, so the second read neither searched aloud nor created
        // anything.
        fw.World.LoadSceneNow("Other");
        Assert.Same(manager, FwCTaskManager.Instance);
        Assert.False(holder.IsRemoved);
        Assert.Single(fw.Lines);
    }

    [Fact]
    public void A_manager_placed_in_the_scene_is_used_and_not_kept()
    {
        using var fw = FrameworkHost.Start(s => WithObjects(s, ("Managers", true)), load: "Placed");

        var manager = FwCDebugManager.Instance;

        Assert.NotNull(manager);
        Assert.Equal("Managers", manager.Object.Name);
        Assert.False(manager.Object.KeepsAcrossScenes);
        Assert.Null(fw.TryFind("[FwCDebugManager]"));
        Assert.Equal(["[Singleton] Using instance already created: Managers"], fw.Lines);
        // A second read returns the same manager and adds no line to the log.
        Assert.Same(manager, FwCDebugManager.Instance);
        Assert.Single(fw.Lines);
    }

    [Fact]
    public void Two_placed_managers_log_an_error_once_and_the_first_found_is_kept()
    {
        using var fw = FrameworkHost.Start(s => WithObjects(s, ("First", true), ("Second", true)), load: "Placed");

        var manager = FwCDebugManager.Instance;
        var again = FwCDebugManager.Instance;

        Assert.Equal("First", manager!.Object.Name);
        Assert.Same(manager, again);
        // One entry for two reads: the error belongs to the first read, which settles on a
        // manager.
        var entry = Assert.Single(fw.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.", entry.Text);
    }

    [Fact]
    public void A_manager_on_a_hidden_object_is_not_found()
    {
        using var fw = FrameworkHost.Start(s => WithObjects(s, ("Hidden", false)), load: "Placed");

        var manager = FwCDebugManager.Instance;

        // The name is that of a created holder, so the search passed over the manager on the
        // inactive object, which is still in the scene.
        Assert.Equal("[FwCDebugManager]", manager!.Object.Name);
        Assert.NotNull(fw.TryFind("Hidden"));
    }

    [Fact]
    public void Once_any_component_of_the_type_is_removed_reads_warn_and_yield_none_for_that_type_only()
    {
        using var fw = FrameworkHost.Start();
        var manager = FwCDebugManager.Instance!;
        var spare = new SceneObject(fw.World, "Spare");
        spare.AddComponent<FwCDebugManager>();
        // Drops the line logged when the manager was created, so that only the warnings are
        // counted below.
        fw.Host.Log.ClearCapture();

        // The spare is not the instance, yet its removal closes the type for later reads while the
        // real manager lives on.
        spare.Destroy();
        fw.RunFrame();

        Assert.False(manager.IsRemoved);
        Assert.Null(FwCDebugManager.Instance);
        Assert.Null(FwCDebugManager.Instance);
        var warning = "[Singleton] Instance 'FwCDebugManager' already destroyed on application quit. Won't create again - returning null.";
        Assert.Equal([warning, warning], fw.Lines);
        Assert.All(fw.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));

        Assert.NotNull(FWPopupManager.Instance);
    }

    [Fact]
    public void The_creation_handler_runs_before_the_holder_is_named_and_its_own_read_finds_the_new_component()
    {
        using var fw = FrameworkHost.Start();

        // The nested read happens inside OnCreate, before the holder gets its name and its kept
        // mark. That is why the default name is seen, and why the "already created" line is logged
        // before the "was created" line.
        var probe = SingletonProbe.Instance!;

        Assert.Equal(SceneObject.DefaultName, probe.NameSeenAtCreation);
        Assert.False(probe.KeptAtCreation);
        Assert.Same(probe, probe.NestedRead);
        Assert.Equal(
        [
            "[Singleton] Using instance already created: " + SceneObject.DefaultName,
            "[Singleton] An instance of SingletonProbe is needed in the scene, so '[SingletonProbe] (SceneObject)' was created with DontDestroyOnLoad.",
        ], fw.Lines);
    }

    [Fact]
    public void Removing_the_instance_itself_closes_the_type_instead_of_making_a_new_one()
    {
        using var fw = FrameworkHost.Start();
        var first = FwCTaskManager.Instance!;
        first.Object.Destroy();
        // Destroy takes effect when a frame runs, so the read below must come after it.
        fw.RunFrame();
        fw.Host.Log.ClearCapture();

        Assert.Null(FwCTaskManager.Instance);
        Assert.Null(fw.TryFind("[FwCTaskManager]"));
        Assert.Equal(LogLevel.Warning, Assert.Single(fw.Entries).Level);
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and hands back its result or its failure.</summary>
    private static T OnOtherThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception that leaves a raw thread's body ends the whole process. It is kept here
            // and rethrown on the test's thread after Join, so that just this test fails.
            try { result = work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            throw new Xunit.Sdk.XunitException("The other thread failed: " + failure);
        }

        return result;
    }

    [Fact]
    public void A_thread_that_runs_another_world_gets_that_worlds_instance_and_the_first_world_keeps_its_own()
    {
        using var fw = FrameworkHost.Start();
        var mine = FwCTaskManager.Instance!;

        var (theirs, theirWorld, theirLines) = OnOtherThread(() =>
        {
            // Building a host on this thread makes its world the one that Instance resolves to
            // here.
            using var other = new HeadlessHost();
            var found = FwCTaskManager.Instance;
            var again = FwCTaskManager.Instance;
            Assert.Same(found, again);
            // The log lines are copied with ToList before the using declaration disposes the host.
            return (found, other.World, other.Log.Lines.ToList());
        });

        Assert.NotNull(theirs);
        Assert.Same(theirWorld, theirs.World);
        Assert.NotSame(mine, theirs);
        Assert.Equal([CreatedTaskManagerLine], theirLines);

        // The other world went, and its manager with it; that closes the type there, not here.
        fw.Host.Log.ClearCapture();
        Assert.Same(mine, FwCTaskManager.Instance);
        Assert.Empty(fw.Lines);
    }

    [Fact]
    public void A_read_on_a_thread_that_runs_no_world_yields_none_without_failing()
    {
        using var fw = FrameworkHost.Start();

        // No host was built on that thread, so the read has no world to search and returns null
        // without logging.
        Assert.Null(OnOtherThread(() => FwCTaskManager.Instance));
        Assert.Empty(fw.Lines);
    }
}
