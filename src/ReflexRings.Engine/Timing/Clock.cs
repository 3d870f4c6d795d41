namespace ReflexRings.Engine;

/// <summary>The world's time: scaled frame time clamped to a maximum step, unscaled time, frame count.</summary>
public sealed class Clock
{
    /// <summary>The longest scaled step one frame may take, so a stall does not jump the game ahead.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of scaled time this frame took.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time this frame took, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time => (float)TimePrecise;

    /// <summary>Unscaled seconds since the world started.</summary>
    public float UnscaledTime => (float)UnscaledTimePrecise;

    /// <summary>Scaled seconds since the world started, summed in double so waits do not drift.</summary>
    public double TimePrecise { get; private set; }

    public double UnscaledTimePrecise { get; private set; }

    /// <summary>The number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The frame rate the host paces to; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical syncs per frame the host waits for; 0 switches vertical sync off.</summary>
    public int VSyncCount { get; set; } = 1;

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        float scaled = MathF.Min(realSeconds, MaximumDeltaTime) * TimeScale;
        DeltaTime = scaled;
        TimePrecise += scaled;
        UnscaledTimePrecise += realSeconds;
        FrameCount++;
    }
}
