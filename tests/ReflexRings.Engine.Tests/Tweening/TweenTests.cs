/*
 * Checks the life of a tween on the headless host: start, update, looping, completion, stopping
 * and the loss of its target. Tests create tweens through World.Tweens, and nothing moves until
 * the host runs a frame. Frame times are chosen so that a duration is a whole number of frames,
 * which lets a test name the frame in which a value or completion is due. Completion actions may
 * create or stop tweens while an update is under way, and several tests pin down what happens
 * then.
 */
using System.Numerics;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void Two_loops_there_and_back_end_at_the_start_value_and_complete_once()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var label = new SceneObject(host.World, "score");
        int completions = 0;
        // The two loops are the way up and the way back, 0.1 s or two frames each, so the whole
        // pulse takes four frames.
        var pulse = host.World.Tweens.Scale(label, new Vector3(1.2f), 0.1f)
            .SetLoops(2, LoopKind.Yoyo)
            .OnComplete(() => completions++);
        var seen = new List<float>();

        // The fifth frame is one more than the pulse needs; it shows that the scale stays put and
        // completion is not raised again.
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame();
            seen.Add(label.LocalScale.X);
        }

        // With the default ease-out, half of the way up is 1 + 0.2 × 0.75 = 1.15. The way back
        // replays the same curve in reverse, so its middle is 1.15 again; easing afresh from 1.2
        // would give 1.05.
        Assert.Equal([1.15f, 1.2f, 1.15f, 1f, 1f], seen, new ToleranceComparer(1e-5f));
        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(pulse.IsPlaying);
    }

    [Fact]
    public void A_stopped_tween_keeps_its_value_and_never_completes()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        float fill = 1;
        int updates = 0, completions = 0;
        var drain = host.World.Tweens.Float(1, 0, 1f, v => { fill = v; updates++; })
            .SetEase(Ease.Linear)
            .OnComplete(() => completions++);
        host.RunFrames(2);

        drain.Stop();
        // Two frames remained at the time of the stop, so four more would have finished the tween
        // had it still been running.
        host.RunFrames(4);

        Assert.Equal(0.5f, fill);
        Assert.Equal(2, updates);
        Assert.Equal(0, completions);
        Assert.False(drain.IsPlaying);
        Assert.False(Tweener.IsPlaying(drain));
        // Null counts as not playing, so a caller can ask about a tween it has not created yet.
        Assert.False(Tweener.IsPlaying(null));
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void Stopping_all_in_a_completion_action_ends_the_others_but_spares_tweens_made_after_it()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var tweens = host.World.Tweens;
        var ran = new List<string>();
        FloatTween? madeBefore = null, madeAfter = null;
        // This tween and the "same-frame" one are both due in the first frame. This action runs
        // first, so its StopAll must still prevent a completion that is already due in the same
        // update.
        tweens.Float(0, 1, 0.25f, _ => { }).OnComplete(() =>
        {
            ran.Add("first");
            // Created during the update and not yet started, but StopAll reaches it because it was
            // made before the call.
            madeBefore = tweens.Float(0, 1, 0.25f, _ => { });
            madeBefore.OnComplete(() => ran.Add("made-before"));
            tweens.StopAll();
            madeAfter = tweens.Float(0, 1, 0.25f, _ => { });
            madeAfter.OnComplete(() => ran.Add("made-after"));
        });
        tweens.Float(0, 1, 0.25f, _ => { }).OnComplete(() => ran.Add("same-frame"));
        var running = tweens.Float(0, 1, 10f, _ => { });
        running.OnComplete(() => ran.Add("running"));
        // Due in the second frame; its absence from the list shows that StopAll cancels delayed
        // calls as well.
        tweens.Delay(0.5f, () => ran.Add("delayed"));

        host.RunFrames(4);

        Assert.Equal(["first", "made-after"], ran);
        Assert.False(running.IsPlaying);
        // Being stopped is not being completed: both flags are false afterwards.
        Assert.False(running.IsCompleted);
        Assert.False(madeBefore!.IsPlaying);
        Assert.True(madeAfter!.IsCompleted);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Delayed_calls_run_on_real_time_whatever_the_time_scale(float timeScale)
    {
        using var host = new HeadlessHost();
        host.World.Clock.TimeScale = timeScale;
        long calledAt = 0;
        float scaled = 0;
        host.World.Tweens.Delay(0.5f, () => calledAt = host.World.Clock.FrameCount);
        host.World.Tweens.Float(0, 1, 0.5f, v => scaled = v).SetEase(Ease.Linear);

        // At 60 frames a second, 29 frames are 0.483 s, just short of the delay; the call is due
        // in frame 30.
        host.RunFrames(29);
        Assert.Equal(0, calledAt);
        host.RunFrames(10);

        Assert.Equal(30, calledAt);
        // After 39 frames (0.65 s) the float tween, unlike the delay, has followed the time scale:
        // 0 at scale 0, 0.65 at 0.5, and at 2 the computed 2.6 is capped at 1.
        Assert.Equal(Math.Min(1f, 39 / 60f * timeScale / 0.5f), scaled, 3);
    }

    [Fact]
    public void A_tween_without_duration_is_applied_at_the_next_update()
    {
        using var host = new HeadlessHost();
        var spinner = new SceneObject(host.World, "spinner");
        bool completed = false;

        // Creating the tween changes nothing, even with zero duration; the next frame sets the end
        // value and completes it together.
        host.World.Tweens.Rotate(spinner, new Vector3(0, 0, 90), 0f).OnComplete(() => completed = true);
        Assert.Equal(0f, spinner.LocalRotation.Z);
        Assert.False(completed);

        host.RunFrame();
        Assert.Equal(90f, spinner.LocalRotation.Z);
        Assert.True(completed);
    }

    [Fact]
    public void A_tween_reads_its_start_value_when_it_starts()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var label = new SceneObject(host.World, "label");
        var blend = new SceneObject(host.World, "blend").AddComponent<UiImage>();
        blend.Color = Color.Clear;

        host.World.Tweens.LocalX(label, 100, 1f).SetEase(Ease.Linear);
        host.World.Tweens.Color(blend, Color.Black, 1f).SetEase(Ease.Linear);
        // Changed after the tweens were created but before their first frame. From 50 the halfway
        // point to 100 is 75; a start value read at creation would give 50. Y stays at 7 because
        // only X is written.
        label.LocalPosition = new Vector3(50, 7, 0);
        blend.Color = new Color(0, 0, 0, 0.5f);
        host.RunFrames(2);

        Assert.Equal(new Vector3(75, 7, 0), label.LocalPosition);
        Assert.Equal(new Color(0, 0, 0, 0.75f), blend.Color);
    }

    [Fact]
    public void A_tween_made_in_a_completion_action_starts_with_the_next_frame()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var values = new List<float>();
        host.World.Tweens.Float(0, 1, 0.25f, _ => { }).OnComplete(() =>
            host.World.Tweens.Float(0, 1, 1f, values.Add).SetEase(Ease.Linear));

        host.RunFrames(3);

        // The first frame completes the outer tween and creates the inner one, which then advances
        // in frames two and three only. Starting at once would have given three values.
        Assert.Equal([0.25f, 0.5f], values);
    }

    [Fact]
    public void Tweens_keep_running_while_their_target_is_hidden()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var ring = new SceneObject(host.World, "ring");
        var turn = host.World.Tweens.Rotate(ring, new Vector3(0, 0, 180), 1f).SetEase(Ease.Linear);
        ring.SetActive(false);

        host.RunFrames(2);

        Assert.Equal(90f, ring.LocalRotation.Z);
        Assert.True(turn.IsPlaying);
    }

    [Fact]
    public void A_tween_whose_target_is_removed_ends_quietly()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var panel = new SceneObject(host.World, "panel");
        var label = new SceneObject(host.World, "label", panel);
        var image = new SceneObject(host.World, "image", panel).AddComponent<UiImage>();
        bool removed = false;
        int completions = 0;
        var slide = host.World.Tweens.LocalX(label, 200, 1f).OnComplete(() => completions++);
        var fade = host.World.Tweens.Color(image, Color.Clear, 1f).OnComplete(() => completions++);
        // Float has no target of its own, so the object passed as the last argument is what ties
        // this tween to the image's life.
        var fill = host.World.Tweens.Float(0, 1, 1f, v =>
        {
            if (removed)
            {
                throw new InvalidOperationException("set after removal");
            }

            image.Fill = v;
        }, image.Object).OnComplete(() => completions++);
        host.RunFrame();

        panel.Destroy();
        host.RunFrame();
        // Raised after the frame that follows Destroy; from here on a call to the setter throws,
        // and the empty error list shows that none came.
        removed = true;
        // Counting the earlier two, six frames have run, more than the four that the one-second
        // tweens needed to complete.
        host.RunFrames(4);

        Assert.False(slide.IsPlaying);
        Assert.False(fade.IsPlaying);
        Assert.False(fill.IsPlaying);
        Assert.Equal(0, completions);
        Assert.Empty(Calls.Errors(host.World));
        Assert.Equal(0, host.World.Tweens.Count);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant
        /// ensures that and leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
