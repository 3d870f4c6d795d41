/*
 * Checks how showing and hiding objects, or enabling single components, changes the handler calls
 * they get. SetActive makes its create, shown and hidden calls at once, so some tests read the log
 * without running a frame, while start waits for a frame. Creation and start each happen once per
 * component, however often it is hidden and shown later. Probes log "id.hook", and Calls.Take
 * returns the lines and clears them between steps.
 */
using System.Collections;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Scenes;

public class ShowHideTests
{
    [Fact]
    public void Components_of_an_object_built_hidden_are_created_only_when_it_is_first_shown()
    {
        using var host = new HeadlessHost();
        SceneObject panel = null!;
        host.LoadBuilt("s", b =>
        {
            panel = b.Create("panel");
            panel.Probe("panel#1");
            panel.Probe("panel#2");
            b.Create("row", panel).Probe();
            // Hiding comes last in the build, yet it is early enough to prevent creation, because
            // no handler runs until the build callback returns.
            panel.SetActive(false);
        });
        host.RunFrames(3);
        Assert.Empty(Calls.Take(host.World));

        panel.SetActive(true);
        // Creation of never-created components first, then the shown handlers, object by object.
        Assert.Equal(
            ["panel#1.create", "panel#2.create", "panel#1.shown", "panel#2.shown", "row.create", "row.shown"],
            Calls.Take(host.World));

        host.RunFrame();
        // Each stage finishes for all components before the next begins: every start, then every
        // frame, late and overlay call. Within a stage the parent's components precede the
        // child's.
        Assert.Equal(
            ["panel#1.start", "panel#2.start", "row.start", "panel#1.frame", "panel#2.frame", "row.frame",
             "panel#1.late", "panel#2.late", "row.late", "panel#1.overlay", "panel#2.overlay", "row.overlay"],
            Calls.Take(host.World));

        panel.SetActive(false);
        host.RunFrame();
        // The hidden calls come from SetActive itself, and the frame after it adds nothing.
        Assert.Equal(["panel#1.hidden", "panel#2.hidden", "row.hidden"], Calls.Take(host.World));

        // A second showing creates and starts nothing again.
        panel.SetActive(true);
        host.RunFrame();
        Assert.Equal(
            ["panel#1.shown", "panel#2.shown", "row.shown", "panel#1.frame", "panel#2.frame", "row.frame",
             "panel#1.late", "panel#2.late", "row.late", "panel#1.overlay", "panel#2.overlay", "row.overlay"],
            Calls.Take(host.World));
    }

