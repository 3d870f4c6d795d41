/*
 * Checks the handle returned by LoadSceneAsync: its progress, the AllowActivation gate, waiting on
 * it from a routine, and the failure for an unregistered name. Each test starts with "Title"
 * loaded and "Stage" only registered, and the objects "title" and "stage" show which scene is
 * live. Loads move on as the test runs frames.
 */
using System.Collections;
using ReflexRings.Engine;

namespace ReflexRings.Engine.Tests.Scenes;

public class SceneLoadOperationTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost StartOnTitle()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("Title", static b => b.Create("title"));
        host.World.Scenes.Register("Stage", static b => b.Create("stage"));
        host.Load("Title");
        return host;
    }

    [Fact]
    public void Progress_climbs_to_exactly_the_ready_value_and_holds_there_until_activation_is_allowed()
    {
        using var host = StartOnTitle();
        host.World.Scenes.SetLoadFrames("Stage", 3);
        var load = host.World.LoadSceneAsync("Stage");
        // Cleared before any frame runs, since otherwise the scene would switch as soon as it was
        // ready.
        load.AllowActivation = false;

        var seen = new List<float> { load.Progress };
        for (int i = 0; i < 6; i++)
        {
            host.RunFrame();
            seen.Add(load.Progress);
        }

        Assert.Equal(0f, seen[0]);
        // With three load frames, progress rises in frames 1 and 2 and reaches 0.9 in frame 3. The
        // remaining three of the six frames show it holding there.
        Assert.True(seen[1] > 0f && seen[1] < seen[2] && seen[2] < 0.9f);
        // The comparison is exact, so the ready value must be 0.9f itself and not a sum that only
        // comes close.
        Assert.All(seen.Skip(3), p => Assert.Equal(0.9f, p));
        Assert.False(load.IsDone);
        Assert.NotNull(host.TryFind("title"));

        load.AllowActivation = true;
        host.RunFrame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Null(host.TryFind("title"));
        Assert.Equal("Stage", load.Scene!.Name);
    }

    [Fact]
    public void A_routine_waiting_on_a_load_resumes_once_it_is_done_and_additive_loads_keep_the_scene()
    {
        using var host = StartOnTitle();
        var waiter = new SceneObject(host.World, "waiter").AddComponent<Waiter>();
        var load = host.World.LoadSceneAsync("Stage", additive: true);
        bool resumedDone = false;
        IEnumerator Wait()
        {
            yield return load;
            // Records the state at the moment of resuming. Resuming too early would leave this
            // false, and RunUntil would give up after 20 frames.
            resumedDone = load.IsDone;
        }

        waiter.StartRoutine(Wait());
        host.RunUntil(() => resumedDone, maxFrames: 20, sleepMs: 0);

        Assert.True(resumedDone);
        Assert.NotNull(host.TryFind("title"));
        Assert.NotNull(host.TryFind("stage"));
        Assert.Empty(host.World.PendingSceneLoads);
    }

    [Fact]
    public void An_unknown_scene_fails_when_the_load_is_asked_for()
    {
        using var host = StartOnTitle();

        Assert.Throws<KeyNotFoundException>(() => host.World.LoadSceneAsync("Nope"));
        // The failed request must leave nothing queued for a later frame.
        Assert.Empty(host.World.PendingSceneLoads);
    }

    /// <summary>
    /// Empty on purpose: a routine needs a component to run on.
    /// </summary>
    private sealed class Waiter : Component;
}
