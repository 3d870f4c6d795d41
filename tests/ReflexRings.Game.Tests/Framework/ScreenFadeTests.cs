/*
 * Runs the FwCScreenFade singleton in a headless world and checks the alpha it draws, the moment
 * its completion action runs and the life of its "[FWScreenFade]" holder object. A typical test
 * calls Fade, lets RunAndRecordAlpha step the frames and compares the list of alphas, where null
 * means a frame without a fade. xUnit builds the class anew for each case, so each one gets its
 * own host and disposes it at the end. With frames of 0.25 s, a fade over d seconds moves the
 * alpha by 0.25 / d per frame.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

[Collection(StaticStateCollection.Name)]
public sealed class ScreenFadeTests : IDisposable
{
    // Quarter-second frames keep the alpha steps exact in binary floats.
    private readonly HeadlessHost _host = new() { FrameTime = 0.25f };

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    /// <summary>The colour the fade covers the screen with this frame, or null when it draws nothing.</summary>
    private Color? Drawn() => ScreenFadeCover.Of(World);

    /// <summary>
    /// Reads the overlay after each frame, so entry i is what frame i + 1 after the call drew. Null
    /// means no fade command at all, which is not the same as 0, a command drawn fully transparent.
    /// </summary>
    private List<float?> RunAndRecordAlpha(int frames)
    {
        var seen = new List<float?>();
        for (int i = 0; i < frames; i++)
        {
            _host.RunFrame();
            seen.Add(Drawn()?.A);
        }
        return seen;
    }

    /// <summary>
    /// Searches by the name given to a holder made on demand, so a fade component placed on an
    /// object with another name does not count.
    /// </summary>
    private bool HolderExists() => _host.TryFind("[FWScreenFade]") is not null;

    /// <summary>
    /// The length of each array also sets how many frames the test runs and in which frame the
    /// action is due: 2 s / 0.25 s = 8.
    /// </summary>
    public static TheoryData<EFadeStatus, float?[]> Directions => new()
    {
        // From black to clear in 2 s: 0.5 per second, 0.125 per frame; the eighth frame snaps to clear.
        { EFadeStatus.eFadeIn, new float?[] { 0.875f, 0.75f, 0.625f, 0.5f, 0.375f, 0.25f, 0.125f, null } },
        // From clear to black; the ending frame still draws the full colour.
        { EFadeStatus.eFadeOut, new float?[] { 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f } },
        { EFadeStatus.eFadeOver, new float?[] { 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_fade_steps_its_alpha_each_frame_then_runs_its_action_once_and_goes(EFadeStatus status, float?[] expected)
    {
        var finishedIn = new List<long>();
        FwCScreenFade.Instance.Fade(Color.Black, status, 2f, () => finishedIn.Add(World.Clock.FrameCount));

        var seen = RunAndRecordAlpha(expected.Length);

        Assert.Equal(expected, seen);
        // The frame count taken inside the action must be 8, so the action runs within the frame
        // that ends the fade, not in the one after.
        Assert.Equal(new long[] { expected.Length }, finishedIn);
        Assert.False(HolderExists());
        // Two frames more would show a fade that draws again or calls its action a second time.
        Assert.Equal(new float?[] { null, null }, RunAndRecordAlpha(2));
        Assert.Single(finishedIn);
    }

    [Fact]
    public void The_fade_covers_the_window_above_other_overlay_drawing()
    {
        World.Device.ScreenWidth = 1080;
        World.Device.ScreenHeight = 1920;
        // Reading the instance here creates the fade before the FwCFps component; only its depth
        // can then put it on top.
        var fade = FwCScreenFade.Instance;
        new SceneObject(World, "fps").AddComponent<FwCFps>(); // made later, so it draws later, at depth 0
        fade.Fade(new Color(1, 0, 0, 1), EFadeStatus.eFadeOut, 2f);

        _host.RunFrame();

        var order = World.Overlay.DrawOrder;
        Assert.Equal(2, order.Count);
        var top = order[^1];
        Assert.Equal(-1000, top.Depth);
        // The window size set above gives the last two numbers: 1080 + 10 and 1920 + 10.
        Assert.Equal(new ScreenRect(-10, -10, 1090, 1930), top.Rect);
        // One frame of a 2 s fade gives 0.25 / 2 = 0.125, applied to the alpha while the red stays
        // as passed.
        Assert.Equal(new Color(1, 0, 0, 0.125f), top.Fill!.GetUploadedPixel(0, 0));
        Assert.Equal(0, order[0].Depth);
    }

    [Fact]
    public void A_delay_holds_the_start_colour_for_that_much_game_time()
    {
        // The last argument is the delay. After it, a duration of 1 s takes 0.25 off the alpha per
        // frame, so the fade is gone in the eighth frame.
        FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeIn, 1f, 1f);

        // Time passes the delay only after the fourth quarter-second frame.
        Assert.Equal(new float?[] { 1f, 1f, 1f, 1f, 0.75f, 0.5f, 0.25f, null }, RunAndRecordAlpha(8));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fade_without_duration_shows_the_colour_at_once_and_keeps_it(float duration)
    {
        int finished = 0;
        var grey = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        // With no duration the action runs inside this call, before any frame and without waiting
        // for the 5 s delay.
        FwCScreenFade.Instance.Fade(grey, EFadeStatus.eFadeIn, duration, () => finished++, 5f);

        Assert.Equal(1, finished);
        _host.RunFrames(3);
        Assert.Equal(grey, Drawn());
        // No fade is left running that could end, so the holder stays and goes on drawing the
        // colour.
        Assert.True(HolderExists());
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fade_without_duration_or_action_ends_a_running_fade_with_its_action_and_holder(float duration)
    {
        int finished = 0;
        FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeOut, 2f, () => finished++);
        _host.RunFrames(2);

        // Two frames have brought the alpha to 0.25 only. This call still runs the stored action
        // at once, and the next frame draws the full colour.
        FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeOut, duration);

        Assert.Equal(1, finished);
        // The holder goes at the end of the frame, as after any fade's end; the screen is clear from then on.
        Assert.Equal(new float?[] { 1f, null, null }, RunAndRecordAlpha(3));
        Assert.False(HolderExists());
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_second_fade_restarts_and_the_overload_without_action_keeps_the_stored_one()
    {
        int finished = 0;
        FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeOut, 2f, () => finished++);
        _host.RunFrames(2);

        // The new fade starts from full black, not from the 0.25 already reached, and steps by
        // 0.25 / 0.5 = 0.5. The first fade's action stays stored and runs when this one ends.
        FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeIn, 0.5f);

        Assert.Equal(new float?[] { 0.5f, null }, RunAndRecordAlpha(2));
        Assert.Equal(1, finished);
        Assert.False(HolderExists());
    }

    [Fact]
    public void A_fade_whose_colour_already_sits_at_its_target_still_ends()
    {
        int finished = 0;
        // Start and target are both clear, so the fade ends in its first frame instead of taking
        // the four frames of its duration.
        FwCScreenFade.Instance.Fade(Color.Clear, EFadeStatus.eFadeOut, 1f, () => finished++);

        Assert.Equal(new float?[] { null }, RunAndRecordAlpha(1));
        Assert.Equal(1, finished);
        Assert.False(HolderExists());
    }

    [Fact]
    public void A_fade_chained_from_the_completion_action_is_played_not_dropped()
    {
        var done = new List<string>();
        FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeOut, 0.5f, () =>
        {
            done.Add("out");
            // Called while the first fade is ending in frame 2, which still draws 1; the new fade
            // takes its first step in frame 3. It passes no action, and the single "out" shows
            // that the finished action does not run again.
            FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeIn, 0.5f);
        });

        Assert.Equal(new float?[] { 0.5f, 1f, 0.5f, null }, RunAndRecordAlpha(4));
        Assert.Equal(new[] { "out" }, done);
        Assert.False(HolderExists());
    }

    [Fact]
    public void A_throwing_completion_action_is_logged_and_the_fade_still_goes()
    {
        // The fade lasts one frame, so the action throws in the first of the two frames run below.
        FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeOut, 0.25f, () => throw new InvalidOperationException("boom"));

        _host.RunFrames(2);

        Assert.Contains(_host.Log.Lines, l => l.Contains("boom"));
        Assert.False(HolderExists());
    }

    [Fact]
    public void A_fade_placed_in_a_scene_is_the_instance_until_the_scene_goes()
    {
        World.Scenes.Register("with-fade", b => b.Create("placed").AddComponent<FwCScreenFade>());
        World.Scenes.Register("empty", _ => { });
        _host.Load("with-fade");

        var placed = _host.Get<FwCScreenFade>("placed");
        Assert.Same(placed, FwCScreenFade.Instance);
        // The placed component serves as the instance, so no holder was made for it.
        Assert.False(HolderExists());

        _host.Load("empty");
        // The placed fade went with its scene, so this read makes a holder. It draws nothing until
        // Fade is called.
        var fresh = FwCScreenFade.Instance;
        Assert.NotSame(placed, fresh);
        Assert.True(HolderExists());
        _host.RunFrame();
        Assert.Null(Drawn());
    }

    [Fact]
    public void A_second_placed_fade_taken_on_when_the_first_goes_can_draw()
    {
        World.Scenes.Register("two-fades", b =>
        {
            b.Create("first").AddComponent<FwCScreenFade>();
            b.Create("second").AddComponent<FwCScreenFade>();
        });
        _host.Load("two-fades");
        Assert.Same(_host.Get<FwCScreenFade>("first"), FwCScreenFade.Instance);
        _host.Find("first").Destroy();
        // The destroyed object goes when a frame runs; after that the second component can take
        // over as the instance.
        _host.RunFrame();

        FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeOut, 1f);
        _host.RunFrame();

        Assert.Same(_host.Get<FwCScreenFade>("second"), FwCScreenFade.Instance);
        Assert.Equal(0.25f, Drawn()?.A);
    }

    [Fact]
    public void A_fade_asked_for_in_the_frame_the_instance_goes_lands_on_a_new_instance()
    {
        FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeOut, 0.25f);
        var late = new SceneObject(World, "late").AddComponent<LateFadeRequest>(); // overlay runs after the fade's

        _host.RunFrames(2); // the first fade ends in frame 1; the new one takes its first step in frame 2

        Assert.True(late.Asked);
        // A first step of 0.25 / 0.5 = 0.5 shows that the request was not lost with the old
        // holder.
        Assert.Equal(0.5f, Drawn()?.A);
        Assert.True(HolderExists());
    }

    /// <summary>Asks for a fade from its overlay handler once the running fade has ended in this frame.</summary>
    private sealed class LateFadeRequest : Component
    {
        public bool Asked { get; private set; }

        protected override void OnOverlay()
        {
            // Waits for the short span in which the old holder can still be found but is already
            // marked for removal. Asked keeps the request to one, since the new holder bears the
            // same name and would match again at its own end.
            if (Asked || World.FindObject("[FWScreenFade]") is not { IsRemovalPending: true })
            {
                return;
            }

            Asked = true;
            FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeOut, 0.5f);
        }
    }
}
