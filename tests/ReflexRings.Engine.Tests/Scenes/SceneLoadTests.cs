/*
 * Pins down the order of handler calls around a scene load, from creation through the after-load
 * hook to the first frame. Scenes are built in place with LoadBuilt, or registered by name and
 * then loaded at the next frame (LoadScene) or inside the call (LoadSceneNow). Probes log each
 * call as "id.hook", followed by anything their reaction notes. Calls.Take empties the log, so
 * each expected list covers just the stretch since the previous Take.
 */
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Scenes;

public class SceneLoadTests
{
    [Fact]
    public void A_load_brings_objects_to_life_in_build_order_then_runs_the_after_load_hook_then_starts()
    {
        using var host = new HeadlessHost();
        host.LoadBuilt("s", b =>
        {
            b.Create("early").Probe(react: FindsMain);
            var main = b.Create("main");
            main.Tag = "MAIN";
            main.Probe("main#1");
            main.Probe("main#2");
            var menu = b.Create("menu").Probe(react: FindsMain).Object;
            b.Create("title", menu).Probe();
            // Logged with the probes' prefix so that Calls.Take returns it among the handler calls
            // and its position can be compared.
            b.AfterLoad(() => b.World.Log.Info(Calls.Prefix + "after-load"));
        });

        // Creation and showing go object by object: both probes on "main" are created before
        // either is shown, and only then does "menu" follow. That is why "early" misses the tagged
        // object while "menu" finds it.
        Assert.Equal(
            ["early.create", "early.main-missing", "early.shown",
             "main#1.create", "main#2.create", "main#1.shown", "main#2.shown",
             "menu.create", "menu.main-found", "menu.shown",
             "title.create", "title.shown",
             "after-load"],
            Calls.Take(host.World));

        host.RunFrame();
        // Starting waits for the first frame after the load. The filter drops that frame's other
        // calls.
        Assert.Equal(["early.start", "main#1.start", "main#2.start", "menu.start", "title.start"],
            Calls.Take(host.World).FindAll(c => c.EndsWith(".start")));
    }

    // A component looks the root up when created: only objects built before it are live by then.
    private static void FindsMain(Probe p, string hook)
    {
        if (hook == "create")
        {
            p.Note(p.World.FindWithTag("MAIN") is null ? "main-missing" : "main-found");
        }
    }

    [Fact]
    public void A_creation_handler_that_hides_a_later_object_keeps_that_object_uncreated()
    {
        using var host = new HeadlessHost();
        host.LoadBuilt("s", b =>
        {
            SceneObject? play = null;
            // The variable is still null when this lambda is written, but creation handlers run
            // only once the build callback has finished, so it is set by then.
            b.Create("main").Probe(react: (_, hook) => { if (hook == "create") { play!.SetActive(false); } });
            play = b.Create("play");
            play.Probe();
            b.Create("board", play).Probe();
        });
        host.RunFrame();

        // "board" makes no calls either, because its parent is hidden before its turn to be
        // created comes.
        Assert.Equal(["main.create", "main.shown", "main.start", "main.frame", "main.late", "main.overlay"], Calls.Take(host.World));
        Assert.False(host.Find("play").GetComponent<Probe>()!.IsCreated);
    }

    [Fact]
    public void A_requested_load_replaces_the_scene_at_the_next_frame_and_objects_kept_across_scenes_survive()
    {
        using var host = new HeadlessHost();
        // Registered before the first scene runs, because LoadScene looks the name up at the call.
        host.World.Scenes.Register("next", b => b.Create("fresh").Probe());
        host.LoadBuilt("first", b =>
        {
            b.Create("old").Probe(react: (p, hook) =>
            {
                if (hook == "frame" && p.World.Clock.FrameCount == 1)
                {
                    // This only queues the load. Frame 1 still runs to its end with the old
                    // objects, so "keeper" gets its overlay call and "fresh" does not exist yet.
                    p.World.LoadScene("next");
                }
            });
            b.Create("keeper").Probe().Object.KeepAcrossScenes();
        });

        host.RunFrame();
        var frame1 = Calls.Take(host.World);
        Assert.Contains("keeper.overlay", frame1);
        Assert.DoesNotContain("fresh.create", frame1);

        host.RunFrame();
        // The switch happens at the head of the frame: the old scene goes, the new one is created,
        // shown and started, and then the per-frame stages run. "keeper" comes first in each stage
        // and has no start call, having started in frame 1.
        Assert.Equal(
            ["old.hidden", "old.removed", "fresh.create", "fresh.shown", "fresh.start",
             "keeper.frame", "fresh.frame", "keeper.late", "fresh.late", "keeper.overlay", "fresh.overlay"],
            Calls.Take(host.World));
        Assert.True(host.World.GetSceneByName("next").IsValid);
        // Asking for a scene that is no longer loaded gives a result with IsValid false instead of
        // throwing.
        Assert.False(host.World.GetSceneByName("first").IsValid);
        Assert.Same(host.Find("keeper"), host.World.FindObject("keeper"));
        Assert.Null(host.World.FindObject("old"));
    }

    [Fact]
    public void An_additive_load_keeps_the_loaded_scene()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("extra", b => b.Create("added").Probe());
        host.LoadBuilt("base", b => b.Create("here").Probe());

        // No frame is running here, and the load is complete when the call returns.
        host.World.LoadSceneNow("extra", additive: true);
        host.RunFrame();

        var calls = Calls.Take(host.World);
        Assert.Contains("here.frame", calls);
        Assert.Contains("added.frame", calls);
        Assert.DoesNotContain("here.removed", calls);
        Assert.Equal(["base", "extra"], host.World.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Asking_for_an_unknown_scene_fails_at_the_call()
    {
        using var host = new HeadlessHost();
        Assert.Throws<KeyNotFoundException>(() => host.World.LoadScene("nowhere"));
    }

    [Fact]
    public void Loading_a_scene_at_once_from_a_per_frame_handler_lets_the_frame_go_on()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("next", b => b.Create("fresh").Probe());
        host.LoadBuilt("first", b =>
        {
            // Built first so that its frame handler runs before those of "a" and "b". Their
            // objects are then removed while the frame still has them ahead of it.
            b.Create("switcher").Probe(react: (p, hook) =>
            {
                if (hook == "frame" && p.World.Clock.FrameCount == 1)
                {
                    p.World.LoadSceneNow("next");
                }
            });
            b.Create("a").Probe();
            b.Create("b").Probe();
        });
        host.RunFrame();

        var calls = Calls.Take(host.World);
        Assert.Empty(Calls.Errors(host.World));
        // The new object is shown during this frame, but its start and per-frame calls wait for
        // the next one.
        Assert.Contains("fresh.shown", calls);
        // Objects removed by the load get no further calls in that frame.
        Assert.DoesNotContain("a.frame", calls);
        Assert.DoesNotContain("b.late", calls);

        host.RunFrame();
        Assert.Equal(["fresh.start", "fresh.frame", "fresh.late", "fresh.overlay"], Calls.Take(host.World));
    }
}
