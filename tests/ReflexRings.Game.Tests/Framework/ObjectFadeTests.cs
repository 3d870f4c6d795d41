/*
 * Checks how FwCObjectFade drives a renderer's colour between black and white over time, when its
 * completion action runs, and what Reset does. The constructor puts a cube with a fade into a
 * fresh world for each case, and frames advance only when a test asks the host for them. Most
 * timing tests go through Run, which starts a fade, steps the frames and records the grey level
 * after each one together with the frames in which the action ran.
 */
using System.Numerics;
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Game.Tests.Framework;

public sealed class ObjectFadeTests : IDisposable
{
    // Eighth-second frames keep the grey levels exact in binary floats.
    private readonly HeadlessHost _host = new() { FrameTime = 0.125f };
    private readonly MeshRenderer _renderer;
    private readonly FwCObjectFade _fade;

    /// <summary>
    /// The fade is added to the cube's own object, so it colours the renderer that the tests read.
    /// </summary>
    public ObjectFadeTests()
    {
        _renderer = Stage.AddCube(_host.World, Vector3.Zero);
        _fade = _renderer.Object.AddComponent<FwCObjectFade>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A fade shows shades of grey, so one channel is enough to read the level.
    /// </summary>
    private float Grey => _renderer.Material.Color.R;

    /// <summary>The grey level after each frame, and the frames (1-based) in which the completion action ran.</summary>
    private (List<float> Greys, List<int> FinishedIn) Run(int frames, Action<Action> start)
    {
        var finishedIn = new List<int>();
        // The lambda below captures this variable, not its value, so the action records the number
        // of the frame that is running. An action called during start itself would be recorded as
        // frame 0.
        int frame = 0;
        start(() => finishedIn.Add(frame));
        var greys = new List<float>();
        for (frame = 1; frame <= frames; frame++)
        {
            _host.RunFrame();
            greys.Add(Grey);
        }
        return (greys, finishedIn);
    }

    [Fact]
    public void A_fresh_fade_shows_black_on_a_copy_of_the_shared_material()
    {
        var shared = new Material { Color = new Color(0.2f, 0.4f, 0.6f) };
        var other = Stage.AddCube(_host.World, Vector3.One, "other", shared);
        var faded = Stage.AddCube(_host.World, Vector3.UnitX, "faded", shared);
        faded.Object.AddComponent<FwCObjectFade>();

        // The colour is read from the renderer's own material, while the other cube still shows
        // the shared one. If the fade wrote to the shared material, the next assertion would find
        // black there.
        Assert.Equal(Color.Black, faded.Material.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), other.SharedMaterial.Color);
        Assert.Equal(Color.Black, _renderer.Material.Color);
    }

    public static TheoryData<bool, float[]> WorkedExamples => new()
    {
        // Half a second in eighth-second frames: four frames apply a level (the fourth reaches exactly
        // 0.5 s and still does); the fifth ends the fade without applying its level.
        { false, new[] { 1f, 0.75f, 0.5f, 0.25f, 0.25f, 0.25f } },
        { true, new[] { 0f, 0.25f, 0.5f, 0.75f, 0.75f, 0.75f } },
    };

    [Theory]
    [MemberData(nameof(WorkedExamples))]
    public void A_fade_applies_one_level_per_frame_and_finishes_once_in_the_frame_that_passes_the_duration(bool fadeIn, float[] expected)
    {
        var (greys, finishedIn) = Run(expected.Length, done =>
            {
                if (fadeIn)
                {
                    _fade.FadeIn(0.5f, done);
                }
                else
                {
                    _fade.FadeOut(0.5f, done);
                }
            });

        // Fading out, frame n shows 1 - (n - 1) * 0.125 / 0.5, so frame 3 shows 0.5. Frame 5 ends
        // the fade and keeps the 0.25 of frame 4, and the sixth frame shows that neither the
        // colour nor the action moves again.
        Assert.Equal(expected, greys);
        Assert.Equal(new[] { 5 }, finishedIn);
        Assert.Equal(1f, _renderer.Material.Color.A);
    }

