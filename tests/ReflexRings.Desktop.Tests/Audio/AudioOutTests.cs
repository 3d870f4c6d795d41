using ReflexRings.Desktop.Audio;
using ReflexRings.Desktop.Tests.Window;

namespace ReflexRings.Desktop.Tests.Audio;

/// <summary>The silent path, which is what a machine without a sound card (CI) gets.</summary>
/// <remarks>
/// Playback itself (is-playing, pause, resume, overlapping one-shots) needs a device that plays
/// in real time; the build machines have none, so it is not covered here.
/// </remarks>
[Collection(WindowCollection.Name)]
public sealed class AudioOutTests
{
    [SkippableFact]
    public void Without_a_device_the_game_runs_silent_says_so_once_and_every_call_is_harmless()
    {
        var log = new List<string>();
        using var audio = new AudioOut(log.Add);
        Skip.If(audio.IsAvailable, "this machine has a working audio device; the silent path cannot be seen here");

        DecodedSound drain = audio.LoadWavFile(GameResources.Path("Sounds", "EFF", "Drain.wav"));
        DecodedSound music = audio.LoadWavFile(GameResources.Path("Sounds", "BGM", "Loop.wav"));
        AudioChannel source = audio.CreateChannel(music);
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(drain);
        source.Pause();
        source.Resume();
        audio.Update();
        bool playing = source.IsPlaying;
        source.Stop();

        string line = Assert.Single(log);
        Assert.Contains("silent", line);
        Assert.False(playing);
        Assert.Equal(("Drain", 0.12f, false), (drain.Name, drain.Seconds, drain.IsLoaded));
        Assert.Equal(4f, music.Seconds, 3);
    }

    [Fact]
    public void A_file_that_is_not_a_wav_is_refused_with_its_name()
    {
        var log = new List<string>();
        using var audio = new AudioOut(log.Add);
        var e = Assert.Throws<InvalidDataException>(() => audio.LoadWav("Broken", [1, 2, 3, 4]));
        Assert.Contains("Broken", e.Message);
    }
}
