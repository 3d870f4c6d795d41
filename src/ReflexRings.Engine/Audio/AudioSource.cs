namespace ReflexRings.Engine;

/// <summary>
/// A sound channel on a scene object: a clip, volume and loop flag; plain play from the start,
/// one-shot plays mixed over it, pause, resume and stop. Play state follows the world's unscaled clock.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<float> _oneShotEnds = new();
    private float _volume = 1f;
    private bool _loop;
    private bool _playing;
    private bool _paused;
    private float _position;
    private float _pausedAt;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            Output?.SetVolume(this, EffectiveVolume);
        }
    }

    /// <summary>The volume the output plays at: 0 while the world's audio is muted.</summary>
    public float EffectiveVolume => World.Audio.Muted ? 0f : _volume;

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Output?.SetLoop(this, value);
        }
    }

    /// <summary>When set, the source skips the audio effect filters.</summary>
    public bool BypassEffects { get; set; }

    /// <summary>Seconds into the clip of the plain play.</summary>
    internal float Position => _position;

    /// <summary>True while the clip or a one-shot play sounds; false once stopped, paused or run out.</summary>
    public bool IsPlaying => !_paused && (_playing || _oneShotEnds.Count > 0);

    internal bool IsPaused => _paused;

    /// <summary>How many one-shot plays are still sounding (or held by a pause).</summary>
    internal int OneShotCount => _oneShotEnds.Count;

    private IAudioOutput? Output => World.Audio.Output;

    protected override void OnCreate() => World.Audio.Register(this);

    protected override void OnRemoved() => World.Audio.Unregister(this);

    /// <summary>Plays the clip from its beginning.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        _playing = true;
        _paused = false;
        _position = 0;
        Output?.Play(this, Clip);
    }

    /// <summary>Plays a clip once over whatever the source plays; it never repeats.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        _oneShotEnds.Add(World.Clock.UnscaledTime + clip.Length);
        Output?.PlayOneShot(this, clip, volumeScale * EffectiveVolume);
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        _paused = true;
        _pausedAt = World.Clock.UnscaledTime;
        Output?.Pause(this);
    }

    public void UnPause()
    {
        if (!_paused)
        {
            return;
        }

        _paused = false;
        // One-shot plays were held while paused: they sound on for what they had left.
        float held = World.Clock.UnscaledTime - _pausedAt;
        for (int i = 0; i < _oneShotEnds.Count; i++)
        {
            _oneShotEnds[i] += held;
        }

        Output?.Resume(this);
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShotEnds.Clear();
        Output?.Stop(this);
    }

    // The world is paused in the background: what sounds is held, so it ends that much later.
    internal void Hold(float seconds)
    {
        if (_paused)
        {
            return; // its own pause already counts the time when it is resumed
        }

        for (int i = 0; i < _oneShotEnds.Count; i++)
        {
            _oneShotEnds[i] += seconds;
        }
    }

    internal void Advance(float seconds, float now)
    {
        if (_paused)
        {
            return;
        }

        if (_playing && Clip is not null)
        {
            _position += seconds;
            if (_position >= Clip.Length)
            {
                if (_loop && Clip.Length > 0)
                {
                    _position %= Clip.Length;
                }
                else { _playing = false; _position = 0; }
            }
        }
        for (int i = _oneShotEnds.Count - 1; i >= 0; i--)
        {
            if (_oneShotEnds[i] <= now)
            {
                _oneShotEnds.RemoveAt(i);
            }
        }
    }
}
