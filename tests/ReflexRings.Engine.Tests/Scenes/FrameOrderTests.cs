/*
 * Pins the order of the steps inside a frame and the frame in which a new component joins in.
 * Probes write a note for each hook they get, and their react callback starts, makes or destroys
 * things at a chosen hook and frame. Calls.Take returns the notes since it was last called, so
 * each comparison covers just the frames run in between.
 */
using System.Collections;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Scenes;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_start_per_frame_routines_tweens_late_overlay_and_removal_in_that_order()
    {
        using var host = new HeadlessHost();
        host.LoadBuilt("s", b =>
        {
            b.Create("a").Probe(react: (p, hook) =>
            {
                if (hook == "start")
                {
                    p.StartRoutine(EveryFrame(p));
                    // At 100 seconds the tween outlasts the test, so only the removal of its
                    // owner, p.Object, can end it.
                    p.World.Tweens.Float(0, 1, 100f, _ => p.Note("tween"), p.Object);
                }
                if (hook == "frame" && p.World.Clock.FrameCount == 2)
                {
                    // Destroy only marks the object here: its routine, tween, late and overlay
                    // steps still run in this frame, and a.hidden and a.removed come last.
                    p.Object.Destroy();
                }
            });
            b.Create("b").Probe();
        });

        Assert.Equal(["a.create", "a.shown", "b.create", "b.shown"], Calls.Take(host.World));

        host.RunFrame();
        // a.routine stands between the two starts because StartRoutine takes the first step at
        // once. From the second frame on it comes after all the per-frame hooks.
        Assert.Equal(
            ["a.start", "a.routine", "b.start", "a.frame", "b.frame", "a.tween", "a.late", "b.late", "a.overlay", "b.overlay"],
            Calls.Take(host.World));

        host.RunFrame();
        Assert.Equal(
            ["a.frame", "b.frame", "a.routine", "a.tween", "a.late", "b.late", "a.overlay", "b.overlay", "a.hidden", "a.removed"],
            Calls.Take(host.World));

        // The removed object's routine and tween end with it; nothing of it runs again.
        host.RunFrame();
        Assert.Equal(["b.frame", "b.late", "b.overlay"], Calls.Take(host.World));
        Assert.Empty(Calls.Errors(host.World));
    }

    private static IEnumerator EveryFrame(Probe p)
    {
        while (true)
        {
            p.Note("routine");
            yield return null;
        }
    }

    [Fact]
    public void A_component_made_during_a_frame_starts_and_runs_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        host.LoadBuilt("s", b => b.Create("a").Probe(react: (p, hook) =>
        {
            if (hook == "frame" && p.World.Clock.FrameCount == 1)
            {
                new SceneObject(p.World, "late-comer").Probe();
            }
        }));
        host.RunFrame();
        Calls.Take(host.World);

        host.RunFrame();

        // Starts come before the per-frame hooks, so late-comer.start precedes even a.frame,
        // although a is the older object.
        Assert.Equal(
            ["late-comer.start", "a.frame", "late-comer.frame", "a.late", "late-comer.late", "a.overlay", "late-comer.overlay"],
            Calls.Take(host.World));
    }
}
