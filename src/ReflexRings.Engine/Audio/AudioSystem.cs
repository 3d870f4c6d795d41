namespace ReflexRings.Engine;

/// <summary>The world's audio sources and the output they play through.</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();

    internal AudioSystem(World world) => _world = world;

    private bool _muted;

    /// <summary>Set by the host; null plays nothing.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Silences every source, effects and music alike; the sources keep their play state and volume.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
            {
                return;
            }

            _muted = value;
            var output = Output;
            if (output is null)
            {
                return;
            }

            for (int i = 0; i < _sources.Count; i++)
            {
                output.SetVolume(_sources[i], _sources[i].EffectiveVolume);
            }
        }
    }

    internal void Register(AudioSource source) => _sources.Add(source);

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>Whether the sounds are held: the world is paused in the background, and the output with it.</summary>
    internal bool IsHeld { get; private set; }

    /// <summary>The audio step of a frame; with <paramref name="held"/> every sound stays where it is for the frame's time.</summary>
    internal void Update(bool held = false)
    {
        if (held != IsHeld)
        {
            IsHeld = held;
            if (held)
            {
                Output?.PauseAll();
            }
            else
            {
                Output?.ResumeAll();
            }
        }
        float dt = _world.Clock.UnscaledDeltaTime;
        if (held)
        {
            for (int i = 0; i < _sources.Count; i++)
            {
                _sources[i].Hold(dt);
            }

            return;
        }
        float now = _world.Clock.UnscaledTime;
        for (int i = 0; i < _sources.Count; i++)
        {
            _sources[i].Advance(dt, now);
        }
    }
}
