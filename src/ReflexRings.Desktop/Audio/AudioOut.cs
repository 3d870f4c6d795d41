using Raylib_cs;
using ReflexRings.Desktop.Native;

namespace ReflexRings.Desktop.Audio;

/// <summary>The audio device and everything played on it.</summary>
/// <remarks>
/// A machine without a sound card (a build server, a test run under a virtual display) is a
/// normal case, not an error: the game then runs silent, says so in one log line, and every
/// clip and channel works as a no-op. Call <see cref="Update"/> once a frame.
/// </remarks>
public sealed class AudioOut : IDisposable
{
    private readonly List<DecodedSound> _clips = new();
    private readonly List<AudioChannel> _channels = new();
    private readonly List<AudioChannel> _held = new();
    private bool _disposed;

    /// <summary>Opens the default output device; the outcome is written to <paramref name="log"/> in one line.</summary>
    public AudioOut(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        AlsaErrorSilencer.Install();
        using (RaylibLog.HushThisThread())
        {
            Raylib.InitAudioDevice();
        }

        IsAvailable = Raylib.IsAudioDeviceReady();
        if (IsAvailable)
        {
            log("audio: output device open");
        }
        else
        {
            // Frees whatever the failed start left; raylib warns that nothing was open, which is no news.
            using (RaylibLog.HushThisThread())
            {
                Raylib.CloseAudioDevice();
            }

            log("audio: no output device could be opened; the game runs silent");
        }
    }

    /// <summary>Whether sound is actually heard; false means every call is a silent no-op.</summary>
    public bool IsAvailable { get; }

    /// <summary>Volume over all sources, 0 to 1.</summary>
    public float MasterVolume
    {
        get => IsAvailable ? Raylib.GetMasterVolume() : 1f;
        set
        {
            if (IsAvailable)
            {
                Raylib.SetMasterVolume(float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
            }
        }
    }

    /// <summary>Decodes a WAV file held in memory.</summary>
    public DecodedSound LoadWav(string name, byte[] wavBytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(wavBytes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        Wave wave;
        using (RaylibLog.HushThisThread())
        {
            wave = Raylib.LoadWaveFromMemory(".wav", wavBytes);
        }

        if (!Raylib.IsWaveValid(wave))
        {
            throw new InvalidDataException($"sound '{name}' is not a readable WAV file");
        }

        // raylib counts frames here (one per instant, whatever the channel count).
        float seconds = wave.SampleRate > 0 ? wave.SampleCount / (float)wave.SampleRate : 0f;
        DecodedSound clip;
        if (IsAvailable)
        {
            Sound sound = Raylib.LoadSoundFromWave(wave);
            clip = new DecodedSound(name, sound, seconds, Raylib.IsSoundValid(sound), wavBytes);
        }
        else
        {
            clip = new DecodedSound(name, default, seconds, loaded: false, wavBytes: null);
        }

        Raylib.UnloadWave(wave);
        _clips.Add(clip);
        return clip;
    }

    /// <summary>Reads and decodes a WAV file; the clip is named after the file, without extension.</summary>
    public DecodedSound LoadWavFile(string path) =>
        LoadWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>A new playback channel, optionally holding <paramref name="clip"/>.</summary>
    public AudioChannel CreateChannel(DecodedSound? clip = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var channel = new AudioChannel(IsAvailable, clip);
        _channels.Add(channel);
        return channel;
    }

    /// <summary>Stops <paramref name="channel"/> and frees what it holds; it must not be used afterwards.</summary>
    public void DestroyChannel(AudioChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _held.Remove(channel);
        if (_channels.Remove(channel))
        {
            channel.ReleaseVoice();
        }
    }

    /// <summary>Holds every channel that sounds now where it is (the game went to the background).</summary>
    public void PauseAll()
    {
        for (int i = 0; i < _channels.Count; i++)
        {
            if (_channels[i].IsPlaying && !_held.Contains(_channels[i]))
            {
                _channels[i].Pause();
                _held.Add(_channels[i]);
            }
        }
    }

    /// <summary>Carries on with the sources <see cref="PauseAll"/> held; a channel paused on its own stays paused.</summary>
    public void ResumeAll()
    {
        foreach (AudioChannel channel in _held)
        {
            if (_channels.Contains(channel))
            {
                channel.Resume();
            }
        }

        _held.Clear();
    }

    /// <summary>Per-frame upkeep: tops up the streams of looping sources.</summary>
    public void Update()
    {
        for (int i = 0; i < _channels.Count; i++)
        {
            _channels[i].Update();
        }
    }

    /// <summary>Stops and frees every channel and clip, then closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (AudioChannel channel in _channels)
        {
            channel.ReleaseVoice();
        }

        foreach (DecodedSound clip in _clips)
        {
            clip.Unload();
        }

        _channels.Clear();
        _clips.Clear();
        if (IsAvailable)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
