/*
 * Plays through the sandbox scene on a headless host and checks what a user would see: state
 * labels, colours, positions and log lines. Each test starts its own host, acts by clicks or
 * pointer moves, and steps frames or seconds before looking, because fades and drags advance only
 * with frames. The last test replaces the scene and checks what survives in the managers that are
 * not destroyed with it.
 */
using System.Numerics;
using ReflexRings.Engine;
using ReflexRings.Game.Tests.Framework;

namespace ReflexRings.Game.Tests.Scenes;

/// <summary>The real sandbox scene on the headless host, tried the way a person would: clicks, drags, and what shows.</summary>
[Collection(FrameworkCollection.Name)]
public class SandboxSceneTests
{
    /// <summary>
    /// Builds the full log line for a manager created on demand, so the start-up test compares
    /// whole messages and not fragments.
    /// </summary>
    private static string Created(string type) =>
        $"[Singleton] An instance of {type} is needed in the scene, so '[{type}] (SceneObject)' was created with DontDestroyOnLoad.";

    private static Color CubeColor(FrameworkHost s) => s.Host.Get<MeshRenderer>("cube").Material.Color;

    /// <summary>The colour the screen fade covers the screen with this frame, or null when it draws nothing.</summary>
    private static Color? ScreenCover(FrameworkHost s) => ScreenFadeCover.Of(s.World);

