using Raylib_cs;

namespace ReflexRings.Desktop.Audio;

/// <summary>One playing channel on the audio device: one clip of its own, plus one-shot plays mixed over
/// it. <see cref="EngineAudioOutput"/> keeps one per engine <see cref="Engine.AudioSource"/>.</summary>
/// <remarks>
/// Pause, resume and stop act on the channel's own clip and on the one-shots it started.
/// A looping play is streamed (see <see cref="MusicVoice"/>) so it has no gap at its seam;
/// a plain play uses a sound that shares the clip's samples. Without an audio device every
/// call does nothing and <see cref="IsPlaying"/> stays false.
/// </remarks>
public sealed class AudioChannel
{
    private const int MaxOneShots = 8;

    private readonly bool _enabled;
    private readonly Sound[] _oneShots = new Sound[MaxOneShots];
    private readonly float[] _oneShotScale = new float[MaxOneShots];
    private int _nextOneShot;
    private DecodedSound? _clip;
    private Sound _voice;
    private bool _hasVoice;
    private MusicVoice? _loop;
    private bool _paused;
    private float _volume = 1f;

    internal AudioChannel(bool enabled, DecodedSound? clip)
    {
        _enabled = enabled;
        Clip = clip;
    }

    /// <summary>The clip <see cref="Play"/> starts; changing it stops the current one.</summary>
    public DecodedSound? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
            {
                return;
            }

            ReleaseVoice();
            _clip = value;
            if (_enabled && value is { IsLoaded: true })
            {
                _voice = Raylib.LoadSoundAlias(value.Sound);
                _hasVoice = true;
                Raylib.SetSoundVolume(_voice, _volume);
            }
        }
    }

    /// <summary>Volume from 0 to 1; applies to the clip and to one-shots already sounding.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_hasVoice)
            {
                Raylib.SetSoundVolume(_voice, _volume);
            }

            _loop?.SetVolume(_volume);
            for (int i = 0; i < MaxOneShots; i++)
            {
                if (_oneShots[i].Stream.Buffer != IntPtr.Zero)
                {
                    Raylib.SetSoundVolume(_oneShots[i], _volume * _oneShotScale[i]);
                }
            }
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>True while the clip or a one-shot sounds; false once stopped or paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if ((_hasVoice && Raylib.IsSoundPlaying(_voice)) || (_loop?.IsPlaying ?? false))
            {
                return true;
            }

            for (int i = 0; i < MaxOneShots; i++)
            {
                if (_oneShots[i].Stream.Buffer != IntPtr.Zero && Raylib.IsSoundPlaying(_oneShots[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Starts the clip from its beginning; with <see cref="Loop"/> set it repeats until stopped.</summary>
    public void Play()
    {
        if (!_hasVoice || _clip is null)
        {
            return;
        }

        Raylib.StopSound(_voice);
        _loop?.Stop();
        _paused = false;
        if (Loop)
        {
            _loop ??= new MusicVoice(_clip);
            _loop.SetVolume(_volume);
            _loop.Play();
        }
        else
        {
            Raylib.PlaySound(_voice);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays; it never
    /// loops, whatever <see cref="Loop"/> says.</summary>
    public void PlayOneShot(DecodedSound clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_enabled || !clip.IsLoaded)
        {
            return;
        }

        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        Sound shot = clip.RentOneShot();
        Raylib.SetSoundVolume(shot, _volume * scale);
        Raylib.PlaySound(shot);
        _oneShots[_nextOneShot] = shot;
        _oneShotScale[_nextOneShot] = scale;
        _nextOneShot = (_nextOneShot + 1) % MaxOneShots;
    }

    /// <summary>Holds the clip and its one-shots where they are.</summary>
    public void Pause()
    {
        if (_hasVoice)
        {
            Raylib.PauseSound(_voice);
            _loop?.Pause();
            _paused = true;
        }

        ForEachOneShot(static s => Raylib.PauseSound(s));
    }

    /// <summary>Carries on from where <see cref="Pause"/> held.</summary>
    public void Resume()
    {
        if (_hasVoice && _paused)
        {
            Raylib.ResumeSound(_voice);
            _loop?.Resume();
            _paused = false;
        }

        ForEachOneShot(static s => Raylib.ResumeSound(s));
    }

    /// <summary>Stops the clip and the one-shots this source started.</summary>
    public void Stop()
    {
        if (_hasVoice)
        {
            Raylib.StopSound(_voice);
        }

        _loop?.Stop();
        _paused = false;
        ForEachOneShot(static s => Raylib.StopSound(s));
        Array.Clear(_oneShots);
    }

    internal void Update() => _loop?.Update();

    internal void ReleaseVoice()
    {
        Stop();
        _loop?.Unload();
        _loop = null;
        if (_hasVoice)
        {
            Raylib.UnloadSoundAlias(_voice);
            _hasVoice = false;
            _voice = default;
        }
    }

    // One-shot aliases belong to their clip and may have been taken over by another source
    // since; pausing or stopping one that now plays elsewhere is the price of not tracking
    // ownership, and only happens when more than eight plays of a clip overlap.
    private void ForEachOneShot(Action<Sound> action)
    {
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_oneShots[i].Stream.Buffer != IntPtr.Zero)
            {
                action(_oneShots[i]);
            }
        }
    }
}
