using ReflexRings.Engine;

namespace ReflexRings.Desktop.Audio;

/// <summary>Plays the engine's audio sources through the desktop's audio device.</summary>
/// <remarks>
/// Every engine source gets a playback channel of its own the first time it plays; clips are decoded
/// once, by file, ahead of time where <see cref="Preload"/> found them. Channels of sources whose
/// objects were removed are freed by <see cref="Sweep"/>. Without a device every call is silent
/// and the engine's sources keep their play state all the same.
/// </remarks>
public sealed class EngineAudioOutput : IAudioOutput
{
    private readonly AudioOut _device;
    private readonly Log _log;
    private readonly Dictionary<string, DecodedSound?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<Engine.AudioClip, DecodedSound?> _byClip = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Engine.AudioSource, AudioChannel> _channels = new();
    private readonly List<Engine.AudioSource> _removed = new();

    /// <summary>Plays through <paramref name="device"/>; clips that cannot be read are reported to <paramref name="log"/>.</summary>
    public EngineAudioOutput(AudioOut device, Log log)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(log);
        _device = device;
        _log = log;
    }

    /// <summary>Decodes every WAV file under <paramref name="folder"/> and its subfolders, so no play decodes in a frame.</summary>
    public void Preload(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        string[] files = Directory.GetFiles(folder, "*.wav", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            Load(Path.GetFullPath(file));
        }
    }

    /// <summary>Channels held for engine sources.</summary>
    public int ChannelCount => _channels.Count;

    public void Play(Engine.AudioSource source, Engine.AudioClip clip)
    {
        AudioChannel channel = Channel(source);
        channel.Clip = Load(clip);
        channel.Loop = source.Loop;
        channel.Volume = source.EffectiveVolume;
        channel.Play();
    }

    public void PlayOneShot(Engine.AudioSource source, Engine.AudioClip clip, float volume)
    {
        DecodedSound? loaded = Load(clip);
        if (loaded is null)
        {
            return;
        }

        // The engine hands over the finished volume; the channel multiplies its own back in.
        AudioChannel channel = Channel(source);
        float own = channel.Volume;
        channel.PlayOneShot(loaded, own > 0f ? volume / own : 0f);
    }

    public void Pause(Engine.AudioSource source) => Existing(source)?.Pause();

    public void Resume(Engine.AudioSource source) => Existing(source)?.Resume();

    public void Stop(Engine.AudioSource source) => Existing(source)?.Stop();

    public void PauseAll() => _device.PauseAll();

    public void ResumeAll() => _device.ResumeAll();

    public void SetVolume(Engine.AudioSource source, float volume)
    {
        if (Existing(source) is { } channel)
        {
            channel.Volume = volume;
        }
    }

    public void SetLoop(Engine.AudioSource source, bool loop)
    {
        if (Existing(source) is { } channel)
        {
            channel.Loop = loop;
        }
    }

    /// <summary>Frees the channels of sources that have been removed; call now and then, not every frame.</summary>
    public void Sweep()
    {
        foreach (Engine.AudioSource source in _channels.Keys)
        {
            if (source.IsRemoved)
            {
                _removed.Add(source);
            }
        }

        foreach (Engine.AudioSource source in _removed)
        {
            _device.DestroyChannel(_channels[source]);
            _channels.Remove(source);
        }

        _removed.Clear();
    }

    private AudioChannel? Existing(Engine.AudioSource source) =>
        _channels.TryGetValue(source, out AudioChannel? channel) ? channel : null;

    private AudioChannel Channel(Engine.AudioSource source)
    {
        if (!_channels.TryGetValue(source, out AudioChannel? channel))
        {
            channel = _device.CreateChannel();
            channel.Loop = source.Loop;
            channel.Volume = source.EffectiveVolume;
            _channels.Add(source, channel);
        }

        return channel;
    }

    private DecodedSound? Load(Engine.AudioClip clip)
    {
        if (!_byClip.TryGetValue(clip, out DecodedSound? loaded))
        {
            loaded = Load(Path.GetFullPath(clip.FilePath));
            _byClip[clip] = loaded;
        }

        return loaded;
    }

    // A clip that cannot be read is reported once and stays silent; the game goes on.
    private DecodedSound? Load(string path)
    {
        if (_clips.TryGetValue(path, out DecodedSound? clip))
        {
            return clip;
        }

        try
        {
            clip = _device.LoadWavFile(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _log.Error($"audio: cannot play '{path}': {e.Message}");
            clip = null;
        }

        _clips[path] = clip;
        return clip;
    }
}