    [Fact]
    public void A_start_logs_the_root_the_five_managers_it_made_and_the_self_check_in_that_order()
    {
        using var s = FrameworkHost.StartSandbox();

        // Comparing the complete list fixes the order as well as the content: an extra, missing or
        // swapped line fails.
        Assert.Equal(
        [
            "ApplicationMain Awake",
            Created("FwCSceneManager"),
            Created("FwCEventHandlerManager"),
            Created("FwCTaskManager"),
            Created("FwCSoundManager"),
            Created("FwCObjectPoolManager"),
            "EventHandlerManager Test",
        ], s.Lines);
        Assert.Equal(1280f / 720f, FwCSetting.GetScreenRate());
        Assert.Equal("Root: started up", s.Host.Label("root-state"));

        // The overlay the root added draws the frame time from the first frame on.
        s.Host.RunFrame();
        Assert.Contains(s.World.Overlay.Commands, c => c.Text is { } t && t.EndsWith(" fps)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cube_comes_up_white_and_the_fade_button_takes_it_to_black_and_back()
    {
        using var s = FrameworkHost.StartSandbox();
        Assert.Equal("Object: fading in", s.Host.Label("object-state"));
        // The extra tenth of a second lets the final frame of the fade land in spite of frame
        // rounding.
        s.Host.RunSeconds(FrameworkSandboxScene.OBJECT_FADE_SECONDS + 0.1f);
        Assert.Equal("Object: white", s.Host.Label("object-state"));
        Assert.True(CubeColor(s).R > 0.95f);

        s.Host.Click("fade-object");
        Assert.Equal("Object: fading out", s.Host.Label("object-state"));
        s.Host.RunSeconds(0.5f);
        // Half a second should be about the middle of the fade, hence red near 0.5. This literal
        // and the 0.6 below rely on a fade of roughly one second, so they must change along with
        // OBJECT_FADE_SECONDS.
        Assert.InRange(CubeColor(s).R, 0.4f, 0.6f);
        s.Host.RunSeconds(0.6f);
        Assert.Equal("Object: black", s.Host.Label("object-state"));
        Assert.True(CubeColor(s).R < 0.05f);

        s.Host.Click("fade-object");
        s.Host.RunSeconds(FrameworkSandboxScene.OBJECT_FADE_SECONDS + 0.1f);
        Assert.Equal("Object: white", s.Host.Label("object-state"));
        Assert.True(CubeColor(s).R > 0.95f);
    }

    [Fact]
    public void The_cube_drags_with_its_grab_point_under_the_pointer_and_is_blue_while_held()
    {
        using var s = FrameworkHost.StartSandbox();
        s.Host.RunSeconds(FrameworkSandboxScene.OBJECT_FADE_SECONDS + 0.1f); // the start-up fade no longer colours it
        var camera = s.World.MainCamera!;
        var cube = s.Host.Find("cube");
        var centre = camera.WorldToScreenPoint(cube.WorldPosition);
        var grab = new Vector2(centre.X + 20, centre.Y - 15); // off the centre: the cube must not jump onto the pointer

        // The press gets a frame of its own before the pointer moves, so the grab is registered at
        // the off-centre point.
        s.Host.PointerDown(grab);
        s.Host.RunFrame();
        s.Host.MovePointer(grab + new Vector2(120, 90));
        s.Host.RunFrames(2);

        var moved = camera.WorldToScreenPoint(cube.WorldPosition);
        // The centre moves by exactly the pointer's (120, 90). Had the cube snapped to the
        // pointer, it would be off by the grab offset, (140, 75) instead.
        Assert.Equal(centre.X + 120, moved.X, 0.5f);
        Assert.Equal(centre.Y + 90, moved.Y, 0.5f);
        // Z is the distance from the camera, so dragging must keep the cube at its depth.
        Assert.Equal(centre.Z, moved.Z, 0.01f);
        Assert.Equal(Color.Blue, CubeColor(s));

        s.Host.PointerUp();
        s.Host.RunFrame();
        Assert.Equal(Color.White, CubeColor(s));
    }

    [Fact]
    public void The_screen_fade_button_darkens_the_screen_then_clears_it_and_the_fade_goes()
    {
        using var s = FrameworkHost.StartSandbox();
        // One constant covers each direction: a full fade out, then a full fade in. Stepping by
        // halves samples the middle and the end of both.
        float half = FrameworkSandboxScene.SCREEN_FADE_SECONDS / 2;

        s.Host.Click("screen-fade");
        Assert.Equal("Screen: fading out", s.Host.Label("screen-state"));
        s.Host.RunSeconds(half);
        Assert.InRange(ScreenCover(s)!.Value.A, 0.3f, 0.7f);

        s.Host.RunSeconds(half + 0.05f);
        Assert.Equal("Screen: fading back in", s.Host.Label("screen-state"));
        // Only about 0.05 s into the way back, so the cover is still nearly opaque. This catches a
        // fade that clears at once after turning round.
        Assert.True(ScreenCover(s)!.Value.A > 0.85f);
        s.Host.RunSeconds(half);
        Assert.InRange(ScreenCover(s)!.Value.A, 0.3f, 0.7f);

        s.Host.RunSeconds(half + 0.05f);
        Assert.Equal("Screen: clear", s.Host.Label("screen-state"));
        Assert.Null(ScreenCover(s));
        // The cover drawing nothing is not enough; its scene object must be removed as well.
        Assert.Null(s.Host.TryFind("[FWScreenFade]"));
    }

    [Theory]
    [InlineData("yes", "Yes")]
    [InlineData("no", "No")]
    [InlineData("ok", "Ok")]
    [InlineData("cancel", "Cancel")]
    public void Each_popup_button_raises_its_event_once_shown_in_the_log_and_on_the_popup(string button, string name)
    {
        using var s = FrameworkHost.StartSandbox();
        // Drops the start-up lines, so the comparison below sees only what the click logged and a
        // doubled event would show as a second line.
        s.Host.Log.ClearCapture();

        s.Host.Click("popup/" + button);

        Assert.Equal(["Popup event: " + name], s.Lines);
        Assert.Equal("Last event: " + name, s.Host.Label("popup-state"));
    }

    [Fact]
    public void The_gradient_row_shows_each_blend_mode_under_its_name()
    {
        using var s = FrameworkHost.StartSandbox();
        foreach (var mode in new[] { FwCGradient.Blend.Override, FwCGradient.Blend.Add, FwCGradient.Blend.Multiply })
        {
            // The object path comes from the mode's name in lower case, for example Override gives
            // gradient-override, so renaming a mode breaks the lookup.
            var path = "gradient-" + mode.ToString().ToLowerInvariant();
            Assert.Equal(mode, s.Host.Get<FwCGradient>(path).BlendMode);
            Assert.Equal(mode.ToString(), s.Host.Label(path + "/caption"));
            Assert.True(s.Host.IsShown(path));
        }
    }

    [Fact]
    public void Pop_shows_tokens_from_the_pool_and_push_returns_them()
    {
        using var s = FrameworkHost.StartSandbox();
        Assert.Equal("Pool: 6 ready, 0 out", s.Host.Label("pool-state"));

        s.Host.Click("pop");
        s.Host.Click("pop");
        Assert.Equal("Pool: 4 ready, 2 out", s.Host.Label("pool-state"));
        var shown = Tokens(s, active: true);
        Assert.Equal(2, shown.Count);
        // Sorted by X because the order of the pool's children says nothing about which slot a
        // token took.
        Assert.Equal([FrameworkSandboxScene.TokenSlot(0), FrameworkSandboxScene.TokenSlot(1)],
            shown.Select(t => t.LocalPosition).OrderBy(p => p.X));

        s.Host.Click("push");
        Assert.Equal("Pool: 5 ready, 1 out", s.Host.Label("pool-state"));
        // Slot 0 is the one left, so push returned the token in slot 1, the later of the two.
        Assert.Equal(FrameworkSandboxScene.TokenSlot(0), Assert.Single(Tokens(s, active: true)).LocalPosition);
    }

    [Fact]
    public void Pop_on_an_empty_pool_and_push_with_nothing_out_do_nothing()
    {
        using var s = FrameworkHost.StartSandbox();
        s.Host.Click("push");
        Assert.Equal("Pool: 6 ready, 0 out", s.Host.Label("pool-state"));

        // One click more than there are tokens: six empty the pool and the seventh must change
        // nothing and log no error.
        for (int i = 0; i < FrameworkSandboxScene.TOKEN_COUNT + 1; i++)
        {
            s.Host.Click("pop");
        }

        Assert.Equal("Pool: 0 ready, 6 out", s.Host.Label("pool-state"));
        Assert.DoesNotContain(s.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Play_sound_plays_the_tap_effect_once()
    {
        using var s = FrameworkHost.StartSandbox();

        s.Host.Click("play-sound");

        // The manager may carry several audio sources, so the one holding the Tap clip is picked
        // by name; Single fails if there are none or two.
        var tap = s.Host.Find("[FwCSoundManager]").Components.OfType<AudioSource>().Single(a => a.Clip?.Name == "Tap");
        Assert.Equal(1, tap.OneShotCount);
        Assert.Equal("Sound: Tap", s.Host.Label("sound-state"));
    }

    [Fact]
    public void The_heavy_switch_logs_its_progress_and_brings_the_scene_back_with_a_root_that_does_nothing()
    {
        using var s = FrameworkHost.StartSandbox();
        // Two tokens are out before the switch, which gives the surviving pool a state the new
        // scene has to pick up.
        s.Host.Click("pop");
        s.Host.Click("pop");
        // Kept from before the switch because the new scene has a cube of the same name; only this
        // reference can tell that the old scene is gone.
        var oldCube = s.Host.Find("cube");
        s.Host.Log.ClearCapture();

        s.Host.Click("heavy-switch");
        Assert.Equal("Switch: loading", s.Host.Label("switch-state"));
        Assert.True(s.Host.RunUntil(() => oldCube.IsRemoved, maxFrames: 120, sleepMs: 0));

        Assert.Equal("Loading progress: 0%", s.Lines[0]);
        int done = s.Lines.IndexOf("Loading completed");
        // An index above 1 means at least two progress lines came before completion, so the 0% and
        // 100% lines are separate entries.
        Assert.True(done > 1);
        Assert.Equal("Loading progress: 100%", s.Lines[done - 1]);
        Assert.All(s.Lines, l => Assert.StartsWith("Loading ", l)); // no second start-up

        var later = s.Host.Get<FwCApplicationMain>("application");
        // The new root finds that start-up has already run and leaves its manager field unset,
        // while the managers made the first time go on working.
        Assert.Null(later.m_EventHandlerManager);
        Assert.Equal("Root: start-up already ran this run", s.Host.Label("root-state"));

        // The pool outlives the scene with its manager: the tokens still out are taken over, not made again.
        Assert.Equal("Pool: 4 ready, 2 out", s.Host.Label("pool-state"));
        s.Host.Click("push");
        Assert.Equal("Pool: 5 ready, 1 out", s.Host.Label("pool-state"));
        s.Host.Click("pop");
        // One token was still out, so the new pop must choose a free slot. Two distinct positions
        // show that they do not overlap.
        Assert.Equal(2, Tokens(s, active: true).Select(t => t.LocalPosition).Distinct().Count());
    }

    /// <summary>
    /// Tokens stay children of the pool manager whether ready or out, so the active flag is what
    /// separates the two.
    /// </summary>
    private static List<SceneObject> Tokens(FrameworkHost s, bool active) =>
        s.Host.Find("[FwCObjectPoolManager]/>" + FrameworkSandboxScene.TOKEN_POOL).Children
            .Where(t => t.ActiveSelf == active).ToList();
}