    [Fact]
    public void A_component_added_to_a_hidden_object_waits_for_the_object_to_be_shown()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "late");
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        host.RunFrame();
        Assert.Empty(Calls.Take(host.World));

        obj.SetActive(true);
        host.RunFrame();

        // The object's name is "late", so "late.late" is simply its late handler.
        Assert.Equal(["late.create", "late.shown", "late.start", "late.frame", "late.late", "late.overlay"], Calls.Take(host.World));
    }

    [Fact]
    public void A_child_under_a_hidden_parent_stays_hidden_when_shown_itself()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject(host.World, "parent");
        var child = new SceneObject(host.World, "child", parent);
        parent.SetActive(false);
        child.SetActive(false);
        child.AddComponent<Probe>();

        // Sets only the child's own flag. ActiveInHierarchy needs the parent's as well, so nothing
        // is created yet.
        child.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(Calls.Take(host.World));

        // Showing the parent is now enough, since the child's own flag is already on.
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["child.create", "child.shown"], Calls.Take(host.World));
    }

    /// <summary>
    /// Pairs of hider and hidden. The objects are built in the order "a", "b", so the pair decides
    /// whether the hidden one's frame handler has already run.
    /// </summary>
    public static TheoryData<string, string> Hiders => new()
    {
        { "a", "b" }, // hides an object whose per-frame handler has not run yet this frame
        { "b", "a" }, // hides one whose per-frame handler already ran
        { "a", "a" }, // hides itself
    };

    [Theory]
    [MemberData(nameof(Hiders))]
    public void Hiding_inside_a_per_frame_handler_takes_the_hidden_object_out_of_the_rest_of_the_frame(string hider, string hidden)
    {
        using var host = new HeadlessHost();
        var objects = new Dictionary<string, SceneObject>();
        host.LoadBuilt("s", b =>
        {
            foreach (var name in new[] { "a", "b" })
            {
                var obj = b.Create(name);
                objects[name] = obj;
                obj.Probe(react: (p, hook) =>
                {
                    if (hook == "start")
                    {
                        // Both objects get an endless routine, so the test can tell whether hiding
                        // stops it.
                        p.StartRoutine(Ticking(p));
                    }

                    // Acts in frame 2, when both objects have already started.
                    if (hook == "frame" && p.Id == hider && p.World.Clock.FrameCount == 2)
                    {
                        objects[hidden].SetActive(false);
                    }
                });
            }
        });
        host.RunFrame();
        Calls.Take(host.World);

        host.RunFrame();

        var calls = Calls.Take(host.World);
        Assert.Contains($"{hidden}.hidden", calls);
        // This holds even when "b" hides "a" after the frame handler of "a" has run, so routines
        // must be resumed only after all frame handlers.
        Assert.DoesNotContain($"{hidden}.tick", calls);
        Assert.DoesNotContain($"{hidden}.late", calls);
        Assert.DoesNotContain($"{hidden}.overlay", calls);
        // The other object must carry on as normal, which also proves that routines do tick in
        // this frame. When an object hides itself there is no other one to check by these names.
        if (hider != hidden)
        {
            Assert.Contains($"{hider}.tick", calls);
            Assert.Contains($"{hider}.late", calls);
        }

        // Its routine was stopped by the hiding: showing the object again does not bring it back.
        objects[hidden].SetActive(true);
        host.RunFrames(2);
        calls = Calls.Take(host.World);
        Assert.Contains($"{hidden}.frame", calls);
        Assert.DoesNotContain($"{hidden}.tick", calls);
    }

    /// <summary>
    /// Yields before its first note, so starting the routine logs nothing by itself. The loop has
    /// no end of its own.
    /// </summary>
    private static IEnumerator Ticking(Probe p)
    {
        while (true)
        {
            yield return null;
            p.Note("tick");
        }
    }

    [Fact]
    public void An_object_hidden_before_its_first_frame_starts_in_the_first_frame_it_is_shown()
    {
        using var host = new HeadlessHost();
        SceneObject late = null!;
        host.LoadBuilt("s", b =>
        {
            b.Create("a").Probe();
            late = b.Create("b");
            late.Probe();
            // The after-load hook falls between the shown calls and the first start, so it can
            // hide an object that is created but not yet started.
            b.AfterLoad(() => late.SetActive(false));
        });
        Assert.Equal(["a.create", "a.shown", "b.create", "b.shown", "b.hidden"], Calls.Take(host.World));

        host.RunFrames(2);
        Assert.DoesNotContain("b.start", Calls.Take(host.World));

        late.SetActive(true);
        host.RunFrame();
        host.RunFrame();
        var calls = Calls.Take(host.World);
        // The start call is still owed and comes before every frame handler of that frame, even
        // that of "a", which was built earlier.
        Assert.Equal(["b.shown", "b.start", "a.frame", "b.frame"], calls.GetRange(0, 4));
        Assert.Single(calls, c => c == "b.start");
    }

    [Fact]
    public void Disabling_a_component_hides_only_that_component()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "o");
        var first = obj.Probe("first");
        obj.Probe("second");
        host.RunFrame();
        Calls.Take(host.World);

        first.Enabled = false;
        host.RunFrame();
        Assert.Equal(["first.hidden", "second.frame", "second.late", "second.overlay"], Calls.Take(host.World));

        first.Enabled = true;
        host.RunFrame();
        // Enabling again brings a shown call but no second create or start, and the component
        // takes back its place ahead of "second" in each stage.
        Assert.Equal(["first.shown", "first.frame", "second.frame", "first.late", "second.late", "first.overlay", "second.overlay"],
            Calls.Take(host.World));
    }
}
