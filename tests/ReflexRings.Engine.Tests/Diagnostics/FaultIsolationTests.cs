/*
 * Makes one call of each kind throw and checks that the engine logs it and carries on. The switch
 * plants a faulty call ahead of a healthy one, a watcher object is added, and a single frame runs
 * both. The healthy list proves that the neighbour still ran, the log must hold one error with
 * message and stack, and the watcher's late and overlay calls prove that the frame reached its
 * end. Boom is the common source of the exception, so its text and name can be looked for in the
 * log.
 */
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Diagnostics;

public class FaultIsolationTests
{
    /// <summary>
    /// Each name selects a case in the switch and ends up in the exception's message. A name
    /// without a case would plant nothing and fail at the check for one healthy call.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "creation handler",
        "start handler",
        "per-frame handler",
        "late handler",
        "tween update",
        "tween completion",
        "delayed call",
        "click operation",
    };

    // Each fault sits beside a healthy call of the same kind that comes after it in the same frame.
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_throwing_call_is_logged_with_its_stack_and_the_frame_goes_on(string fault)
    {
        // As long as the short tweens and delays below, so they end within the single frame.
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var world = host.World;
        var healthy = new List<string>();
        SceneObject? thrower = null;

        switch (fault)
        {
            case "creation handler":
                thrower = new SceneObject(world, "thrower");
                // React is assigned only after AddComponent returns. Keeping the object inactive
                // holds back the creation hook until SetActive(true) further down, when both
                // probes have theirs.
                thrower.SetActive(false);
                thrower.AddComponent<Probe>().React = (_, hook) => { if (hook == "create") { Boom(fault); } };
                thrower.AddComponent<Probe>().React = (_, hook) => { if (hook == "create") { healthy.Add(hook); } };
                break;
            case "start handler":
            case "per-frame handler":
            case "late handler":
                // The first word picks the hook: "per-frame handler" gives "frame", and "late
                // handler" falls through to "late".
                string hookName = fault.Split(' ')[0] switch { "start" => "start", "per-frame" => "frame", _ => "late" };
                new SceneObject(world, "thrower").Probe(react: (_, hook) => { if (hook == hookName) { Boom(fault); } });
                new SceneObject(world, "healthy").Probe(react: (_, hook) => { if (hook == hookName) { healthy.Add(hook); } });
                break;
            case "tween update":
                world.Tweens.Float(0, 1, 1f, _ => Boom(fault));
                world.Tweens.Float(0, 1, 1f, _ => healthy.Add("update"));
                break;
            case "tween completion":
                world.Tweens.Float(0, 1, 0.25f, _ => { }).OnComplete(() => Boom(fault));
                world.Tweens.Float(0, 1, 0.25f, _ => { }).OnComplete(() => healthy.Add("completion"));
                break;
            case "delayed call":
                world.Tweens.Delay(0.25f, () => Boom(fault));
                world.Tweens.Delay(0.25f, () => healthy.Add("delayed"));
                break;
            case "click operation":
                var button = new SceneObject(world, "button").AddComponent<UiButton>();
                button.Bind(() => Boom(fault));
                button.Bind(() => healthy.Add("click"));
                button.Click();
                break;
        }
        var watcher = new SceneObject(world, "watcher").Probe();
        thrower?.SetActive(true);

        host.RunFrame();

        // Checked before the second frame, because the one-second tweens of "tween update" are
        // still running and would throw and add again.
        Assert.Single(healthy);
        var errors = host.Log.Entries.FindAll(e => e.Level == LogLevel.Error);
        var error = Assert.Single(errors).Text;
        Assert.Contains($"boom in {fault}", error);
        // The message has "boom" in lower case and the comparison is case-sensitive, so this match
        // must come from the stack.
        Assert.Contains(nameof(Boom), error); // the stack came with it
        var calls = Calls.Take(world);
        Assert.Contains("watcher.late", calls);
        Assert.Contains("watcher.overlay", calls);

        host.RunFrame();
        Assert.Contains("watcher.frame", Calls.Take(world));
    }

    private static void Boom(string where) => throw new InvalidOperationException("boom in " + where);

    [Fact]
    public void A_handler_that_throws_every_frame_does_not_stop_the_component()
    {
        using var host = new HeadlessHost();
        int frames = 0;
        new SceneObject(host.World, "flaky").Probe(react: (_, hook) =>
        {
            if (hook != "frame")
            {
                return;
            }

            // Counted before the throw, so the total shows how often the hook was called even
            // though no call finished.
            frames++;
            Boom("per-frame handler");
        });

        host.RunFrames(3);

        Assert.Equal(3, frames);
        // One error per frame: repeats are neither merged nor silenced.
        Assert.Equal(3, Calls.Errors(host.World).Count);
    }
}
