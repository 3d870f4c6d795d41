namespace ReflexRings.Engine;

/// <summary>The world's time: scaled frame time clamped to a maximum step, unscaled time, frame count.</summary>
public sealed class Clock
{
    /// <summary>The longest scaled step one frame may take, so a stall does not jump the game ahead.</summary>
    internal float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of scaled time this frame took.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time this frame took, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time => (float)TimePrecise;

    /// <summary>Unscaled seconds since the world started.</summary>
    internal float UnscaledTime => (float)UnscaledTimePrecise;

    /// <summary>Scaled seconds since the world started, summed in double so waits do not drift.</summary>
    internal double TimePrecise { get; private set; }

    public double UnscaledTimePrecise { get; private set; }

    /// <summary>The number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The frame rate the host paces to; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical syncs per frame the host waits for; 0 switches vertical sync off.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Whether the game's frame stood still this frame (see <see cref="World.IsPaused"/>); the scaled clock did not move.</summary>
    internal bool IsPaused { get; private set; }

    // The real time of the last frame that ran the game: the first frame after a pause takes no more than it.
    private float _lastRunSeconds;

    internal void Advance(float realSeconds, bool paused = false)
    {
        if (realSeconds < 0)
        {
            realSeconds = 0;
        }

        bool resuming = IsPaused && !paused;
        IsPaused = paused;
        UnscaledDeltaTime = realSeconds;
        UnscaledTimePrecise += realSeconds;
        FrameCount++;
        if (paused)
        {
            DeltaTime = 0;
            return;
        }
        // A host that stalled at the end of a pause (a window coming back, say) must not hand the game the stall.
        float step = resuming && _lastRunSeconds > 0 ? MathF.Min(realSeconds, _lastRunSeconds) : realSeconds;
        if (!resuming)
        {
            _lastRunSeconds = realSeconds;
        }

        float scaled = MathF.Min(step, MaximumDeltaTime) * TimeScale;
        DeltaTime = scaled;
        TimePrecise += scaled;
    }
}
