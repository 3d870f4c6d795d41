using System.Collections;
using ReflexRings.Engine.Tests.Adverts;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Scenes;

/// <summary>
/// The platform's pause: while a full-screen advert covers the window, or the app is in the background, the
/// game's frame stands still and only the advert service and the audio go on.
/// </summary>
public class PauseTests
{
    private const float Tick = AdvertStage.Tick;

    public enum Reason { Interstitial, RewardedVideo, Background }

    /// <summary>A probe that, once started, runs a routine, a scaled tween and two real-time delayed calls, writing each step.</summary>
    private static Probe Busy(AdvertStage stage)
    {
        Probe probe = null!;
        stage.Host.LoadBuilt("s", b => probe = b.Create("a").Probe(react: (p, hook) =>
        {
            if (hook != "start")
            {
                return;
            }

            p.StartRoutine(EveryFrame(p));
            p.World.Tweens.Float(0, 1, 100f, _ => p.Note("tween"), p.Object);
            p.World.Tweens.Delay(0.25f, () => p.Note("delay 0.25"));
            p.World.Tweens.Delay(10f, () => p.Note("delay 10"));
        }));
        stage.Frames();
        Calls.Take(stage.Host.World);
        return probe;
    }

    private static IEnumerator EveryFrame(Probe p)
    {
        while (true)
        {
            p.Note("routine");
            yield return null;
        }
    }

    private static FullScreenAdvert? LoadedAdvert(AdvertStage stage, Reason reason) => reason switch
    {
        Reason.Interstitial => stage.LoadedInterstitial(),
        Reason.RewardedVideo => stage.LoadedVideo(),
        _ => null,
    };

    private static void BeginPause(AdvertStage stage, FullScreenAdvert? advert)
    {
        if (advert is null)
        {
            stage.Host.World.InBackground = true;
        }
        else
        {
            stage.Open(advert); // the frame that opens it still runs the game; the pause begins with the next
        }
    }

    private static void EndPause(AdvertStage stage, FullScreenAdvert? advert)
    {
        if (advert is null)
        {
            stage.Host.World.InBackground = false;
            return;
        }
        while (!stage.Service.IsCloseButtonShown)
        {
            stage.Frames();
        }

        Assert.True(stage.Service.PressClose());
        stage.Frames(); // the advert step of this still paused frame closes it
        Assert.Null(stage.Service.OnScreen);
    }

    [Theory]
    [InlineData(Reason.Interstitial)]
    [InlineData(Reason.RewardedVideo)]
    [InlineData(Reason.Background)]
    public void A_paused_frame_runs_no_game_code_and_the_scaled_clock_stands_still(Reason reason)
    {
        using var stage = new AdvertStage();
        var world = stage.Host.World;
        var advert = LoadedAdvert(stage, reason);
        double madeBefore = world.Clock.UnscaledTimePrecise; // the delayed calls count from the next frame on
        Busy(stage);
        BeginPause(stage, advert);
        Calls.Take(world);
        double time = world.Clock.TimePrecise, unscaled = world.Clock.UnscaledTimePrecise;
        new SceneObject(world, "late-comer").Probe(); // made in the pause: created now, started after it
        Assert.Equal(["late-comer.create", "late-comer.shown"], Calls.Take(world));

        stage.Frames(64); // one second of real time
        Assert.Empty(Calls.Take(world));
        Assert.True(world.IsPaused);
        Assert.Equal(0f, world.Clock.DeltaTime);
        Assert.Equal(time, world.Clock.TimePrecise);
        Assert.Equal(unscaled + 1.0, world.Clock.UnscaledTimePrecise, 9);
        if (advert is not null)
        {
            Assert.Equal(1.0, advert.ShownSeconds, 6); // the advert's own step goes on
        }

        EndPause(stage, advert);
        Calls.Take(world); // a close frame is still paused: nothing ran
        stage.Frames();
        Assert.False(world.IsPaused);
        // The delayed call that fell due in the pause runs in the first frame after it, in the tween step.
        Assert.Equal(["late-comer.start", "a.frame", "late-comer.frame", "a.routine", "a.tween", "a.delay 0.25",
            "a.late", "late-comer.late", "a.overlay", "late-comer.overlay"], Calls.Take(world));
        Assert.Equal(Tick, world.Clock.DeltaTime);
        Assert.Equal(time + Tick, world.Clock.TimePrecise, 9);

        // The long call counted the real time of the pause: it is due ten seconds of real time after it was made.
        while (!Calls.Take(world).Contains("a.delay 10"))
        {
            stage.Frames();
        }

        Assert.Equal(madeBefore + 10.0, world.Clock.UnscaledTimePrecise, 6);
    }

