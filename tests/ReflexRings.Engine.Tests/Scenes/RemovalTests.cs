/*
 * Checks when destroyed objects leave the world and which handlers run on the way out. Each test
 * builds objects in a headless host, gives them probes that log a line per handler call, and runs
 * frames by hand. Calls.Take returns those lines and clears the log, so a Take just before the
 * step under test throws away the set-up calls. A probe's reaction runs inside the handler itself,
 * which lets a test act in the middle of a frame.
 */
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Scenes;

public class RemovalTests
{
    [Fact]
    public void A_removed_object_goes_at_the_end_of_the_frame_with_its_children()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject(host.World, "parent");
        parent.Probe();
        var child = new SceneObject(host.World, "child", parent);
        child.Probe();
        var grandchild = new SceneObject(host.World, "grandchild", child);
        grandchild.Probe();
        var hiddenChild = new SceneObject(host.World, "hidden-child", parent);
        hiddenChild.SetActive(false);
        hiddenChild.Probe(); // never shown, so never created
        var stays = new SceneObject(host.World, "stays");
        bool seenDuringFrame = false;
        stays.Probe(react: (p, hook) =>
        {
            // The first RunFrame only creates and starts everything, so the reaction waits for the
            // second, when the clock reads 2.
            if (p.World.Clock.FrameCount != 2)
            {
                return;
            }

            if (hook == "frame")
            {
                parent.Destroy();
            }
            // Until the frame ends the object is still there to be found.
            if (hook == "late")
            {
                seenDuringFrame = !parent.IsRemoved && p.World.FindObject("parent") == parent;
            }
        });
        host.RunFrame();
        Calls.Take(host.World);

        host.RunFrame();

        Assert.True(seenDuringFrame);

        var calls = Calls.Take(host.World);
        // All hidden calls come before the first removed call, and in both groups a parent
        // precedes its children. Only the last six lines are compared, which skips the ordinary
        // frame calls before them.
        Assert.Equal(
            ["parent.hidden", "child.hidden", "grandchild.hidden", "parent.removed", "child.removed", "grandchild.removed"],
            calls.GetRange(calls.Count - 6, 6));
        Assert.Contains("parent.late", calls); // the frame of the request runs to its end
        Assert.Contains("parent.overlay", calls);
        Assert.DoesNotContain("hidden-child.removed", calls);
        Assert.True(grandchild.IsRemoved);
        Assert.True(hiddenChild.IsRemoved);
        Assert.Null(host.World.FindObject("parent"));
        Assert.Null(host.World.FindObject("grandchild"));
        Assert.Equal(["stays"], host.World.ActiveScene.RootObjects.Select(o => o.Name));

        // One more frame shows that nothing removed is still being called.
        host.RunFrame();
        Assert.Equal(["stays.frame", "stays.late", "stays.overlay"], Calls.Take(host.World));
    }

    [Fact]
    public void A_destruction_handler_may_remove_more_objects_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var second = new SceneObject(host.World, "second");
        second.Probe();
        var first = new SceneObject(host.World, "first");
        // This request arrives while the end-of-frame removal is already under way. It must be
        // handled in that same pass, or "second" would live on into the next frame.
        first.Probe(react: (_, hook) => { if (hook == "removed") { second.Destroy(); } });

        first.Destroy();
        host.RunFrame();

        Assert.True(second.IsRemoved);
        Assert.Contains("second.removed", Calls.Take(host.World));
    }

    [Fact]
    public void Asking_twice_removes_once()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "o");
        obj.Probe();
        obj.Destroy();
        obj.Destroy();
        host.RunFrame();
        // Single fails on zero matches as well as on two, so this also proves that the removal
        // happened.
        Assert.Single(Calls.Take(host.World), c => c == "o.removed");
    }

    [Fact]
    public void Quitting_runs_the_quit_handlers_then_removes_everything()
    {
        var host = new HeadlessHost();
        new SceneObject(host.World, "a").Probe();
        // Being kept across scenes protects an object from scene loads but not from quitting, as
        // the last assert shows.
        new SceneObject(host.World, "kept").Probe().Object.KeepAcrossScenes();
        host.RunFrame();
        Calls.Take(host.World);

        host.World.Quit();

        var calls = Calls.Take(host.World);
        host.Dispose();
        // Both quit calls come before any removal, so a quit handler still finds the other objects
        // in place.
        Assert.Equal(["a.quit", "kept.quit"], calls.GetRange(0, 2));
        Assert.Contains("a.removed", calls);
        Assert.Contains("kept.removed", calls);
    }
}
