/*
 * Drives engine audio sources through EngineAudioOutput into an AudioOut device and checks channel
 * bookkeeping and error reporting. Each test attaches the output to the world before any source
 * plays, then reads the results from the channel count or the host's log. The device's own
 * messages are discarded, so only what reaches the host's log counts.
 */
using ReflexRings.Desktop.Audio;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Tests.Audio;

/// <summary>The engine's sources played through the desktop output, on the silent path CI machines take.</summary>
[Collection(WindowCollection.Name)]
public sealed class EngineAudioOutputTests
{
    [Fact]
    public void Engine_sources_play_through_the_output_and_a_removed_source_gives_its_channel_back()
    {
        using var host = new HeadlessHost();
        using var device = new AudioOut(_ => { });
        var output = new EngineAudioOutput(device, host.Log);
        output.Preload(GameResources.Path("Sounds"));
        host.World.Audio.Output = output;
        var obj = new SceneObject(host.World, "speaker");
        var source = obj.AddComponent<Engine.AudioSource>();
        source.Clip = Engine.AudioClip.FromWavFile(GameResources.Path("Sounds", "BGM", "Loop.wav"));
        source.Loop = true;

        source.Play();
        source.PlayOneShot(Engine.AudioClip.FromWavFile(GameResources.Path("Sounds", "EFF", "Tap.wav")), 0.5f);
        source.Pause();
        source.UnPause();
        source.Volume = 0.3f;
        host.RunFrames(2);
        // Counted before the source is destroyed: the looping clip and the one-shot must share one
        // channel. The count may drop to zero only after the destroy, a world frame and the sweep.
        int held = output.ChannelCount;
        obj.Destroy();
        host.RunFrames(1);
        output.Sweep();

        Assert.Equal((1, 0), (held, output.ChannelCount));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_clip_that_cannot_be_read_is_reported_once_and_plays_nothing()
    {
        using var host = new HeadlessHost();
        using var device = new AudioOut(_ => { });
        var output = new EngineAudioOutput(device, host.Log);
        string broken = Path.Combine(host.DataFolder, "Broken.wav");
        // A RIFF/WAVE signature with no format or data chunk after it, so the file looks like a
        // wav but holds no sound.
        File.WriteAllBytes(broken, [(byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E']);
        var clip = new Engine.AudioClip("Broken", broken, 1f);
        host.World.Audio.Output = output;
        var source = new SceneObject(host.World, "speaker").AddComponent<Engine.AudioSource>();
        source.Clip = clip;

        source.Play();
        source.PlayOneShot(clip);
        source.Play();

        var errors = host.Log.Entries.FindAll(e => e.Level == LogLevel.Error);
        // Assert.Single fails on none as well as on several, so three play attempts must leave
        // exactly one error.
        Assert.Contains("Broken.wav", Assert.Single(errors).Text);
    }
}