    // A scaled tween half-way through a second stands still in the pause, as the scaled clock does; one that counted
    // the pause's real time would have finished during it. A real-time one counts it and ends in the first frame after.
    [Theory]
    [InlineData(Reason.Interstitial)]
    [InlineData(Reason.RewardedVideo)]
    [InlineData(Reason.Background)]
    public void A_scaled_tween_stands_still_in_a_pause_and_a_real_time_one_counts_it(Reason reason)
    {
        using var stage = new AdvertStage();
        var world = stage.Host.World;
        var advert = LoadedAdvert(stage, reason);
        var holder = new SceneObject(world, "holder");
        float scaled = -1f, real = -1f;
        world.Tweens.Float(0f, 1f, 1f, v => scaled = v, holder).SetEase(Ease.Linear);
        world.Tweens.Float(0f, 1f, 1f, v => real = v, holder).SetEase(Ease.Linear).SetUnscaled();
        stage.Frames(32); // half a second
        Assert.Equal(0.5f, scaled, 3);
        BeginPause(stage, advert);
        stage.Frames(); // the frame that begins the pause (for an advert, it still runs the game)
        float atPause = scaled;
        stage.Frames(64); // a second of real time
        Assert.Equal(atPause, scaled); // nothing is applied in a pause
        EndPause(stage, advert);
        stage.Frames();

        Assert.Equal(atPause + Tick, scaled, 3);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void The_first_frame_after_a_pause_takes_an_ordinary_step_even_when_the_host_stalled_at_its_end()
    {
        using var stage = new AdvertStage();
        var world = stage.Host.World;
        stage.Frames(3);
        world.InBackground = true;
        stage.Frames(30);
        world.InBackground = false;
        stage.Host.FrameTime = 0.3f; // the window came back after a long wait for its frame
        stage.Frames();
        Assert.Equal(Tick, world.Clock.DeltaTime);
        Assert.Equal(0.3f, world.Clock.UnscaledDeltaTime); // real time is real: delayed calls count all of it

        stage.Frames(); // later frames take their own time again, clamped as always
        Assert.Equal(0.3f, world.Clock.DeltaTime);
        Assert.Equal(4 * Tick + 0.3f, world.Clock.Time, 6);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sounds_are_held_in_the_background_and_play_on_under_an_advert(bool background)
    {
        using var stage = new AdvertStage();
        var world = stage.Host.World;
        var output = new RecordingOutput();
        world.Audio.Output = output;
        AudioSource source = null!;
        stage.Host.LoadBuilt("s", b => source = b.Create("speaker").AddComponent<AudioSource>());
        var interstitial = background ? null : stage.LoadedInterstitial();
        source.PlayOneShot(new AudioClip("blip", "blip.wav", 0.5f));
        stage.Frames();

        if (background)
        {
            world.InBackground = true;
        }
        else
        {
            stage.Open(interstitial!);
        }

        stage.Frames(64);
        if (background)
        {
            Assert.Equal(1, source.OneShotCount); // held where it was
            Assert.True(world.Audio.IsHeld);
            Assert.Equal(["pause all"], output.Calls);
            world.InBackground = false;
            stage.Frames(30); // with the frame before the pause, 31 of its 32
            Assert.Equal(1, source.OneShotCount);
            Assert.Equal(["pause all", "resume all"], output.Calls);
            stage.Frames(2);
        }
        else
        {
            Assert.False(world.Audio.IsHeld);
            Assert.Empty(output.Calls);
        }
        Assert.Equal(0, source.OneShotCount);
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();

        public void Play(AudioSource source, AudioClip clip) { }

        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }

        public void Pause(AudioSource source) => Calls.Add("pause");

        public void Resume(AudioSource source) => Calls.Add("resume");

        public void Stop(AudioSource source) { }

        public void SetVolume(AudioSource source, float volume) { }

        public void SetLoop(AudioSource source, bool loop) { }

        public void PauseAll() => Calls.Add("pause all");

        public void ResumeAll() => Calls.Add("resume all");
    }
}

/// <summary>The platform-pause and -resume handlers: once each, at the edges of the pause, for shown components.</summary>
public class PlatformPauseHandlerTests
{
    private sealed class PauseWatcher : Component
    {
        public readonly List<string> Calls = new();

        protected override void OnFrame() => Calls.Add("frame " + World.Clock.FrameCount);

        protected override void OnPlatformPause() => Calls.Add("pause " + World.Clock.FrameCount);

        protected override void OnPlatformResume() => Calls.Add("resume " + World.Clock.FrameCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pause_calls_its_handlers_once_as_it_begins_and_once_before_the_first_frame_after_it(bool advert)
    {
        using var stage = new AdvertStage();
        var world = stage.Host.World;
        var video = advert ? stage.LoadedVideo() : null;
        PauseWatcher shown = null!, hidden = null!;
        stage.Host.LoadBuilt("s", b =>
        {
            shown = b.Create("shown").AddComponent<PauseWatcher>();
            hidden = b.Create("hidden").AddComponent<PauseWatcher>();
        });
        stage.Frames(2);
        hidden.Object.SetActive(false);
        shown.Calls.Clear();
        long before = world.Clock.FrameCount;

        if (video is null)
        {
            world.InBackground = true;
        }
        else
        {
            video.Show();
        }
        stage.Frames(10);
        Assert.Equal([$"pause {before + 1}"], shown.Calls);

        if (video is null)
        {
            world.InBackground = false;
        }
        else
        {
            while (!stage.Service.IsCloseButtonShown)
            {
                stage.Frames();
            }

            Assert.True(stage.Service.PressClose());
            stage.Frames();
        }
        shown.Calls.Clear();
        long resumed = world.Clock.FrameCount + 1;
        stage.Frames(2);
        Assert.Equal([$"resume {resumed}", $"frame {resumed}", $"frame {resumed + 1}"], shown.Calls);
        Assert.DoesNotContain(hidden.Calls, c => c.StartsWith("pause", StringComparison.Ordinal) || c.StartsWith("resume", StringComparison.Ordinal));
    }
}