    [Fact]
    public void A_fade_out_starts_from_white_whatever_the_material_shows()
    {
        // A grey that is neither end of the fade shows that the start level does not come from the
        // material.
        _renderer.Material.Color = new Color(0.3f, 0.3f, 0.3f);
        _fade.FadeOut(1f);
        _host.RunFrame();
        Assert.Equal(Color.White, _renderer.Material.Color);
    }

    [Fact]
    public void A_fade_in_after_a_finished_fade_runs_its_whole_duration()
    {
        _fade.FadeOut(0.25f);
        // Two frames apply a level for the quarter second and the third ends the fade. Time left
        // over from it would make the next fade shorter than its five frames.
        _host.RunFrames(3);

        var (greys, finishedIn) = Run(5, done => _fade.FadeIn(0.5f, done));

        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 0.75f }, greys);
        Assert.Equal(new[] { 5 }, finishedIn);
    }

    [Fact]
    public void Reset_stops_a_fade_at_once_on_black_without_its_action()
    {
        var (_, finishedIn) = Run(2, done => _fade.FadeIn(0.5f, done));

        _fade.Reset();
        // Two frames of the half-second fade have run. Six more would take it well past its end,
        // so a fade that was only paused, or an action still waiting, would show.
        _host.RunFrames(6);

        Assert.Equal(Color.Black, _renderer.Material.Color);
        Assert.Empty(finishedIn);
    }

    [Fact]
    public void A_zero_duration_ends_on_the_first_frame_without_colouring()
    {
        var (greys, finishedIn) = Run(2, done => _fade.FadeOut(0f, done));

        // The cube is black from the start and a fade-out begins at white, so a single applied
        // level would show as 1 here.
        Assert.Equal(new[] { 0f, 0f }, greys);
        Assert.Equal(new[] { 1 }, finishedIn);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, true)]
    public void A_duration_of_zero_or_less_ends_on_a_frame_without_a_time_step_and_leaves_the_colour_alone(float duration, bool fadeIn)
    {
        // A frame without a time step: the host's first frame, or a time scale of 0 as here.
        _host.World.Clock.TimeScale = 0f;
        var (greys, finishedIn) = Run(3, done =>
            {
                if (fadeIn)
                {
                    _fade.FadeIn(duration, done);
                }
                else
                {
                    _fade.FadeOut(duration, done);
                }
            });

        // Zero time over a zero duration would be NaN as a level, so the fade must end before it
        // works one out. It must also not wait for time to pass, since the clock stands still.
        Assert.Equal(new[] { 0f, 0f, 0f }, greys);
        Assert.Equal(Color.Black, _renderer.Material.Color);
        Assert.Equal(new[] { 1 }, finishedIn);
    }

    [Fact]
    public void A_fade_started_by_the_completion_action_runs()
    {
        _fade.FadeOut(0.125f, () => _fade.FadeIn(0.25f));

        _host.RunFrames(4);

        // Frame 1 applies the fade-out and frame 2 ends it and runs the action. The value 0.5 is
        // the second level of the new fade, 0.125 / 0.25, so finishing the old fade must not clear
        // the one its action has just started.
        Assert.Equal(0.5f, Grey);
    }

    [Fact]
    public void Without_a_renderer_the_fade_still_times_out_and_finishes()
    {
        var bare = new SceneObject(_host.World, "bare").AddComponent<FwCObjectFade>();
        int finished = 0;
        bare.FadeIn(0.25f, () => finished++);

        // Three frames are enough to finish a quarter second; the fourth would show an action that
        // runs twice.
        _host.RunFrames(4);

        Assert.Equal(1, finished);
        Assert.Empty(_host.Log.Entries.FindAll(e => e.Level == LogLevel.Error));
    }
}
